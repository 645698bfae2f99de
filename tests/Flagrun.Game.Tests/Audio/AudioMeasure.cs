namespace Flagrun.Game.Tests.Audio;

internal static class AudioMeasure
{
    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }

        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Sample-to-sample changes, largest last.</summary>
    public static float[] SortedSteps(float[] samples)
    {
        var steps = new float[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++)
        {
            steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        }

        Array.Sort(steps);
        return steps;
    }

    /// <summary>
    /// The loudest stretch of a sound, in dB of full scale: the RMS of the loudest 50 ms window, stepped by
    /// half a window. Near enough to what the ear takes for an effect's loudness to compare effects.
    /// </summary>
    public static double LoudestWindowDb(float[] samples, int sampleRate)
    {
        int window = Math.Min(samples.Length, sampleRate / 20);
        double loudest = 0;
        for (int start = 0; start + window <= samples.Length; start += Math.Max(1, window / 2))
        {
            loudest = Math.Max(loudest, Rms(samples.AsSpan(start, window)));
        }

        return 20 * Math.Log10(loudest);
    }
}
