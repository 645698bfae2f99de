using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.InputDevices;
using Flagrun.Engine;

namespace Flagrun.Desktop;

public static class Program
{
    public static int Main()
    {
        try
        {
            using var game = new DesktopGame();
            OtherCopyNotice.Apply(DesktopWindow.Title);
            var loop = new GameLoop(new DesktopInput());
            using var host = new DesktopHost(game.Window, loop, game.Drawer, game.Rumble);
            SceneManager.LoadScene(DesktopGame.FirstSceneName);

            // The first frame goes up before the warm-up starts: on one or two cores its compiling would hold that
            // frame up by most of a second. The title then shows for over a second, time enough to compile what
            // the first game scene runs.
            host.RunOnce();
            CodeWarmup.Start(CodeWarmup.GameAssemblies);
            host.Run();
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException or InvalidDataException)
        {
            Log.Error(e.Message);
            return 1;
        }
    }
}
