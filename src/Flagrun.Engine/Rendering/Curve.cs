/*
 * Sorts its keys once in the constructor into parallel arrays of times and values, which Evaluate
 * then scans for the first key at or after t.
 */
namespace Flagrun.Engine.Rendering;

/// <summary>Values at times (0 to 1 for over-lifetime curves), linear between keys and held beyond the ends.</summary>
public sealed class Curve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        var sorted = KeyOrder.ByTime(keys, static k => k.Time);
        _times = Array.ConvertAll(sorted, static k => k.Time);
        _values = Array.ConvertAll(sorted, static k => k.Value);
    }

    public static Curve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        if (t <= _times[0])
        {
            return _values[0];
        }

        for (var i = 1; i < _times.Length; i++)
        {
            if (t <= _times[i])
            {
                var span = _times[i] - _times[i - 1];
                // Here t is past the previous key, so the span is positive unless that key's time
                // is NaN. Keys (0, 2) and (1, 6) at t = 0.25 give 2 + 4 × 0.25 = 3.
                var k = span > 0 ? (t - _times[i - 1]) / span : 1f;
                return _values[i - 1] + ((_values[i] - _values[i - 1]) * k);
            }
        }

        // Reached past the last key, and also when t is NaN, as every comparison then fails.
        return _values[^1];
    }
}
