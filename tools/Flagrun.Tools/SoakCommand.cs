using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Flagrun.Engine.Storage.Testing;
using Flagrun.Game.Core;

namespace Flagrun.Tools;

/// <summary>How a soak went: runs played, the faults met, and the heap after a full collection early and late.</summary>
public sealed record SoakResult(int Runs, int Won, IReadOnlyList<string> Exceptions, int GameErrors, double FirstTenthHeapMb, double LastTenthHeapMb)
{
    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"runs: {Runs} ({Won} won)\nexceptions: {Exceptions.Count}\ngame errors logged: {GameErrors}\nheap after full GC: first tenth {FirstTenthHeapMb:0.0} MB, last tenth {LastTenthHeapMb:0.0} MB");
}

/// <summary>
/// <c>soak N [--seed S]</c>: N level runs in one process, over every level in turn, most with the level's stored
/// perfect run perturbed by a few steps and the rest with a random touch schedule, all drawn from the seed, and now and then a store whose writes fail part way, as a full disk would. Prints the
/// runs, every exception, and the heap after a full collection for the first and the last tenth of the runs, so
/// a leak or a fault that needs many runs to show is seen. Exit code 1 when any run threw.
/// </summary>
internal static class SoakCommand
{
    public const int DEFAULT_SEED = 1;

    // Every this many runs the store's writes start failing part way through the run.
    private const int FAILING_STORE_EVERY = 5;

    // Touch schedules: the first press, and the ranges of a hold and of the gap after it, in physics steps.
    private const int FIRST_PRESS_MAX = 60;
    private const int HOLD_MIN = 1;
    private const int HOLD_MAX = 30;
    private const int GAP_MIN = 4;
    private const int GAP_MAX = 70;

    // A stored perfect run is perturbed by up to this many steps per press and per hold, so most runs play far
    // into the stage (goal endings, end screens, counts) and some fail on the way, each a little differently.
    private const int JITTER_STEPS = 2;
    private const int RANDOM_RUN_EVERY = 4;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var line = new CommandLine(args, [], ["--seed"]);
        if (line.Positional.Count != 1 || !int.TryParse(line.Positional[0], NumberStyles.None, CultureInfo.InvariantCulture, out var runs) || runs < 1)
        {
            throw new UsageException("soak needs a number of runs, 1 or more");
        }

        var seed = line.Value("--seed") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : DEFAULT_SEED;

        // The game's own error lines (the failing writes it is made to meet) are counted, not printed.
        var console = Console.Error;
        Console.SetError(TextWriter.Null);
        SoakResult result;
        try
        {
            result = Soak(runs, seed);
        }
        finally
        {
            Console.SetError(console);
        }

        output.WriteLine(result.Summary());
        foreach (var exception in result.Exceptions)
        {
            error.WriteLine("exception: " + exception);
        }

        return result.Exceptions.Count == 0 ? Program.EXIT_OK : Program.EXIT_FAILED;
    }

    public static SoakResult Soak(int runs, int seed)
    {
        var random = new Random(seed);
        var errors = new ErrorCount();
        Log.AddSink(errors);
        var exceptions = new List<string>();
        var tenth = Math.Max(1, runs / 10);
        var first = new List<double>();
        var last = new List<double>();
        var won = 0;
        for (var i = 0; i < runs; i++)
        {
            var level = i % Consts.LEVEL_TO_STAGE.Length;
            var schedule = i % RANDOM_RUN_EVERY != RANDOM_RUN_EVERY - 1 && StoredRuns.ForLevel(level) is { } stored
                ? Perturb(stored, random)
                : RandomSchedule(random);
            try
            {
                using var run = LevelRun.Start(level);
                if (i % FAILING_STORE_EVERY == FAILING_STORE_EVERY - 1)
                {
                    Preferences.Store = new FailingPreferencesStore(run.Host.PreferencesStore) { WritesBeforeFailure = random.Next(4) };
                }

                run.Play(schedule);
                won += run.Finish().Won ? 1 : 0;
            }
            catch (Exception e)
            {
                // Everything is counted: a soak is for faults nobody expected.
                exceptions.Add($"run {i} (level {level}, {schedule.Touches.Count} touches, seed {seed}): {e.GetType().Name}: {e.Message}");
            }

            if (i < tenth)
            {
                first.Add(HeapAfterFullCollectionMb());
            }
            else if (i >= runs - tenth)
            {
                last.Add(HeapAfterFullCollectionMb());
            }
        }

        Log.RemoveSink(errors);
        return new SoakResult(runs, won, exceptions, errors.Count, first.Average(), last.Count > 0 ? last.Average() : first.Average());
    }

    private static TouchSchedule RandomSchedule(Random random)
    {
        var touches = new List<Touch>();
        var press = random.Next(FIRST_PRESS_MAX);
        while (press < LevelRun.MAX_RUN_STEPS)
        {
            var release = press + random.Next(HOLD_MIN, HOLD_MAX + 1);
            touches.Add(new Touch(press, release));
            press = release + random.Next(GAP_MIN, GAP_MAX + 1);
        }

        return new TouchSchedule(touches);
    }

    private static TouchSchedule Perturb(TouchSchedule schedule, Random random)
    {
        var touches = new List<Touch>();
        var earliest = 0;
        foreach (var touch in schedule.Touches)
        {
            var press = Math.Max(earliest, touch.Press + random.Next(-JITTER_STEPS, JITTER_STEPS + 1));
            var release = press + Math.Max(1, touch.Length + random.Next(-JITTER_STEPS, JITTER_STEPS + 1));
            touches.Add(new Touch(press, release));
            earliest = release + 1;
        }

        return new TouchSchedule(touches);
    }

    private static double HeapAfterFullCollectionMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    /// <summary>Counts the game's error lines without keeping them, so the heap measured stays the game's.</summary>
    private sealed class ErrorCount : ILogSink
    {
        public int Count { get; private set; }

        public void Write(LogLevel level, string message) => Count += level == LogLevel.Error ? 1 : 0;
    }
}
