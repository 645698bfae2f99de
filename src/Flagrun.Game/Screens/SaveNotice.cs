using Flagrun.Engine.Storage;

namespace Flagrun.Game.Screens;

/// <summary>
/// What the start overlay tells the player about the save when something went wrong: progress that will not be
/// kept this session (folder unwritable, or another copy of the game holding it), writes that are failing now
/// (told once each time saving stops), or a damaged save that was put aside (never deleted) for a fresh one.
/// </summary>
public static class SaveNotice
{
    public const string NOT_SAVED_TEXT = "Progress cannot be saved on this computer this time: the data folder cannot be written.";
    public const string IN_USE_TEXT = "Another copy of Flagrun is running, so this one will not save progress. Close the other copy to keep your progress.";
    public const string WRITES_FAILING_TEXT = "Progress is not being saved right now: the save file cannot be written (is the disk full?). The game keeps trying.";
    public const string MOVED_ASIDE_FORMAT = "Your saved progress could not be read, so a new save was started. The old file was kept as {0}.";

    private static GuardedPreferencesStore? _toldStore;
    private static int _toldStops;

    /// <summary>The notice to show, or null when the save is fine (or its current failure has been told).</summary>
    public static string? Text()
    {
        // Reading the store opens it, so the answer is known before the first run writes anything.
        var store = Preferences.Guarded;
        if (Preferences.IsFolderInUse)
        {
            return IN_USE_TEXT;
        }

        if (Preferences.IsMemoryOnly)
        {
            return NOT_SAVED_TEXT;
        }

        if (!store.IsSaving && (!ReferenceEquals(store, _toldStore) || store.Stops != _toldStops))
        {
            _toldStore = store;
            _toldStops = store.Stops;
            return WRITES_FAILING_TEXT;
        }

        return Preferences.MovedAsidePath is { } moved ? string.Format(MOVED_ASIDE_FORMAT, Path.GetFileName(moved)) : null;
    }
}
