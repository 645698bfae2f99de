/*
 * Drives small test stages through LevelRun and ReplayCommand to check how runs end, how touch
 * steps line up with physics steps, that a schedule repeats exactly, and what the CSV trace holds.
 * Each test installs its stage with ToolStages.Use before a run starts, and Dispose restores the
 * stages because the replacement outlives the test instance. Tests of whole runs read the returned
 * outcome, while the timing test advances a LevelRun by hand and reads its Sample after a step.
 */
using Flagrun.Game.Core;
using Flagrun.Game.Runner;

namespace Flagrun.Tools.Tests;

public sealed class LevelRunTests : IDisposable
{
    public void Dispose() => ToolStages.Restore();

    [Fact]
    public void A_run_without_touches_on_flat_ground_wins_catching_the_pole_at_its_base()
    {
        ToolStages.Use(ToolStages.FLAT);

        var outcome = ReplayCommand.Replay(ToolStages.LEVEL, TouchSchedule.Empty, RunStorage.Memory);

        Assert.True(outcome.Won, outcome.Summary());
        Assert.Equal(0, outcome.BonusRank);
        Assert.Equal((5, 5), (outcome.Coins, outcome.TotalCoins));

        // 240 units at 30 a second, give or take the goal block's front.
        Assert.InRange(outcome.Seconds, 7.5f, 8.5f);
        // Pins the wording of the summary but leaves the time and the trophy counts open to any
        // digits.
        Assert.Matches(@"^won level 0 in \d+\.\d\d s: coins 5/5, trophies \d+/\d+, bonus rank 0$", outcome.Summary());
    }

    [Theory]
    [InlineData(ToolStages.PIT, "fell out of the stage", 120f, 140f)]
    [InlineData(ToolStages.TRIANGLE, "hit Triangle 'rock'", 90f, 101f)]
    public void A_lost_run_says_where_and_what_ended_it(string stage, string cause, float minX, float maxX)
    {
        ToolStages.Use(stage);

        var outcome = ReplayCommand.Replay(ToolStages.LEVEL, TouchSchedule.Empty, RunStorage.Memory);

        Assert.False(outcome.Won);
        Assert.Equal(cause, outcome.Cause);
        Assert.InRange(outcome.EndX, minX, maxX);
        // The start and the end are checked apart, which leaves the printed x between them free.
        Assert.StartsWith("lost level 0 at x=", outcome.Summary());
        Assert.EndsWith(": " + cause, outcome.Summary());
    }

    [Fact]
    public void A_press_at_step_n_jumps_in_step_n_and_lifts_the_runner_in_the_next_step()
    {
        ToolStages.Use(ToolStages.FLAT);
        using var run = LevelRun.Start(ToolStages.LEVEL);
        Assert.True(TouchSchedule.TryParse("10-20", out var schedule, out _));

        // Ten steps are steps 0 to 9, so the touch that begins at 10 has not been pressed yet and
        // the runner must still be running.
        run.Play(schedule, maxSteps: 10);
        Assert.Equal(Player.PlayerStatus.Run, run.Player.Status);
        Assert.InRange(run.Sample.VelocityY, -1f, 1f);

        run.Step(schedule.IsDown(10));
        Assert.Equal(Player.PlayerStatus.Jump, run.Player.Status);
        // Sample.Step counts from 0: after the eleventh step it reads 10, the same number the
        // schedule used for the press.
        Assert.Equal((10, Player.PlayerStatus.Jump), (run.Sample.Step, run.Sample.Status));

        // The jump's velocity is applied by the next physics step.
        run.Step(schedule.IsDown(11));
        // The margin of 2 below the jump speed allows for speed already lost within that step.
        Assert.InRange(run.Sample.VelocityY, Consts.PLAYER_SPEED_JUMP - 2f, Consts.PLAYER_SPEED_JUMP);
    }

    [Fact]
    public void The_same_schedule_plays_the_same_run_step_for_step()
    {
        ToolStages.Use(ToolStages.PIT);
        Assert.True(TouchSchedule.TryParse("95-110,140-141", out var schedule, out _));

        // Starts a fresh run each time and disposes it on return, so the second run begins only
        // after the first has been torn down.
        List<RunSample> Play()
        {
            var samples = new List<RunSample>();
            using var run = LevelRun.Start(ToolStages.LEVEL);
            run.Play(schedule, LevelRun.MAX_RUN_STEPS, samples.Add);
            return samples;
        }

        var first = Play();
        var second = Play();
        // Keeps the comparison meaningful: two runs that stopped almost at once would also be
        // equal.
        Assert.True(first.Count > 100);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_trace_has_a_header_and_one_line_per_physics_step_up_to_the_end_of_the_run()
    {
        ToolStages.Use(ToolStages.PIT);
        // The parent folder does not exist yet, so the replay has to create it before writing the
        // trace.
        var path = Path.Combine(Path.GetTempPath(), $"flagrun-trace-{Guid.NewGuid():N}", "run.csv");
        try
        {
            var outcome = ReplayCommand.Replay(ToolStages.LEVEL, TouchSchedule.Empty, RunStorage.Memory, path);

            var lines = File.ReadAllLines(path);
            Assert.Equal("step,x,y,vx,vy,status", lines[0]);
            // One line is the header. A run of 150 steps gives 151 lines, with rows numbered 0 to
            // 149.
            Assert.Equal(outcome.Steps, lines.Length - 1);
            // Row k is the runner after physics step k, counted from 0 as schedules count.
            Assert.StartsWith("0,", lines[1]);
            var last = lines[^1].Split(',');
            Assert.Equal((outcome.Steps - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), last[0]);
            Assert.Equal("Dead", last[5]);
            // Column 2 is y, parsed with the invariant culture so that a machine using decimal
            // commas reads the same number.
            Assert.True(float.Parse(last[2], System.Globalization.CultureInfo.InvariantCulture) <= Consts.PLAYER_POSITION_Y_MIN);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
