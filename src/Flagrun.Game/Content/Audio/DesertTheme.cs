/*
 * Writes a 16-bar piece as text patterns and turns it into a sound clip. Render calls Compose,
 * which builds a new Song from the constants on each call. The lead plays its own written notes,
 * while bass, pluck and pad take theirs from one shared Progression, so a changed chord moves
 * those three but not the tune.
 */
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>
/// Theme 1, a desert at sunset: D minor with the raised seventh of A7, a reedy lead with
/// vibrato, plucked arpeggios, hand drums and a shaker at an easy stride.
/// </summary>
internal static class DesertTheme
{
    public const string NAME = "ThemeDesert";

    private const double TEMPO = 100;
    private const int BARS = 16;
    private const int BEATS = 4;

    /// <summary>
    /// Sixteen names for the 16 bars; the C# that belongs to A7 appears in the tune in the same
    /// bars, 4, 8 and 16.
    /// </summary>
    private const string CHORDS = "Dm C Bb A7 Dm C Bb A7 Gm Dm Bb Dm Gm Dm Bb A7";

    /// <summary>
    /// One string a bar, each adding up to BEATS: the first is 1.5 + 0.5 + 1 + 0.5 + 0.5 = 4.
    /// </summary>
    private static readonly string[] Tune =
    [
        "A4:1.5 D5:0.5 F5:1 E5:0.5 D5:0.5", "E5:1.5 G5:0.5 E5:1 C5:1",
        "D5:1.5 F5:0.5 Bb5:1 A5:0.5 G5:0.5", "A5:2 G5:0.5 E5:0.5 C#5:1",
        "D5:0.5 E5:0.5 F5:1 A5:1 D6:1", "C6:1 G5:0.5 A5:0.5 G5:1 E5:1",
        "F5:1 G5:0.5 F5:0.5 D5:1 F5:1", "E5:2 C#5:1 A4:1",
        "Bb5:1.5 A5:0.5 G5:1 D5:1", "F5:1.5 E5:0.5 D5:1 A4:1",
        "Bb4:1 D5:0.5 F5:0.5 Bb5:1 A5:0.5 G5:0.5", "A5:3 r:1",
        "G5:1 Bb5:0.5 A5:0.5 G5:1 D5:1", "F5:1 A5:0.5 F5:0.5 D5:1 A4:1",
        "Bb4:1 D5:1 F5:1 G5:1", "A5:1 G5:0.5 E5:0.5 C#5:1 E5:1",
    ];

    public static Pcm Render() => Compose().Render(NAME);

    public static Song Compose()
    {
        var song = new Song(TEMPO, BARS, BEATS);
        var chords = new Progression(CHORDS, BEATS);

        song.Add(new Track("lead", 0.5, Instruments.Reed()) { Legato = 0.95, EchoBeats = 1.5, EchoMix = 0.25 })
            .MelodyBars(0, BEATS, Tune);
        song.Add(new Track("bass", 0.8, Instruments.Bass()))
            .Chords(chords, "1 - . 5 1 . 5 .", 0, BARS, shift: -12);
        song.Add(new Track("pluck", 0.25, new Voice
        {
            Wave = Waveform.Square,
            PulseWidth = 0.12,
            Envelope = Adsr.Pluck(0.2),
            Filter = FilterKind.LowPass,
            Cutoff = PitchSweep.Steady(2600),
        }))
            .Chords(chords, "1 5 8 5 10 5 8 5", 0, BARS);
        song.Add(new Track("pad", 0.18, Instruments.Pad(900)))
            .Pad(chords, 8, 8);
        // Sixteen characters over four beats make each step a quarter of a beat. Kick and tom
        // share no step, so their strokes alternate instead of coinciding.
        song.Add(new Track("kick", 0.6, Drums.Kick(0.25)) { FixedPitch = true })
            .Beat("X.....x...X.....", 0, BARS);
        song.Add(new Track("tom", 0.4, Instruments.Tom()) { FixedPitch = true })
            .Beat("....x..x....x.xo", 0, BARS);
        song.Add(new Track("shaker", 0.35, Drums.Shaker()) { FixedPitch = true })
            .Beat("xoxoxoxoxoxoxoxo", 0, BARS);
        return song;
    }
}
