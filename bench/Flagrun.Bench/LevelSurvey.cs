using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Services;
using Flagrun.Tools;

namespace Flagrun.Bench;

/// <summary>
/// <c>survey [LEVEL...]</c>: plays every level (or those named) headless with its stored perfect run, as
/// <c>tools replay</c> does, and prints per level the real-time factor of the run (simulated seconds over wall
/// seconds, and over processor seconds, best of <see cref="TimedRuns"/> runs after a warm-up run), the worst and mean managed bytes of a
/// physics step and how many steps allocated at all, with the first few of them. Targets: at least 1,500× real
/// time on every level, 0 bytes on every step. It runs with tiered compilation off (see <see cref="RunFullyOptimized"/>).
/// <c>survey --data-folder</c> plays with the stores of a temporary data folder instead of memory and fakes.
/// <c>survey --tiled N</c> measures how the step cost grows with the stage instead: level 1 played with its stage
/// alone and with N − 1 further copies laid end to end beyond its goal, where the runner never goes; it prints
/// the mean time and bytes of a warm physics step for both (best of <see cref="TimedRuns"/> runs). Target: N = 10
/// at most 1.5 times the single stage's step.
/// </summary>
internal static class LevelSurvey
{
    public const string COMMAND = "survey";

    private const int TimedRuns = 3;

    private const string TieringVariable = "DOTNET_TieredCompilation";

    private const string PrecompiledVariable = "DOTNET_ReadyToRun";

    /// <summary>Keeps the runtime's precompiled framework code, as the survey ran before 2026-12-25 10:30 (for comparison).</summary>
    private const string PrecompiledOption = "--precompiled";

    /// <summary>Plays with the stores of a real data folder (a temporary one): SQLite preferences, the local analytics and game-services files.</summary>
    private const string DataFolderOption = "--data-folder";

    private const int TiledLevel = 1;

    // Wider than stage 1 (its goal stands near x = 900), so the copies never meet.
    private const float TileSpacing = 1200f;

    // Steps played before the tiled measurement: the run is under way; then steps measured, all before the goal.
    private const int TiledWarmSteps = 200;

    private const int TiledMeasuredSteps = 1000;

    // Steps listed per level when some allocate; the count says how many there were in all.
    private const int ListedSteps = 6;

    public static int Run(string[] args, TextWriter output)
    {
        if (Environment.GetEnvironmentVariable(TieringVariable) != "0")
        {
            return RunFullyOptimized(args, output);
        }

        var storage = args.Contains(DataFolderOption) ? RunStorage.DataFolder : RunStorage.Memory;
        args = [.. args.Where(a => a != PrecompiledOption && a != DataFolderOption)];

        if (args.Length == 2 && args[0] == "--tiled")
        {
            if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var tiles) || tiles < 1)
            {
                output.WriteLine($"'{args[1]}' is not a number of tiles (1 or more)");
                return 2;
            }

