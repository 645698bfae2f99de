using Flagrun.Engine.Storage;

namespace Flagrun.Game.Screens;

/// <summary>
/// What the start overlay tells the player about the save when something went wrong opening it: progress that will
/// not be kept this session, or a damaged save that was put aside (never deleted) for a fresh one.
/// </summary>
public static class SaveNotice
{
    public const string NOT_SAVED_TEXT = "Progress cannot be saved on this computer this time: the data folder cannot be written.";
    public const string MOVED_ASIDE_FORMAT = "Your saved progress could not be read, so a new save was started. The old file was kept as {0}.";

    /// <summary>The notice to show, or null when the save opened normally.</summary>
    public static string? Text()
    {
        // Reading the store opens it, so the answer is known before the first run writes anything.
        _ = Preferences.Store;
        if (!Preferences.IsPersistent)
        {
            return NOT_SAVED_TEXT;
        }

        return Preferences.MovedAsidePath is { } moved ? string.Format(MOVED_ASIDE_FORMAT, Path.GetFileName(moved)) : null;
    }
}
