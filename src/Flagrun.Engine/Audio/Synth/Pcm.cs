namespace Flagrun.Engine.Audio.Synth;

/// <summary>Mono floating-point samples in [-1, 1], as the synthesiser hands them to an audio clip.</summary>
public sealed class Pcm
{
    public Pcm(string name, float[] samples, int sampleRate, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>True when the clip is meant to repeat: its end runs seamlessly into its start.</summary>
    public bool Loop { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)Samples.Length / SampleRate;
}