            return RunTiled(tiles, output);
        }

        var levels = new List<int>();
        foreach (var arg in args)
        {
            if (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 0 || level >= Consts.LEVEL_TO_STAGE.Length)
            {
                output.WriteLine($"'{arg}' is not a level (0 to {Consts.LEVEL_TO_STAGE.Length - 1})");
                return 2;
            }

            levels.Add(level);
        }

        if (levels.Count == 0)
        {
            for (var level = 0; level < Consts.LEVEL_TO_STAGE.Length; level++)
            {
                levels.Add(level);
            }
        }

        using var dataFolder = storage == RunStorage.DataFolder ? new TemporaryDataFolder("flagrun-survey-") : null;
        using (new QuietConsole())
        {
            output.WriteLine(Environment.GetEnvironmentVariable(PrecompiledVariable) == "0" ? "tiering off, framework code compiled here" : "tiering off, framework code as precompiled");
            if (dataFolder is not null)
            {
                output.WriteLine($"stores of the data folder {dataFolder.Path}: SQLite preferences, local analytics and game services, signed in");
            }

            output.WriteLine("level stage  steps  real-time (cpu)   worst B  mean B/step  allocating steps");
            var slowest = double.MaxValue;
            long worstBytes = 0;
            foreach (var level in levels)
            {
                var schedule = ScheduleFor(level, output);
                var survey = Survey(level, schedule, storage);
                slowest = Math.Min(slowest, survey.RealTimeFactor);
                worstBytes = Math.Max(worstBytes, survey.WorstBytes);
                var listed = string.Join(" ", survey.Allocating.Take(ListedSteps).Select(s => $"{s.Step}:{s.Bytes}"));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level,5} {Consts.LEVEL_TO_STAGE[level],5} {survey.Steps,6} {survey.RealTimeFactor,8:F0}× {survey.CpuFactor,6:F0}× {survey.WorstBytes,9} {survey.MeanBytes,12:F1}  {survey.Allocating.Count} {listed}"));
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest {slowest:F0}× real time, worst step {worstBytes} B"));
        }

        return 0;
    }

    // Each level plays its stored perfect run: it wins every stage to the goal, and CI keeps it winning, so the
    // survey measures whole levels; a level without one is solved first.
    private static TouchSchedule ScheduleFor(int level, TextWriter output)
    {
        if (StoredRuns.ForLevel(level) is { } stored)
        {
            return stored;
        }

        var solved = new StageSolver(level).Solve();
        output.WriteLine($"level {level}: {(solved.Won ? "won" : "not won")} with {solved.Best.Schedule}");
        return solved.Best.Schedule;
    }

    private static Result Survey(int level, TouchSchedule schedule, RunStorage storage)
    {
        // A warm-up run, then timed runs; the bytes are counted in a run of their own so the counting costs no time.
        TimeRun(level, schedule, storage);
        var best = new Timing(double.MaxValue, double.MaxValue);
        var steps = 0;
        for (var i = 0; i < TimedRuns; i++)
        {
            var (timing, played) = TimeRun(level, schedule, storage);
            best = best.Min(timing);
            steps = played;
        }

        var allocating = new List<(int Step, long Bytes)>();
        long worst = 0;
        long total = 0;
        using (var run = Begin(level, storage))
        {
            while (!run.IsOver && run.StepCount < LevelRun.MAX_RUN_STEPS)
            {
                var step = run.StepCount;
                var down = schedule.IsDown(step);
                var before = GC.GetAllocatedBytesForCurrentThread();
                run.Step(down);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                worst = Math.Max(worst, bytes);
                if (bytes > 0)
                {
                    allocating.Add((step, bytes));
                }
            }
        }

        var simulated = steps * Time.FixedDeltaTime;
        return new Result(steps, simulated / best.Wall, simulated / best.Cpu, worst, steps == 0 ? 0 : (double)total / steps, allocating);
    }

    private static (Timing Timing, int Steps) TimeRun(int level, TouchSchedule schedule, RunStorage storage)
    {
        using var run = Begin(level, storage);
        var clock = Timing.Start();
        run.Play(schedule);
        return (clock.Stop(), run.StepCount);
    }

    /// <summary>A run; with the data folder's stores the player is signed in to the game services first, as at launch, so the goal reports its score.</summary>
    private static LevelRun Begin(int level, RunStorage storage)
    {
        var run = LevelRun.Start(level, storage);
        if (storage == RunStorage.DataFolder)
        {
            SocialUtil.Authenticate();
        }

        return run;
    }

    private static int RunTiled(int tiles, TextWriter output)
    {
        using (new QuietConsole())
        {
            var schedule = ScheduleFor(TiledLevel, output);
            var (single, singleBytes) = TimeTiled(1, schedule);
            var (tiled, tiledBytes) = TimeTiled(tiles, schedule);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {TiledLevel}, {TiledMeasuredSteps} warm steps: 1 tile {single.Wall:F1} µs ({single.Cpu:F1} µs cpu) {singleBytes:F1} B a step; {tiles} tiles {tiled.Wall:F1} µs ({tiled.Cpu:F1} µs cpu) {tiledBytes:F1} B a step; ratio {tiled.Wall / single.Wall:F2} ({tiled.Cpu / single.Cpu:F2} cpu)"));
        }

        return 0;
    }

    private static (Timing MicrosecondsPerStep, double Bytes) TimeTiled(int tiles, TouchSchedule schedule)
    {
        var best = new Timing(double.MaxValue, double.MaxValue);
        long bytes = 0;

        // The first run warms the code up; it is measured like the others.
        for (var i = 0; i <= TimedRuns; i++)
        {
            using var run = LevelRun.Start(TiledLevel);
            var stageFile = string.Format(CultureInfo.InvariantCulture, GameManager.STAGE_PATH_FORMAT, Consts.LEVEL_TO_STAGE[TiledLevel]);
            for (var tile = 1; tile < tiles; tile++)
            {
                var copy = Resources.Instantiate(stageFile);
                copy.Transform.Position += new Vector3(tile * TileSpacing, 0, 0);
            }

            run.Play(schedule, TiledWarmSteps);
            var clock = Timing.Start();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var step = 0; step < TiledMeasuredSteps && !run.IsOver; step++)
            {
                run.Step(schedule.IsDown(run.StepCount));
            }

            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            best = best.Min(clock.Stop().Per(TiledMeasuredSteps / 1e6));
        }

        return (best, (double)bytes / TiledMeasuredSteps);
    }

    /// <summary>
    /// Plays the survey in a child process with tiered compilation off, so every method runs optimised from its
    /// first call. With tiering on, these short runs spent most of their time in code not yet recompiled (level 1
    /// measured about three times slower than in a long session), and the first levels surveyed the slowest.
    /// The framework's precompiled code is left out as well (unless <c>--precompiled</c>): with tiering off it is
    /// never recompiled, so the quaternion, matrix and collection code of every step ran as the runtime ships it,
    /// built for any x64, not as a long session runs it once tiered up (level 1: about 950× that way, about
    /// 2,400× with both off, on the same build within a minute).
    /// </summary>
    private static int RunFullyOptimized(string[] args, TextWriter output)
    {
        var host = Environment.ProcessPath!;
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            // Started as `dotnet Flagrun.Bench.dll`, not through the bench's own launcher.
            start.ArgumentList.Add(typeof(LevelSurvey).Assembly.Location);
        }

        start.ArgumentList.Add(COMMAND);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment[TieringVariable] = "0";
        if (!args.Contains(PrecompiledOption))
        {
            start.Environment[PrecompiledVariable] = "0";
        }

        using var child = Process.Start(start) ?? throw new InvalidOperationException("the survey process did not start");
        while (child.StandardOutput.ReadLine() is { } line)
        {
            output.WriteLine(line);
        }

        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>Keeps the game's log lines out of the table until disposed, then puts both console streams back.</summary>
    private sealed class QuietConsole : IDisposable
    {
        private readonly TextWriter _out = Console.Out;
        private readonly TextWriter _error = Console.Error;

        public QuietConsole()
        {
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
        }

        public void Dispose()
        {
            Console.SetOut(_out);
            Console.SetError(_error);
        }
    }

    private sealed record Result(int Steps, double RealTimeFactor, double CpuFactor, long WorstBytes, double MeanBytes, List<(int Step, long Bytes)> Allocating);

    /// <summary>
    /// Wall seconds and the process's processor seconds. On a machine shared with other work the wall time counts
    /// the time the run waited for a core; the processor time does not (it still feels the others in the caches).
    /// </summary>
    private readonly record struct Timing(double Wall, double Cpu)
    {
        public static Running Start() => new(Stopwatch.StartNew(), Process.GetCurrentProcess().TotalProcessorTime);

        public Timing Min(Timing other) => new(Math.Min(Wall, other.Wall), Math.Min(Cpu, other.Cpu));

        public Timing Per(double count) => new(Wall / count, Cpu / count);

        public readonly record struct Running(Stopwatch Clock, TimeSpan CpuAtStart)
        {
            public Timing Stop() => new(Clock.Elapsed.TotalSeconds, (Process.GetCurrentProcess().TotalProcessorTime - CpuAtStart).TotalSeconds);
        }
    }
}
