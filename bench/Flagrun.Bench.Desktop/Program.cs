/*
 * Opens the game's window, times the launch, warms the code up and then runs either one chosen
 * measurement or the whole table, printing the figures as text. Main owns the temporary data
 * folder and the game for the length of the run. Single picks retries, the map or a level; Table
 * plays several levels and retries in one process and gathers rows for a Markdown table.
 * LevelPlay, MapPlay and RetryRun do the measuring, and the Print methods format their results.
 * The runs share one window, so a size set by Resize holds until the next Resize.
 */
using System.Diagnostics;
using System.Globalization;
using Flagrun.Desktop.Hosting;
using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Flagrun.Tools;
using Raylib_cs;

namespace Flagrun.Bench.Desktop;

/// <summary>
/// The game in its real window with vsync off, measured frame by frame: engine step, drawing and buffer swap
/// apart, against a window that only clears, in the same process. Needs a display: run it under xvfb-run.
/// Nothing is written to the player's data folder.
/// <code>
/// Flagrun.Bench.Desktop [--level N] [--size WxH] [--touches SCHEDULE] [--retry [COUNT]] [--map] [--shots DIR] [--cold]
/// Flagrun.Bench.Desktop --table [--cold]
/// </code>
/// </summary>
public static class Program
{
    /// <summary>Floor blocks before the retries and the map, which have no level frames of their own to spread them through.</summary>
    private const int StandaloneFloorBlocks = 5;
    /// <summary>
    /// Retries for each level in the table. The count for a bare --retry is set separately, in
    /// BenchOptions.
    /// </summary>
    private const int DefaultRetries = 5;
    /// <summary>
    /// Writes averaged into one figure, since a single one is too short to time well.
    /// </summary>
    private const int SqliteWrites = 2000;
    /// <summary>
    /// Launch scene frames drawn after the first one, while the code warm-up runs beside them.
    /// </summary>
    private const int LaunchFrames = 20;

    /// <summary>
    /// Cleared frames drawn at a new window size before anything is timed: the first swaps at a size make the
    /// framebuffers anew (16 ms at 1080 × 1920), which a player's scene change never meets.
    /// </summary>
    private const int ResizeSettleFrames = 30;

    /// <summary>Winning schedules found by the stage solver (physics steps from the tap), for the levels the table plays.</summary>
    private static readonly Dictionary<int, string> SolvedSchedules = new()
    {
        [14] = "270-271,376-380,440-483,760-768,954-962,1060-1068,1110-1153,1452-1478,1757-1765,1924-1932,2016-2024,2109-2113,2145-2153,2182-2186,2219-2223,2255-2263,2577-2620,2799-2812,2899-2907,3019-3062,3065-3108",
    };

