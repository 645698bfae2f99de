using System.Globalization;
using System.Text;

namespace Flagrun.Tools;

/// <summary>One touch of the finger: down from physics step <see cref="Press"/>, up again at step <see cref="Release"/>.</summary>
public readonly record struct Touch(int Press, int Release)
{
    public int Length => Release - Press;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Press}-{Release}");
}

/// <summary>
/// When the finger is down during a run, in physics steps counted from the first step after the tap that
/// started the run. Written as comma-separated <c>press-release</c> pairs, such as <c>12-40,75-76</c>; the
/// touches are in order and never overlap (a finger cannot be pressed while it is down).
/// </summary>
public sealed class TouchSchedule
{
    public static readonly TouchSchedule Empty = new([]);

    private readonly Touch[] _touches;

    public TouchSchedule(IEnumerable<Touch> touches)
    {
        _touches = [.. touches];
        for (var i = 0; i < _touches.Length; i++)
        {
            var t = _touches[i];
            if (t.Press < 0 || t.Release <= t.Press)
            {
                throw new ArgumentException($"touch {t} must be released after it is pressed, at steps from 0", nameof(touches));
            }

            if (i > 0 && t.Press <= _touches[i - 1].Release)
            {
                throw new ArgumentException($"touch {t} is pressed before the finger lifts from touch {_touches[i - 1]}", nameof(touches));
            }
        }
    }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The step after the last release; 0 for an empty schedule.</summary>
    public int End => _touches.Length == 0 ? 0 : _touches[^1].Release;

    /// <summary>Reads <c>12-40,75-76</c>; an empty text or "-" is a run without touches.</summary>
    public static bool TryParse(string text, out TouchSchedule schedule, out string error)
    {
        schedule = Empty;
        error = string.Empty;
        var trimmed = text.Trim();
        if (trimmed.Length == 0 || trimmed == "-")
        {
            return true;
        }

        var touches = new List<Touch>();
        foreach (var part in trimmed.Split(','))
        {
            var pair = part.Trim();
            var dash = pair.IndexOf('-', StringComparison.Ordinal);
            if (dash <= 0
                || !int.TryParse(pair.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var press)
                || !int.TryParse(pair.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var release))
            {
                error = $"'{pair}' is not a press-release pair of physics steps, such as 12-40";
                return false;
            }

            touches.Add(new Touch(press, release));
        }

        try
        {
            schedule = new TouchSchedule(touches);
            return true;
        }
        catch (ArgumentException e)
        {
            error = e.Message[..e.Message.IndexOf(" (Parameter", StringComparison.Ordinal)];
            return false;
        }
    }

    /// <summary>Whether the finger is down during physics step <paramref name="step"/>.</summary>
    public bool IsDown(int step)
    {
        // Binary search: replays call this every step of a long run.
        int lo = 0, hi = _touches.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var t = _touches[mid];
            if (step < t.Press)
            {
                hi = mid - 1;
            }
            else if (step >= t.Release)
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString()
    {
        if (_touches.Length == 0)
        {
            return "-";
        }

        var text = new StringBuilder();
        foreach (var t in _touches)
        {
            if (text.Length > 0)
            {
                text.Append(',');
            }

            text.Append(t.ToString());
        }

        return text.ToString();
    }
}
