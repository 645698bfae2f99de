using Flagrun.Desktop.Dev;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.Input;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;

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
            using var world = new WorldRenderer();
            var loop = new GameLoop(new DesktopInput());
            if (SceneManager.IsRegistered(FirstSceneName))
            {
                SceneManager.LoadScene(FirstSceneName);
            }

            using var showcase = new ShowcaseDrawer(world);
            new DesktopHost(window, loop, showcase, null).Run();
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
    }
}
