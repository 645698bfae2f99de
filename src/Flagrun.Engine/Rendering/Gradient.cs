/*
 * Sorts its keys once in the constructor into parallel arrays of times and colours, which Evaluate
 * scans to find the two keys around t and blend them with Color.Lerp.
 */
namespace Flagrun.Engine.Rendering;

/// <summary>Colours at times from 0 to 1, blended linearly between keys and held beyond the ends.</summary>
public sealed class Gradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key.", nameof(keys));
        }

        var sorted = KeyOrder.ByTime(keys, static k => k.Time);
        _times = Array.ConvertAll(sorted, static k => k.Time);
        _colors = Array.ConvertAll(sorted, static k => k.Color);
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient FromTo(Color start, Color end) => new((0f, start), (1f, end));

    public Color Evaluate(float t)
    {
        if (t <= _times[0])
        {
            return _colors[0];
        }

        for (var i = 1; i < _times.Length; i++)
        {
            // Of two keys at the same time, the first gives the colour at exactly that time and
            // the second starts the blend after it, which makes a hard step.
            if (t <= _times[i])
            {
                var span = _times[i] - _times[i - 1];
                return Color.Lerp(_colors[i - 1], _colors[i], span > 0 ? (t - _times[i - 1]) / span : 1f);
            }
        }

        // A NaN t fails every comparison and also ends here, with the last colour.
        return _colors[^1];
    }
}
