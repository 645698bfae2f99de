namespace Flagrun.Engine.Storage.Testing;

/// <summary>
/// A store whose writes (or reads) can be made to fail on demand, as a full disk, a removed folder or a permission
/// change would make them: for fault tests and the soak run. A failed <see cref="SetMany"/> writes nothing, as a
/// rolled-back transaction.
/// </summary>
public sealed class FailingPreferencesStore(IPreferencesStore inner) : IPreferencesStore
{
    public const string DISK_FULL_MESSAGE = "database or disk is full";

    public IPreferencesStore Inner { get; } = inner;

    public bool FailWrites { get; set; }

    public bool FailReads { get; set; }

    /// <summary>Writes that succeed before <see cref="FailWrites"/> turns itself on; negative for never.</summary>
    public int WritesBeforeFailure { get; set; } = -1;

    public int FailedWrites { get; private set; }

    public bool HasKey(string key)
    {
        ThrowIfReadsFail();
        return Inner.HasKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfReadsFail();
        return Inner.GetInt(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfReadsFail();
        return Inner.GetString(key, defaultValue);
    }

    public bool TryGetNumberAsText(string key, out double value)
    {
        ThrowIfReadsFail();
        return Inner.TryGetNumberAsText(key, out value);
    }

    public void SetInt(string key, int value) => SetMany([new PreferenceEntry(key, value, null)]);

    public void SetString(string key, string value) => SetMany([new PreferenceEntry(key, 0, value)]);

    public void SetNumberAsText(string key, double value) => SetMany([new PreferenceEntry(key, 0, null, value)]);

    public void SetMany(IReadOnlyList<PreferenceEntry> entries)
    {
        if (WritesBeforeFailure == 0)
        {
            FailWrites = true;
            WritesBeforeFailure = -1;
        }

        if (FailWrites)
        {
            FailedWrites++;
            throw new IOException(DISK_FULL_MESSAGE);
        }

        if (WritesBeforeFailure > 0)
        {
            WritesBeforeFailure--;
        }

        Inner.SetMany(entries);
    }

    private void ThrowIfReadsFail()
    {
        if (FailReads)
        {
            throw new IOException("disk I/O error");
        }
    }
}
