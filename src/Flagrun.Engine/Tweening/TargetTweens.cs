/*
 * Each extension method gets a node from the shared helper, adds the typed reference to the
 * element and the end value, and returns a handle to that node. No start value is stored here, and
 * ease, delay and loops are left to the handle's chained calls.
 */
using System.Numerics;

namespace Flagrun.Engine.Tweening;

/// <summary>Tweens of screen elements through the small interfaces UI components implement. The element is the target.</summary>
public static class TargetTweens
{
    /// <summary>Fades the alpha from its value when the tween begins to <paramref name="to"/>.</summary>
    public static Tween TweenAlpha(this IAlphaTarget target, float to, float duration)
    {
        var node = TargetTweener(target, TweenProperty.Alpha, duration);
        // Held apart from the node's target, which SetTarget on the handle may later replace
        // without changing what is faded.
        node.AlphaSubject = target;
        node.End.X = to;
        return new Tween(node);
    }

    public static Tween TweenAnchoredPosition(this IAnchoredPositionTarget target, Vector2 to, float duration)
    {
        var node = TargetTweener(target, TweenProperty.AnchoredPosition, duration);
        node.AnchoredSubject = target;
        node.End = new Vector3(to.X, to.Y, 0f);
        return new Tween(node);
    }

    public static Tween TweenAnchoredPositionX(this IAnchoredPositionTarget target, float to, float duration) => AnchoredAxis(target, Axis.X, to, duration);

    public static Tween TweenAnchoredPositionY(this IAnchoredPositionTarget target, float to, float duration) => AnchoredAxis(target, Axis.Y, to, duration);

    private static Tween AnchoredAxis(IAnchoredPositionTarget target, Axis axis, float to, float duration)
    {
        var node = TargetTweener(target, TweenProperty.AnchoredPositionAxis, duration);
        node.AnchoredSubject = target;
        node.Axis = axis;
        // The end value goes in X whichever axis is chosen: moving Y to 40 stores Axis.Y and End.X
        // = 40.
        node.End.X = to;
        return new Tween(node);
    }

    private static TweenNode TargetTweener(object target, TweenProperty property, float duration)
    {
        // Checked first, so a null element throws before a node is requested.
        ArgumentNullException.ThrowIfNull(target);
        var node = Tweens.NewTweener(property, duration);
        node.SetTarget(target);
        // Null when the element is not an EngineObject.
        node.SubjectObject = target as EngineObject;
        return node;
    }
}
