using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Tools;

namespace Flagrun.Bench;

/// <summary>
/// <c>survey [LEVEL...]</c>: plays every level (or those named) headless with a winning touch schedule, as
/// <c>tools replay</c> does, and prints per level the real-time factor of the run (simulated seconds over wall
/// seconds, and over processor seconds, best of <see cref="TimedRuns"/> runs after a warm-up run), the worst and mean managed bytes of a
/// physics step and how many steps allocated at all, with the first few of them. Targets: at least 1,500× real
/// time on every level, 0 bytes on every step. It runs with tiered compilation off (see <see cref="RunFullyOptimized"/>).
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

    private const int TiledLevel = 1;

    // Wider than stage 1 (its goal stands near x = 900), so the copies never meet.
    private const float TileSpacing = 1200f;

    // Steps played before the tiled measurement: the run is under way; then steps measured, all before the goal.
    private const int TiledWarmSteps = 200;

    private const int TiledMeasuredSteps = 1000;

    // Steps listed per level when some allocate; the count says how many there were in all.
    private const int ListedSteps = 6;

    /// <summary>
    /// One schedule per level, found by <c>tools solve all --budget 20</c> on the stages of 2026-12-25 06:30 (levels
    /// 11, 13, 14 and 15 were not won with them; stage edits since move coins and pieces, so which runs win may
    /// change; a lost run still plays its stage for up to two minutes). They stay fixed so every survey plays the
    /// same runs; a level past the table is solved first.
    /// </summary>
    private static readonly string[] KnownWins =
    [
        "127-128,274-293,466-492,494-513,603-604,812-831,1003-1016,1157-1161,1163-1189,1364-1407,1410-1453",
        "195-208,372-380,574-593,681-694,922-930,1157-1183,1475-1518,1521-1564",
        "150-158,227-235,489-502,528-541,567-571,606-614,713-714,719-732,1142-1168,1224-1237,1296-1304,1334-1353,1485-1528,1531-1574",
        "211-219,358-371,592-596,868-881,1168-1181,1357-1376,1482-1490,1549-1568,1717-1760,1763-1806",
        "195-208,332-345,519-523,577-581,619-623,655-663,687-706,727-731,1090-1103,1338-1381,1397-1410,1603-1646,1649-1692",
        "328-336,684-685,876-877,968-976,1312-1338,1545-1549,1695-1699,1853-1887,2155-2198,2201-2244",
        "308-316,529-537,603-611,652-665,946-959,960-968,972-991,1316-1335,1526-1534,1788-1807,2001-2044,2047-2090",
        "326-352,536-540,593-597,820-828,1088-1107,1441-1467,1582-1608,1780-1788,1950-1993,1996-2039",
        "251-259,358-377,502-510,538-551,566-585,610-614,646-654,923-927,1044-1070,1419-1427,1518-1537,1969-1970,2155-2198,2201-2244",
        "316-329,521-529,668-694,998-1024,1301-1309,1315-1328,1496-1504,1562-1570,1636-1662,1789-1797,1825-1833,1861-1865,1897-1905,2116-2159,2162-2205",
        "286-290,400-404,456-490,780-788,1093-1127,1645-1649,1735-1761,1930-1934,1967-1971,2040-2074,2289-2332,2335-2378",
        "178-197,275-301,303-322,486-494,577-611,854-862,929-955",
        "333-341,528-536,602-610,685-719,983-1009,1309-1322,1323-1336,1504-1512,1820-1828,2105-2131,2337-2380,2383-2426",
        "319-345,474-482,512-525,549-553,587-591,624-632,871-875,985-989,1041-1075,1403-1429,1614-1622,1712-1720",
        "270-271,376-380,440-483,760-768,954-962,1060-1068,1110-1153,1452-1478,1757-1765",
        "137-180,376-380,466-467,703-711,880-888,1211-1237,1406-1414,1504-1512,1546-1565",
    ];

    public static int Run(string[] args, TextWriter output)
    {
        if (Environment.GetEnvironmentVariable(TieringVariable) != "0")
        {
            return RunFullyOptimized(args, output);
        }

        args = [.. args.Where(a => a != PrecompiledOption)];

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

        // Keep the game's log lines out of the table.
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        output.WriteLine(Environment.GetEnvironmentVariable(PrecompiledVariable) == "0" ? "tiering off, framework code compiled here" : "tiering off, framework code as precompiled");
        output.WriteLine("level stage  steps  real-time (cpu)   worst B  mean B/step  allocating steps");
        var slowest = double.MaxValue;
        long worstBytes = 0;
        foreach (var level in levels)
        {
            var schedule = ScheduleFor(level, output);
            var survey = Survey(level, schedule);
            slowest = Math.Min(slowest, survey.RealTimeFactor);
            worstBytes = Math.Max(worstBytes, survey.WorstBytes);
            var listed = string.Join(" ", survey.Allocating.Take(ListedSteps).Select(s => $"{s.Step}:{s.Bytes}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level,5} {Consts.LEVEL_TO_STAGE[level],5} {survey.Steps,6} {survey.RealTimeFactor,8:F0}× {survey.CpuFactor,6:F0}× {survey.WorstBytes,9} {survey.MeanBytes,12:F1}  {survey.Allocating.Count} {listed}"));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest {slowest:F0}× real time, worst step {worstBytes} B"));
        Console.SetOut(console);
        return 0;
    }

    private static TouchSchedule ScheduleFor(int level, TextWriter output)
    {
        if (level < KnownWins.Length && TouchSchedule.TryParse(KnownWins[level], out var known, out _))
        {
            return known;
        }

        var solved = new StageSolver(level).Solve();
        output.WriteLine($"level {level}: {(solved.Won ? "won" : "not won")} with {solved.Best.Schedule}");
        return solved.Best.Schedule;
    }

    private static Result Survey(int level, TouchSchedule schedule)
    {
        // A warm-up run, then timed runs; the bytes are counted in a run of their own so the counting costs no time.
        TimeRun(level, schedule);
        var best = new Timing(double.MaxValue, double.MaxValue);
        var steps = 0;
        for (var i = 0; i < TimedRuns; i++)
        {
            var (timing, played) = TimeRun(level, schedule);
            best = best.Min(timing);
            steps = played;
        }

        var allocating = new List<(int Step, long Bytes)>();
        long worst = 0;
        long total = 0;
        using (var run = LevelRun.Start(level))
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

    private static (Timing Timing, int Steps) TimeRun(int level, TouchSchedule schedule)
    {
        using var run = LevelRun.Start(level);
        var clock = Timing.Start();
        run.Play(schedule);
        return (clock.Stop(), run.StepCount);
    }

    private static int RunTiled(int tiles, TextWriter output)
    {
        var console = Console.Out;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        var schedule = ScheduleFor(TiledLevel, output);
        var (single, singleBytes) = TimeTiled(1, schedule);
        var (tiled, tiledBytes) = TimeTiled(tiles, schedule);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {TiledLevel}, {TiledMeasuredSteps} warm steps: 1 tile {single.Wall:F1} µs ({single.Cpu:F1} µs cpu) {singleBytes:F1} B a step; {tiles} tiles {tiled.Wall:F1} µs ({tiled.Cpu:F1} µs cpu) {tiledBytes:F1} B a step; ratio {tiled.Wall / single.Wall:F2} ({tiled.Cpu / single.Cpu:F2} cpu)"));
        Console.SetOut(console);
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
