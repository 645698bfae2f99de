using Flagrun.Engine;
using Raylib_cs;

namespace Flagrun.Desktop.Hosting;

/// <summary>The one raylib window: portrait, resizable, high-DPI aware, 4× multisampled on a GPU, vsync (off only for the frame benchmark). Closing it ends the process's use of raylib.</summary>
internal sealed class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinimumWidth = 180;
    public const int MinimumHeight = 240;
    public const string Title = "Flagrun";

    private readonly string _strayCaptures;
    private bool _open;

    /// <summary>Opens the window; throws with the reason when there is no display to open it on.</summary>
    public DesktopWindow(int width = DefaultWidth, int height = DefaultHeight, bool hidden = false, bool vsync = true)
    {
        var missing = DisplayCheck.MissingDisplayReason();
        if (missing is not null)
        {
            throw new InvalidOperationException("Cannot open the game window: " + missing + ".");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A CPU renderer shades every sample: 4× multisampling would double the frame time there.
        Multisampled = !GlRenderer.ExpectSoftware();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (Multisampled)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);

        // raylib saves its own F12 screenshot into the working directory it saw at start-up. That copy is not
        // wanted (ours goes to the data folder), so raylib starts in a private scratch folder emptied after use.
        _strayCaptures = Directory.CreateTempSubdirectory("flagrun-raylib-").FullName;
        var workingDirectory = Environment.CurrentDirectory;
        Environment.CurrentDirectory = _strayCaptures;
        try
        {
            Raylib.InitWindow(width, height, Title);
            RendererName = Raylib.IsWindowReady() ? GlRenderer.Name() : null;
        }
        finally
        {
            Environment.CurrentDirectory = workingDirectory;
        }

        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Cannot open the game window: the display refused an OpenGL 3.3 window.");
        }

        _open = true;
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // Escape belongs to the game's screens; the window closes by its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        SyncScreenSize();
    }

    /// <summary>The OpenGL renderer's name, when it could be read.</summary>
    public string? RendererName { get; private set; }

    /// <summary>False when the window was opened without multisampling, for a CPU renderer.</summary>
    public bool Multisampled { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Minimised or in the background: the game stands still.</summary>
    public static bool IsInactive => Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused();

    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Tells the engine the window's size, so its virtual screen keeps the window's aspect.</summary>
    public void SyncScreenSize() => Screen.SetWindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Deletes the copies raylib's own F12 handler wrote.</summary>
    public void DiscardStrayCaptures()
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(_strayCaptures))
            {
                File.Delete(file);
            }
        }
        catch (IOException)
        {
            // Left for the next try or for the folder's removal at exit.
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Raylib.CloseWindow();
        }

        try
        {
            Directory.Delete(_strayCaptures, recursive: true);
        }
        catch (IOException)
        {
            // A scratch folder in the temporary directory; the system clears it in time.
        }
    }
}
