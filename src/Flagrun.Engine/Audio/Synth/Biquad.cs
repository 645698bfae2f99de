/*
 * Filters a signal one sample at a time: Set turns cutoff and Q into normalised coefficients, and
 * Process runs them over two stored state values. Set leaves that state alone, so the cutoff can
 * move mid-signal without restarting the filter. Each signal needs its own instance, fed in order.
 */
namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// A 12 dB per octave filter from the audio-EQ cookbook (transposed direct form II), resonant
/// through Q. Band-pass has 0 dB at its centre.
/// </summary>
public struct Biquad
{
    private readonly FilterKind _kind;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public Biquad(FilterKind kind, double cutoff, double q, int sampleRate)
    {
        _kind = kind;
        _b0 = 1;
        _b1 = _b2 = _a1 = _a2 = _z1 = _z2 = 0;
        Set(cutoff, q, sampleRate);
    }

    public void Set(double cutoff, double q, int sampleRate)
    {
        if (_kind == FilterKind.None)
        {
            _b0 = 1;
            _b1 = _b2 = _a1 = _a2 = 0;
            return;
        }
        // Keeps the cutoff under half the sample rate, where the formulas stop holding; at 44100
        // Hz the ceiling is 19845 Hz.
        double f = Math.Clamp(cutoff, 10, sampleRate * 0.45);
        double w = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * Math.Max(0.1, q));
        double a0 = 1 + alpha;
        double b0, b1, b2;
        switch (_kind)
        {
            case FilterKind.LowPass:
                b1 = 1 - cos;
                b0 = b2 = b1 / 2;
                break;
            case FilterKind.HighPass:
                b1 = -(1 + cos);
                b0 = b2 = (1 + cos) / 2;
                break;
            default:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        double y = _b0 * x + _z1;
        // Needs the previous sample's _z2, so it must run before the next line overwrites it.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }
}
