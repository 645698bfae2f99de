/*
 * Judges Biquad and OnePoleFilter by how loud a steady sine leaves them, not by their
 * coefficients. Each case builds a new filter and hands its Process method to Gain, which runs the
 * tone through it and returns the ratio of RMS levels.
 */
using Flagrun.Engine.Audio.Synth;
using static Flagrun.Engine.Tests.Synth.SignalMeasure;

namespace Flagrun.Engine.Tests.Synth;

public class FilterTests
{
    private const int Rate = 44_100;

    /// <summary>Output loudness over input loudness for a steady sine, after the filter settles.</summary>
    private static double Gain(Func<float, float> filter, double frequency)
    {
        float[] input = Sine(frequency, Rate, 0.5);
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++)
        {
            // Samples must go in one by one and in order, since the output depends on earlier
            // ones.
            output[i] = filter(input[i]);
        }

        // The first half is left out on both sides, because the filter starts from rest and its
        // settling would distort the ratio.
        int settled = input.Length / 2;
        return Rms(output.AsSpan(settled)) / Rms(input.AsSpan(settled));
    }

    /// <summary>
    /// Beyond the cutoff the gain falls with the square of the frequency ratio: 8000 Hz is 8 times
    /// 1000, giving 1/64, about 0.016. At the cutoff it is 1/√2.
    /// </summary>
    public static TheoryData<string, FilterKind, double, double, double> Cases => new()
    {
        // name, kind, cutoff, test frequency, expected gain (±0.1)
        { "low-pass keeps lows", FilterKind.LowPass, 1000, 100, 1.0 },
        { "low-pass cuts highs", FilterKind.LowPass, 1000, 8000, 0.016 },
        { "low-pass at cutoff", FilterKind.LowPass, 1000, 1000, 0.707 },
        { "high-pass keeps highs", FilterKind.HighPass, 1000, 8000, 1.0 },
        { "high-pass cuts lows", FilterKind.HighPass, 1000, 100, 0.01 },
        { "band-pass centre", FilterKind.BandPass, 2000, 2000, 1.0 },
        { "band-pass far below", FilterKind.BandPass, 2000, 100, 0.05 },
        { "band-pass far above", FilterKind.BandPass, 2000, 16000, 0.1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Biquad_passes_and_stops_where_it_should(string name, FilterKind kind, double cutoff, double frequency,
        double expected)
    {
        var filter = new Biquad(kind, cutoff, 0.707, Rate);

        Assert.True(Math.Abs(Gain(filter.Process, frequency) - expected) < 0.1, name);
    }

    /// <summary>
    /// One pole falls only in proportion: ten times the cutoff leaves about 0.1, and the high-pass
    /// at 20 Hz about 0.02.
    /// </summary>
    [Theory]
    [InlineData(false, 100, 0.95, 1.0)]
    [InlineData(false, 10000, 0.0, 0.12)]
    [InlineData(true, 10000, 0.9, 1.0)]
    [InlineData(true, 20, 0.0, 0.05)]
    public void One_pole_rolls_off_gently_on_the_far_side_of_a_1kHz_cutoff(bool highPass, double frequency,
        double atLeast, double atMost)
    {
        var filter = highPass ? OnePoleFilter.HighPass(1000, Rate) : OnePoleFilter.LowPass(1000, Rate);

        Assert.InRange(Gain(filter.Process, frequency), atLeast, atMost);
    }
}
