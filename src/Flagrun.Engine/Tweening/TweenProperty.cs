namespace Flagrun.Engine.Tweening;

/// <summary>What a tween node drives. Built-in kinds need no delegate, so creating and ticking them allocates nothing.</summary>
internal enum TweenProperty : byte
{
    None,
    Position,
    PositionAxis,
    LocalPosition,
    LocalPositionAxis,
    LocalScale,
    LocalScaleAxis,
    LocalEulerAxis,
    RotateBy,
    Alpha,
    AnchoredPosition,
    AnchoredPositionAxis,
    Float,
    Int,
    Vector2,
    Vector3,
}
