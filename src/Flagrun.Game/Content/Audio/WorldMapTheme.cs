/*
 * Builds the sixteen-bar world map tune as a Song and renders it to Pcm. Compose adds seven
 * tracks: the lead and its double read their notes from Tune, the bass and chords tracks share one
 * Progression, and the three drum tracks follow step patterns. Render is the one-call way to the
 * finished sound and passes NAME along.
 */
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>The world map: an adventurous stroll in F major on marimba, with a walking bass.</summary>
internal static class WorldMapTheme
{
    public const string NAME = "WorldMap";

    private const double TEMPO = 116;
    private const int BARS = 16;
    private const int BEATS = 4;

    private const string CHORDS = "F C Dm Bb F C Bb C Dm Bb F C Gm Bb C7 C7";

    /// <summary>
    /// One string per bar, sixteen to match BARS and CHORDS. The lengths in a string add up to
    /// BEATS: the first bar is 0.5 + 0.5 + 1 + 0.5 + 0.5 + 1 = 4.
    /// </summary>
    private static readonly string[] Tune =
    [
        "C5:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 A5:1", "G5:1.5 E5:0.5 C5:1 E5:1",
        "F5:0.5 A5:0.5 D6:1 C6:0.5 A5:0.5 F5:1", "D5:2 F5:1 r:1",
        "C5:0.5 F5:0.5 A5:1 G5:0.5 F5:0.5 C6:1", "Bb5:1 A5:0.5 G5:0.5 E5:1 G5:1",
        "F5:1 D5:0.5 F5:0.5 Bb5:1 A5:1", "G5:3 r:1",
        "A5:1.5 G5:0.5 F5:1 D5:1", "F5:1.5 D5:0.5 Bb4:1 D5:1",
        "C5:1 F5:0.5 G5:0.5 A5:1 C6:1", "G5:2 E5:1 C5:1",
        "D5:1 G5:0.5 A5:0.5 Bb5:1 G5:1", "F5:1 D5:0.5 F5:0.5 Bb5:1 D6:1",
        "C6:1.5 Bb5:0.5 G5:1 E5:1", "E5:1 G5:1 Bb5:1 G5:1",
    ];

    public static Pcm Render() => Compose().Render(NAME);

    public static Song Compose()
    {
        var song = new Song(TEMPO, BARS, BEATS);
        var chords = new Progression(CHORDS, BEATS);

        song.Add(new Track("lead", 0.6, Instruments.Marimba()) { EchoBeats = 0.5, EchoMix = 0.2 })
            .MelodyBars(0, BEATS, Tune);
        // Tune[8..] is the last eight bars and enters at bar 8, so it lines up with the lead's
        // second half.
        song.Add(new Track("double", 0.18, Instruments.PluckLead()))
            .MelodyBars(8, BEATS, Tune[8..]);
        song.Add(new Track("bass", 0.8, Instruments.Bass()) { Legato = 0.8 })
            .Chords(chords, "1 5 8 5", 0, BARS, shift: -12);
        song.Add(new Track("chords", 0.3, Instruments.ArpPluck(0.25)))
            .Chords(chords, ". c . c", 0, BARS);
        song.Add(new Track("kick", 0.55, Drums.Kick(0.25)) { FixedPitch = true })
            .Beat("X.......X.......", 0, BARS);
        song.Add(new Track("snare", 0.3, Drums.Snare(0.12), Drums.SnareBody()) { FixedPitch = true })
            .Beat("....x.......x..o", 0, BARS);
        song.Add(new Track("shaker", 0.3, Drums.Shaker()) { FixedPitch = true })
            .Beat("x.o.x.o.x.o.x.o.", 0, BARS);
        return song;
    }
}
