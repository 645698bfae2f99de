using Flagrun.Desktop.Haptics;
using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Raylib_cs;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// The desktop loop: one engine frame with the real frame time, then one drawn frame. While the window is
/// minimised or unfocused no engine frame runs (so tweens and physics stand still) and audio is paused.
/// </summary>
internal sealed class DesktopHost
{
    /// <summary>How long an inactive frame sleeps, since vsync does not throttle a minimised window.</summary>
    private const double InactiveFrameSleepSeconds = 0.05;

    /// <summary>
    /// The longest frame the game is told about. A stall (a scene being built, clips synthesised, the window
    /// dragged) would otherwise jump every timer ahead at once, so a 1.5 s title could be over before it is seen.
    /// </summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly DesktopWindow _window;
    private readonly GameLoop _loop;
    private readonly IFrameDrawer _drawer;
    private readonly GamepadRumble? _rumble;
    private readonly FocusPause _pause = new();

    /// <summary>A scene was built during the last engine frame and has not run a frame of its own yet.</summary>
    private bool _sceneUnstarted;

    public DesktopHost(DesktopWindow window, GameLoop loop, IFrameDrawer drawer, GamepadRumble? rumble = null)
    {
        _window = window;
        _loop = loop;
        _drawer = drawer;
        _rumble = rumble;
        SceneManager.SceneLoaded += _ => _sceneUnstarted = true;
    }

    /// <summary>Where F12 screenshots go: the player's data folder unless told otherwise.</summary>
    public string ScreenshotFolder { get; set; } = DataFolder.Path;

    public void Run()
    {
        while (!DesktopWindow.CloseRequested)
        {
            RunOnce();
        }
    }

    /// <summary>The frame time the game runs with: the measured one, up to <see cref="MaxFrameSeconds"/>.</summary>
    public static float GameFrameTime(float measured) => float.IsFinite(measured) ? Math.Clamp(measured, 0f, MaxFrameSeconds) : 0f;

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
        if (!_pause.Paused)
        {
            _sceneUnstarted = false;
            _loop.RunFrame(GameFrameTime(Raylib.GetFrameTime()));
            if (_sceneUnstarted)
            {
                // A scene loaded at the end of this frame is drawn only after its first frame has set it up
                // (the game scene closes its mask then), so the window keeps the last picture for one frame
                // instead of flashing the half-dressed scene.
                return;
            }
        }

        Raylib.BeginDrawing();
        _drawer.Draw();
        var screenshot = Raylib.IsKeyPressed(KeyboardKey.F12);
        if (screenshot)
        {
            ScreenCapture.Save(ScreenshotFolder, DateTime.UtcNow);
        }

        Raylib.EndDrawing();
        if (screenshot)
        {
            _window.DiscardStrayCaptures();
        }

        if (_pause.Paused)
        {
            Raylib.WaitTime(InactiveFrameSleepSeconds);
        }
    }
}
