using Flagrun.Desktop.Audio;
using Flagrun.Desktop.Dev;
using Flagrun.Desktop.Haptics;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.InputDevices;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Fonts;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.UI;
using EngineHaptics = Flagrun.Engine.Haptics.Haptics;

namespace Flagrun.Desktop;

public static class Program
{
    /// <summary>The first scene of the build; the game registers it.</summary>
    public const string FirstSceneName = "LaunchScene";

    public static int Main()
    {
        try
        {
            using var window = new DesktopWindow();
            using var font = new FontAtlas(FontAtlas.BundledPath);
            font.Codepoints.AddTextFiles(Path.Combine(AppContext.BaseDirectory, "Content"));
            var metrics = new FontAtlasMetrics(font);
            UiFonts.Metrics = metrics;
            using var textures = new SpriteTextures();
            using var world = new WorldRenderer();
            using var scenes = new SceneRenderer(world, font, textures);
            using var ui = new UiRenderer(font, textures);
            var audio = RaylibAudioBackend.Open();
            var haptics = GamepadRumble.Open();
            AudioListener.Backend = audio;
            EngineHaptics.Backend = haptics;
            try
            {
                var loop = new GameLoop(new DesktopInput());
                if (SceneManager.IsRegistered(FirstSceneName))
                {
                    SceneManager.LoadScene(FirstSceneName);
                }
                else
                {
                    DevShowcaseScene.Register();
                    SceneManager.LoadScene(DevShowcaseScene.Name);
                }

                new DesktopHost(window, loop, new FrameDrawer(scenes, ui, font, metrics), haptics as GamepadRumble).Run();
            }
            finally
            {
                (haptics as IDisposable)?.Dispose();
                (audio as IDisposable)?.Dispose();
            }

            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException or InvalidDataException)
        {
            Log.Error(e.Message);
            return 1;
        }
    }
}
