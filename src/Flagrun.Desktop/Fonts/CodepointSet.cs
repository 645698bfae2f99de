using System.Text;

namespace Flagrun.Desktop.Fonts;

/// <summary>
/// The codepoints the font atlas must hold: ASCII and the Japanese syllabaries and punctuation from the start,
/// plus every character of every text seen since. Adding grows <see cref="Version"/> only for a new codepoint.
/// </summary>
internal sealed class CodepointSet
{
    private readonly HashSet<int> _codepoints = [];

    public CodepointSet()
    {
        AddRange(0x20, 0x7E);      // ASCII
        AddRange(0xA0, 0xFF);      // Latin-1 (×, é, …)
        AddRange(0x2010, 0x2027);  // dashes, quotes, ellipsis
        AddRange(0x3000, 0x303F);  // CJK punctuation
        AddRange(0x3040, 0x309F);  // hiragana
        AddRange(0x30A0, 0x30FF);  // katakana
        AddRange(0xFF01, 0xFF5E);  // full-width forms
        Version = 1;
    }

    public int Count => _codepoints.Count;

    public int Version { get; private set; }

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds every character of <paramref name="text"/>; allocates nothing when all are known.</summary>
    public void Add(ReadOnlySpan<char> text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value >= 0x20 && _codepoints.Add(rune.Value))
            {
                Version++;
            }
        }
    }

    /// <summary>Adds the characters of every text file under <paramref name="folder"/> (the game's content).</summary>
    public void AddTextFiles(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var extension = Path.GetExtension(path);
            if (extension is ".json" or ".txt" or ".csv")
            {
                Add(File.ReadAllText(path, Encoding.UTF8));
            }
        }
    }

    public int[] ToSortedArray()
    {
        var array = new int[_codepoints.Count];
        _codepoints.CopyTo(array);
        Array.Sort(array);
        return array;
    }

    private void AddRange(int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            _codepoints.Add(c);
        }
    }
}
