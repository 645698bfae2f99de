using Flagrun.Desktop.Audio;
using Flagrun.Desktop.Fonts;
using Flagrun.Desktop.Haptics;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.UI;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Scenes;
using EngineHaptics = Flagrun.Engine.Haptics.Haptics;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// Everything the game needs from the desktop, opened in order: the window, the font and its metrics, the
/// renderers, the audio and haptics backends, and the game's scenes. The executable and the frame benchmark
/// share it, so both run the same game.
/// </summary>
internal sealed class DesktopGame : IDisposable
{
    private readonly FontAtlas _font;
    private readonly SpriteTextures _textures;
    private readonly WorldRenderer _world;
    private readonly SceneRenderer _scenes;
    private readonly UiRenderer _ui;
    private readonly IAudioBackend _audio;
    private readonly IHapticsBackend _haptics;

    public DesktopGame(int width = DesktopWindow.DefaultWidth, int height = DesktopWindow.DefaultHeight, bool vsync = true)
    {
        Window = new DesktopWindow(width, height, vsync: vsync);
        try
        {
            _font = new FontAtlas(FontAtlas.BundledPath);
            _font.Codepoints.AddTextFiles(Path.Combine(AppContext.BaseDirectory, "Content"));
            var metrics = new FontAtlasMetrics(_font);
            UiFonts.Metrics = metrics;
            _textures = new SpriteTextures();
            _world = new WorldRenderer();
            _scenes = new SceneRenderer(_world, _font, _textures);
            _ui = new UiRenderer(_font, _textures);
            Drawer = new FrameDrawer(_scenes, _ui, _font, metrics);
            _audio = RaylibAudioBackend.Open();
            _haptics = GamepadRumble.Open();
            AudioListener.Backend = _audio;
            EngineHaptics.Backend = _haptics;
            Screen.Window = new DesktopWindowModes();
            GameSetup.Register();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public DesktopWindow Window { get; }

    public FrameDrawer Drawer { get; }

    /// <summary>The UI pass alone, for the bench to time it over a cleared window.</summary>
    internal UiRenderer Ui => _ui;

    public GamepadRumble? Rumble => _haptics as GamepadRumble;

    /// <summary>The world pass, for the frame benchmark's draw-call count.</summary>
    public WorldRenderer World => _world;

    /// <summary>Meshes and sprites sent to the GPU so far, for the frame benchmark.</summary>
    public int Uploads => _scenes.Uploads + _textures.Uploads;

    /// <summary>The launch scene when the game has one, else the game scene straight away.</summary>
    public static string FirstSceneName =>
        SceneManager.IsRegistered(LaunchScene.NAME) ? LaunchScene.NAME : GameManager.GAME_SCENE_NAME;

    public void Dispose()
    {
        Screen.Window = null;
        (_haptics as IDisposable)?.Dispose();
        (_audio as IDisposable)?.Dispose();
        _ui?.Dispose();
        _scenes?.Dispose();
        _world?.Dispose();
        _textures?.Dispose();
        _font?.Dispose();
        Window?.Dispose();
    }
}
