/*
 * Parses note names into MIDI numbers and converts those to equal-tempered hertz. TryMidi does the
 * parsing and reports bad input as false, which Midi turns into a FormatException.
 */
namespace Flagrun.Engine.Audio.Synth;

/// <summary>Note names and MIDI numbers: "A4" is 69 and 440 Hz, "C4" is 60, sharps '#', flats 'b'.</summary>
public static class Pitch
{
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double Hz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi))
        {
            throw new FormatException($"\"{name}\" is not a note name such as C4, F#3 or Bb5.");
        }

        return midi;
    }

    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        int letter = char.ToUpperInvariant(name[0]) - 'A';
        if (letter < 0 || letter > 6)
        {
            return false;
        }

        int i = 1;
        int semitone = LetterSemitones[letter];
        // Accidentals stack and may cross the octave: Cb4 gives 59, the same as B3. Starting at
        // index 1 keeps a leading lowercase b as the note B.
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out int octave))
        {
            return false;
        }

        // Octave -1 starts at 0, so F#3 is (3 + 1) * 12 + 6 = 54.
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}
