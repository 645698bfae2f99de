namespace Flagrun.Engine.Audio;

/// <summary>
/// A sound as PCM: float samples in −1..1, interleaved left/right when stereo. Clips are made by code
/// (synthesised at start-up), never read from disk, so a clip is immutable once built.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Rate of the placeholder clips made by <see cref="Silent"/>; low, since they hold only zeros.</summary>
    public const int SilentSampleRate = 8000;

    private static int _nextId;

    private readonly float[] _samples;

    /// <param name="name"></param>
    /// <param name="samples">Interleaved samples; the clip keeps this array, so do not change it afterwards.</param>
    /// <param name="channels">1 (mono) or 2 (stereo).</param>
    /// <param name="sampleRate"></param>
    /// <param name="isMusic">A long track the backend may stream rather than load as one sound.</param>
    public AudioClip(string name, float[] samples, int channels, int sampleRate, bool isMusic = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentException($"Audio clip '{name}' has {channels} channels; only 1 or 2 are supported.", nameof(channels));
        }

        if (sampleRate <= 0)
        {
            throw new ArgumentException($"Audio clip '{name}' has a sample rate of {sampleRate}; it must be positive.", nameof(sampleRate));
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip '{name}' has {samples.Length} samples, not a whole number of {channels}-channel frames.", nameof(samples));
        }

        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        IsMusic = isMusic;
    }

    /// <summary>Unique per clip in this process, so a backend can load each clip once.</summary>
    public int Id { get; }

    public string Name { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public bool IsMusic { get; }

    /// <summary>A named clip of silence, standing in for a sound that has no recipe yet.</summary>
    public static AudioClip Silent(string name, float seconds, bool isMusic = false)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentException($"Silent clip '{name}' needs a length of zero or more seconds, not {seconds}.", nameof(seconds));
        }

        var frames = (int)MathF.Round(seconds * SilentSampleRate);
        return new AudioClip(name, new float[frames], 1, SilentSampleRate, isMusic);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
