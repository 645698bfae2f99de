using System.Collections.Concurrent;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Audio.Synth;
using Flagrun.Game.Flow;
using Flagrun.Game.Tests.Audio;

namespace Flagrun.Game.Tests.Flow;

/// <summary>The music renders on a worker thread and reaches the scene's music manager after the scene is built.</summary>
public class LateMusicTests(LibraryFixture library) : IClassFixture<LibraryFixture>
{
    private const int THEMES = 4;
    private const int SUCCESS_SLOT = THEMES + 1;

    /// <summary>A renderer that holds every track until the test lets them go, and notes the threads it ran on.</summary>
    private sealed class HeldRenderer
    {
        private readonly ManualResetEventSlim _release = new();

        public ConcurrentBag<int> Threads { get; } = [];

        public int FailingSlot { get; init; } = -1;

        public Pcm Render(int slot)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            _release.Wait();
            if (slot == FailingSlot)
            {
                throw new InvalidDataException("bad recipe");
            }

            return new Pcm("Track" + slot, [0.25f * (slot + 1), 0f, -0.5f], 8000, loop: true);
        }

        public void Release() => _release.Set();
    }

    private static BgmManager Music(int tracks)
    {
        var manager = new GameObject("Music");
        manager.SetActive(false);
        manager.AddComponent<AudioSource>().Loop = true;
        var bgm = manager.AddComponent<BgmManager>();
        bgm.bgmAudioClips = [.. Enumerable.Repeat<AudioClip?>(null, tracks)];
        manager.SetActive(true);
        return BgmManager.Instance!;
    }

    private static AudioClip Track(string name) => AudioClip.Silent(name, 10f, isMusic: true);

    [Fact]
    public void Tracks_render_off_the_main_thread_and_become_clips_only_when_read()
    {
        var renderer = new HeldRenderer();
        var tracks = MusicTracks.StartRendering(THEMES, renderer.Render);

        Assert.All(Enumerable.Range(0, THEMES), id => Assert.Null(tracks.Theme(id)));
        Assert.Null(tracks.WorldMap());
        Assert.Null(tracks.Success());
        Assert.False(tracks.IsComplete);

        renderer.Release();
        tracks.WaitUntilRendered();
        // Clip ids count up as clips are made: ids above this one were made by the reads below, not by the worker.
        var madeBefore = AudioClip.Silent("Marker", 0f).Id;

        Assert.DoesNotContain(Environment.CurrentManagedThreadId, renderer.Threads);
        Assert.True(tracks.IsComplete);
        var clips = Enumerable.Range(0, THEMES).Select(tracks.Theme).Append(tracks.WorldMap()).Append(tracks.Success()).ToList();
        for (var slot = 0; slot < clips.Count; slot++)
        {
            var clip = clips[slot]!;
            Assert.Equal("Track" + slot, clip.Name);
            Assert.Equal([0.25f * (slot + 1), 0f, -0.5f], clip.Samples.ToArray());
            Assert.True(clip.IsMusic);
            Assert.Equal(8000, clip.SampleRate);
            Assert.True(clip.Id > madeBefore, $"clip {slot} was made on the worker");
        }

        Assert.Same(clips[2], tracks.Theme(2));
    }

    [Fact]
    public void A_track_that_fails_to_render_is_logged_once_and_the_others_still_arrive()
    {
        var renderer = new HeldRenderer { FailingSlot = SUCCESS_SLOT };
        var tracks = MusicTracks.StartRendering(THEMES, renderer.Render);
        renderer.Release();
        tracks.WaitUntilRendered();

        using var log = Log.Capture();
        Assert.Null(tracks.Success());
        Assert.Null(tracks.Success());
        Assert.NotNull(tracks.WorldMap());
        Assert.NotNull(tracks.Theme(THEMES - 1));
        Assert.False(tracks.IsComplete);
        Assert.Equal(["The success music could not be rendered: bad recipe"], log.Lines.Select(l => l.Message));
    }

    [Theory]
    [InlineData("asked, then arrives", "Track1", true)]
    [InlineData("asked, stopped, then arrives", null, false)]
    [InlineData("asked, a ready track asked instead, then arrives", "Track0", true)]
    [InlineData("asked, paused, then arrives", null, false)]
    [InlineData("asked, paused, arrives, resumed", "Track1", true)]
    [InlineData("success asked, then arrives", "Success", true)]
    public void A_track_asked_for_before_its_clip_starts_when_it_arrives_unless_called_off(
        string story, string? expectedClip, bool expectedPlaying)
    {
        using var host = new HeadlessHost();
        var bgm = Music(2);
        bgm.SetBgmClip(0, Track("Track0"));
        var source = bgm.Source!;

        var success = story.StartsWith("success", StringComparison.Ordinal);
        if (success)
        {
            bgm.PlaySuccessBgm();
        }
        else
        {
            bgm.PlayBgm(1);
        }

        Assert.True(bgm.IsWaitingForClip);
        Assert.False(source.IsPlaying);
        if (story.Contains("stopped", StringComparison.Ordinal))
        {
            bgm.StopBgm();
        }

        if (story.Contains("ready track", StringComparison.Ordinal))
        {
            bgm.PlayBgm(0);
        }

        if (story.Contains("paused", StringComparison.Ordinal))
        {
            bgm.PauseBgm();
        }

        if (success)
        {
            bgm.SetSuccessClip(Track("Success"));
        }
        else
        {
            bgm.SetBgmClip(1, Track("Track1"));
        }

        if (story.Contains("resumed", StringComparison.Ordinal))
        {
            bgm.ResumeBgm();
        }

        host.Step(1);
        Assert.Equal(expectedClip, source.Clip?.Name);
        Assert.Equal(expectedPlaying, source.IsPlaying);
    }

    [Fact]
    public void Scene_music_asked_for_while_rendering_plays_once_the_track_is_handed_over()
    {
        using var host = new HeadlessHost();
        var renderer = new HeldRenderer();
        var tracks = MusicTracks.StartRendering(THEMES, renderer.Render);
        var bgm = Music(0);
        var handover = MusicHandover.Attach(bgm.GameObject, bgm, tracks);
        host.Step(1);

        bgm.PlayBgm(2);
        host.Step(3);
        Assert.Equal(THEMES, bgm.bgmAudioClips.Count);
        Assert.False(bgm.Source!.IsPlaying);
        Assert.True(handover.Enabled);

        renderer.Release();
        tracks.WaitUntilRendered();
        host.Step(1);

        Assert.True(bgm.Source.IsPlaying);
        Assert.Equal("Track2", bgm.Source.Clip!.Name);
        Assert.All(bgm.bgmAudioClips, Assert.NotNull);
        Assert.Equal("Track" + SUCCESS_SLOT, bgm.successAudioClip!.Name);
        Assert.False(handover.Enabled);
    }

    [Fact]
    public void The_effects_are_ready_at_once_and_the_music_follows_with_the_recipes_samples()
    {
        var silent = GameAudio.UseSilentClips;
        GameAudio.UseSilentClips = false;
        GameAudio.Reset();
        try
        {
            var clips = GameAudio.Clips;
            Assert.Equal(library.Library.SoundEffects.Keys.Order(), clips.EffectNames.Order());
            for (var i = 0; i < clips.EffectNames.Count; i++)
            {
                Assert.Equal(clips.EffectNames[i], clips.EffectClips[i].Name);
                Assert.False(clips.EffectClips[i].IsMusic);
                Assert.Equal(library.Library.SoundEffects[clips.EffectNames[i]].Samples, clips.EffectClips[i].Samples.ToArray());
            }

            var music = clips.Music;
            music.WaitUntilRendered();
            var expected = library.Library.ThemeMusic.Append(library.Library.WorldMapMusic).Append(library.Library.SuccessMusic);
            var actual = Enumerable.Range(0, music.ThemeCount).Select(music.Theme).Append(music.WorldMap()).Append(music.Success());
            Assert.All(expected.Zip(actual), pair =>
            {
                Assert.Equal(pair.First.Name, pair.Second!.Name);
                Assert.True(pair.Second.IsMusic);
                Assert.Equal(pair.First.Samples, pair.Second.Samples.ToArray());
            });
        }
        finally
        {
            GameAudio.UseSilentClips = silent;
            GameAudio.Reset();
        }
    }

    [Fact]
    public void Asking_for_silent_clips_after_the_synthesised_ones_gives_every_track_at_once()
    {
        var silent = GameAudio.UseSilentClips;
        GameAudio.UseSilentClips = false;
        GameAudio.Reset();
        try
        {
            var synthesised = GameAudio.Clips;
            GameAudio.UseSilentClips = true;
            var clips = GameAudio.Clips;

            // The synthesised music may still be rendering; the silent set must not inherit that wait.
            Assert.NotSame(synthesised, clips);
            Assert.True(clips.Music.IsComplete);
            Assert.Equal("Success", clips.Music.Success()!.Name);
            synthesised.Music.WaitUntilRendered();
        }
        finally
        {
            GameAudio.UseSilentClips = silent;
            GameAudio.Reset();
        }
    }
}
