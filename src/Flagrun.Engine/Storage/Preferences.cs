using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Storage;

/// <summary>
/// The process's preferences store. On first use it takes the data folder's lock and opens <c>preferences.db</c>
/// there; a file that is not a readable database (or whose table is not ours) is moved aside and a fresh one
/// started; a folder that cannot be written, or that another copy of the game holds, leaves the session on a
/// memory store. Every store is reached through a <see cref="GuardedPreferencesStore"/>, so a write that fails
/// later is held and retried instead of stopping the game; <see cref="IsPersistent"/> tells a screen when
/// progress is not being kept.
/// </summary>
public static class Preferences
{
    public const string FILE_NAME = "preferences.db";

    private static GuardedPreferencesStore? _store;
    private static DataFolderLock? _lock;
    private static string? _openFailure;

    public static IPreferencesStore Store
    {
        get => Guarded;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Close();
            _store = value as GuardedPreferencesStore ?? new GuardedPreferencesStore(value);
        }
    }

    /// <summary>The guard in front of the store, opening the data folder on first use.</summary>
    public static GuardedPreferencesStore Guarded
    {
        get
        {
            if (_store is null)
            {
                OpenIn(DataFolder.Path);
            }

            return _store!;
        }
    }

    /// <summary>The store that holds the committed rows, beneath the guard.</summary>
    public static IPreferencesStore Backing => Guarded.Inner;

    /// <summary>
    /// How long opening waits for another process to let go of the data folder before running in memory. The game
    /// does not wait (it says so on screen); the tools wait, so parallel runs queue rather than lose their writes.
    /// </summary>
    public static TimeSpan LockWait { get; set; } = TimeSpan.Zero;

    /// <summary>Told the folder once when opening starts to wait for another process, so a waiting tool can say why.</summary>
    public static Action<string>? WaitingForFolder { get; set; }

    /// <summary>False when this session's progress is not being kept; <see cref="NotPersistentReason"/> says why.</summary>
    public static bool IsPersistent => _openFailure is null && (_store?.IsSaving ?? true);

    public static string? NotPersistentReason =>
        _openFailure ?? (_store?.FailureReason is { } reason ? $"Preferences {reason}" : null);

    /// <summary>True when another process held the data folder, so this session runs without saving.</summary>
    public static bool IsFolderInUse { get; private set; }

    /// <summary>True when the store could not be opened at all, so this session runs without saving.</summary>
    public static bool IsMemoryOnly => _openFailure is not null;

    /// <summary>Where a damaged preferences file was moved this session, or null.</summary>
    public static string? MovedAsidePath { get; private set; }

    /// <summary>Writes made until the returned scope ends are committed as one unit.</summary>
    public static PreferencesBatch Batch() => Guarded.BeginBatch();

    /// <summary>Commits what is held (if it can), closes the store and lets go of the folder; the next use opens it again.</summary>
    public static void Reset() => Close();

    private static void Close()
    {
        _store?.Dispose();
        _store = null;
        _lock?.Dispose();
        _lock = null;
        _openFailure = null;
        IsFolderInUse = false;
        MovedAsidePath = null;
    }

    private static void OpenIn(string folder)
    {
        var path = Path.Combine(folder, FILE_NAME);
        try
        {
            _lock = DataFolderLock.TryAcquire(folder, LockWait, WaitingForFolder);
            if (_lock is null)
            {
                IsFolderInUse = true;
                RunInMemory($"Another copy of the game is using {folder}; progress will not be saved this session.");
                return;
            }

            var sqlite = SqliteFiles.OpenOrMoveAside(path, "Preferences", p => new SqlitePreferencesStore(p), out var movedAside);
            MovedAsidePath = movedAside;
            _store = new GuardedPreferencesStore(sqlite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
        {
            _lock?.Dispose();
            _lock = null;
            RunInMemory($"Preferences cannot be kept in {folder} ({e.Message}); progress will not be saved this session.");
        }
    }

    private static void RunInMemory(string reason)
    {
        _openFailure = reason;
        Log.Error(reason);
        _store = new GuardedPreferencesStore(new MemoryPreferencesStore());
    }
}
