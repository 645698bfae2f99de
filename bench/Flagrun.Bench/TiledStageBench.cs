using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Game;
using Flagrun.Tools;

namespace Flagrun.Bench;

/// <summary>
/// How the step cost grows with the stage: level 1 played as <see cref="LevelRunBench"/> plays it, with
/// <see cref="Tiles"/> − 1 further copies of its stage laid end to end beyond the goal, where the runner never
/// goes. Every copy's coins spin, its tweens run and its colliders exist, so the figure shows what pieces far
/// from the runner cost. Target: ten tiles at most 1.5 times one tile's step, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class TiledStageBench
{
    private const int LEVEL = 1;

    // Wider than stage 1 (its goal stands near x = 900), so the copies never meet.
    private const float TILE_SPACING = 1200f;

    private const int WARM_STEPS = 200;

    private const int MEASURED_STEPS = 500;

    private TouchSchedule _schedule = TouchSchedule.Empty;
    private LevelRun? _run;

    [Params(1, 10)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Console.SetError(TextWriter.Null);
        TouchSchedule.TryParse(LevelRunBench.KNOWN_WIN, out _schedule, out _);
    }

    [IterationSetup]
    public void StartWarmRun()
    {
        _run?.Dispose();
        _run = LevelRun.Start(LEVEL);
        var stageFile = string.Format(GameManager.STAGE_PATH_FORMAT, Consts.LEVEL_TO_STAGE[LEVEL]);
        for (var tile = 1; tile < Tiles; tile++)
        {
            var copy = Resources.Instantiate(stageFile);
            copy.Transform.Position += new Vector3(tile * TILE_SPACING, 0, 0);
        }

        _run.Play(_schedule, WARM_STEPS);
    }

    [IterationCleanup]
    public void EndWarmRun()
    {
        _run?.Dispose();
        _run = null;
    }

    /// <summary>One frame with one physics step of the run; reported per step.</summary>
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
