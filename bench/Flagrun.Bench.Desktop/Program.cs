using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.InputDevices;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Storage;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Raylib_cs;

namespace Flagrun.Bench.Desktop;

/// <summary>
/// The game in its real window with vsync off, measured frame by frame. First the launch as the player starts
/// it (time from process start to the first drawn frame), then level 1 played to its goal by a fixed schedule
/// of touches with a fixed frame time, timing each frame (engine step, drawing, buffer swap) and counting the
/// bytes it allocates. Needs a display: run it under xvfb-run. Nothing is written to the player's data folder.
/// </summary>
public static class Program
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Level = 1;
    private const float FrameTime = 1f / 60f;

    /// <summary>Frames of play before the counting starts: the first contacts, effects and texts warm up.</summary>
    private const int WarmUpFrames = 120;

    private const int MaxFrames = 60 * 60;

    /// <summary>Touches that win level 1: each starts when the runner passes its x and lasts its hold time.</summary>
    private static readonly (float X, float Hold)[] Schedule = [(110, 1f), (215, 0.3f), (318, 1f), (525, 0.3f), (645, 1f)];

    private static readonly Vector2 TouchAt = new(540f, 960f);

    public static int Main()
    {
        var dataFolder = Directory.CreateTempSubdirectory("flagrun-bench-").FullName;
        DataFolder.Path = dataFolder;
        try
        {
            using var game = new DesktopGame(Width, Height, vsync: false);
            var launch = FirstFrame(game);
            var play = PlayLevel(game);
            var renderer = game.Window.RendererName;
            Console.WriteLine($"OpenGL renderer: {renderer ?? "(not read)"} ({(GlRenderer.IsSoftware(renderer) ? "software" : "hardware")}); multisampling {(game.Window.Multisampled ? "4x" : "off")}");
            Report(launch, play);
            return play.ReachedGoal ? 0 : 2;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            Preferences.Reset();
            DataFolder.Path = null;
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>Seconds from the process's start to the end of the first frame of the first scene.</summary>
    private static double FirstFrame(DesktopGame game)
    {
        var loop = new GameLoop(new DesktopInput());
        SceneManager.LoadScene(DesktopGame.FirstSceneName);
        new DesktopHost(game.Window, loop, game.Drawer).RunOnce();
        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    private static PlayResult PlayLevel(DesktopGame game)
    {
        using var host = new HeadlessHost(FrameTime);
        game.Window.SyncScreenSize();
        GameSetup.Register();
        host.LoadScene(GameScene.NAME);
        var manager = GameManager.Instance;
        manager.LoadStageWithLevel(Level, false);
        var mask = manager.transitionMask!;
        for (var i = 0; i < 600 && (manager.state != GameManager.State.Waiting || mask.GameObject.ActiveSelf); i++)
        {
            Frame(host, game);
        }

        host.Input.Press(TouchAt);
        Frame(host, game);
        host.Input.Release();
        for (var i = 0; i < 60 && manager.state != GameManager.State.Playing; i++)
        {
            Frame(host, game);
        }

        var player = GameObject.FindFirstObjectOfType<Player>()!;
        var step = new List<double>(MaxFrames);
        var draw = new List<double>(MaxFrames);
        var total = new List<double>(MaxFrames);
        long allocated = 0;
        long allocatedInStep = 0;
        long drawCalls = 0;
        var counted = 0;
        var next = 0;
        var releaseAt = float.MaxValue;
        var clock = new Stopwatch();
        var process = Process.GetCurrentProcess();
        var cpuAtStart = TimeSpan.Zero;
        for (var frame = 0; frame < MaxFrames && manager.state == GameManager.State.Playing; frame++)
        {
            if (next < Schedule.Length && player.Transform.Position.X >= Schedule[next].X)
            {
                host.Input.Press(TouchAt);
                releaseAt = Time.TimeSinceStart + Schedule[next].Hold;
                next++;
            }
            else if (Time.TimeSinceStart >= releaseAt)
            {
                host.Input.Release();
                releaseAt = float.MaxValue;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            var stepped = clock.Elapsed.TotalMilliseconds;
            var stepBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Raylib.BeginDrawing();
            game.Drawer.Draw();
            Raylib.EndDrawing();
            var drawn = clock.Elapsed.TotalMilliseconds;
            var used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            drawCalls += game.World.DrawCalls;
            if (frame == WarmUpFrames - 1)
            {
                process.Refresh();
                cpuAtStart = process.TotalProcessorTime;
            }

            if (frame >= WarmUpFrames)
            {
                step.Add(stepped);
                draw.Add(drawn - stepped);
                total.Add(drawn);
                allocated += used;
                allocatedInStep += stepBytes;
                counted++;
            }
        }

        process.Refresh();
        var cpuPerFrame = (process.TotalProcessorTime - cpuAtStart).TotalMilliseconds / Math.Max(1, step.Count);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Processor time per counted frame, all threads (the software renderer's too): {cpuPerFrame:0.00} ms"));
        Console.WriteLine($"Allocated in the engine steps: {allocatedInStep} bytes; in the drawing: {allocated - allocatedInStep} bytes");
        Console.WriteLine($"Mesh draw calls per frame: {drawCalls / Math.Max(1, step.Count + WarmUpFrames)}; renderers in the scene: {RenderWorld.For(SceneManager.ActiveScene).Renderers.Count}");
        return new PlayResult(step, draw, total, allocated, counted, player.Status == Player.PlayerStatus.Goal, player.Transform.Position.X);
    }

    private static void Frame(HeadlessHost host, DesktopGame game)
    {
        host.Step();
        Raylib.BeginDrawing();
        game.Drawer.Draw();
        Raylib.EndDrawing();
    }

    private static void Report(double launchSeconds, PlayResult play)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"Renderer: {Rlgl.GetVersion()} ; window {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, vsync off"));
        Console.WriteLine(string.Create(c, $"Start to first frame: {launchSeconds:0.000} s"));
        Console.WriteLine(string.Create(c, $"Level {Level}: {(play.ReachedGoal ? "reached the goal" : "did not reach the goal")} at x = {play.EndX:0.0}; {play.Counted} frames counted after {WarmUpFrames} of warm-up"));
        Console.WriteLine("| Part | Median | 95th percentile | Max |");
        Console.WriteLine("|---|---:|---:|---:|");
        Row("Whole frame", play.Total);
        Row("Engine step", play.Step);
        Row("Drawing and swap", play.Draw);
        Console.WriteLine(string.Create(c, $"Allocated in counted frames: {play.Allocated} bytes ({(play.Counted == 0 ? 0 : (double)play.Allocated / play.Counted):0.0} per frame)"));
    }

    private static void Row(string name, List<double> ms)
    {
        if (ms.Count == 0)
        {
            Console.WriteLine($"| {name} | - | - | - |");
            return;
        }

        var sorted = ms.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {Percentile(sorted, 0.5):0.00} ms | {Percentile(sorted, 0.95):0.00} ms | {sorted[^1]:0.00} ms |"));
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    private sealed record PlayResult(List<double> Step, List<double> Draw, List<double> Total, long Allocated, int Counted, bool ReachedGoal, float EndX);
}
