/*
 * Builds the snow loop in three-beat bars, which sets the length of every pattern here. Compose
 * puts the tune, the chord-driven parts and the percussion on one Song of 16 x 3 = 48 beats, and
 * Render turns it into a Pcm.
 */
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>
/// Theme 2, a snowy ice field: a gentle G major waltz on a music box, with sleigh-bell shakes,
/// a soft pad and bell arpeggios.
/// </summary>
internal static class SnowTheme
{
    public const string NAME = "ThemeSnow";

    private const double TEMPO = 90;
    private const int BARS = 16;
    private const int BEATS = 3;

    private const string CHORDS = "G D Em C G Bm C D Em Bm C G Am D G D";

    /// <summary>
    /// Each bar must total three beats, such as 1.5 + 0.5 + 1; a four-beat bar copied in from
    /// another theme would not fit.
    /// </summary>
    private static readonly string[] Tune =
    [
        "B5:1.5 A5:0.5 G5:1", "A5:1.5 F#5:0.5 D5:1", "G5:1 B5:1 E6:1", "E6:2 D6:1",
        "D6:1.5 B5:0.5 G5:1", "F#5:1 A5:1 B5:1", "E5:1 G5:1 C6:1", "A5:2 F#5:0.5 E5:0.5",
        "B5:1.5 C6:0.5 B5:1", "F#5:1.5 G5:0.5 F#5:1", "E5:1 G5:1 C6:1", "B5:2 G5:1",
        "A5:1 C6:1 E6:1", "D6:1.5 C6:0.5 A5:1", "G5:1 B5:1 D6:1", "F#5:1 E5:1 D5:1",
    ];

    public static Pcm Render() => Compose().Render(NAME);

    public static Song Compose()
    {
        var song = new Song(TEMPO, BARS, BEATS);
        var chords = new Progression(CHORDS, BEATS);

        song.Add(new Track("lead", 0.55, Instruments.MusicBox()) { EchoBeats = 1, EchoFeedback = 0.4, EchoMix = 0.3 })
            .MelodyBars(0, BEATS, Tune);
        song.Add(new Track("bass", 0.7, Instruments.Bass()))
            .Chords(chords, "1 . .", 0, BARS, shift: -12);
        song.Add(new Track("pad", 0.22, Instruments.Pad(1000)))
            .Pad(chords, 0, BARS);
        // Two back-to-back sections: bars 0 to 7 are sparse and played at velocity 0.7, then bars
        // 8 to 15 fill in more steps.
        song.Add(new Track("bells", 0.18, Instruments.Bell(0.5)))
            .Chords(chords, ". 5 8 . 8 .", 0, 8, shift: 12, velocity: 0.7)
            .Chords(chords, ". 5 8 10 8 5", 8, 8, shift: 12);
        // Six steps over three beats are half a beat each; BEATS is passed because this bar is not
        // four beats long.
        song.Add(new Track("sleigh", 0.3, Drums.Shaker(37)) { FixedPitch = true })
            .Beat("..x.xo", 0, BARS, BEATS);
        song.Add(new Track("kick", 0.35, Drums.Kick(0.35)) { FixedPitch = true })
            .Beat("X.....", 0, BARS, BEATS);
        return song;
    }
}
