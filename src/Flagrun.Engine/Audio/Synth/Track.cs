using System.Globalization;

namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// One part of a song: an instrument (one or more layered voices) and its notes. The writing
/// helpers take short texts, so a recipe reads like a lead sheet.
/// </summary>
public sealed class Track
{
    private readonly List<Note> _notes = [];

    public Track(string name, double gain, params Voice[] layers)
    {
        if (layers.Length == 0)
        {
            throw new ArgumentException("A track needs at least one voice.", nameof(layers));
        }

        Name = name;
        Gain = gain;
        Layers = layers;
    }

    public string Name { get; }
    public double Gain { get; }
    public IReadOnlyList<Voice> Layers { get; }
    public IReadOnlyList<Note> Notes => _notes;

    /// <summary>Drums play their voices as they are; every note only says when and how hard.</summary>
    public bool FixedPitch { get; init; }

    /// <summary>Share of a note's length that it is held before its release starts.</summary>
    public double Legato { get; init; } = 0.9;

    /// <summary>Echo in beats (0 for none), its feedback and its level.</summary>
    public double EchoBeats { get; init; }
    public double EchoFeedback { get; init; } = 0.35;
    public double EchoMix { get; init; } = 0.3;

    public Track Add(double beat, double length, double midi, double velocity = 1)
    {
        _notes.Add(new Note(beat, length, midi, velocity));
        return this;
    }

    /// <summary>
    /// Writes a melody from a beat: "E5:1 G5:0.5 r:0.5 C6:2", a note name or r (rest) with a length
    /// in beats; a token without a length keeps the previous one. Returns the beat after the last note.
    /// </summary>
    public double Melody(double beat, string phrase, double velocity = 1)
    {
        double length = 1;
        foreach (string token in phrase.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = token.Split(':');
            if (parts.Length > 1)
            {
                length = double.Parse(parts[1], CultureInfo.InvariantCulture);
            }

            if (parts[0] != "r")
            {
                Add(beat, length, Pitch.Midi(parts[0]), velocity);
            }

            beat += length;
        }
        return beat;
    }

    /// <summary>
    /// Writes a melody bar by bar from a bar on, checking that every bar's lengths add up to a full
    /// bar, so a slip in a tune is caught when it is written rather than heard as a drifting beat.
    /// </summary>
    public Track MelodyBars(int fromBar, int beatsPerBar, params string[] bars)
    {
        for (int i = 0; i < bars.Length; i++)
        {
            double start = (fromBar + i) * beatsPerBar;
            double end = Melody(start, bars[i]);
            if (Math.Abs(end - start - beatsPerBar) > 1e-9)
            {
                throw new FormatException(
                    $"Bar {fromBar + i + 1} of {Name} lasts {end - start} beats, not {beatsPerBar}: \"{bars[i]}\".");
            }
        }
        return this;
    }

    /// <summary>
    /// Plays chord tones in steps over every bar of the progression, from a given bar for a number
    /// of bars. The pattern splits a bar evenly: "1 . 5 . 8 . 5 3", where digits are chord degrees,
    /// c the whole chord, '.' a rest and '-' holds the note before. shift moves it by semitones.
    /// </summary>
    public Track Chords(Progression progression, string pattern, int fromBar, int bars, int shift = 0,
        double velocity = 1)
    {
        string[] steps = pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        double stepBeats = (double)progression.BeatsPerBar / steps.Length;
        for (int bar = fromBar; bar < fromBar + bars; bar++)
        {
            for (int s = 0; s < steps.Length; s++)
            {
                string step = steps[s];
                if (step == "." || step == "-")
                {
                    continue;
                }

                int held = 1;
                while (s + held < steps.Length && steps[s + held] == "-")
                {
                    held++;
                }

                double beat = bar * progression.BeatsPerBar + s * stepBeats;
                Chord chord = progression.At(beat);
                double length = held * stepBeats;
                if (step == "c")
                {
                    foreach (int degree in ChordDegrees(chord))
                    {
                        Add(beat, length, chord.Tone(degree) + shift, velocity * 0.7);
                    }
                }
                else
                {
                    Add(beat, length, chord.Tone(int.Parse(step, CultureInfo.InvariantCulture)) + shift, velocity);
                }
            }
        }
        return this;
    }

    /// <summary>Holds every chord of the progression for its whole length, from a bar on.</summary>
    public Track Pad(Progression progression, int fromBar, int bars, int shift = 0, double velocity = 1)
    {
        double start = fromBar * progression.BeatsPerBar;
        double end = start + bars * progression.BeatsPerBar;
        for (double offset = 0; start + offset < end; offset += progression.Beats)
        {
            foreach (var (chord, beat, beats) in progression.Chords)
            {
                double at = offset + beat;
                if (at < start || at >= end)
                {
                    continue;
                }

                foreach (int degree in ChordDegrees(chord))
                {
                    Add(at, Math.Min(beats, end - at), chord.Tone(degree) + shift, velocity);
                }
            }
        }
        return this;
    }

    /// <summary>
    /// A drum line repeated over bars: "X...x...X..ox..." splits a bar evenly; X is an accent,
    /// x a normal hit, o a ghost hit and '.' silence.
    /// </summary>
    public Track Beat(string steps, int fromBar, int bars, int beatsPerBar = 4)
    {
        double stepBeats = (double)beatsPerBar / steps.Length;
        for (int bar = fromBar; bar < fromBar + bars; bar++)
        {
            for (int s = 0; s < steps.Length; s++)
            {
                double velocity = steps[s] switch { 'X' => 1.0, 'x' => 0.7, 'o' => 0.35, _ => 0 };
                if (velocity > 0)
                {
                    Add(bar * beatsPerBar + s * stepBeats, stepBeats, 60, velocity);
                }
            }
        }
        return this;
    }

    private static IEnumerable<int> ChordDegrees(Chord chord) =>
        chord.Intervals.Count > 3 ? [1, 3, 5, 7] : [1, 3, 5];
}
