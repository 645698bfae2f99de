using Flagrun.Desktop.Fonts;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.Rendering;
using Raylib_cs;

namespace Flagrun.Desktop.Tests;

/// <summary>One hidden 540 × 960 window for every screenshot test, opened on first use.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private DesktopWindow? _window;
    private WorldRenderer? _world;
    private FontAtlas? _font;

    internal DesktopWindow Window => _window ??= new DesktopWindow(Width, Height, hidden: true);

    internal WorldRenderer World
    {
        get
        {
            _ = Window;
            return _world ??= new WorldRenderer();
        }
    }

    internal FontAtlas Font
    {
        get
        {
            _ = Window;
            return _font ??= new FontAtlas(FontAtlas.BundledPath);
        }
    }

    /// <summary>Draws one frame with <paramref name="draw"/> and returns its pixels, read back before the swap.</summary>
    internal Frame Capture(Action draw)
    {
        Window.SyncScreenSize();
        Raylib.BeginDrawing();
        draw();
        var image = ScreenCapture.ReadFramebuffer();
        var frame = Frame.From(image);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return frame;
    }

    /// <summary>
    /// Gives the window a new size and waits until the window system and the viewport have taken it, which can
    /// be several frames later.
    /// </summary>
    internal void Resize(int width, int height)
    {
        _ = Window;
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 120 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height || i < 3); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }

        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        Window.SyncScreenSize();
    }

    public void Dispose()
    {
        _font?.Dispose();
        _world?.Dispose();
        _window?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Display";
}
