/*
 * Checks how AudioClip derives its length and frame count from the sample array, and that clips
 * which cannot exist are refused with an exception naming them.
 */
using Flagrun.Engine.Audio;

namespace Flagrun.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    /// <summary>
    /// Samples are counted across channels: 22050 of them in stereo make 11025 frames, which at
    /// 22050 frames per second last 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(44100, 1, 44100, 1f)]
    [InlineData(22050, 2, 22050, 0.5f)]
    [InlineData(8000, 1, 0, 0f)]
    public void Length_comes_from_frames_and_rate(int sampleRate, int channels, int samples, float seconds)
    {
        var clip = new AudioClip("c", new float[samples], channels, sampleRate);

        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(samples / channels, clip.FrameCount);
    }

    /// <summary>
    /// Each clip is wrapped in a delegate so that it throws inside Assert.Throws, which accepts
    /// exactly ArgumentException and no subclass, rather than while the data is being built.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> BadClips => new()
    {
        { "three channels", () => new AudioClip("c", new float[6], 3, 44100) },
        { "no sample rate", () => new AudioClip("c", new float[6], 1, 0) },
        { "half a stereo frame", () => new AudioClip("c", new float[5], 2, 44100) },
        { "negative silence", () => AudioClip.Silent("c", -1f) },
        { "endless silence", () => AudioClip.Silent("c", float.PositiveInfinity) },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void Impossible_clips_are_refused_with_their_name(string why, Func<AudioClip> make)
    {
        _ = why;
        var e = Assert.Throws<ArgumentException>(make);
        Assert.Contains("'c'", e.Message);
    }

    [Fact]
    public void A_silent_clip_has_its_name_and_length()
    {
        var clip = AudioClip.Silent("Jump", 0.75f, isMusic: true);

        Assert.Equal("Jump", clip.Name);
        Assert.Equal(0.75f, clip.Length, 3);
        Assert.True(clip.IsMusic);
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0f, s));
        Assert.NotEqual(clip.Id, AudioClip.Silent("Jump", 0.75f).Id);
    }
}
