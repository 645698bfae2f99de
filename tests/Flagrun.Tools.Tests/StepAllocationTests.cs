namespace Flagrun.Tools.Tests;

/// <summary>
/// A stage's run allocates nothing on any physics step until the goal: what a step needs (contacts, trigger pairs,
/// tween nodes, lists) is made while the stage is built. Levels with missiles, seesaws under coins, trophies and
/// tutorial zones, played by their stored perfect runs.
/// </summary>
public sealed class StepAllocationTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(15)]
    public void No_step_before_the_goal_allocates(int level)
    {
        var schedule = StoredRuns.Require(level);

        // The first run meets every code path once, as earlier runs of a session have; the second is measured.
        Play(level, schedule, measure: false);
        var allocating = Play(level, schedule, measure: true);

        Assert.True(allocating.Count == 0, $"level {level}: steps that allocated (step:bytes): {string.Join(" ", allocating)}");
    }

    private static List<string> Play(int level, TouchSchedule schedule, bool measure)
    {
        var allocating = new List<string>();
        using var run = LevelRun.Start(level);
        while (!run.IsOver && run.StepCount < LevelRun.MAX_RUN_STEPS)
        {
            var step = run.StepCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Step(schedule.IsDown(step));
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // The goal's step saves the run and starts the ending; it is the one step left out.
            if (measure && bytes > 0 && !run.IsOver)
            {
                allocating.Add($"{step}:{bytes}");
            }
        }

        Assert.True(run.IsWon, $"the stored run of level {level} did not win");
        return allocating;
    }
}