    /// <summary>
    /// Exit codes: 0 when the run finished and the levels played reached their goals, 2 when one
    /// did not, 1 for an InvalidOperationException or ArgumentException, whose message is printed,
    /// and 64 for a command line that can't be read. Other exceptions are not caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!BenchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: Flagrun.Bench.Desktop [--level N] [--size WxH] [--touches SCHEDULE] [--retry [COUNT]] [--map] [--shots DIR] [--cold] | --table [--cold]");
            return 64;
        }

        // Declared before the game and outside the try, so the game is disposed first and the
        // folder outlives it.
        using var dataFolder = new TemporaryDataFolder("flagrun-bench-");
        try
        {
            using var game = new DesktopGame(options.Width, options.Height, vsync: false);
            // Comes before the other measurements because the launch figure counts from the
            // process's start: whatever ran earlier would be added to it.
            var (launch, launchHost) = FirstFrame(game);
            var warmup = Warm(options.Cold, launchHost);
            var renderer = game.Window.RendererName;
            // The renderer and thread count are printed with the figures because frame times can
            // only be compared between runs that share them. LP_NUM_THREADS sets how many threads
            // Mesa's llvmpipe software renderer uses.
            Console.WriteLine($"OpenGL renderer: {renderer ?? "(not read)"} ({(GlRenderer.IsSoftware(renderer) ? "software" : "hardware")}); multisampling {(game.Window.Multisampled ? "4x" : "off")}; LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}");
            Console.WriteLine(F($"Start to first frame: {launch:0.000} s"));
            Console.WriteLine(warmup);
            // With --table, the options for level, touches, retries, map and shots are not looked
            // at, and --size only sets the window's size at launch.
            return options.Table ? Table(game, launch, dataFolder.Path) : Single(game, options);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Runs one measurement, the first that applies of retries, map and level: "--retry --map"
    /// measures retries only. Retries end with 0 because no level is played to its goal there.
    /// </summary>
    private static int Single(DesktopGame game, BenchOptions options)
    {
        Console.WriteLine(F($"Window {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}"));
        if (options.Retries > 0)
        {
            // Retries have no long row of level frames to spread the floor through, so its blocks
            // are measured together beforehand.
            Console.WriteLine($"Clear-only frame: {ClearFloor.BackToBack(StandaloneFloorBlocks)}");
            PrintRetry(RetryRun.Run(game, options.Level, options.Retries));
            return 0;
        }

        if (options.Map)
        {
            // A level in the same run, so the map's frames are set against the game's own.
            var floor = new ClearFloor();
            // Level 1 is played whatever --level says, and its outcome alone decides the exit code
            // of a map run.
            var level = LevelPlay.Play(game, 1, null, floor: floor);
            PrintLevel(level, floor);
            PrintMap(MapPlay.Play(game), level, floor);
            return level.ReachedGoal ? 0 : 2;
        }

        // Setting Game makes each floor block also time the UI drawn over a cleared window, which
        // PrintLevel then reports. The map's floor above leaves it unset and gets no such figure.
        var levelFloor = new ClearFloor { Game = game };
        // A schedule from --touches wins over the built-in one. With neither, level 1 is steered
        // by the runner's position, while LevelPlay throws an ArgumentException for other levels,
        // which Main turns into a message and exit code 1.
        var result = LevelPlay.Play(game, options.Level, options.Touches ?? Solved(options.Level), options.Shots, levelFloor);
        PrintLevel(result, levelFloor);
        return result.ReachedGoal ? 0 : 2;
    }

    /// <summary>Every figure of the summary, one run: the launch, level 1 at two window sizes, level 14, retries, a preferences write.</summary>
    private static int Table(DesktopGame game, double launch, string dataFolder)
    {
        var rows = new List<(string Figure, string Value)>();
        // Filled in the order of the sizes below, which the rows rely on: levelOne[0] is the run
        // asked for at 540 by 960 and levelOne[1] the one at 1080 by 1920.
        var levelOne = new List<(string Size, LevelResult Result, ClearFloor Floor)>();
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            // Resizing and settling come before the scene is built, so the first-frame figures
            // don't include the cost of the new size.
            Resize(game, w, h);
            var floor = new ClearFloor { Game = game };
            var result = LevelPlay.Play(game, 1, null, floor: floor);
            PrintLevel(result, floor);
            // Names the size the window really has, which can differ from the one asked for.
            levelOne.Add(($"{Raylib.GetRenderWidth()}×{Raylib.GetRenderHeight()}", result, floor));
        }

        // Level 14 and both sets of retries run at the default size, not at the last size of the
        // loop.
        Resize(game, DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight);
        var fourteenFloor = new ClearFloor();
        var fourteen = LevelPlay.Play(game, 14, Solved(14), floor: fourteenFloor);
        PrintLevel(fourteen, fourteenFloor);
        var retryOne = RetryRun.Run(game, 1, DefaultRetries);
        PrintRetry(retryOne);
        var retryFifteen = RetryRun.Run(game, 15, DefaultRetries);
        PrintRetry(retryFifteen);
        // Writes to a database in the temporary folder, after the frames are done, so disk work
        // can't disturb their times.
        var write = SqliteWriteMicroseconds(dataFolder);

        rows.Add(("managed bytes per window frame in the run (tap to goal)", F($"L1 {Bytes(levelOne[0].Result)}; L14 {Bytes(fourteen)}")));
        rows.Add(("uploads in the run (tap to goal); while the scene waits for the tap", F($"L1 {levelOne[0].Result.UploadsInRun}, L14 {fourteen.UploadsInRun}; L1 {levelOne[0].Result.UploadsWhileWaiting} in {levelOne[0].Result.Waiting.Count} frames ({levelOne[0].Result.Waiting.Bytes / 1024.0:0} KB)")));
        foreach (var (size, result, floor) in levelOne)
        {
            rows.Add(($"frame at {size}, level 1, against a window that only clears", Against(result, floor)));
        }

        rows.Add(("first frame after a scene build (L1 540×960 / 1080×1920, L14)", F($"{levelOne[0].Result.FirstFrame.TotalMs:0.0} / {levelOne[1].Result.FirstFrame.TotalMs:0.0} / {fourteen.FirstFrame.TotalMs:0.0} ms")));
        rows.Add(("the scene's build before that frame (L1 540×960, the process's first / 1080×1920, L14)", F($"{levelOne[0].Result.Build.Ms:0.0} (compiling {levelOne[0].Result.Build.JitMs:0.0}) / {levelOne[1].Result.Build.Ms:0.0} / {fourteen.Build.Ms:0.0} ms")));
        rows.Add(("first frame with the world showing, the mask opening (L1 540×960 / 1080×1920, L14); longest under the closed mask", F($"{levelOne[0].Result.FirstWorldFrame.TotalMs:0.0} / {levelOne[1].Result.FirstWorldFrame.TotalMs:0.0} / {fourteen.FirstWorldFrame.TotalMs:0.0} ms; {levelOne[0].Result.CoveredMaxMs:0.0} / {levelOne[1].Result.CoveredMaxMs:0.0} / {fourteen.CoveredMaxMs:0.0} ms")));
        rows.Add(("retry in the window, retry to the new scene's first frame", $"{RetrySummary(retryOne)}; {RetrySummary(retryFifteen)}"));
        rows.Add(("SQLite write; start to first frame", F($"{write:0.0} µs; {launch:0.00} s")));

        Console.WriteLine();
        Console.WriteLine("| figure | measured |");
        Console.WriteLine("|---|---|");
        foreach (var (figure, value) in rows)
        {
            Console.WriteLine($"| {figure} | {value} |");
        }

        // Level 1 at both sizes and level 14 must reach the goal for a 0. The retries have no say
        // in it, and the table is printed either way.
        return levelOne.TrueForAll(l => l.Result.ReachedGoal) && fourteen.ReachedGoal ? 0 : 2;
    }

    /// <summary>
    /// Returns null for a level without a built-in schedule, which includes level 1; LevelPlay
    /// decides what that means.
    /// </summary>
    private static TouchSchedule? Solved(int level)
    {
        if (!SolvedSchedules.TryGetValue(level, out var text))
        {
            return null;
        }

        TouchSchedule.TryParse(text, out var schedule, out _);
        return schedule;
    }

    /// <summary>Seconds from the process's start to the end of the first frame of the first scene, and the host that drew it.</summary>
    private static (double Seconds, DesktopHost Host) FirstFrame(DesktopGame game)
    {
        var loop = new GameLoop(new Flagrun.Desktop.InputDevices.DesktopInput());
        // The scene is loaded before RunOnce, so the frame being timed belongs to it.
        SceneManager.LoadScene(DesktopGame.FirstSceneName);
        var host = new DesktopHost(game.Window, loop, game.Drawer);
        host.RunOnce();
        // Both times are local wall-clock times, so the difference also covers runtime start-up,
        // option parsing and the opening of the window, which a stopwatch started in Main would
        // miss.
        return ((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds, host);
    }

    /// <summary>
    /// As the game does behind its launch title: more title frames (the game shows some ninety; these are a
    /// fraction of the title's time, so it does not move on), and the game's code compiled on threads of its own,
    /// waited for here, since the bench opens its first level at once where the game shows the title a while.
    /// </summary>
    private static string Warm(bool cold, DesktopHost launch)
    {
        // Started before the launch frames so that compiling and drawing overlap. With --cold it
        // stays null, and methods are compiled when the measured frames first meet them, which
        // shows up in the compiling figures.
        var warmup = cold ? null : CodeWarmup.Start(CodeWarmup.GameAssemblies);
        for (var i = 0; i < LaunchFrames; i++)
        {
            launch.RunOnce();
        }

        if (warmup is null)
        {
            return "Code warm-up: off (--cold)";
        }

        // Holds back the first measurement until the warm-up is done, so its threads don't compete
        // with timed frames for the cores.
        var methods = warmup.Wait();
        return F($"Code warm-up: {methods} methods compiled in {warmup.Elapsed.TotalSeconds:0.00} s on {CodeWarmup.Threads} threads of its own (the launch title shows {Flagrun.Game.Flow.LaunchManager.TITLE_SECONDS:0.0} s)");
    }

    private static void Resize(DesktopGame game, int width, int height)
    {
        // Only a request to the window system. The new size shows up once events are handled,
        // which happens at the end of each drawn frame, so up to 10 cleared frames are drawn while
        // waiting for it.
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 10 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            FrameTimer.ClearOnly();
        }

        for (var i = 0; i < ResizeSettleFrames; i++)
        {
            FrameTimer.ClearOnly();
        }

        // Called after the settling frames, so the game takes over the size the window ended up
        // with.
        game.Window.SyncScreenSize();
        // A wrong size is reported but doesn't stop the run, which goes on at whatever size the
        // window got.
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            Console.WriteLine($"Window asked for {width} x {height}, got {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} (give the X screen room: xvfb-run -s \"-screen 0 1280x2048x24\")");
        }
    }

    /// <summary>
    /// Average time of one SetInt in microseconds: 100 ms for the 2000 writes would give 50. The
    /// value changes with each write, so no write repeats the one before it.
    /// </summary>
    private static double SqliteWriteMicroseconds(string folder)
    {
        using var store = new SqlitePreferencesStore(Path.Combine(folder, "bench.db"));
        // An untimed first write keeps the store's first-use costs out of the average.
        store.SetInt("warm", 1);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < SqliteWrites; i++)
        {
            store.SetInt("LEVEL", i);
        }

        // The result is worked out before the using disposes the store, so closing the database
        // isn't counted.
        return clock.Elapsed.TotalMicroseconds / SqliteWrites;
    }

    /// <summary>
    /// The last column repeats level 1's median in each row, to set each map state against the same
    /// frame of play.
    /// </summary>
    private static void PrintMap(MapResult r, LevelResult level, ClearFloor floor)
    {
        Console.WriteLine();
        Console.WriteLine(F($"World map at {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}: {MapPlay.TimedFrames} frames timed per state after {MapPlay.WarmUpFrames} of warm-up"));
        Console.WriteLine("| State | Median | 95th percentile | Max | Engine step (median) | Managed bytes a frame | Level 1 whole frame (median) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var (name, stats) in new[] { ("board open", r.Board), ("standing", r.Idle), ("walking", r.Walking) })
        {
            Console.WriteLine(F($"| {name} | {stats.Median(f => f.TotalMs):0.00} ms | {stats.Percentile(f => f.TotalMs, 0.95):0.00} ms | {stats.Max(f => f.TotalMs):0.00} ms | {stats.Median(f => f.StepMs):0.000} ms | {stats.BytesPerFrame:0.0} B | {level.Play.Median(f => f.TotalMs):0.00} ms |"));
        }

        Console.WriteLine(F($"Clear-only window: {floor}; mesh draw calls a map frame: {r.DrawCallsPerFrame:0.0}; renderers: {r.Renderers}; first map frame: {r.FirstFrame.TotalMs:0.0} ms"));
    }

    /// <summary>
    /// Prints one level's figures with the floor beside them. The table's last column takes medians
    /// over all floor frames together, while the line below it gives the median of the block
    /// medians, so the two whole-frame figures can differ slightly.
    /// </summary>
    private static void PrintLevel(LevelResult r, ClearFloor floor)
    {
        Console.WriteLine();
        Console.WriteLine(F($"Level {r.Level} at {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}: {(r.ReachedGoal ? "reached the goal" : "did not reach the goal")} at x = {r.EndX:0.0}; {r.Play.Count} frames timed after {LevelPlay.WarmUpFrames} of warm-up"));
        Console.WriteLine("| Part | Median | 95th percentile | Max | Clear-only window (median) |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        Row("Whole frame", r.Play, floor, f => f.TotalMs);
        Row("Engine step", r.Play, floor, f => f.StepMs);
        Row("Drawing", r.Play, floor, f => f.DrawMs);
        Row("Swap", r.Play, floor, f => f.SwapMs);
        Console.WriteLine($"Clear-only window, whole frame: {floor}");
        // Empty when the floor was made without a Game, as for level 14 in the table and for the
        // map run.
        if (floor.UiOver.Count > 0)
        {
            // The UI pass is a difference: 5 ms of processor time a frame with the UI less 3 ms
            // for the clear alone gives 2 ms. Load that changes between the two halves of a block
            // can distort it.
            Console.WriteLine(F($"The scene's UI over a cleared window, in the floor's blocks: {floor.UiOver.Median(f => f.TotalMs):0.00} ms a frame (drawing {floor.UiOver.Median(f => f.DrawMs):0.00}, swap {floor.UiOver.Median(f => f.SwapMs):0.00}); all threads' processor time {floor.UiOver.CpuMsPerFrame:0.00} ms against the clear-only {floor.All.CpuMsPerFrame:0.00} ms: the UI pass {floor.UiOver.CpuMsPerFrame - floor.All.CpuMsPerFrame:0.00} ms"));
        }

        Console.WriteLine(F($"Processor time a timed frame, all threads: {r.Play.CpuMsPerFrame:0.0} ms (clear-only {floor.All.CpuMsPerFrame:0.0} ms)"));
        Console.WriteLine(F($"Main thread's processor time in the drawing (median, free of waits for a core): {r.Play.Median(f => f.DrawCpuMs):0.00} ms"));
        Console.WriteLine(F($"Mesh draw calls a frame: {r.DrawCallsPerFrame:0.0}; mesh triangles a frame: {r.TrianglesPerFrame:0}; renderers in the scene: {r.Renderers}"));
        var first = r.FirstFrame;
        Console.WriteLine(F($"The scene's build with its level handed over (untimed by the first frame; in the game it ends the engine frame that draws the closed mask first): {r.Build.Ms:0.0} ms, compiling {r.Build.JitMs:0.0} ms ({r.Build.JitMethods} methods)"));
        Console.WriteLine(F($"First frame after the scene build: {first.TotalMs:0.0} ms (engine {first.StepMs:0.0}, drawing {first.DrawMs:0.0}, swap {first.SwapMs:0.0}); compiling methods met for the first time: engine {first.StepJitMs:0.0} ms ({first.StepJitMethods} methods), drawing {first.DrawJitMs:0.0} ms ({first.DrawJitMethods})"));
        // Zeros throughout if the world never came into view during the run.
        var world = r.FirstWorldFrame;
        Console.WriteLine(F($"First frame with the world showing (the mask starts to open): {world.TotalMs:0.0} ms (engine {world.StepMs:0.0}, drawing {world.DrawMs:0.0}, swap {world.SwapMs:0.0}); longest frame under the closed mask: {r.CoveredMaxMs:0.0} ms"));
        Console.WriteLine(F($"Waiting for the tap (the mask closed, then opening): {r.Waiting.Count} frames, {r.UploadsWhileWaiting} mesh or sprite uploads, {r.Waiting.Bytes / 1024.0:0} KB ({r.Waiting.StepBytes / 1024.0:0} KB in engine steps)"));
        Console.WriteLine(F($"The run, tap to goal: {r.WholeRun.Count} frames, {r.UploadsInRun} mesh or sprite uploads, {Bytes(r)}; {r.WholeRun.AllocatingFrames} frames allocated, at most {r.WholeRun.MaxFrameBytes} B"));
    }

    /// <summary>
    /// The lists in the result run in parallel: entry i of each belongs to the same retry.
    /// </summary>
    private static void PrintRetry(RetryResult r)
    {
        Console.WriteLine();
        Console.WriteLine($"Retries of level {r.Level}, each from the fail screen to the new scene's first drawn frame:");
        for (var i = 0; i < r.Milliseconds.Count; i++)
        {
            var f = r.FirstFrames[i];
            Console.WriteLine(F($"  {r.Milliseconds[i]:0.0} ms, {r.Bytes[i] / 1024.0:0} KB; its first frame: engine {f.StepMs:0.0}, drawing {f.DrawMs:0.0}, swap {f.SwapMs:0.0} ms; through its first physics step: {r.ThroughStepMilliseconds[i]:0.0} ms, {r.ThroughStepBytes[i] / 1024.0:0} KB"));
        }
    }

    /// <summary>
    /// Needs at least one retry, since it indexes the sorted times. Five retries give sorted[2] as
    /// the median, with the fastest and slowest in brackets; an even count takes the upper of the
    /// middle two.
    /// </summary>
    private static string RetrySummary(RetryResult r)
    {
        var sorted = r.Milliseconds.Order().ToArray();
        var bytes = r.Bytes.Count == 0 ? 0 : r.Bytes.Average() / (1024.0 * 1024.0);
        return F($"L{r.Level} {sorted[sorted.Length / 2]:0} ms ({sorted[0]:0}–{sorted[^1]:0}), {bytes:0.0} MB a retry");
    }

    /// <summary>
    /// Sets the level's median frame against the floor. Dividing by the highest block gives the low
    /// end of the range and by the lowest the high end: a 6 ms frame over a 2 ms floor with blocks
    /// from 1.5 to 3 ms reads 3.0×, 2.0–4.0×.
    /// </summary>
    private static string Against(LevelResult r, ClearFloor floor)
    {
        var frame = r.Play.Median(f => f.TotalMs);
        var clear = floor.Median;
        return F($"{frame:0.00} ms against {clear:0.00} ms ({frame / clear:0.0}×; floor blocks {floor.Lowest:0.00}–{floor.Highest:0.00}, {frame / floor.Highest:0.0}–{frame / floor.Lowest:0.0}×): engine {r.Play.Median(f => f.StepMs):0.00}, drawing {r.Play.Median(f => f.DrawMs):0.00} ({r.Play.Median(f => f.DrawCpuMs):0.00} of the main thread's processor time), swap {r.Play.Median(f => f.SwapMs):0.00} ms; all threads {r.Play.CpuMsPerFrame:0.0} ms of processor time a frame; {r.DrawCallsPerFrame:0} mesh draws, {r.TrianglesPerFrame / 1000:0.0}k triangles");
    }

    /// <summary>Managed bytes a frame of the run, engine step and drawing apart.</summary>
    private static string Bytes(LevelResult r)
    {
        // At least 1, so a run without frames gives 0 B and not a division by zero.
        var frames = Math.Max(1, r.WholeRun.Count);
        // A frame's bytes are those of its step plus those of its drawing, so the drawing's share
        // is the total less the step's.
        return F($"{(double)r.WholeRun.Bytes / frames:0.0} B a frame ({(double)r.WholeRun.StepBytes / frames:0.0} engine step, {(double)(r.WholeRun.Bytes - r.WholeRun.StepBytes) / frames:0.0} drawing)");
    }

    /// <summary>
    /// The same selector reads the level's frames and the floor's, so both columns show the same
    /// part. The floor has no engine step and shows 0.00 there.
    /// </summary>
    private static void Row(string name, FrameStats play, ClearFloor floor, Func<FrameSample, double> part) =>
        Console.WriteLine(F($"| {name} | {play.Median(part):0.00} ms | {play.Percentile(part, 0.95):0.00} ms | {play.Max(part):0.00} ms | {floor.All.Median(part):0.00} ms |"));

    /// <summary>
    /// Formats with a decimal point whatever the machine's culture. It must receive the
    /// interpolated string itself: one already turned into a string would have its numbers
    /// formatted by the current culture.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
