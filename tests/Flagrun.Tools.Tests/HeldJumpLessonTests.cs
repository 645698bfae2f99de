using Flagrun.Game.Progress;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools.Tests;

/// <summary>
/// The tutorial's "hold to fly higher" and "jump twice" panels each stand before a wall that a new player runs into
/// and stops at. From standing there, the press the panel teaches must get the runner over, at the timings a player
/// uses, while a lesser press must not, or the panel teaches nothing.
/// </summary>
public sealed class HeldJumpLessonTests
{
    private const int LEVEL = 0;
    private const string HOLD_ZONE_ID = "hold";
    private const string DOUBLE_ZONE_ID = "double";

    /// <summary>The press a new player gives when stuck short of the wall watched: a firm hold, 0.6 s.</summary>
    private const int UNSTICK_STEPS = 30;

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
        AssertPressesFromStanding(HOLD_ZONE_ID, [(0, pressSteps)], clears);
    }

    [Theory]
    [InlineData(3, 8, 3, true)] // two quick taps
    [InlineData(3, 12, 3, true)]
    [InlineData(5, 10, 5, true)] // two firmer taps
    [InlineData(5, 18, 5, true)] // the second one late, near the top of the first jump
    [InlineData(10, 16, 3, true)] // a short hold, then a tap
    [InlineData(3, 9, 20, true)] // a tap, then a hold
    [InlineData(3, 0, 0, false)] // one tap
    [InlineData(10, 0, 0, false)] // one short hold
    [InlineData(45, 0, 0, false)] // one long hold
    public void A_double_jump_from_standing_at_the_tutorials_double_jump_wall_clears_it_one_press_does_not(int firstSteps, int secondAt, int secondSteps, bool clears)
    {
        (int At, int Steps)[] presses = secondSteps > 0 ? [(0, firstSteps), (secondAt, secondSteps)] : [(0, firstSteps)];
        AssertPressesFromStanding(DOUBLE_ZONE_ID, presses, clears);
    }

    /// <summary>
    /// Brings the runner to stand at the wall in <paramref name="zoneId"/>, then plays <paramref name="presses"/>
    /// (steps from the first press) and checks whether it gets onto the wall's top, running on.
    /// </summary>
    private static void AssertPressesFromStanding(string zoneId, (int At, int Steps)[] presses, bool clears)
    {
        var (front, top) = WallInZone(zoneId);
        using var run = LevelRun.Start(LEVEL);
        StandAgainst(run, front);

        var start = run.StepCount;
        var end = presses.Max(p => p.At + p.Steps) + WATCH_STEPS;
        var highestFeet = float.MinValue;
        var over = false;
        while (run.StepCount < start + end && !run.IsOver && !over)
        {
            var step = run.StepCount - start;
            run.Step(presses.Any(p => step >= p.At && step < p.At + p.Steps));
            highestFeet = Math.Max(highestFeet, run.Sample.Y);
            over = run.Sample.X > front + PAST_FRONT && run.Sample.Y >= top;
        }

        var shown = string.Join(", ", presses.Select(p => $"{p.Steps} steps at {p.At}"));
        Assert.True(over == clears, $"pressed {shown} from standing at x {front}: highest feet y {highestFeet:F2} against the wall's top {top}, then at ({run.Sample.X:F2}, {run.Sample.Y:F2}); expected it {(clears ? "over" : "still below")}");
    }

    /// <summary>The front x and top y of the floor piece whose front stands in the tutorial zone.</summary>
    private static (float Front, float Top) WallInZone(string zoneId)
    {
        var stage = StageTemplates.ReadEmbedded(LevelUtils.ConvertLevelToResourceId(LEVEL)).Stage!;
        var zone = stage.Tutorials.Single(t => t.Id == zoneId);
        var wall = stage.FloorGroups.SelectMany(g => g.Pieces)
            .Single(p => p.Position.X > zone.Position.X && p.Position.X < zone.Position.X + zone.Size.X);
        return (wall.Position.X, wall.Position.Y);
    }

    /// <summary>Plays as a new player: no touch but a firm hold whenever the runner stands at a wall before this one.</summary>
    private static void StandAgainst(LevelRun run, float front)
    {
        var lastX = run.Sample.X;
        var stillSteps = 0;
        var holdUntil = -1;
        while (run.StepCount < LevelRun.MAX_RUN_STEPS && !run.IsOver)
        {
            var isStuckShort = stillSteps >= STILL_STEPS && run.Sample.X < front - PAST_FRONT;
            if (isStuckShort)
            {
                holdUntil = run.StepCount + UNSTICK_STEPS;
            }

            run.Step(run.StepCount < holdUntil);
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
