using System.Globalization;

namespace Flagrun.Tools.Tests;

/// <summary>A runner passing under a slab whose underside is just over its head, then jumping once past it.</summary>
public sealed class LowSlabTests : IDisposable
{
    // The runner stands 0.06 over the ground (the physics skin) and is 2 tall: its head is at 2.06.
    private const float HEAD_Y = 2.06f;

    // The scaffold spans x 20 to 120; the runner is under it from about step 35 to step 195.
    private const string SCHEDULE = "40-43,70-73,215-218";
    private const int PAST_THE_SLAB_STEP = 215;
    private const int STEPS = 260;

    public void Dispose() => ToolStages.Restore();

    private static string Stage(float clearance) => """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [200, 11]},
            {"kind": "scaffold", "position": [20, TOP], "size": [100, 3]},
            {"kind": "ground", "position": [160, 0], "size": [80, 11]}
          ] } ],
          "goal": {"kind": "goal", "position": [240, 0], "size": [24, 11], "pole": 18}
        }
        """.Replace("TOP", (HEAD_Y + clearance + 3f).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    [Theory]
    [InlineData("head within the skin of the underside", 0.02f, false)]
    [InlineData("head just inside the skin", 0.05f, false)]
    [InlineData("room for a hop", 0.5f, true)]
    public void Presses_under_a_low_slab_spend_no_jump_for_good_and_the_runner_jumps_again_past_it(string _, float clearance, bool hopsUnder)
    {
        ToolStages.Use(Stage(clearance));
        using var run = LevelRun.Start(ToolStages.LEVEL);
        Assert.True(TouchSchedule.TryParse(SCHEDULE, out var schedule, out var problem), problem);
        var highestUnder = 0f;
        var highestPast = 0f;
        var jumpsSpent = -1;
        run.Play(schedule, STEPS, s =>
        {
            if (s.Step < PAST_THE_SLAB_STEP)
            {
                highestUnder = MathF.Max(highestUnder, s.Y);
            }
            else
            {
                highestPast = MathF.Max(highestPast, s.Y);
            }

            if (s.Step == PAST_THE_SLAB_STEP - 1)
            {
                jumpsSpent = run.Player.PhysicsLogic.jumpsCount;
            }
        });

        Assert.Equal(0, jumpsSpent);
        Assert.Equal(hopsUnder, highestUnder > 0.2f);
        Assert.True(highestPast > 1f, $"past the slab the press lifted the runner only to {highestPast}");
    }
}
