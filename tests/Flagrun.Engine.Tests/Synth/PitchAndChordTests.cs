/*
 * Pins the text notation the synth reads: note names to MIDI numbers and hertz, chord symbols to
 * tones, and progressions to the chord sounding at a beat. Pitch, Chord and Progression are called
 * directly with table rows, so the tests share no state. Text that can't be parsed has to end in a
 * FormatException.
 */
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Engine.Tests.Synth;

public class PitchAndChordTests
{
    /// <summary>
    /// Octaves start at C, and the number is 12 * (octave + 1) plus the semitone: G9 is 12 * 10 + 7
    /// = 127. Lower case passes, and E# lands on the key of F.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#4", 61)]
    [InlineData("Bb3", 58)]
    [InlineData("B3", 59)]
    [InlineData("E#4", 65)]
    [InlineData("c-1", 0)]
    [InlineData("G9", 127)]
    public void Note_names_map_to_midi_numbers(string name, int midi)
    {
        Assert.Equal(midi, Pitch.Midi(name));
    }

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    [InlineData("r")]
    public void Bad_note_names_are_refused_with_the_name_in_the_message(string name)
    {
        var error = Assert.Throws<FormatException>(() => Pitch.Midi(name));
        Assert.Contains($"\"{name}\"", error.Message);
    }

    [Theory]
    [InlineData(69, 440)]
    [InlineData(81, 880)]
    [InlineData(60, 261.6256)]
    public void Midi_numbers_map_to_equal_tempered_hertz(double midi, double hz)
    {
        Assert.Equal(hz, Pitch.Hz(midi), 3);
    }

    /// <summary>
    /// A degree picks a chord tone, and 10 is the third an octave up. In Esus4 the fourth takes the
    /// third's place, so degree 3 is 57.
    /// </summary>
    [Theory]
    [InlineData("C", new[] { 48, 52, 55, 60, 64 })]        // triad: 7 is the octave
    [InlineData("Am", new[] { 57, 60, 64, 69, 72 })]
    [InlineData("G7", new[] { 55, 59, 62, 65, 71 })]
    [InlineData("Fmaj7", new[] { 53, 57, 60, 64, 69 })]
    [InlineData("Bb", new[] { 58, 62, 65, 70, 74 })]
    [InlineData("F#m7", new[] { 54, 57, 61, 64, 69 })]
    [InlineData("Esus4", new[] { 52, 57, 59, 64, 69 })]
    public void Chord_degrees_1_3_5_7_and_10_give_the_right_tones(string symbol, int[] tones)
    {
        var chord = Chord.Parse(symbol, octave: 3);

        Assert.Equal(tones, new[] { chord.Tone(1), chord.Tone(3), chord.Tone(5), chord.Tone(7), chord.Tone(10) });
    }

    [Theory]
    [InlineData("Cx")]
    [InlineData("Hm")]
    [InlineData("")]
    public void Unknown_chord_symbols_are_refused(string symbol)
    {
        Assert.Throws<FormatException>(() => Chord.Parse(symbol, 3));
    }

    /// <summary>
    /// Lengths are in bars of 4 beats, 1 if left out: C covers 0 to 4, Am to 6, F to 8, G to 16.
    /// Beat -1 wraps to 15, inside G.
    /// </summary>
    [Theory]
    [InlineData(0, "C")]
    [InlineData(3.9, "C")]
    [InlineData(4, "Am")]
    [InlineData(5.9, "Am")]
    [InlineData(6, "F")]
    [InlineData(8, "G")]
    [InlineData(15.9, "G")]
    [InlineData(16, "C")]    // round again
    [InlineData(-1, "G")]
    public void Progression_finds_the_chord_at_a_beat_with_bar_lengths(double beat, string symbol)
    {
        var progression = new Progression("C Am:0.5 F:0.5 G:2");

        Assert.Equal(16, progression.Beats);
        Assert.Equal(4, progression.Bars);
        Assert.Equal(symbol, progression.At(beat).Symbol);
    }
}
