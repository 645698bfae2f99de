/*
 * Composes the meadow loop from fixed text: Compose lays the chord string, the tune and the drum
 * patterns on the tracks of a new Song, and Render turns that Song into a Pcm under NAME. No state
 * is kept between calls, so each Render composes again. Chords, tune and drums all have to span
 * the same 16 bars.
 */
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>Theme 0, a sunny meadow: bouncy C major at a jogging tempo, square lead over stabs.</summary>
internal static class MeadowTheme
{
    public const string NAME = "ThemeMeadow";

    private const double TEMPO = 120;
    private const int BARS = 16;
    private const int BEATS = 4;

    private const string CHORDS = "C G Am F C G F G F G Em Am Dm G C G";

    /// <summary>
    /// One string per bar, its lengths adding up to BEATS: the first is 1 + 0.5 + 0.5 + 1 + 1 = 4.
    /// </summary>
    private static readonly string[] Tune =
    [
        "E5:1 G5:0.5 A5:0.5 G5:1 E5:1", "D5:1 G5:0.5 F5:0.5 E5:1 D5:1",
        "C5:1 E5:0.5 A5:0.5 B5:1 A5:0.5 G5:0.5", "A5:2 F5:1 r:1",
        "E5:1 G5:0.5 A5:0.5 G5:1 C6:1", "B5:1 A5:0.5 G5:0.5 D5:2",
        "F5:1 A5:0.5 C6:0.5 A5:1 F5:1", "G5:3 r:1",
        "A5:1.5 G5:0.5 F5:1 A5:1", "G5:1.5 F5:0.5 D5:1 B4:1",
        "E5:1 G5:0.5 B5:0.5 E6:1 D6:1", "C6:2 B5:0.5 A5:0.5 E5:1",
        "F5:1 A5:0.5 F5:0.5 D5:1 F5:1", "G5:1 B5:0.5 A5:0.5 G5:1 D5:1",
        "E5:1 C5:0.5 E5:0.5 G5:1 C6:1", "B5:1 A5:0.5 G5:0.5 D5:1 r:1",
    ];

    public static Pcm Render() => Compose().Render(NAME);

    public static Song Compose()
    {
        var song = new Song(TEMPO, BARS, BEATS);
        var chords = new Progression(CHORDS, BEATS);

        song.Add(new Track("lead", 0.5, Instruments.PluckLead()) { EchoBeats = 0.75, EchoMix = 0.2 })
            .MelodyBars(0, BEATS, Tune);
        song.Add(new Track("bass", 0.8, Instruments.Bass()))
            .Chords(chords, "1 . 1 5 8 . 5 .", 0, BARS, shift: -12);
        song.Add(new Track("stabs", 0.35, Instruments.Stab()))
            .Chords(chords, ". c . c . c . c", 0, BARS, shift: 12);
        // Starts at bar 8 for 8 bars, so only the second half has it; these literals don't follow
        // BARS.
        song.Add(new Track("arp", 0.2, Instruments.ArpPluck()))
            .Chords(chords, "1 3 5 8 10 8 5 3", 8, 8, shift: 12);
        song.Add(new Track("kick", 0.7, Drums.Kick()) { FixedPitch = true })
            .Beat("X.......X.x.....", 0, BARS);
        // The plain pattern covers bars 0 to 14; bar 15 adds hits on its last two sixteenths.
        song.Add(new Track("snare", 0.45, Drums.Snare(), Drums.SnareBody()) { FixedPitch = true })
            .Beat("....X.......X...", 0, BARS - 1)
            .Beat("....X.......X.xx", BARS - 1, 1);
        song.Add(new Track("hat", 0.3, Drums.HiHat()) { FixedPitch = true })
            .Beat("x.o.x.o.x.o.x.oo", 0, BARS);
        return song;
    }
}
