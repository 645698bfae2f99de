/*
 * Assembles the success screen's march from a chord string, a tune and drum patterns. Compose
 * hands the tune to two tracks and the chords to three, adds the percussion, and returns the Song
 * for Render to turn into a Pcm. Edits to Tune or CHORDS therefore reach several instruments at
 * once.
 */
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>The success screen: a proud G major march with a brass lead and bell doubling.</summary>
internal static class SuccessTheme
{
    public const string NAME = "Success";

    private const double TEMPO = 124;
    private const int BARS = 16;
    private const int BEATS = 4;

    private const string CHORDS = "G C G D Em C Am D G C G Em C D G D";

    /// <summary>
    /// Sixteen four-beat bars; "r" is a rest and counts towards the total, as in "D6:3 r:1".
    /// </summary>
    private static readonly string[] Tune =
    [
        "D5:0.5 G5:0.5 B5:1.5 A5:0.5 G5:1", "E5:0.5 G5:0.5 C6:1.5 B5:0.5 A5:1",
        "B5:1 G5:0.5 B5:0.5 D6:2", "A5:2 F#5:1 D5:1",
        "E5:0.5 G5:0.5 B5:1.5 A5:0.5 G5:1", "E5:0.5 G5:0.5 C6:1.5 B5:0.5 C6:1",
        "E6:1 C6:1 A5:1 C6:1", "D6:3 r:1",
        "D5:0.5 G5:0.5 B5:1.5 A5:0.5 G5:1", "E5:0.5 G5:0.5 C6:1.5 B5:0.5 A5:1",
        "B5:1 D6:1 B5:1 G5:1", "E6:2 D6:1 B5:1",
        "C6:1 E6:1 C6:1 G5:1", "A5:1 F#5:1 A5:1 D6:1",
        "B5:2 A5:1 G5:1", "F#5:1 A5:1 D5:1 r:1",
    ];

    public static Pcm Render() => Compose().Render(NAME);

    public static Song Compose()
    {
        var song = new Song(TEMPO, BARS, BEATS);
        var chords = new Progression(CHORDS, BEATS);

        song.Add(new Track("lead", 0.45, Instruments.Brass()) { EchoBeats = 0.75, EchoMix = 0.15 })
            .MelodyBars(0, BEATS, Tune);
        // Reads the same Tune as the lead, at less than half its level and with no echo set, so it
        // colours the melody without covering it.
        song.Add(new Track("bells", 0.2, Instruments.Bell(0.5)))
            .MelodyBars(0, BEATS, Tune);
        song.Add(new Track("bass", 0.8, Instruments.Bass()))
            .Chords(chords, "1 . 5 . 1 . 5 5", 0, BARS, shift: -12);
        // Hits on steps 0, 3 and 6 of eight, a 3 + 3 + 2 grouping that falls at beats 0, 1.5 and 3
        // against the even kick.
        song.Add(new Track("stabs", 0.3, Instruments.Stab()))
            .Chords(chords, "c . . c . . c .", 0, BARS, shift: 12);
        song.Add(new Track("pad", 0.16, Instruments.Pad(1500)))
            .Pad(chords, 0, BARS);
        song.Add(new Track("kick", 0.65, Drums.Kick()) { FixedPitch = true })
            .Beat("X...X...X...X...", 0, BARS);
        // Fills close each eight-bar half, in bars 7 and 15. The sections run 7 + 1 + 7 + 1 = 16
        // as literals, so a new BARS value means reworking them.
        song.Add(new Track("snare", 0.45, Drums.Snare(), Drums.SnareBody()) { FixedPitch = true })
            .Beat("....X.......X...", 0, 7)
            .Beat("....X.......XoXX", 7, 1)
            .Beat("....X.......X...", 8, 7)
            .Beat("....X...X.X.XXXX", 15, 1);
        song.Add(new Track("hat", 0.25, Drums.HiHat()) { FixedPitch = true })
            .Beat("x.x.x.x.x.x.x.x.", 0, BARS);
        return song;
    }
}
