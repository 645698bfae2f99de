/*
 * Covers the scenery, the sky theme, the sound effects and the music, each alone in a
 * HeadlessHost. Background gets pieces made from registered templates, and the children that
 * Spread adds are checked by position. The helpers Sounds and Music fill a manager while its
 * object is inactive and then activate it, so the clip lists are in place when it wakes; they
 * return the manager through its static Instance. Silent clips with telling names and known
 * lengths show which clip was chosen and how far it has played.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Tests.Flow;

public class ThemeAndAudioTests
{
    private const string BottomPath = "Tests/Flow/BackgroundBottom";
    private const string HillPath = "Tests/Flow/BackgroundHill";

    /// <summary>
    /// Lists the x positions of the copies in child order. Skip(1) drops the piece they were copied
    /// from, which works because copies carry the same name and come after it among the children.
    /// </summary>
    private static List<float> CopiesX(Transform parent, string name) =>
        parent.Children.Where(c => c.Name == name).Select(c => c.Position.X).Skip(1).ToList();

    [Fact]
    public void Spread_copies_the_ground_strip_every_100_and_the_hill_every_200_past_the_goal()
    {
        using var host = new HeadlessHost();
        // The builders do nothing, since Spread needs only a piece that came from a template path.
        // The instance takes its name from the last part of the path, which CopiesX searches for.
        Resources.Register(BottomPath, static _ => { });
        Resources.Register(HillPath, static _ => { });
        var root = new GameObject("Background");
        var background = root.AddComponent<Background>();
        background.bottom = Resources.Instantiate(BottomPath, root.Transform);
        background.bottom.Transform.Position = new Vector3(0f, -11f, 40f);
        // An unusual scale, height and depth, so that the check of the last copy shows that they
        // are carried over and only x changes.
        background.bottom.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        background.bgHill = Resources.Instantiate(HillPath, root.Transform);
        background.bgHill.Transform.Position = new Vector3(0f, 0f, 120f);

        // The fraction is cut off: 1000.9 is recorded as 1000, not 1001. The strip then gets 13
        // copies from 100 to 1300 and the hill 7 from 200 to 1400, so the scenery goes on behind
        // the goal.
        background.Spread(1000.9f);

        Assert.Equal(1000, background.StageLength);
        Assert.Equal(Enumerable.Range(1, 13).Select(i => i * 100f), CopiesX(root.Transform, "BackgroundBottom"));
        Assert.Equal(Enumerable.Range(1, 7).Select(i => i * 200f), CopiesX(root.Transform, "BackgroundHill"));
        var copy = root.Transform.Children.Last(c => c.Name == "BackgroundBottom");
        Assert.Equal(new Vector3(1300f, -11f, 40f), copy.Position);
        Assert.Equal(new Vector3(2f, 1f, 1f), copy.LocalScale);
    }

    [Fact]
    public void Spread_without_pieces_only_records_the_length()
    {
        using var host = new HeadlessHost();
        var background = new GameObject("Background").AddComponent<Background>();
        // Both piece fields are still null; Spread must skip them without throwing and still store
        // the length.
        background.Spread(640f);
        Assert.Equal(640, background.StageLength);
        Assert.Empty(background.Transform.Children);
    }

    [Fact]
    public void A_piece_that_is_not_a_template_instance_cannot_be_copied_and_says_which()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Background");
        var background = root.AddComponent<Background>();
        // Made with the constructor instead of Resources.Instantiate, so there is no template to
        // make copies from. The error must name the object so that the faulty piece can be found.
        background.bottom = new GameObject("LooseStrip", root.Transform);

        var error = Assert.Throws<InvalidOperationException>(() => background.Spread(100f));
        Assert.Contains("LooseStrip", error.Message);
    }

    [Fact]
    public void The_theme_follows_the_level_and_sets_its_sky_when_there_is_one()
    {
        using var host = new HeadlessHost();
        var theme = new GameObject("Theme").AddComponent<ThemeManager>();
        var meadow = new SkyMaterial("Meadow", Color.Blue, Color.White);
        // Only slot 0 has a sky. Level 2 selects theme 1, whose slot is null, so no sky is set;
        // level 7 selects theme 0 and sets the meadow.
        theme.skyboxMaterials = [meadow, null, null, null];
        var settings = RenderSettings.For(host.Scene);

        theme.SetThemeWithLevel(2);
        Assert.Equal(1, theme.themeId);
        Assert.Null(settings.Skybox);

        theme.SetThemeWithLevel(7);
        Assert.Equal(0, theme.themeId);
        Assert.Same(meadow, settings.Skybox);

        // Theme 3 has no sky either, and the meadow from before stays: a null slot leaves the
        // current sky alone instead of clearing it.
        theme.DecideSkin(4);
        Assert.Equal(3, theme.themeId);
        Assert.Same(meadow, settings.Skybox);
    }

    /// <summary>
    /// The shorter list sets the limit. Three slots with two new materials keep "old2", two slots
    /// with three drop the third, and empty lists change nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { "new0", "new1", "old2" })]
    [InlineData(2, 3, new[] { "new0", "new1" })]
    [InlineData(0, 0, new string[0])]
    public void SetMaterials_overwrites_as_many_slots_as_both_lists_have(int slots, int given, string[] expected)
    {
        using var host = new HeadlessHost();
        var target = new GameObject("Piece");
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Materials = Enumerable.Range(0, slots).Select(i => (Material?)new Material("old" + i)).ToArray();

        ThemeManager.SetMaterials(target, Enumerable.Range(0, given).Select(i => (Material?)new Material("new" + i)).ToArray());

        Assert.Equal(expected, renderer.Materials.Select(m => m!.Name));
        // An object without a renderer has to be accepted silently; the call passes by not
        // throwing.
        ThemeManager.SetMaterials(new GameObject("NoRenderer"), [new Material()]);
    }

    /// <summary>
    /// Each clip name gets its index, as in "Coin#0" and "Coin#1", so that two clips under the same
    /// sound name can be told apart. The names and clips are matched by position and must be set
    /// before activation.
    /// </summary>
    private static SoundManager Sounds(params string[] names)
    {
        var manager = new GameObject("Sounds");
        manager.SetActive(false);
        var sounds = manager.AddComponent<SoundManager>();
        sounds.seAudioNames = [.. names];
        sounds.seAudioClips = [.. names.Select((n, i) => AudioClip.Silent(n + "#" + i, 2f))];
        manager.SetActive(true);
        return SoundManager.Instance!;
    }

    [Fact]
    public void The_first_clip_of_a_repeated_name_is_the_one_played()
    {
        using var host = new HeadlessHost();
        var sounds = Sounds("Coin", "Coin", "Jump");

        sounds.RingSoundEffect("Coin", false, 1f);

        Assert.Equal("Coin#0", sounds.GetSource("Coin")!.Clip!.Name);
        // Three entries but two distinct names give two sources; the second "Coin" gets none.
        Assert.Equal(2, sounds.GameObject.GetComponentsInChildren<AudioSource>().Count);
    }

    /// <summary>
    /// Whether overlap is allowed or not, the outcome is the same: the name has one source, and its
    /// time falls from about 0.5 seconds back to near zero.
    /// </summary>
    [Theory]
    [InlineData("Run", false)]
    [InlineData("Coin", true)]
    public void Ringing_a_name_again_restarts_its_one_source(string name, bool overlap)
    {
        using var host = new HeadlessHost();
        var sounds = Sounds("Run", "Coin");
        var source = sounds.GetSource(name)!;
        sounds.RingSoundEffect(name, overlap, 1f);
        host.StepSeconds(0.5f);
        Assert.True(source.Time > 0.4f);

        sounds.RingSoundEffect(name, overlap, 1f);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time < 0.05f);
    }

    [Fact]
    public void A_changed_pitch_stays_and_unknown_names_are_logged_or_ignored()
    {
        using var host = new HeadlessHost();
        var sounds = Sounds("Run", "Land");
        // Capture starts after the manager is built, so only lines written by the calls below are
        // counted.
        using var log = Log.Capture();

        sounds.RingSoundEffect("Run", false, 2f);
        // The second ring asks for pitch 1, yet the source keeps 2: the normal pitch does not undo
        // an earlier change.
        sounds.RingSoundEffect("Run", false, 1f);
        sounds.RingSoundEffect("Dead", true, 1f);
        sounds.StopSoundEffect("Dead");
        sounds.StopSoundEffect("Run");

        Assert.Equal(2f, sounds.GetSource("Run")!.Pitch);
        Assert.False(sounds.GetSource("Run")!.IsPlaying);
        // Ringing the unknown name logs one warning and stopping it logs nothing, so the list
        // holds exactly this line.
        Assert.Equal([(LogLevel.Warning, "Sound Dead is not found!")], log.Lines.Select(l => (l.Level, l.Message)));
    }

    /// <summary>
    /// Adds the looping source before the manager, which uses it as its Source, and fills the
    /// tracks before waking. Tracks are named by their index, so Music(2) has the valid ids 0 and
    /// 1.
    /// </summary>
    private static BgmManager Music(int tracks)
    {
        var manager = new GameObject("Music");
        manager.SetActive(false);
        manager.AddComponent<AudioSource>().Loop = true;
        var bgm = manager.AddComponent<BgmManager>();
        bgm.bgmAudioClips = [.. Enumerable.Range(0, tracks).Select(i => AudioClip.Silent("Track" + i, 10f, isMusic: true))];
        bgm.successAudioClip = AudioClip.Silent("Success", 10f, isMusic: true);
        manager.SetActive(true);
        return BgmManager.Instance!;
    }

    [Fact]
    public void Music_plays_by_id_and_ignores_ids_out_of_range()
    {
        using var host = new HeadlessHost();
        var bgm = Music(2);
        var source = bgm.Source!;

        bgm.PlayBgm(1);
        Assert.Equal("Track1", source.Clip!.Name);
        // With two tracks, 2 lies just past the end and -1 just before the start. Both are
        // ignored, and Track1 goes on playing.
        bgm.PlayBgm(2);
        bgm.PlayBgm(-1);
        Assert.Equal("Track1", source.Clip!.Name);
        Assert.True(source.IsPlaying);

        // Without an argument the first track is played.
        bgm.PlayBgm();
        Assert.Equal("Track0", source.Clip!.Name);
        bgm.PlaySuccessBgm();
        Assert.Equal("Success", source.Clip!.Name);
        Assert.True(source.IsPlaying);
        bgm.StopBgm();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_track_and_resume_on_a_playing_track_does_nothing()
    {
        using var host = new HeadlessHost();
        var bgm = Music(1);
        var source = bgm.Source!;
        bgm.PlayBgm(0);
        host.StepSeconds(1f);

        // Had this restarted the track, its time would be near zero and not still close to one
        // second.
        bgm.ResumeBgm();
        Assert.True(source.Time > 0.9f);

        bgm.PauseBgm();
        var held = source.Time;
        // A full second passes while paused, and the time must stay exactly equal. After resuming,
        // it continues from the held time instead of from the start.
        host.StepSeconds(1f);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.Time);

        bgm.ResumeBgm();
        host.StepSeconds(0.5f);
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > held + 0.4f);
    }
}
