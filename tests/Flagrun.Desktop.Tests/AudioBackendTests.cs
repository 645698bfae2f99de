/*
 * Drives the raylib audio backend by hand-fed time instead of real playback. The constructor puts
 * a fresh backend behind AudioListener, so the AudioSource calls in the tests reach it, and
 * Dispose puts the former one back. A test builds a clip and a source with the helpers at the
 * bottom, starts the source, advances the clock through Tick, then reads IsPlaying and Time.
 * Nothing moves between ticks, so the expected times are plain sums.
 */
using Flagrun.Desktop.Audio;
using Flagrun.Engine;
using Flagrun.Engine.Audio;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// The raylib backend's voices and clocks. On a machine without an audio device raylib's sounds are invalid,
/// which also proves no voice is aliased from an invalid sound (raylib would crash the process).
/// </summary>
public sealed class AudioBackendTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RaylibAudioBackend _backend = new();
    /// <summary>
    /// Field initialisers run top to bottom, so this reads the backend in place once the host
    /// exists and before the constructor swaps in the one under test.
    /// </summary>
    private readonly IAudioBackend _previous = AudioListener.Backend;

    public AudioBackendTests() => AudioListener.Backend = _backend;

    public void Dispose()
    {
        // The listener is pointed away from the test's backend before that backend is disposed.
        AudioListener.Backend = _previous;
        _backend.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Time is seconds ticked times pitch, on a one-second clip. A loop wraps the excess: 2.5 s at
    /// pitch 0.5 is 1.25, so 0.25. Without a loop, 0.6 s at pitch 2 is 1.2, past the end, so the
    /// voice stops and its time reads 0.
    /// </summary>
    public static TheoryData<bool, bool, float, float, bool, float> ClockCases => new()
    {
        // music, loop, pitch, seconds ticked → playing, time
        { false, false, 1f, 0.5f, true, 0.5f },
        { false, false, 2f, 0.4f, true, 0.8f },
        { false, false, 2f, 0.6f, false, 0f },
        { false, true, 1f, 1.25f, true, 0.25f },
        { true, false, 1f, 1.1f, false, 0f },
        { true, true, 0.5f, 2.5f, true, 0.25f },
    };

    [Theory]
    [MemberData(nameof(ClockCases))]
    public void AVoiceRunsItsClipAtItsPitchAndEndsOrLoops(bool music, bool loop, float pitch, float seconds, bool playing, float time)
    {
        var source = Source(Clip(1f, music), loop, pitch);
        source.Play();
        Tick(seconds);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 3);
    }

    [Fact]
    public void PausingHoldsTheClockAndResumingCarriesOn()
    {
        var source = Source(Clip(1f), loop: false, pitch: 1f);
        source.Play();
        Tick(0.3f);
        source.Pause();
        Tick(5f);
        Assert.True(source.IsPaused);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);

        source.UnPause();
        Tick(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void TheGlobalPauseStopsEveryClockUntilLifted()
    {
        var a = Source(Clip(1f), loop: true, pitch: 1f);
        var b = Source(Clip(2f, music: true), loop: false, pitch: 1f);
        a.Play();
        b.Play();
        AudioListener.Pause = true;
        try
        {
            Tick(3f);
            Assert.Equal(0f, a.Time, 3);
            Assert.Equal(0f, b.Time, 3);
        }
        finally
        {
            AudioListener.Pause = false;
        }

        Tick(0.5f);
        Assert.Equal(0.5f, a.Time, 3);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void EachClipIsLoadedOnceAndAVoiceFollowsItsSourcesClip()
    {
        var shared = Clip(1f);
        var first = Source(shared, loop: false, pitch: 1f);
        var second = Source(shared, loop: false, pitch: 1f);
        first.Play();
        second.Play();
        Assert.Equal(1, _backend.LoadedClipCount);

        // The new clip lasts 0.25 s and the shared one 1 s, so a 0.3 s tick ends the first voice
        // only if it really took up the new clip.
        var other = Clip(0.25f);
        first.Clip = other;
        first.Play();
        Tick(0.3f);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Equal(2, _backend.LoadedClipCount);
    }

    [Fact]
    public void StartingPartWayInPlaysTheRestOfTheClip()
    {
        var source = Source(Clip(1f), loop: false, pitch: 1f);
        source.Play();
        // Set after Play, so it moves a running voice: 0.75 + 0.2 gives 0.95, and another 0.1
        // passes the end at 1.
        source.Time = 0.75f;
        Tick(0.2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.95f, source.Time, 3);
        Tick(0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DestroyingASourceFreesItsVoice()
    {
        var source = Source(Clip(1f), loop: true, pitch: 1f);
        source.Play();
        EngineObject.Destroy(source.GameObject);
        // One frame runs between the destroy and the checks, which then ask the backend directly.
        _host.Step();
        Assert.False(_backend.IsPlaying(source));
        Assert.Equal(0f, _backend.GetTime(source));
    }

    /// <summary>
    /// The last step is cut to what remains, so the steps add up to the requested time. The 1e-4
    /// margin stops float drift in t from adding one more sliver of a step.
    /// </summary>
    private void Tick(float seconds)
    {
        // Small steps, as frames would come.
        const float frame = 0.05f;
        for (var t = 0f; t < seconds - 1e-4f; t += frame)
        {
            _backend.Tick(MathF.Min(frame, seconds - t));
        }
    }

    private static AudioClip Clip(float seconds, bool music = false)
    {
        const int rate = 8000;
        // Mono, so the array length is the duration times the rate: 0.25 s gives 2000 samples.
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        }

        return new AudioClip(music ? "music" : "effect", samples, 1, rate, music);
    }

    private static AudioSource Source(AudioClip clip, bool loop, float pitch)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Pitch = pitch;
        return source;
    }
}
