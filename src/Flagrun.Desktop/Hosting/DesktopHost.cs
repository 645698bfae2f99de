using System.Diagnostics;
using Flagrun.Desktop.Haptics;
using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Raylib_cs;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// The desktop loop: one engine frame with the real frame time, then one drawn frame. While the window is
/// minimised or unfocused no engine frame runs (so tweens and physics stand still) and audio is paused.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    /// <summary>How long an inactive frame sleeps, since vsync does not throttle a minimised window.</summary>
    private const double InactiveFrameSleepSeconds = 0.05;

    private readonly DesktopWindow _window;
    private readonly GameLoop _loop;
    private readonly IFrameDrawer _drawer;
    private readonly GamepadRumble? _rumble;
    private readonly FocusPause _pause = new();
    private readonly LoadAwareFrameTime _frameTime = new();
    private readonly OutgoingSceneFrames _outgoing = new();
    private bool _firstFrameShown;

    public DesktopHost(DesktopWindow window, GameLoop loop, IFrameDrawer drawer, GamepadRumble? rumble = null)
    {
        _window = window;
        _loop = loop;
        _drawer = drawer;
        _rumble = rumble;
    }

    /// <summary>Where F12 screenshots go: the player's data folder unless told otherwise.</summary>
    public string ScreenshotFolder { get; set; } = DataFolder.Path;

    public void Dispose() => _frameTime.Dispose();

    public void Run()
    {
        while (!DesktopWindow.CloseRequested)
        {
            RunOnce();
        }
    }

    public void RunOnce()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            DesktopWindow.ToggleFullscreen();
        }

        if (Raylib.IsWindowResized())
        {
            _window.SyncScreenSize();
        }

        _rumble?.Update();
        _pause.Update(DesktopWindow.IsInactive);
        var engineRan = !_pause.Paused;
        if (engineRan)
        {
            _loop.RunFrame(_frameTime.Next(Raylib.GetFrameTime()));
        }

        if (_outgoing.Skip(SceneManager.IsLoadPending, engineRan, _firstFrameShown))
        {
            // No swap, but the input is still taken in, so a press is not seen a second time next frame.
            Raylib.PollInputEvents();
            return;
        }

        Raylib.BeginDrawing();
        _drawer.Draw();
        var screenshot = Raylib.IsKeyPressed(KeyboardKey.F12);
        if (screenshot)
        {
            ScreenCapture.Save(ScreenshotFolder, DateTime.UtcNow);
        }

        Raylib.EndDrawing();
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            LogFirstFrame();
        }

        if (screenshot)
        {
            _window.DiscardStrayCaptures();
        }

        if (_pause.Paused)
        {
            Raylib.WaitTime(InactiveFrameSleepSeconds);
        }
    }

    /// <summary>How long the player looked at an empty window: the start-up time we keep short.</summary>
    private static void LogFirstFrame()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info($"First frame shown {sinceStart.TotalSeconds:0.00} s after start");
    }
}
