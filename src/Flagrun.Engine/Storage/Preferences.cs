using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Storage;

/// <summary>
/// The process's preferences store. On first use it opens <c>preferences.db</c> in the data folder; a file that
/// is not a readable database is moved aside and a fresh one started; a folder that cannot be written leaves the
/// session on a memory store, with <see cref="IsPersistent"/> false so a screen can warn that progress will not be kept.
/// </summary>
public static class Preferences
{
    public const string FILE_NAME = "preferences.db";

    private static IPreferencesStore? _store;

    public static IPreferencesStore Store
    {
        get
        {
            if (_store is null)
            {
                OpenIn(DataFolder.Path);
            }

            return _store!;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Close();
            _store = value;
        }
    }

    /// <summary>False when this session's progress lives only in memory; <see cref="NotPersistentReason"/> says why.</summary>
    public static bool IsPersistent { get; private set; } = true;

    public static string? NotPersistentReason { get; private set; }

    /// <summary>Where a damaged preferences file was moved this session, or null.</summary>
    public static string? MovedAsidePath { get; private set; }

    /// <summary>Closes the store; the next use opens the data folder again.</summary>
    public static void Reset() => Close();

    private static void Close()
    {
        (_store as IDisposable)?.Dispose();
        _store = null;
        IsPersistent = true;
        NotPersistentReason = null;
        MovedAsidePath = null;
    }

    private static void OpenIn(string folder)
    {
        var path = System.IO.Path.Combine(folder, FILE_NAME);
        try
        {
            Directory.CreateDirectory(folder);
            _store = SqliteFiles.OpenOrMoveAside(path, "Preferences", p => new SqlitePreferencesStore(p), out var movedAside);
            MovedAsidePath = movedAside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
        {
            IsPersistent = false;
            NotPersistentReason = $"Preferences cannot be kept in {folder} ({e.Message}); progress will not be saved this session.";
            Log.Error(NotPersistentReason);
            _store = new MemoryPreferencesStore();
        }
    }
}
