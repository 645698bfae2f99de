namespace Flagrun.Engine.Storage;

/// <summary>A store that lives as long as the process: for tests, and for a session whose data folder cannot be written.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    // The game keeps about ten values per level and a dozen of its own (161 keys at 16 levels): room for all of
    // them is made with the store, so a run's first save of a key does not grow the table in a step.
    private const int KeyRoom = 256;

    private readonly Dictionary<string, int> _ints = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(KeyRoom, StringComparer.Ordinal);

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
    }
}
