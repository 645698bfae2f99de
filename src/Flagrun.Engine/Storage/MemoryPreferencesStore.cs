namespace Flagrun.Engine.Storage;

/// <summary>A store that lives as long as the process: for tests, and for a session whose data folder cannot be written.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    // The game keeps about ten values per level and a dozen of its own (161 keys at 16 levels): room for all of
    // them is made with the store, so a run's first save of a key does not grow the table in a step.
    private const int KeyRoom = 256;

    private readonly Dictionary<string, int> _ints = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(KeyRoom, StringComparer.Ordinal);

    // Numbers written as text are kept as numbers: their text is made only for a reader that asks for the string.
    // The game keeps one such number (the coin total); the room is made with the store all the same.
    private const int NumberRoom = 8;

    private readonly Dictionary<string, double> _numbersAsText = new(NumberRoom, StringComparer.Ordinal);

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key) || _numbersAsText.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _numbersAsText.Remove(key);
        _ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var value) ? value
        : _numbersAsText.TryGetValue(key, out var number) ? NumberText.Format(number)
        : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _numbersAsText.Remove(key);
        _strings[key] = value;
    }

    public void SetNumberAsText(string key, double value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints.Remove(key);
        _strings.Remove(key);
        _numbersAsText[key] = value;
    }

    public bool TryGetNumberAsText(string key, out double value) =>
        _numbersAsText.TryGetValue(key, out value) || NumberText.TryParse(GetString(key), out value);
}
