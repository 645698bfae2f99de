/*
 * Measures level, offset and frequency of sample buffers and makes sine tones, so that synth tests
 * can assert on sound through plain numbers; the methods are static and keep nothing between
 * calls.
 */
namespace Flagrun.Engine.Tests.Synth;

/// <summary>Small measurements the synth tests share.</summary>
internal static class SignalMeasure
{
    /// <summary>
    /// Squares are summed in double, and an empty span gives 0 instead of 0 / 0.
    /// </summary>
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }

        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    public static double Mean(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s;
        }

        return samples.Length == 0 ? 0 : sum / samples.Length;
    }

    /// <summary>Upward zero crossings per second: the frequency of a plain periodic tone.</summary>
    public static double RisingCrossingsPerSecond(ReadOnlySpan<float> samples, int sampleRate)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            // With < on one side and >= on the other, a crossing that lands on exactly 0 counts
            // once. One count is worth sampleRate / length: 2 Hz for 4000 samples at 8000.
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                count++;
            }
        }

        return count * (double)sampleRate / samples.Length;
    }

    public static float[] Sine(double frequency, int sampleRate, double seconds)
    {
        var samples = new float[(int)(seconds * sampleRate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)Math.Sin(2 * Math.PI * frequency * i / sampleRate);
        }

        return samples;
    }
}
