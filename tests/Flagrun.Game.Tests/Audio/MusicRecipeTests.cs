using Flagrun.Engine.Audio.Synth;
using Flagrun.Game.Content.Audio;

namespace Flagrun.Game.Tests.Audio;

/// <summary>Renders the whole library once; every test here reads it.</summary>
public sealed class LibraryFixture
{
    public AudioLibrary Library { get; } = AudioLibrary.Synthesize(parallel: true);

    public IEnumerable<Pcm> Music =>
        Library.ThemeMusic.Append(Library.WorldMapMusic).Append(Library.SuccessMusic);
}

public class MusicRecipeTests(LibraryFixture fixture) : IClassFixture<LibraryFixture>
{
    private const double LONGEST_SEAM_STEP = 0.05;

    /// <summary>Samples before the seam whose steps it is compared with: about a millisecond.</summary>
    private const int SEAM_WINDOW = 44;

    public static TheoryData<string> Tracks =>
        new() { "ThemeMeadow", "ThemeDesert", "ThemeSnow", "ThemeNight", "WorldMap", "Success" };

    private Pcm Track(string name) => fixture.Music.Single(p => p.Name == name);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_is_a_loop_of_at_least_30_seconds_inside_full_scale(string name)
    {
        Pcm pcm = Track(name);

        Assert.True(pcm.Loop);
        Assert.InRange(pcm.Duration, 30, 45);
        Assert.True(Dsp.IsWithinFullScale(pcm.Samples));
        Assert.Equal(Song.MusicPeak, Dsp.Peak(pcm.Samples), 3);
        Assert.True(AudioMeasure.Rms(pcm.Samples) > 0.05);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_loops_without_a_click(string name)
    {
        // Round the seam the wave must go on as it did just before it: a tail cut at the end or
        // an echo that does not come round shows as a step far larger than its neighbours.
        float[] s = Track(name).Samples;
        float seam = Math.Abs(s[0] - s[^1]);
        float before = 0;
        for (int i = s.Length - SEAM_WINDOW; i < s.Length; i++)
        {
            before = Math.Max(before, Math.Abs(s[i] - s[i - 1]));
        }

        Assert.True(seam < LONGEST_SEAM_STEP, $"{name} jumps {seam} at the seam");
        Assert.True(seam <= 2 * before + 1e-4, $"{name} jumps {seam} at the seam, its last steps at most {before}");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_sounds_all_the_way_through(string name)
    {
        // A slip in the sequencer shows as a silent stretch; every second must carry music.
        Pcm pcm = Track(name);
        for (int second = 0; second + 1 <= (int)pcm.Duration; second++)
        {
            var window = pcm.Samples.AsSpan(second * pcm.SampleRate, pcm.SampleRate);
            Assert.True(AudioMeasure.Rms(window) > 0.03, $"{name} is quiet at {second} s");
        }
    }

    [Fact]
    public void The_library_holds_every_effect_and_one_track_per_theme_id_each_its_own()
    {
        Assert.Equal(MusicRecipes.THEME_COUNT, fixture.Library.ThemeMusic.Count);
        Assert.Equal(6, fixture.Music.Select(p => p.Samples.Length + ":" + p.Samples[p.SampleRate]).Distinct().Count());
        Assert.Equal(SoundEffectRecipes.Names.Order(), fixture.Library.SoundEffects.Keys.Order());
    }

    [Fact]
    public void Rendering_on_several_threads_gives_the_same_samples_as_rendering_alone()
    {
        Assert.Equal(MusicRecipes.Theme(2).Samples, fixture.Library.ThemeMusic[2].Samples);
        Assert.Equal(MusicRecipes.Success().Samples, fixture.Library.SuccessMusic.Samples);
        Assert.Equal(SoundEffectRecipes.Render("Trophy").Samples, fixture.Library.SoundEffects["Trophy"].Samples);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void A_theme_id_outside_0_to_3_is_refused(int themeId)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MusicRecipes.Theme(themeId));
    }
}
