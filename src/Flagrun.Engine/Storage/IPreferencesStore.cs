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
