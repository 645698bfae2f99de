namespace Flagrun.Tools.Tests;

public sealed class SolverTests : IDisposable
{
    /// <summary>A pit from x = 120 to x = 290: wider than any two jet jumps carry the runner.</summary>
    private const string TOO_WIDE = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [160, 11]},
            {"kind": "ground", "position": [290, 0], "size": [100, 11]}
          ] } ],
          "goal": {"kind": "goal", "position": [390, 0], "size": [24, 11], "pole": 18}
        }
        """;

    /// <summary>A wall 13 high at x = 100: one held jet jump climbs about 10, so only a double jump gets over.</summary>
    private const string WALL = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [140, 11]},
            {"kind": "ground", "position": [100, 13], "size": [150, 24]}
          ] } ],
          "goal": {"kind": "goal", "position": [250, 13], "size": [24, 24], "pole": 18}
        }
        """;

    /// <summary>The pit of <see cref="ToolStages.PIT"/> with a recovery point: a fall is caught and the runner runs at the pit again, for ever.</summary>
    private const string PIT_WITH_RECOVERY = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [160, 11]},
            {"kind": "ground", "position": [135, 0], "size": [100, 11]}
          ] } ],
          "objects": [ {"kind": "recovery", "position": [90, 1.5], "catch": {"position": [120, -8], "size": [15, 2]}} ],
          "goal": {"kind": "goal", "position": [235, 0], "size": [24, 11], "pole": 18}
        }
        """;

    /// <summary>Flat ground with a trophy 7 above it at x = 120, out of reach of a runner that never jumps.</summary>
    private const string HIGH_TROPHY = """
        {
          "stage": 0,
          "floorGroups": [ { "name": "Run", "pieces": [
            {"kind": "ground", "position": [-40, 0], "size": [200, 11]},
            {"kind": "ground", "position": [160, 0], "size": [80, 11]}
          ] } ],
          "trophies": [ {"kind": "trophy", "position": [120, 7]} ],
          "goal": {"kind": "goal", "position": [240, 0], "size": [24, 11], "pole": 18}
        }
        """;

    /// <summary>Trial runs each search may play: a bound in runs, so a loaded machine gets the same answer, only later.</summary>
    private const int SOLVE_RUNS = 2000;

    public void Dispose() => ToolStages.Restore();

    [Theory]
    [InlineData(ToolStages.PIT)]
    [InlineData(ToolStages.TRIANGLE)]
    [InlineData(WALL)]
    [InlineData(PIT_WITH_RECOVERY)]
    public void The_solver_wins_and_a_replay_of_its_schedule_wins_the_same_way(string stage)
    {
        ToolStages.Use(stage);

        var result = new StageSolver(ToolStages.LEVEL, SOLVE_RUNS).Solve();

        Assert.True(result.Won, $"furthest: x={result.Best.EndX} with {result.Best.Schedule}");
        var replay = ReplayCommand.Replay(ToolStages.LEVEL, result.Best.Schedule, RunStorage.Memory);
        Assert.True(replay.Won);
        Assert.Equal((result.Best.Coins, result.Best.Trophies, result.Best.BonusRank), (replay.Coins, replay.Trophies, replay.BonusRank));
    }

    [Fact]
    public void The_polish_catches_the_pole_higher_than_a_run_straight_into_it()
    {
        ToolStages.Use(ToolStages.FLAT);

        var result = new StageSolver(ToolStages.LEVEL, SOLVE_RUNS).Solve();

        Assert.True(result.Won);
        Assert.True(result.Best.BonusRank > 0, $"rank {result.Best.BonusRank} with {result.Best.Schedule}");
    }

    [Fact]
    public void A_trophy_off_the_running_line_is_fetched_by_a_jump_that_still_wins()
    {
        ToolStages.Use(HIGH_TROPHY);
        Assert.Equal(0, ReplayCommand.Replay(ToolStages.LEVEL, TouchSchedule.Empty, RunStorage.Memory).Trophies);

        var result = new StageSolver(ToolStages.LEVEL, SOLVE_RUNS).Solve();

        Assert.True(result.Won);
        Assert.Equal(1, result.Best.Trophies);
    }

    [Fact]
    public void An_unwinnable_stage_stops_at_its_run_budget_with_the_furthest_run()
    {
        ToolStages.Use(TOO_WIDE);
        const int budget = 40;

        var result = new StageSolver(ToolStages.LEVEL, budget).Solve();

        Assert.False(result.Won);
        Assert.InRange(result.Best.EndX, 120f, 290f);
        Assert.InRange(result.Runs, 1, budget);
    }

    [Fact]
    public void A_spent_time_budget_stops_the_search_after_the_first_run()
    {
        ToolStages.Use(TOO_WIDE);

        // The time budget is checked between trial runs: with none left, only the run without touches is played.
        var result = new StageSolver(ToolStages.LEVEL, TimeSpan.Zero).Solve();

        Assert.False(result.Won);
        Assert.Equal(1, result.Runs);
    }

    [Fact]
    public void A_run_budget_must_be_positive() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new StageSolver(ToolStages.LEVEL, 0));

    [Fact]
    public void The_perfect_search_spends_exactly_its_trial_budget_and_gives_the_same_answer_each_time()
    {
        ToolStages.Use(HIGH_TROPHY);

        var first = new PerfectSolver(ToolStages.LEVEL, 60).Solve();
        var second = new PerfectSolver(ToolStages.LEVEL, 60).Solve();

        // Counted in trial runs, not seconds: the same budget stops the search at the same point on any machine.
        Assert.Equal(60, first.Trials);
        Assert.Equal(first.Best.Schedule.ToString(), second.Best.Schedule.ToString());
        Assert.False(first.IsPerfect);
        Assert.Equal((1, 1), (second.TotalTrophies, first.TotalTrophies));
    }

    [Fact]
    public void A_win_retouched_keeps_its_other_touches_and_drops_only_those_a_longer_hold_runs_into()
    {
        Assert.True(TouchSchedule.TryParse("100-108,200-201,230-231", out var win, out _));

        var variants = PerfectSolver.Variants(win, 1).Select(v => v.ToString()).ToList();

        Assert.Contains("100-108,200-216,230-231", variants);
        Assert.Contains("100-108,200-234", variants);
        Assert.Contains("100-108,195-196,230-231", variants);
        Assert.DoesNotContain("100-108,200-201,230-231", variants);
        Assert.All(variants, v => Assert.StartsWith("100-108,", v, StringComparison.Ordinal));
    }

    [Fact]
    public void A_perfect_search_needs_a_positive_budget() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PerfectSolver(ToolStages.LEVEL, 0));
}
