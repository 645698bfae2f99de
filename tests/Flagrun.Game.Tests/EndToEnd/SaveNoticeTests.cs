/*
 * Starts a full session against a data folder put into one of several states and compares the
 * start overlay's notice with the text expected for that state. The session is built first, then
 * the folder is prepared and DataFolder.Path pointed at it, then Preferences is reset, and only
 * then is the game launched. The data folder path and the preferences are static, so Dispose puts
 * them back after each case.
 */
using Flagrun.Engine.Storage;
using Flagrun.Engine.UI;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.EndToEnd;

/// <summary>The start overlay tells the player when this session's progress will not be kept, or an old save was put aside.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagrun-save-notice-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Kept in a field so that the lock stays held while the game launches, and is let go only in
    /// Dispose, before the folder is deleted.
    /// </summary>
    private DataFolderLock? _otherCopy;

    public void Dispose()
    {
        _otherCopy?.Dispose();
        DataFolder.Path = null;
        Preferences.Reset();
        // A case that fails before creating the folder leaves nothing to delete, and deleting a
        // missing folder would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public enum SaveState
    {
        Fine,
        FolderUnwritable,
        FileDamaged,
        WrongSchema,
        FolderHeldByAnotherCopy,
    }

    [Theory]
    [InlineData(SaveState.Fine, null)]
    [InlineData(SaveState.FolderUnwritable, SaveNotice.NOT_SAVED_TEXT)]
    [InlineData(SaveState.FileDamaged, "Your saved progress could not be read, so a new save was started. The old file was kept as preferences.db.corrupt-")]
    [InlineData(SaveState.WrongSchema, "Your saved progress could not be read, so a new save was started. The old file was kept as preferences.db.corrupt-")]
    [InlineData(SaveState.FolderHeldByAnotherCopy, SaveNotice.IN_USE_TEXT)]
    public void The_start_overlay_shows_what_happened_to_the_save(SaveState state, string? expectedStart)
    {
        using var session = new PlayerSession();
        Directory.CreateDirectory(_folder);
        switch (state)
        {
            case SaveState.FolderUnwritable:
                // A folder that would have to live under a plain file can never be created, even by root.
                var blocker = Path.Combine(_folder, "blocker");
                File.WriteAllText(blocker, "not a folder");
                DataFolder.Path = Path.Combine(blocker, "flagrun");
                break;
            case SaveState.FileDamaged:
                // Plain text lacks the header of an SQLite file, so the file exists under the
                // right name but cannot be opened as a database.
                File.WriteAllText(Path.Combine(_folder, Preferences.FILE_NAME), "these bytes are not a database");
                DataFolder.Path = _folder;
                break;
            case SaveState.WrongSchema:
                // A table without its primary key would take every write as a new row and never read one back.
                using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, Preferences.FILE_NAME)};Pooling=False"))
                {
                    // Opening creates the database file. Pooling is off in the connection string,
                    // so disposing the connection really closes the file before the game opens it.
                    raw.Open();
                    SqliteFiles.Execute(raw, "CREATE TABLE preferences(key TEXT, type INTEGER NOT NULL, value NOT NULL);");
                }

                DataFolder.Path = _folder;
                break;
            case SaveState.FolderHeldByAnotherCopy:
                _otherCopy = DataFolderLock.TryAcquire(_folder, TimeSpan.Zero);
                DataFolder.Path = _folder;
                break;
            default:
                DataFolder.Path = _folder;
                break;
        }

        // Must follow the choice of folder and precede the launch, so that the game meets the
        // prepared state and not preferences left from before.
        Preferences.Reset();
        session.Launch();
        session.WaitForTap();

        var notice = session.Scene.FindByName("SaveNotice")?.GetComponent<Text>();
        if (expectedStart is null)
        {
            Assert.Null(notice);
        }
        else
        {
            Assert.NotNull(notice);
            // Only the start is compared, because the texts for a damaged file and a wrong schema
            // stop at "corrupt-", where the name of the kept file goes on with a part the test
            // does not fix.
            Assert.StartsWith(expectedStart, notice!.Value, StringComparison.Ordinal);
        }
    }
}
