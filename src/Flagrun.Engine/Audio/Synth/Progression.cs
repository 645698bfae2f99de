namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// Chords over time: "C G Am F" gives one chord per bar; "C:0.5" lasts half a bar and "F:2" two.
/// </summary>
public sealed class Progression
{
    private readonly List<(Chord Chord, double Beat, double Beats)> _chords = [];

    public Progression(string symbols, int beatsPerBar = 4, int octave = 3)
    {
        double beat = 0;
        foreach (string token in symbols.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            double bars = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            double beats = bars * beatsPerBar;
            _chords.Add((Chord.Parse(parts[0], octave), beat, beats));
            beat += beats;
        }
        if (_chords.Count == 0)
        {
            throw new FormatException("A progression needs at least one chord.");
        }

        BeatsPerBar = beatsPerBar;
        Beats = beat;
    }

    public int BeatsPerBar { get; }
    public double Beats { get; }
    public int Bars => (int)Math.Ceiling(Beats / BeatsPerBar);
    public IReadOnlyList<(Chord Chord, double Beat, double Beats)> Chords => _chords;

    /// <summary>The chord sounding at a beat, counting round when the beat passes the end.</summary>
    public Chord At(double beat)
    {
        beat %= Beats;
        if (beat < 0)
        {
            beat += Beats;
        }

        for (int i = _chords.Count - 1; i >= 0; i--)
        {
            if (beat >= _chords[i].Beat)
            {
                return _chords[i].Chord;
            }
        }

        return _chords[0].Chord;
    }
}
