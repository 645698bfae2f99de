namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// Seeded noise, so the same recipe always renders the same samples: white from xorshift32,
/// pink from Paul Kellet's economy filter over the white.
/// </summary>
public struct NoiseSource
{
    private uint _state;
    private float _b0, _b1, _b2;

    public NoiseSource(int seed)
    {
        // xorshift must not start at zero.
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0)
        {
            _state = 1;
        }

        _b0 = _b1 = _b2 = 0f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextWhite()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>
    /// Roughly -3 dB per octave at a little over half the white's loudness; the filter's rare
    /// peaks reach eight times its RMS, so a soft limit keeps them inside full scale.
    /// </summary>
    public float NextPink()
    {
        float white = NextWhite();
        _b0 = 0.99765f * _b0 + white * 0.0990460f;
        _b1 = 0.96300f * _b1 + white * 0.2965164f;
        _b2 = 0.57000f * _b2 + white * 1.0526913f;
        return MathF.Tanh((_b0 + _b1 + _b2 + white * 0.1848f) * 0.2f);
    }

    /// <summary>Uniform in [0, 1), for recipes that scatter things in time.</summary>
    public double NextUnit() => (NextWhite() + 1f) * 0.5;
}
