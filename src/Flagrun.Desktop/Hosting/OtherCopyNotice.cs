using Flagrun.Engine.Storage;
using Raylib_cs;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// A second copy of the game on the same data folder runs without saving (the first keeps the files); it says so
/// in its window title before anything is played (the log has already said it on the console), and the start
/// screen says it again.
/// </summary>
internal static class OtherCopyNotice
{
    public const string TITLE_SUFFIX = " — another copy is running: progress is not saved";

    /// <summary>Opens the save (taking the folder's lock) and, when another copy holds it, tells the player.</summary>
    public static void Apply(string windowTitle)
    {
        _ = Preferences.Guarded;
        if (!Preferences.IsFolderInUse)
        {
            return;
        }

        Raylib.SetWindowTitle(windowTitle + TITLE_SUFFIX);
    }
}
