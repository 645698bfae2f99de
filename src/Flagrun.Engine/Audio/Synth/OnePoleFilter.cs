/*
 * Moves a stored level part of the way towards each input sample; low-pass returns that level,
 * high-pass the input minus it. SetCutoff changes only the step size, so the level carries on
 * through a cutoff change.
 */
namespace Flagrun.Engine.Audio.Synth;

/// <summary>A 6 dB per octave low- or high-pass: cheap smoothing or rumble removal.</summary>
public struct OnePoleFilter
{
    private readonly bool _highPass;
    private double _a;
    private double _low;

    private OnePoleFilter(bool highPass, double cutoff, int sampleRate)
    {
        _highPass = highPass;
        _low = 0;
        _a = 0;
        SetCutoff(cutoff, sampleRate);
    }

    public static OnePoleFilter LowPass(double cutoff, int sampleRate) => new(false, cutoff, sampleRate);
    public static OnePoleFilter HighPass(double cutoff, int sampleRate) => new(true, cutoff, sampleRate);

    public void SetCutoff(double cutoff, int sampleRate)
    {
        double c = Math.Clamp(cutoff, 1, sampleRate * 0.49);
        // Share of the gap closed per sample: 1000 Hz at 44100 Hz gives about 0.133.
        _a = 1 - Math.Exp(-2 * Math.PI * c / sampleRate);
    }

    public float Process(float x)
    {
        _low += _a * (x - _low);
        return (float)(_highPass ? x - _low : _low);
    }
}
