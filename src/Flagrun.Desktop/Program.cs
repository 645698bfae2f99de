using Flagrun.Desktop.Audio;
using Flagrun.Desktop.Dev;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.InputDevices;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Text;
using Flagrun.Engine;
using Flagrun.Engine.Audio;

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
            using var world = new WorldRenderer();
            using var scenes = new SceneRenderer(world, font);
            var audio = RaylibAudioBackend.Open();
            AudioListener.Backend = audio;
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

                new DesktopHost(window, loop, new FrameDrawer(scenes, font)).Run();
            }
            finally
            {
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
