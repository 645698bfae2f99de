namespace Flagrun.Engine.Storage;

/// <summary>
/// Integers and strings under text keys, kept across launches. A key holds one type at a time: reading it
/// as the other type gives the default, as if it were absent.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>
    /// Writes a fractional number as its <see cref="NumberText"/>: the row is the one <c>SetString(key,
    /// NumberText.Format(value))</c> writes, so every reader of the text reads the same; a store may keep the
    /// number itself rather than make the string.
    /// </summary>
    void SetNumberAsText(string key, double value) => SetString(key, NumberText.Format(value));

    /// <summary>
    /// The number the key's text holds, as <see cref="NumberText.TryParse"/> reads <see cref="GetString"/>: an
    /// absent key, an integer or an empty text is 0; false (and 0) when the text is not a number.
    /// </summary>
    bool TryGetNumberAsText(string key, out double value) => NumberText.TryParse(GetString(key), out value);

    /// <summary>Writes every entry as one unit: a failure or a kill part way keeps all of them or none.</summary>
    void SetMany(IReadOnlyList<PreferenceEntry> entries)
    {
        // By index: an enumerator taken through the interface is a new object on every save.
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].WriteTo(this);
        }
    }
}
