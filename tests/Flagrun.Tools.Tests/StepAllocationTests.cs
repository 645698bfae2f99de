using Flagrun.Game.Services;

namespace Flagrun.Tools.Tests;

/// <summary>
/// A stage's run allocates nothing on any physics step, the goal's included: what a step needs (contacts, trigger
/// pairs, tween nodes, lists) is made while the stage is built, and the goal's saving of the run (keys, the coin
/// total, the stand-in services' records) reuses what the first run made. Levels with missiles, seesaws under
/// coins, trophies, tutorial zones and a milestone level, played by their stored perfect runs; with memory stores,
/// and with a data folder's real stores signed in as at launch, where the second run's coin total is a number the
/// session has not saved before.
/// </summary>
public sealed class StepAllocationTests
{
    [Theory]
    [InlineData(5, RunStorage.Memory)]
    [InlineData(15, RunStorage.Memory)]
    [InlineData(5, RunStorage.DataFolder)]
    public void No_step_allocates_from_the_start_to_the_goal(int level, RunStorage storage)
    {
        var schedule = StoredRuns.Require(level);
        using var folder = storage == RunStorage.DataFolder ? new TemporaryDataFolder("flagrun-steps-") : null;

        // The first run meets every code path once, as earlier runs of a session have; the second is measured.
        Play(level, schedule, storage, measure: false);
        var allocating = Play(level, schedule, storage, measure: true);

        Assert.True(allocating.Count == 0, $"level {level} ({storage}): steps that allocated (step:bytes): {string.Join(" ", allocating)}");
    }

    private static List<string> Play(int level, TouchSchedule schedule, RunStorage storage, bool measure)
    {
        var allocating = new List<string>();
        using var run = LevelRun.Start(level, storage);
        if (storage == RunStorage.DataFolder)
        {
            SocialUtil.Authenticate();
        }

        while (!run.IsOver && run.StepCount < LevelRun.MAX_RUN_STEPS)
        {
            var step = run.StepCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Step(schedule.IsDown(step));
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            if (measure && bytes > 0)
            {
                allocating.Add($"{step}:{bytes}");
            }
        }

        Assert.True(run.IsWon, $"the stored run of level {level} did not win");
        return allocating;
    }
}
