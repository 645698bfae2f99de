namespace Flagrun.Engine.Storage;

/// <summary>One key's value waiting to be written: an integer, or a string when <see cref="Text"/> is set.</summary>
public readonly record struct PreferenceEntry(string Key, int Number, string? Text)
{
    public bool IsText => Text is not null;

    public void WriteTo(IPreferencesStore store)
    {
        if (Text is not null)
        {
            store.SetString(Key, Text);
        }
        else
        {
            store.SetInt(Key, Number);
        }
    }
}
