/*
 * Drives AudioSource through a headless host and backend, so playback advances by simulated frames
 * and no sound device is needed. A test builds a source over a silent clip, steps the host by a
 * known time, then compares the playing state and position with sums done by hand. AudioListener
 * is static and holds the backend, the global pause and the group volumes, so the constructor
 * installs a new backend before a test creates sources and Dispose resets the backend and the
 * pause. One test swaps in a logging backend to see which parameter updates arrive.
 */
using Flagrun.Engine.Audio;

namespace Flagrun.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Simulated seconds per Step; the step counts in the tests below depend on it.
    /// </summary>
    private const float Frame = 0.02f;

    private readonly HeadlessHost _host = new(frameTime: Frame);
    private readonly HeadlessAudioBackend _backend = new();

    public AudioSourceTests()
    {
        AudioListener.Backend = _backend;
        AudioListener.Pause = false;
    }

    public void Dispose()
    {
        // The listener outlives the test, so the pause is lifted and the used backend replaced, or
        // later tests would inherit them.
        AudioListener.Pause = false;
        AudioListener.Backend = new HeadlessAudioBackend();
        _host.Dispose();
    }

    /// <summary>
    /// Creates the object in the host's current scene. The clip is silent because its duration is
    /// what the tests measure; the name serves both object and clip.
    /// </summary>
    private static AudioSource Source(float seconds, bool loop = false, string name = "se")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = AudioClip.Silent(name, seconds);
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// Records the effective volume at the moment of each parameter update, so an entry keeps the
    /// value that was current then. The other members do nothing, and playback queries report a
    /// silent source at position zero.
    /// </summary>
    private sealed class ParameterLog : IAudioBackend
    {
        public readonly List<(int Source, float Volume)> Updates = [];

        public void Play(AudioSource source, float fromSeconds) { }

        public void Stop(AudioSource source) { }

        public void Pause(AudioSource source) { }

        public void Resume(AudioSource source) { }

        public void UpdateParameters(AudioSource source) => Updates.Add((source.Id, source.EffectiveVolume));

        public bool IsPlaying(AudioSource source) => false;

        public bool IsPaused(AudioSource source) => false;

        public float GetTime(AudioSource source) => 0f;

        public void Release(AudioSource source) { }

        public void SetGlobalPause(bool paused) { }

        public void Tick(float deltaTime) { }
    }

    [Fact]
    public void Each_source_plays_at_its_own_volume_times_its_groups_and_a_change_reaches_the_voices()
    {
        var log = new ParameterLog();
        AudioListener.Backend = log;
        var music = Source(1f, name: "music");
        music.Group = AudioGroup.Music;
        music.Volume = 0.5f;
        var effect = Source(1f);
        // Drops the updates caused by the setup, leaving those that the group changes send.
        log.Updates.Clear();

        // Music comes to 0.5 * 0.4 = 0.2. The effects group ends at 1 despite NaN and 3, because
        // volumes are held to a top of 1 and NaN does not stick.
        AudioListener.SetVolume(AudioGroup.Music, 0.4f);
        AudioListener.SetVolume(AudioGroup.Effects, float.NaN);
        AudioListener.SetVolume(AudioGroup.Effects, 3f);

        Assert.Equal(0.2f, music.EffectiveVolume, 4);
        Assert.Equal(1f, effect.EffectiveVolume, 4);
        Assert.Contains((music.Id, 0.2f), log.Updates);
        Assert.Contains((effect.Id, 1f), log.Updates);

        // A removed source is no longer told.
        EngineObject.Destroy(music.GameObject);
        // Destroy is deferred, so a frame must pass before the source is gone and the log can be
        // cleared for the next check.
        _host.Step();
        log.Updates.Clear();
        AudioListener.SetVolume(AudioGroup.Music, 0f);
        Assert.DoesNotContain(log.Updates, u => u.Source == music.Id);
        Assert.Equal(0f, AudioListener.GetVolume(AudioGroup.Music));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void A_clip_ends_after_its_length_divided_by_the_pitch(float pitch, float seconds)
    {
        var source = Source(0.5f);
        source.Pitch = pitch;

        source.Play();
        Assert.True(source.IsPlaying);
        // Stops two frames short of the end, then crosses it with three more. At pitch 1 that is
        // 0.46 s, still playing, and then 0.52 s, past the 0.5 s clip; a finished source reads
        // time 0.
        _host.StepSeconds(seconds - (2 * Frame));
        Assert.True(source.IsPlaying);

        _host.Step(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_goes_round_again()
    {
        var source = Source(0.3f, loop: true);

        source.Play();
        _host.StepSeconds(1f);

        Assert.True(source.IsPlaying);
        // Three full rounds use 0.9 s of the second, which leaves the position near 0.1 s.
        Assert.Equal(1f % 0.3f, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_carries_on()
    {
        var source = Source(1f);
        source.Play();
        _host.StepSeconds(0.4f);

        source.Pause();
        _host.StepSeconds(2f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.4f, source.Time, 3);

        // The 2 s spent paused do not count: 0.4 + 0.5 = 0.9 s is still inside the 1 s clip, and
        // another 0.2 s passes its end.
        source.Resume();
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.5f);
        Assert.True(source.IsPlaying);
        _host.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Resuming_a_stopped_source_keeps_it_silent()
    {
        var source = Source(1f);
        source.Play();
        source.Stop();

        // Stop, unlike Pause, leaves nothing to resume, so this call must not start the clip.
        source.UnPause();

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_while_playing_restarts_from_the_beginning()
    {
        var source = Source(1f);
        source.Play();
        _host.StepSeconds(0.6f);

        source.Play();

        Assert.Equal(0f, source.Time);
        // Without the restart the position would have reached 1.2 s and the 1 s clip would have
        // ended.
        _host.StepSeconds(0.6f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_global_pause_freezes_every_source()
    {
        var music = Source(10f, loop: true, name: "bgm");
        var effect = Source(0.5f, name: "coin");
        music.Play();
        effect.Play();
        _host.StepSeconds(0.2f);

        // The pause acts through the listener, not on the sources. After it, the effect runs from
        // 0.2 to 0.6 s and ends at its 0.5 s length, while the looping music carries on.
        AudioListener.Pause = true;
        _host.StepSeconds(3f);
        Assert.Equal(0.2f, music.Time, 3);
        Assert.Equal(0.2f, effect.Time, 3);

        AudioListener.Pause = false;
        _host.StepSeconds(0.4f);
        Assert.False(effect.IsPlaying);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var source = Source(5f);
        source.Play();

        // Assigning another clip ends playback and does not start the new one; that takes a Play
        // call.
        source.Clip = AudioClip.Silent("other", 5f);

        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Sources_without_a_clip_or_on_inactive_objects_stay_silent()
    {
        var empty = new GameObject("empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);

        var source = Source(5f);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);

        // Activated again so that the disabled component is the one thing left to keep Play
        // silent.
        source.GameObject.SetActive(true);
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_destroyed_source_frees_its_voice()
    {
        var source = Source(5f);
        source.Play();

        EngineObject.DestroyImmediate(source.GameObject);

        // DestroyImmediate works at once, so the voice must be gone before any frame runs. The
        // closing Step shows that the loop still runs without the source.
        Assert.False(source.IsPlaying);
        Assert.False(_backend.IsPlaying(source));
        _host.Step();
    }

    [Fact]
    public void Pitch_and_volume_stay_in_range()
    {
        var source = Source(1f);

        source.Pitch = 10f;
        Assert.Equal(AudioSource.MaxPitch, source.Pitch);
        source.Pitch = -1f;
        Assert.Equal(0f, source.Pitch);
        source.Volume = 2f;
        Assert.Equal(1f, source.Volume);
        source.Volume = float.NaN;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void Setting_the_time_jumps_within_the_clip()
    {
        var source = Source(1f);
        source.Play();

        // Four frames of 0.02 s lead from 0.9 to 0.98 s, still inside the clip; two more reach
        // 1.02 s and end it.
        source.Time = 0.9f;
        _host.Step(4);
        Assert.True(source.IsPlaying);
        _host.Step(2);
        Assert.False(source.IsPlaying);
    }
}
