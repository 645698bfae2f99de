using Flagrun.Game.Progress;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools.Tests;

/// <summary>
/// A tutorial zone's message must still show while the player is stuck at its obstacle: a runner that enters
/// the zone and then never jumps must stop or die inside it, or get through to the next zone.
/// </summary>
public sealed class TutorialZoneTests
{
    /// <summary>A runner that gains less than a unit in this many steps has stopped against something.</summary>
    private const int STOPPED_STEPS = 40;

    /// <summary>A move back of more than this in one step is a recovery point catching a fall.</summary>
    private const float SETBACK = 5f;

    public static TheoryData<int, int> Zones()
    {
        var zones = new TheoryData<int, int>();
        foreach (var level in new[] { 0, 5 })
        {
            var count = StageTemplates.ReadEmbedded(LevelUtils.ConvertLevelToResourceId(level)).Stage!.Tutorials.Count;
            for (var zone = 0; zone < count; zone++)
            {
                zones.Add(level, zone);
            }
        }

        return zones;
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void A_runner_that_stops_jumping_in_a_zone_stops_or_dies_inside_it(int level, int zone)
    {
        var zones = StageTemplates.ReadEmbedded(LevelUtils.ConvertLevelToResourceId(level)).Stage!.Tutorials;
        var left = zones[zone].Position.X;
        var right = left + zones[zone].Size.X;
        var nextLeft = zone + 1 < zones.Count ? zones[zone + 1].Position.X : float.MaxValue;
        var schedule = StoredRuns.ForLevel(level)!;

        using var run = LevelRun.Start(level);

        // The stored run up to the zone; a touch already down there is held as stored, and no other follows.
        while (run.Sample.X < left && !run.IsOver && run.StepCount < LevelRun.MAX_RUN_STEPS)
        {
            run.Step(schedule.IsDown(run.StepCount));
        }

        Assert.False(run.IsOver, $"level {level}: the stored run ended before zone {zone} at x {left}");
        var held = schedule.Touches.FirstOrDefault(t => t.Press < run.StepCount && run.StepCount < t.Release);

        var bestX = run.Sample.X;
        var progressStep = run.StepCount;
        var stopX = float.NaN;
        while (run.StepCount < LevelRun.MAX_RUN_STEPS)
        {
            var previousX = run.Sample.X;
            run.Step(run.StepCount >= held.Press && run.StepCount < held.Release);
            var x = run.Sample.X;
            if (run.IsOver)
            {
                stopX = run.IsWon ? float.NaN : run.Outcome().EndX;
                break;
            }

            if (x >= nextLeft)
            {
                break;
            }

            if (x < previousX - SETBACK)
            {
                stopX = previousX;
                break;
            }

            if (x > bestX + 1f)
            {
                (bestX, progressStep) = (x, run.StepCount);
            }
            else if (run.StepCount - progressStep > STOPPED_STEPS)
            {
                stopX = x;
                break;
            }
        }

        if (!float.IsNaN(stopX))
        {
            Assert.True(stopX >= left && stopX <= right, $"level {level}: a runner that stops jumping in zone {zone} ({left} to {right}) stops or dies at x {stopX:0.0}");
        }
    }
}
