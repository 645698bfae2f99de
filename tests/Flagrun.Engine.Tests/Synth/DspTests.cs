/*
 * Checks the Dsp operations on short signals whose results can be worked out by hand. Apart from
 * the full-scale check, they change the array they are given, so a test inspects the same array
 * afterwards. At 1000 samples a second one sample lasts a millisecond, which turns times into
 * index offsets: 0.25 s is 250 samples.
 */
using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Engine.Tests.Synth;

public class DspTests
{
    private const int Rate = 1000;

    /// <summary>
    /// With a single 1 among zeros, each echo stands alone at its own index and its level can be
    /// read off directly.
    /// </summary>
    private static float[] Impulse(int length, int at)
    {
        var samples = new float[length];
        samples[at] = 1;
        return samples;
    }

    [Fact]
    public void Normalise_scales_the_loudest_sample_to_the_peak_and_leaves_silence_alone()
    {
        float[] samples = [0.1f, -0.4f, 0.2f];
        // The loudest sample is 0.4 in size, so the gain is 0.8 / 0.4 = 2, and signs are kept.
        Dsp.Normalize(samples, 0.8);
        Assert.Equal([0.2f, -0.8f, 0.4f], samples);

        var silence = new float[4];
        // The peak here is 0, and dividing by it would fill the buffer with NaN.
        Dsp.Normalize(silence, 0.8);
        Assert.All(silence, s => Assert.Equal(0, s));
    }

    [Fact]
    public void Echo_repeats_at_the_delay_with_mix_then_feedback_and_stops_at_the_end()
    {
        float[] samples = Impulse(1000, 100);

        // The first echo has the mix level 0.4 at 100 + 250 = 350, and feedback halves each later
        // one. The next would fall at 1100, past the end.
        Dsp.Echo(samples, Rate, delay: 0.25, feedback: 0.5, mix: 0.4, circular: false);

        Assert.Equal(1, samples[100], 6);
        Assert.Equal(0.4, samples[350], 6);
        Assert.Equal(0.2, samples[600], 6);
        Assert.Equal(0.1, samples[850], 6);
        Assert.Equal(0, samples[99]);   // nothing comes round from the end
        Assert.Equal(0, samples[101]);
    }

    [Fact]
    public void Circular_echo_carries_an_echo_past_the_end_round_to_the_start()
    {
        float[] samples = Impulse(2000, 1900);

        Dsp.Echo(samples, Rate, delay: 0.25, feedback: 0.5, mix: 0.4, circular: true);

        // Eight delays make the loop, so the echoes also come round onto the impulse itself,
        // adding 0.5^8 of it again each time: the levels below carry that small share.
        Assert.Equal(0.4, samples[150], 2);   // 1900 + 250 - 2000
        Assert.Equal(0.2, samples[400], 2);
        Assert.Equal(1, samples[1900], 2);
        // Strictly above 0.4, since one trip round the loop adds a little: 0.4 × (1 + 0.5^8) is
        // about 0.4016.
        Assert.True(samples[150] > 0.4f);
    }

    [Fact]
    public void Circular_low_pass_has_no_seam_where_a_plain_pass_starts_from_rest()
    {
        // A steady level is a loop with no edges: the circular pass keeps it steady at the start.
        float[] circular = Enumerable.Repeat(0.5f, 500).ToArray();
        float[] plain = (float[])circular.Clone();

        Dsp.LowPass(circular, Rate, 50, circular: true);
        Dsp.LowPass(plain, Rate, 50, circular: false);

        Assert.Equal(0.5, circular[0], 3);
        // A plain pass remembers silence at first, so its first output is only a fraction of 0.5.
        Assert.True(plain[0] < 0.2);
    }

    [Fact]
    public void Mix_wraps_into_the_start_only_when_asked()
    {
        float[] source = [1, 2, 3];
        var wrapped = new float[4];
        var cut = new float[4];

        // Halved, the source is 0.5, 1, 1.5. Two samples fit at indexes 2 and 3; the third goes to
        // index 0 or is dropped.
        Dsp.Mix(wrapped, source, 2, 0.5, wrap: true);
        Dsp.Mix(cut, source, 2, 0.5, wrap: false);

        Assert.Equal([1.5f, 0, 0.5f, 1], wrapped);
        Assert.Equal([0, 0, 0.5f, 1], cut);
    }

    [Fact]
    public void Fades_reach_silence_at_the_outer_edge()
    {
        float[] samples = Enumerable.Repeat(1f, 100).ToArray();

        // Each fade covers 10 samples, so index 50 is untouched while 5 and 9 lie on the ramp.
        Dsp.FadeIn(samples, Rate, 0.01);
        Dsp.FadeOut(samples, Rate, 0.01);

        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
        Assert.Equal(1, samples[50]);
        Assert.True(samples[5] < samples[9]);
    }

    [Fact]
    public void Distortion_keeps_full_scale_order_and_sign()
    {
        // Rising input, so the loop below also catches two levels being flattened into one.
        float[] samples = [-1, -0.5f, 0, 0.25f, 0.5f, 1];

        Dsp.Distort(samples, 3);

        Assert.Equal(1, samples[^1], 5);
        Assert.Equal(-1, samples[0], 5);
        Assert.Equal(0, samples[2]);
        for (int i = 1; i < samples.Length; i++)
        {
            Assert.True(samples[i] > samples[i - 1]);
        }

        Assert.True(samples[3] > 0.25f);   // quiet parts are pushed up: that is the grit
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, true)]
    [InlineData(1.0001f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.NegativeInfinity, false)]
    public void Full_scale_check_catches_overflow_and_nan(float value, bool expected)
    {
        // NaN fails every ordered comparison, so a check that only looked for values above 1 would
        // let it through.
        Assert.Equal(expected, Dsp.IsWithinFullScale([0, value, 0]));
    }
}
