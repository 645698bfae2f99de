using System.Diagnostics;
using Flagrun.Desktop.Hosting;
using Flagrun.Engine;
using Raylib_cs;

namespace Flagrun.Bench.Desktop;

/// <summary>One window frame split into its three parts: the engine step, the drawing, and the buffer swap.</summary>
internal readonly record struct FrameSample(double StepMs, double DrawMs, double SwapMs, long StepBytes, long DrawBytes, double DrawCpuMs = double.NaN)
{
    /// <summary>Of the engine step and the drawing, the main thread's time spent compiling methods met for the first time.</summary>
    public double StepJitMs { get; init; }

    public double DrawJitMs { get; init; }

    /// <summary>Methods the main thread compiled in the engine step and in the drawing.</summary>
    public long StepJitMethods { get; init; }

    public long DrawJitMethods { get; init; }

    public double TotalMs => StepMs + DrawMs + SwapMs;

    public long Bytes => StepBytes + DrawBytes;
}

/// <summary>
/// Runs and times window frames as the desktop host does (engine step, then draw, then swap). The drawing's
/// commands are flushed before the swap is timed, so "draw" is what the renderer costs to issue and "swap" is
/// waiting for the picture to be finished and shown. Bytes are the main thread's managed allocations.
/// </summary>
internal static class FrameTimer
{
    // As the host does, the frames of a scene about to be replaced are not drawn.
    private static readonly OutgoingSceneFrames Outgoing = new();

    /// <summary>One frame; with <paramref name="shotPath"/>, the drawn picture is also saved there (a look, not a timing).</summary>
    public static FrameSample Run(HeadlessHost host, DesktopGame game, string? shotPath = null)
    {
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var (jit0, methods0) = Jit();
        var t0 = Stopwatch.GetTimestamp();
        host.Step();
        var t1 = Stopwatch.GetTimestamp();
        var bytes1 = GC.GetAllocatedBytesForCurrentThread();
        var (jit1, methods1) = Jit();
        if (Outgoing.Skip(SceneManager.IsLoadPending, engineRan: true, firstFrameShown: true))
        {
            Raylib.PollInputEvents();
            return new FrameSample(Ms(t0, t1), 0, 0, bytes1 - bytes0, 0) { StepJitMs = jit1 - jit0, StepJitMethods = methods1 - methods0 };
        }

        var cpu1 = ThreadClock.NowMs();
        Raylib.BeginDrawing();
        game.Drawer.Draw();
        Rlgl.DrawRenderBatchActive();
        if (shotPath is not null)
        {
            ScreenCapture.SaveTo(shotPath);
        }

        var t2 = Stopwatch.GetTimestamp();
        var cpu2 = ThreadClock.NowMs();
        var bytes2 = GC.GetAllocatedBytesForCurrentThread();
        var (jit2, methods2) = Jit();
        Raylib.EndDrawing();
        var t3 = Stopwatch.GetTimestamp();
        return new FrameSample(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), bytes1 - bytes0, bytes2 - bytes1, cpu2 - cpu1)
        {
            StepJitMs = jit1 - jit0,
            DrawJitMs = jit2 - jit1,
            StepJitMethods = methods1 - methods0,
            DrawJitMethods = methods2 - methods1,
        };
    }

    /// <summary>The main thread's time compiling methods so far, and how many.</summary>
    public static (double Ms, long Methods) Jit() =>
        (System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true));

    /// <summary>The floor: a frame that only clears the window and swaps.</summary>
    public static FrameSample ClearOnly()
    {
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        var t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t2 = Stopwatch.GetTimestamp();
        return new FrameSample(0, Ms(t0, t1), Ms(t1, t2), 0, 0);
    }

    /// <summary>A cleared window with only the active scene's UI drawn over it, as the frame draws it.</summary>
    public static FrameSample UiOverClear(DesktopGame game)
    {
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        game.Ui.Draw(SceneManager.ActiveScene);
        Rlgl.DrawRenderBatchActive();
        var t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t2 = Stopwatch.GetTimestamp();
        return new FrameSample(0, Ms(t0, t1), Ms(t1, t2), 0, 0);
    }

    public static double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
