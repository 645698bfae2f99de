using Flagrun.Game.Progress;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools.Tests;

/// <summary>
/// The tutorial's "hold to fly higher" panel stands before a wall that a new player runs into and stops at. Holding
/// the press from there must get the runner over it, even held well short of the whole climb, while a tap must not,
/// or the panel teaches nothing.
/// </summary>
public sealed class HeldJumpLessonTests
{
    private const int LEVEL = 0;
    private const string ZONE_ID = "hold";

    /// <summary>A runner that gains less than this in <see cref="STILL_STEPS"/> steps stands against something.</summary>
    private const float STILL_GAIN = 0.01f;
    private const int STILL_STEPS = 20;

    /// <summary>How long the press and its fall are watched: 3 s after the press ends.</summary>
    private const int WATCH_STEPS = 150;

    /// <summary>On the wall's top and running on: this far past its front.</summary>
    private const float PAST_FRONT = 2f;

    [Theory]
    [InlineData(1, false)] // a quick tap, 0.02 s
    [InlineData(3, false)] // a tap, 0.06 s
    [InlineData(15, true)] // 0.3 s, a third of the climb
    [InlineData(30, true)] // 0.6 s
    [InlineData(45, true)] // 0.9 s, about the whole climb
    [InlineData(125, true)] // 2.5 s, well past the jet's end
    public void A_held_jump_from_standing_at_the_tutorials_tall_wall_clears_it_a_tap_does_not(int pressSteps, bool clears)
    {
        var (front, top) = WallInHoldZone();
        using var run = LevelRun.Start(LEVEL);
        StandAgainst(run, front);

        var press = run.StepCount;
        var highestFeet = float.MinValue;
        while (run.StepCount < press + pressSteps + WATCH_STEPS && !run.IsOver)
        {
            run.Step(run.StepCount < press + pressSteps);
            highestFeet = Math.Max(highestFeet, run.Sample.Y);
        }

        var over = run.Sample.X > front + PAST_FRONT && run.Sample.Y >= top;
        Assert.True(over == clears, $"pressed {pressSteps} steps from standing at x {front}: highest feet y {highestFeet:F2} against the wall's top {top}, then at ({run.Sample.X:F2}, {run.Sample.Y:F2}); expected it {(clears ? "over" : "still below")}");
    }

    /// <summary>The front x and top y of the floor piece whose front stands in the hold zone.</summary>
    private static (float Front, float Top) WallInHoldZone()
    {
        var stage = StageTemplates.ReadEmbedded(LevelUtils.ConvertLevelToResourceId(LEVEL)).Stage!;
        var zone = stage.Tutorials.Single(t => t.Id == ZONE_ID);
        var wall = stage.FloorGroups.SelectMany(g => g.Pieces)
            .Single(p => p.Position.X > zone.Position.X && p.Position.X < zone.Position.X + zone.Size.X);
        return (wall.Position.X, wall.Position.Y);
    }

    /// <summary>Plays as a new player: no touch but a tap whenever the runner stands at a wall before this one.</summary>
    private static void StandAgainst(LevelRun run, float front)
    {
        var lastX = run.Sample.X;
        var stillSteps = 0;
        while (run.StepCount < LevelRun.MAX_RUN_STEPS && !run.IsOver)
        {
            var isStuckShort = stillSteps >= STILL_STEPS && run.Sample.X < front - PAST_FRONT;
            run.Step(isStuckShort);
            var x = run.Sample.X;
            stillSteps = isStuckShort || x > lastX + STILL_GAIN ? 0 : stillSteps + 1;
            lastX = x;
            if (stillSteps >= STILL_STEPS && x >= front - PAST_FRONT)
            {
                Assert.InRange(x, front - 1f, front);
                return;
            }
        }

        Assert.Fail($"the runner never came to stand at the wall at x {front}");
    }
}
