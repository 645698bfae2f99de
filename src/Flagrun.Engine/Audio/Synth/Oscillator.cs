namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// One oscillator with its own phase. Square and saw use PolyBLEP edges, which keeps high
/// notes from turning into aliased buzz without the cost of wavetables.
/// </summary>
public struct Oscillator
{
    private double _phase;
    private NoiseSource _noise;

    public Oscillator(Waveform wave, int seed = 1, double startPhase = 0)
    {
        Wave = wave;
        _phase = startPhase - Math.Floor(startPhase);
        _noise = new NoiseSource(seed);
    }

    public Waveform Wave { get; }

    /// <summary>Next sample at the given frequency; pulseWidth is the high share of a square's cycle.</summary>
    public float Next(double frequency, int sampleRate, double pulseWidth = 0.5)
    {
        double dt = Math.Clamp(frequency / sampleRate, 0, 0.5);
        double p = _phase;
        _phase += dt;
        if (_phase >= 1)
        {
            _phase -= 1;
        }

        switch (Wave)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2 * Math.PI * p);
            case Waveform.Saw:
                return (float)(2 * p - 1 - PolyBlep(p, dt));
            case Waveform.Square:
                return (float)Pulse(p, dt, Math.Clamp(pulseWidth, 0.02, 0.98));
            case Waveform.Triangle:
                // Its harmonics fall by 1/n², so the plain shape aliases too little to hear.
                return (float)(1 - 4 * Math.Abs(p - 0.5));
            case Waveform.WhiteNoise:
                return _noise.NextWhite();
            case Waveform.PinkNoise:
                return _noise.NextPink();
            default:
                return 0f;
        }
    }

    private static double Pulse(double p, double dt, double width)
    {
        double value = p < width ? 1 : -1;
        value += PolyBlep(p, dt);
        double falling = p - width;
        if (falling < 0)
        {
            falling += 1;
        }

        value -= PolyBlep(falling, dt);
        return value;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
