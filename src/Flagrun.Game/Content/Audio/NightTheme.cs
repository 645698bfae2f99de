/*
 * Writes the starry night loop as text patterns and has the synth play them. Compose spreads one
 * Progression over bass, arpeggio and pad, sets the tune and drums beside it, and returns the Song
 * that Render turns into a Pcm. Harmony and melody are separate strings matched only by bar
 * position, so a change to one usually needs a change to the other.
 */
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>
/// Theme 3, a starry night: A minor with a driving octave bass, sixteenth arpeggios, a mellow
/// echoing square lead and a steady four-on-the-floor, cool but still friendly.
/// </summary>
internal static class NightTheme
{
    public const string NAME = "ThemeNight";

    private const double TEMPO = 110;
    private const int BARS = 16;
    private const int BEATS = 4;

    /// <summary>
    /// One chord per bar, 16 in all; the closing E7 pair pulls back to the Am that opens the loop.
    /// </summary>
    private const string CHORDS = "Am F C G Am F Dm E7 F G Em Am Dm F E7 E7";

    /// <summary>
    /// The tune follows the chords bar by bar: bar 14 is E7, and its G#5, B5 and D6 are that
    /// chord's third, fifth and seventh.
    /// </summary>
    private static readonly string[] Tune =
    [
        "A4:0.5 C5:0.5 E5:1.5 D5:0.5 C5:1", "F5:1.5 E5:0.5 C5:1 A4:1",
        "G4:0.5 C5:0.5 E5:1.5 G5:0.5 E5:1", "D5:3 r:1",
        "A4:0.5 C5:0.5 E5:1.5 D5:0.5 C5:1", "A5:1.5 G5:0.5 F5:1 E5:1",
        "D5:1 F5:1 A5:1 F5:1", "G#5:2 E5:1 B4:1",
        "C6:1.5 A5:0.5 F5:1 A5:1", "B5:1.5 G5:0.5 D5:1 G5:1",
        "E5:1 G5:0.5 B5:0.5 E6:1 D6:1", "C6:2 B5:1 A5:1",
        "A5:1.5 F5:0.5 D5:1 F5:1", "A5:1 C6:1 A5:1 F5:1",
        "G#5:1.5 B5:0.5 D6:1 B5:1", "E5:2 r:2",
    ];

    public static Pcm Render() => Compose().Render(NAME);

    public static Song Compose()
    {
        var song = new Song(TEMPO, BARS, BEATS);
        var chords = new Progression(CHORDS, BEATS);

        song.Add(new Track("lead", 0.5, Instruments.SoftSquare()) { EchoBeats = 0.75, EchoFeedback = 0.4, EchoMix = 0.35 })
            .MelodyBars(0, BEATS, Tune);
        song.Add(new Track("bass", 0.6, Instruments.SawBass()))
            .Chords(chords, "1 8 1 8 1 8 1 8", 0, BARS, shift: -24);
        // Sixteen steps in four beats make each step 0.25 beat, so the 0.5-beat echo lands two
        // steps later, on the grid.
        song.Add(new Track("arp", 0.16, Instruments.ArpPluck(0.12)) { EchoBeats = 0.5, EchoMix = 0.25 })
            .Chords(chords, "1 3 5 8 10 8 5 3 1 3 5 8 10 12 10 8", 0, BARS, shift: 12);
        song.Add(new Track("pad", 0.2, Instruments.Pad(1400)))
            .Pad(chords, 0, BARS);
        song.Add(new Track("kick", 0.7, Drums.Kick()) { FixedPitch = true })
            .Beat("X...X...X...X...", 0, BARS);
        song.Add(new Track("snare", 0.4, Drums.Snare(0.2), Drums.SnareBody()) { FixedPitch = true })
            .Beat("....X.......X...", 0, BARS - 1)
            .Beat("....X.......X.XX", BARS - 1, 1);
        song.Add(new Track("hat", 0.22, Drums.HiHat(0.03)) { FixedPitch = true })
            .Beat("xoxoxoxoxoxoxoxo", 0, BARS);
        return song;
    }
}
