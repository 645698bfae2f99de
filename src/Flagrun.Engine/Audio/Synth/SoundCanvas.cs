namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// A fixed-length buffer that a sound-effect recipe draws voices onto and then processes, in a
/// fluent chain: new SoundCanvas(0.3).Add(voice, 0, 0.1).Echo(...).Finish("Name").
/// </summary>
public sealed class SoundCanvas
{
    public const int DefaultSampleRate = 44_100;

    /// <summary>Peak a finished effect is scaled to: loud, with room for the mixer.</summary>
    public const double EffectPeak = 0.89;

    /// <summary>End fade so a cut-off tail never clicks, in seconds.</summary>
    public const double EndFade = 0.005;

    public SoundCanvas(double seconds, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        Samples = new float[(int)Math.Ceiling(seconds * sampleRate)];
    }

    public int SampleRate { get; }
    public float[] Samples { get; }

    public int ToSample(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Adds a voice starting at a time, held for hold seconds, its pitch scaled by ratio.</summary>
    public SoundCanvas Add(Voice voice, double at, double hold, double pitchRatio = 1, double velocity = 1)
    {
        voice.RenderInto(Samples, SampleRate, ToSample(at), hold, pitchRatio, velocity, wrap: false);
        return this;
    }

    /// <summary>Adds a voice at a given frequency (its pitch glide keeps its shape, moved there).</summary>
    public SoundCanvas Tone(Voice voice, double at, double hold, double frequency, double velocity = 1) =>
        Add(voice, at, hold, frequency / voice.Pitch.From, velocity);

    /// <summary>Plays a voice once per note name in turn ("C5 E5 G5"), each step seconds after the last.</summary>
    public SoundCanvas Run(Voice voice, double at, double step, double hold, string notes, double velocity = 1)
    {
        double t = at;
        foreach (string name in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Tone(voice, t, hold, Pitch.Hz(Pitch.Midi(name)), velocity);
            t += step;
        }
        return this;
    }

    public SoundCanvas Echo(double delay, double feedback, double mix)
    {
        Dsp.Echo(Samples, SampleRate, delay, feedback, mix, circular: false);
        return this;
    }

    public SoundCanvas LowPass(double cutoff)
    {
        Dsp.LowPass(Samples, SampleRate, cutoff, circular: false);
        return this;
    }

    public SoundCanvas HighPass(double cutoff)
    {
        Dsp.HighPass(Samples, SampleRate, cutoff, circular: false);
        return this;
    }

    public SoundCanvas Distort(double drive)
    {
        Dsp.Distort(Samples, drive);
        return this;
    }

    public SoundCanvas Crush(int levels)
    {
        Dsp.Crush(Samples, levels);
        return this;
    }

    public SoundCanvas FadeIn(double seconds)
    {
        Dsp.FadeIn(Samples, SampleRate, seconds);
        return this;
    }

    public SoundCanvas FadeOut(double seconds)
    {
        Dsp.FadeOut(Samples, SampleRate, seconds);
        return this;
    }

    /// <summary>Normalises to peak, fades the last few milliseconds and hands the samples over.</summary>
    public Pcm Finish(string name, double peak = EffectPeak, bool loop = false)
    {
        Dsp.Normalize(Samples, peak);
        if (!loop)
        {
            Dsp.FadeOut(Samples, SampleRate, EndFade);
        }

        return new Pcm(name, Samples, SampleRate, loop);
    }
}
