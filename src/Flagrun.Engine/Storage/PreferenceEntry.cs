namespace Flagrun.Engine.Storage;

/// <summary>
/// One key's value waiting to be written: an integer; a string when <see cref="Text"/> is set; or, when
/// <see cref="NumberAsText"/> is set, a fractional number stored as its <see cref="NumberText"/>, held as the
/// number so that no string is made for it until one is read.
/// </summary>
public readonly record struct PreferenceEntry(string Key, int Number, string? Text, double? NumberAsText = null)
{
    /// <summary>Stored as a string (a text, or a number's text).</summary>
    public bool IsText => Text is not null || NumberAsText is not null;

    /// <summary>The string as stored: the text, or the number's text (made here); null for an integer.</summary>
    public string? StoredText => Text ?? (NumberAsText is { } number ? NumberText.Format(number) : null);

    public void WriteTo(IPreferencesStore store)
    {
        if (Text is not null)
        {
            store.SetString(Key, Text);
        }
        else if (NumberAsText is { } number)
        {
            store.SetNumberAsText(Key, number);
        }
        else
        {
            store.SetInt(Key, Number);
        }
    }
}
