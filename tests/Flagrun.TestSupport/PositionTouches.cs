using System.Numerics;
using Flagrun.Engine;

namespace Flagrun.TestSupport;

/// <summary>
/// A scripted finger for plays through the real game scene: each touch starts when the runner passes its x and
/// lasts its hold time in seconds. Call <see cref="Apply"/> before every host step.
/// </summary>
public sealed class PositionTouches((float X, float Hold)[] touches)
{
    /// <summary>The middle of the 1080 × 1920 virtual screen, clear of every button.</summary>
    public static readonly Vector2 TOUCH_AT = new(540f, 960f);

    /// <summary>Touches that take the runner over level 1's gaps and walls to its goal.</summary>
    public static readonly (float X, float Hold)[] LEVEL_ONE_WIN = [(110, 1f), (215, 0.3f), (318, 1f), (525, 0.3f), (645, 1f)];

    private int _next;
    private float _releaseAt = float.MaxValue;

    public void Apply(ScriptedInput input, float runnerX)
    {
        if (_next < touches.Length && runnerX >= touches[_next].X)
        {
            input.Press(TOUCH_AT);
            _releaseAt = Time.TimeSinceStart + touches[_next].Hold;
            _next++;
        }
        else if (Time.TimeSinceStart >= _releaseAt)
        {
            input.Release();
            _releaseAt = float.MaxValue;
        }
    }
}
