using BenchmarkDotNet.Attributes;
using Flagrun.Tools;

namespace Flagrun.Bench;

/// <summary>
/// Level 1 played headless through the real game scene, as the tools play it: a winning touch schedule from
/// the tap to the goal. Targets: a whole run at least 500 times faster than real time (a 40 s run in under 80 ms)
/// and nothing allocated per physics step once warm.
/// </summary>
[MemoryDiagnoser]
public class LevelRunBench
{
    private const int LEVEL = 1;

    /// <summary>A win of level 1 found by <c>tools solve 1</c>; the setup solves again if the stage has changed since.</summary>
    private const string KNOWN_WIN = "208-216,399-407,612-631,944-952,1190-1209,1507-1561,1564-1607";

    /// <summary>Steps played before the per-step measurement starts: the run is under way, its pools warm.</summary>
    private const int WARM_STEPS = 200;

    private const int MEASURED_STEPS = 500;

    private TouchSchedule _schedule = TouchSchedule.Empty;
    private LevelRun? _run;

    [GlobalSetup]
    public void Setup()
    {
        // Keep the game's log lines out of the benchmark's output.
        Console.SetError(TextWriter.Null);
        TouchSchedule.TryParse(KNOWN_WIN, out _schedule, out _);
        if (!ReplayCommand.Replay(LEVEL, _schedule, RunStorage.Memory).Won)
        {
            var solved = new StageSolver(LEVEL).Solve();
            _schedule = solved.Best.Schedule;
        }
    }

    /// <summary>Scene load, the title's second, the tap and the run to the goal.</summary>
    [Benchmark]
    public bool WholeRun()
    {
        using var run = LevelRun.Start(LEVEL);
        run.Play(_schedule);
        return run.IsWon;
    }

    [IterationSetup(Target = nameof(WarmPhysicsSteps))]
    public void StartWarmRun()
    {
        _run?.Dispose();
        _run = LevelRun.Start(LEVEL);
        _run.Play(_schedule, WARM_STEPS);
    }

    [IterationCleanup(Target = nameof(WarmPhysicsSteps))]
    public void EndWarmRun()
    {
        _run?.Dispose();
        _run = null;
    }

    /// <summary>One frame with one physics step of a run under way; reported per step.</summary>
    [Benchmark(OperationsPerInvoke = MEASURED_STEPS)]
    [InvocationCount(1)]
    public int WarmPhysicsSteps()
    {
        var run = _run!;
        for (var i = 0; i < MEASURED_STEPS && !run.IsOver; i++)
        {
            run.Step(_schedule.IsDown(run.StepCount));
        }

        return run.StepCount;
    }
}
