namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// A chord by symbol: root letter with optional '#' or 'b', then a quality: "" major, "m", "7",
/// "maj7", "m7", "6", "m6", "sus2", "sus4", "dim", "aug", "add9". Tones count up from the root.
/// </summary>
public sealed class Chord
{
    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["dim"] = [0, 3, 6],
        ["aug"] = [0, 4, 8],
        ["add9"] = [0, 4, 7, 14],
    };

    private Chord(string symbol, int root, int[] intervals)
    {
        Symbol = symbol;
        Root = root;
        Intervals = intervals;
    }

    public string Symbol { get; }

    /// <summary>MIDI number of the root in the octave the chord was parsed for.</summary>
    public int Root { get; }
    public IReadOnlyList<int> Intervals { get; }

    public static Chord Parse(string symbol, int octave)
    {
        int split = Math.Min(1, symbol.Length);
        while (split < symbol.Length && (symbol[split] == '#' || symbol[split] == 'b'))
        {
            split++;
        }

        if (!Pitch.TryMidi(symbol[..split] + octave, out int root)
            || !Qualities.TryGetValue(symbol[split..], out int[]? intervals))
        {
            throw new FormatException($"\"{symbol}\" is not a chord symbol such as C, Am, G7 or Fmaj7.");
        }

        return new Chord(symbol, root, intervals);
    }

    /// <summary>
    /// The tone for a degree as musicians count it: 1 root, 3 third, 5 fifth, 7 the fourth tone
    /// (seventh, sixth or ninth; the octave for a plain triad); 8, 10, 12 and 14 an octave up.
    /// </summary>
    public int Tone(int degree) => degree switch
    {
        1 => Root + Intervals[0],
        3 => Root + Intervals[1],
        5 => Root + Intervals[2],
        7 => Root + (Intervals.Count > 3 ? Intervals[3] : 12),
        > 7 => Tone(degree - 7) + 12,
        _ => throw new ArgumentOutOfRangeException(nameof(degree), degree, "Chord degrees are 1, 3, 5 and 7, plus octaves."),
    };
}
