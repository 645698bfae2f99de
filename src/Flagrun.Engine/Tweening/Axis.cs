namespace Flagrun.Engine.Tweening;

/// <summary>One axis of a placement, for tweens that move, scale or turn about a single axis.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
