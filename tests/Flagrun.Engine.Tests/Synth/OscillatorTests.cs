/*
 * Renders one second from an Oscillator and measures the result, since exact sample values would
 * tie the tests to one way of shaping the waves. Pitched waves are checked for frequency, centre,
 * range and loudness, noise for repeatability and colour.
 */
using Flagrun.Engine.Audio.Synth;
using static Flagrun.Engine.Tests.Synth.SignalMeasure;

namespace Flagrun.Engine.Tests.Synth;

public class OscillatorTests
{
    private const int Rate = 44_100;

    /// <summary>
    /// Builds a new oscillator on each call, so phase and noise start afresh; two runs with one
    /// seed can therefore be compared sample by sample.
    /// </summary>
    private static float[] Run(Waveform wave, double frequency, double pulseWidth = 0.5, int seed = 1)
    {
        var osc = new Oscillator(wave, seed);
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = osc.Next(frequency, Rate, pulseWidth);
        }

        return samples;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440)]
    [InlineData(Waveform.Square, 440)]
    [InlineData(Waveform.Saw, 440)]
    [InlineData(Waveform.Triangle, 440)]
    [InlineData(Waveform.Square, 55)]
    [InlineData(Waveform.Saw, 3520)]
    public void Periodic_waves_sound_at_the_asked_frequency_centred_and_in_range(Waveform wave, double frequency)
    {
        float[] samples = Run(wave, frequency);

        Assert.InRange(RisingCrossingsPerSecond(samples, Rate), frequency - 2, frequency + 2);
        Assert.InRange(Mean(samples), -0.02, 0.02);
        // PolyBLEP edges overshoot a little, never far.
        Assert.All(samples, s => Assert.InRange(s, -1.1f, 1.1f));
        // Catches a wave that is far too quiet, which the range and mean checks would accept.
        // Full-scale saw and triangle have the lowest RMS here, 1/√3 or about 0.577.
        Assert.True(Rms(samples) > 0.5);
    }

    [Theory]
    [InlineData(0.25)]
    [InlineData(0.5)]
    [InlineData(0.75)]
    public void Pulse_width_sets_the_high_share_of_a_square(double width)
    {
        float[] samples = Run(Waveform.Square, 100, width);

        // A period is 441 samples at 100 Hz, so one sample more or less at an edge shifts the
        // share by about 0.002, well inside the tolerance.
        double high = samples.Count(s => s > 0) / (double)samples.Length;
        Assert.InRange(high, width - 0.01, width + 0.01);
    }

    [Theory]
    [InlineData(Waveform.WhiteNoise)]
    [InlineData(Waveform.PinkNoise)]
    public void Noise_repeats_for_a_seed_and_differs_between_seeds(Waveform wave)
    {
        Assert.Equal(Run(wave, 0, seed: 5), Run(wave, 0, seed: 5));
        Assert.NotEqual(Run(wave, 0, seed: 5), Run(wave, 0, seed: 6));
        Assert.All(Run(wave, 0, seed: 5), s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void Pink_noise_is_darker_than_white()
    {
        // Sample-to-sample change against loudness: high for white, far lower once highs fall off.
        static double Roughness(float[] s)
        {
            var delta = new float[s.Length - 1];
            for (int i = 1; i < s.Length; i++)
            {
                delta[i - 1] = s[i] - s[i - 1];
            }

            // Dividing by loudness keeps a merely quieter noise from passing as darker.
            // Independent samples, as in white noise, give about √2.
            return Rms(delta) / Rms(s);
        }

        Assert.True(Roughness(Run(Waveform.PinkNoise, 0)) < 0.6 * Roughness(Run(Waveform.WhiteNoise, 0)));
    }
}
