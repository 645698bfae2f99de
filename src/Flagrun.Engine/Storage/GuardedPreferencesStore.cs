namespace Flagrun.Engine.Storage;

/// <summary>
/// Stands between the game and its store so that no storage failure reaches the game. A write that fails (full
/// disk, folder removed, permissions changed) is kept in memory, read back from there, and tried again with the
/// next write; the store's committed rows are never touched by the failure. Writes made inside a
/// <see cref="BeginBatch"/> scope go to the store together, as one transaction. A read that fails stops all
/// further writes for the session, since values derived from a failed read could overwrite real progress.
/// </summary>
public sealed class GuardedPreferencesStore : IPreferencesStore, IDisposable
{
    // A run's end saves about twenty values in one batch (results, bests, achievements, the goal bonus): room for a
    // few times that is made with the store, so the goal's step does not grow these.
    private const int BatchRoom = 64;

    private readonly Dictionary<string, PreferenceEntry> _pending = new(BatchRoom, StringComparer.Ordinal);
    private readonly List<PreferenceEntry> _flushBuffer = new(BatchRoom);
    private int _batchDepth;
    private bool _readFailed;

    public GuardedPreferencesStore(IPreferencesStore inner)
    {
        ArgumentNullException.ThrowIfNull(inner);
        Inner = inner;

        // The values' view is made on first use and kept: made here, the first flush builds nothing.
        _ = _pending.Values;
    }

    /// <summary>The store that holds the committed rows.</summary>
    public IPreferencesStore Inner { get; }

    /// <summary>False from a failed write until a later one succeeds (or, after a failed read, for the session).</summary>
    public bool IsSaving => FailureReason is null;

    /// <summary>Why saving stopped, for the log and the tools; null while saving works.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>How many times saving has stopped in this store's life: each stop is told to the player once.</summary>
    public int Stops { get; private set; }

    /// <summary>Writes not yet committed to <see cref="Inner"/>.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Raised when saving stops (false) or works again (true).</summary>
    public event Action<bool> SavingChanged = delegate { };

    public bool HasKey(string key)
    {
        if (_pending.ContainsKey(key))
        {
            return true;
        }

        try
        {
            return Inner.HasKey(key);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return ReadFailed(e, false);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_pending.TryGetValue(key, out var entry))
        {
            return entry.IsText ? defaultValue : entry.Number;
        }

        try
        {
            return Inner.GetInt(key, defaultValue);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return ReadFailed(e, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (_pending.TryGetValue(key, out var entry))
        {
            return entry.StoredText ?? defaultValue;
        }

        try
        {
            return Inner.GetString(key, defaultValue);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            return ReadFailed(e, defaultValue);
        }
    }

    public bool TryGetNumberAsText(string key, out double value)
    {
        if (_pending.TryGetValue(key, out var entry))
        {
            if (entry.NumberAsText is { } number)
            {
                value = number;
                return true;
            }

            return NumberText.TryParse(entry.Text, out value);
        }

        try
        {
            return Inner.TryGetNumberAsText(key, out value);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // As a failed read of the text: the empty text, which is 0.
            value = 0;
            return ReadFailed(e, true);
        }
    }

    public void SetInt(string key, int value) => Put(new PreferenceEntry(key, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(new PreferenceEntry(key, 0, value));
    }

    public void SetNumberAsText(string key, double value) => Put(new PreferenceEntry(key, 0, null, value));

    public void SetMany(IReadOnlyList<PreferenceEntry> entries)
    {
        using (BeginBatch())
        {
            for (var i = 0; i < entries.Count; i++)
            {
                Put(entries[i]);
            }
        }
    }

    /// <summary>Until the returned scope ends, writes are held and then committed together.</summary>
    public PreferencesBatch BeginBatch()
    {
        _batchDepth++;
        return new PreferencesBatch(this);
    }

    /// <summary>Tries the held writes again; quietly, unless saving comes back.</summary>
    public void Retry()
    {
        if (_batchDepth == 0)
        {
            Flush();
        }
    }

    public void Dispose()
    {
        _batchDepth = 0;
        Flush();
        (Inner as IDisposable)?.Dispose();
    }

    internal void EndBatch()
    {
        if (_batchDepth > 0 && --_batchDepth == 0)
        {
            Flush();
        }
    }

    private void Put(PreferenceEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        _pending[entry.Key] = entry;
        if (_batchDepth == 0)
        {
            Flush();
        }
    }

    private void Flush()
    {
        if (_pending.Count == 0 || _readFailed)
        {
            return;
        }

        _flushBuffer.Clear();
        _flushBuffer.AddRange(_pending.Values);
        try
        {
            Inner.SetMany(_flushBuffer);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            StopSaving($"could not write {_flushBuffer.Count} value(s): {e.Message}");
            return;
        }
        finally
        {
            _flushBuffer.Clear();
        }

        _pending.Clear();
        if (!IsSaving)
        {
            FailureReason = null;
            Log.Info("Preferences: saving works again; every held write is now stored.");
            SavingChanged(true);
        }
    }

    private T ReadFailed<T>(Exception e, T fallback)
    {
        _readFailed = true;
        StopSaving($"could not read ({e.Message}); nothing more is written this session so no stored progress is overwritten");
        return fallback;
    }

    private void StopSaving(string reason)
    {
        if (!IsSaving)
        {
            return;
        }

        Stops++;
        FailureReason = reason;
        Log.Error($"Preferences: {reason}. Progress is kept in memory and saving is retried.");
        SavingChanged(false);
    }

    // Any failure of the storage below, whatever its type (SQLite, I/O, a disposed connection); a null key or a
    // bad argument is our own fault and still surfaces.
    private static bool IsStorageFailure(Exception e) => e is not (ArgumentException or NullReferenceException or OutOfMemoryException);
}

/// <summary>The scope of a group of writes that are committed together when it ends.</summary>
public readonly struct PreferencesBatch : IDisposable
{
    private readonly GuardedPreferencesStore? _store;

    internal PreferencesBatch(GuardedPreferencesStore store) => _store = store;

    public void Dispose() => _store?.EndBatch();
}
