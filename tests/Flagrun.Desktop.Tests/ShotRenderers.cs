using System.Reflection;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Screens;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// What every screenshot fixture draws with: the real scene and UI renderers over the shared test window, and
/// the font atlas's metrics in force for the screens until it is disposed.
/// </summary>
internal sealed class ShotRenderers : IDisposable
{
    private readonly WindowFixture _window;
    private readonly SpriteTextures _textures = new();
    private readonly SceneRenderer _scenes;
    private readonly UiRenderer _ui;
    private readonly IFontMetrics _metrics;

    public ShotRenderers(WindowFixture window)
    {
        _window = window;
        _metrics = UiFonts.Metrics;
        UiFonts.Metrics = new Fonts.FontAtlasMetrics(window.Font);
        _scenes = new SceneRenderer(window.World, window.Font, _textures);
        _ui = new UiRenderer(window.Font, _textures);
    }

    /// <summary>The scene renderer, for pictures drawn through views of their own.</summary>
    public SceneRenderer Scenes => _scenes;

    /// <summary>Draws the active scene and its screens into a captured frame.</summary>
    public Frame Capture()
    {
        // As the host does between frames: characters met in the last drawing join the atlas.
        _window.Font.RefreshIfNeeded();
        return _window.Capture(() =>
        {
            _scenes.Draw();
            _ui.Draw(SceneManager.ActiveScene);
        });
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scenes.Dispose();
        _textures.Dispose();
        UiFonts.Metrics = _metrics;
    }

    /// <summary>The screen shape is decided once per process; each scene here starts as a new process would.</summary>
    public static void ResetScreenShape() =>
        typeof(TabletUtils).GetMethod("Reset", BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
}
