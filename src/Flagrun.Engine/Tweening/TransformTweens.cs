using System.Numerics;

namespace Flagrun.Engine.Tweening;

/// <summary>
/// Tweens of a transform's placement. Each starts from the value the transform has when the tween begins
/// playing and has the transform as its target. Single-axis tweens leave the other axes live, so a tween of
/// x and one of y can run on the same object at once.
/// </summary>
public static class TransformTweens
{
    /// <summary>World position.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        VectorTween(transform, TweenProperty.Position, to, duration);

    /// <summary>One axis of the world position.</summary>
    public static Tween TweenPosition(this Transform transform, Axis axis, float to, float duration) =>
        AxisTween(transform, TweenProperty.PositionAxis, axis, to, duration);

    public static Tween TweenPositionX(this Transform transform, float to, float duration) => transform.TweenPosition(Axis.X, to, duration);

    public static Tween TweenPositionY(this Transform transform, float to, float duration) => transform.TweenPosition(Axis.Y, to, duration);

    public static Tween TweenPositionZ(this Transform transform, float to, float duration) => transform.TweenPosition(Axis.Z, to, duration);

    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        VectorTween(transform, TweenProperty.LocalPosition, to, duration);

    public static Tween TweenLocalPosition(this Transform transform, Axis axis, float to, float duration) =>
        AxisTween(transform, TweenProperty.LocalPositionAxis, axis, to, duration);

    public static Tween TweenLocalPositionX(this Transform transform, float to, float duration) => transform.TweenLocalPosition(Axis.X, to, duration);

    public static Tween TweenLocalPositionY(this Transform transform, float to, float duration) => transform.TweenLocalPosition(Axis.Y, to, duration);

    public static Tween TweenLocalPositionZ(this Transform transform, float to, float duration) => transform.TweenLocalPosition(Axis.Z, to, duration);

    public static Tween TweenLocalScale(this Transform transform, Vector3 to, float duration) =>
        VectorTween(transform, TweenProperty.LocalScale, to, duration);

    /// <summary>Uniform scale: every axis to <paramref name="to"/>.</summary>
    public static Tween TweenLocalScale(this Transform transform, float to, float duration) =>
        transform.TweenLocalScale(new Vector3(to), duration);

    public static Tween TweenLocalScale(this Transform transform, Axis axis, float to, float duration) =>
        AxisTween(transform, TweenProperty.LocalScaleAxis, axis, to, duration);

    public static Tween TweenLocalScaleX(this Transform transform, float to, float duration) => transform.TweenLocalScale(Axis.X, to, duration);

    public static Tween TweenLocalScaleY(this Transform transform, float to, float duration) => transform.TweenLocalScale(Axis.Y, to, duration);

    public static Tween TweenLocalScaleZ(this Transform transform, float to, float duration) => transform.TweenLocalScale(Axis.Z, to, duration);

    /// <summary>
    /// Turns one local euler angle to <paramref name="toDegrees"/>, leaving the other two. It starts from the
    /// reading of the current angle nearest the end, so it takes the short way; at exactly half a turn it turns
    /// the way the end's sign says (0 to -180 turns negative).
    /// </summary>
    public static Tween TweenLocalEulerAngle(this Transform transform, Axis axis, float toDegrees, float duration) =>
        AxisTween(transform, TweenProperty.LocalEulerAxis, axis, toDegrees, duration);

    /// <summary>Turns by <paramref name="degrees"/> about the object's own axis, any amount (1440 is four turns).</summary>
    public static Tween TweenRotateBy(this Transform transform, Axis axis, float degrees, float duration) =>
        AxisTween(transform, TweenProperty.RotateBy, axis, degrees, duration);

    private static Tween VectorTween(Transform transform, TweenProperty property, Vector3 to, float duration)
    {
        var node = Tweens.NewTransformTweener(transform, property, duration);
        node.End = to;
        return new Tween(node);
    }

    private static Tween AxisTween(Transform transform, TweenProperty property, Axis axis, float to, float duration)
    {
        var node = Tweens.NewTransformTweener(transform, property, duration);
        node.Axis = axis;
        node.End.X = to;
        return new Tween(node);
    }
}
