namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// Whole-buffer processing. The circular variants treat the buffer as one period of a loop, so
/// what an effect leaves ringing at the end is heard at the start and the seam stays smooth.
/// </summary>
public static class Dsp
{
    /// <summary>Echoes below this share of the first are no longer worth another circular pass.</summary>
    private const double CircularEchoFloor = 1e-4;

    public static void Gain(float[] samples, double gain)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(samples[i] * gain);
        }
    }

    public static float Peak(float[] samples)
    {
        float peak = 0;
        foreach (float s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Scales so the loudest sample reaches peak; silence stays silence.</summary>
    public static void Normalize(float[] samples, double peak)
    {
        float current = Peak(samples);
        if (current > 0)
        {
            Gain(samples, peak / current);
        }
    }

    public static void Mix(float[] target, float[] source, int offset, double gain, bool wrap)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int index = offset + i;
            if (index >= target.Length)
            {
                if (!wrap)
                {
                    break;
                }

                index %= target.Length;
            }
            target[index] += (float)(source[i] * gain);
        }
    }

    public static void FadeIn(float[] samples, int sampleRate, double seconds)
    {
        int n = Math.Min(samples.Length, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            samples[i] *= (float)i / n;
        }
    }

    public static void FadeOut(float[] samples, int sampleRate, double seconds)
    {
        int n = Math.Min(samples.Length, (int)(seconds * sampleRate));
        for (int i = 0; i < n; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / n;
        }
    }

    /// <summary>tanh saturation that keeps full scale at full scale.</summary>
    public static void Distort(float[] samples, double drive)
    {
        if (drive <= 0)
        {
            return;
        }

        double norm = 1 / Math.Tanh(1 + drive);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(Math.Tanh(samples[i] * (1 + drive)) * norm);
        }
    }

    /// <summary>Rounds samples to fewer levels: a deliberately crunchy, retro grain.</summary>
    public static void Crush(float[] samples, int levels)
    {
        if (levels < 2)
        {
            return;
        }

        double half = (levels - 1) / 2.0;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(Math.Round(samples[i] * half) / half);
        }
    }

    /// <summary>Feedback echo; mix is the level of the echoes against the dry sound.</summary>
    public static void Echo(float[] samples, int sampleRate, double delay, double feedback, double mix,
        bool circular)
    {
        int d = (int)(delay * sampleRate);
        feedback = Math.Clamp(feedback, 0, 0.95);
        if (d <= 0 || d >= samples.Length || feedback == 0 && mix == 0)
        {
            return;
        }

        var dry = (float[])samples.Clone();
        var wet = (float[])samples.Clone();
        int passes = 1;
        if (circular)
        {
            passes = Math.Max(2, (int)Math.Ceiling(Math.Log(CircularEchoFloor) / Math.Log(Math.Max(feedback, 0.01))));
        }

        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                int from = i - d;
                if (from < 0)
                {
                    if (!circular)
                    {
                        continue;
                    }

                    from += samples.Length;
                }
                wet[i] = (float)(dry[i] + feedback * wet[from]);
            }
        }
        // wet holds dry plus echoes fed back; the first echo arrives at full level, later ones decay.
        for (int i = 0; i < samples.Length; i++)
        {
            int from = i - d;
            if (from < 0)
            {
                from = circular ? from + samples.Length : -1;
            }

            float echoes = from < 0 ? 0 : wet[from];
            samples[i] = (float)(dry[i] + mix * echoes);
        }
    }

    public static void LowPass(float[] samples, int sampleRate, double cutoff, bool circular) =>
        OnePole(samples, OnePoleFilter.LowPass(cutoff, sampleRate), circular);

    public static void HighPass(float[] samples, int sampleRate, double cutoff, bool circular) =>
        OnePole(samples, OnePoleFilter.HighPass(cutoff, sampleRate), circular);

    private static void OnePole(float[] samples, OnePoleFilter filter, bool circular)
    {
        // A warm-up pass over the loop gives the filter the state it would have coming round the seam.
        if (circular)
        {
            foreach (float s in samples)
            {
                filter.Process(s);
            }
        }

        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = filter.Process(samples[i]);
        }
    }

    /// <summary>True when no sample is NaN, infinite or beyond full scale.</summary>
    public static bool IsWithinFullScale(float[] samples)
    {
        foreach (float s in samples)
        {
            if (!float.IsFinite(s) || Math.Abs(s) > 1f)
            {
                return false;
            }
        }

        return true;
    }
}
