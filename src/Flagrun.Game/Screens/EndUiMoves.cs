using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;

namespace Flagrun.Game.Screens;

/// <summary>The slide-ins and slide-outs both end screens build their timelines from.</summary>
internal static class EndUiMoves
{
    /// <summary>From just beyond the left edge back to where the layout put it, along world x.</summary>
    public static Tween SlideInFromLeft(GameObject part, float duration) =>
        SlideInWorldX(part, -UiSizes.Width(part) / 2f, duration);

    /// <summary>From just beyond the right edge back to where the layout put it, along world x.</summary>
    public static Tween SlideInFromRight(GameObject part, float duration) =>
        SlideInWorldX(part, Screen.Width + (UiSizes.Width(part) / 2f), duration);

    public static Tween SlideInWorldX(GameObject part, float startX, float duration)
    {
        var t = part.Transform;
        var homeX = t.Position.X;
        t.SetPositionX(startX);
        return t.TweenPositionX(homeX, duration).SetTarget(t);
    }

    /// <summary>From a world x back to the laid-out local position.</summary>
    public static Tween SlideInLocalFromWorldX(GameObject part, float startX, float duration)
    {
        var t = part.Transform;
        var home = t.LocalPosition;
        t.SetPositionX(startX);
        return t.TweenLocalPosition(new Vector3(home.X, home.Y, 0f), duration).SetTarget(t);
    }

    /// <summary>Up from just below the bottom edge back to the laid-out height.</summary>
    public static Tween RiseFromBottom(GameObject part, float duration)
    {
        var t = part.Transform;
        var homeY = t.LocalPosition.Y;
        t.Position = new Vector3(t.Position.X, -UiSizes.Height(part) / 2f, 0f);
        return t.TweenLocalPosition(new Vector3(t.LocalPosition.X, homeY, 0f), duration).SetTarget(t);
    }

    /// <summary>How far a stack of buttons must rise to come up from wholly below the bottom edge: its top's height.</summary>
    public static float StackRise(params Button?[] buttons)
    {
        var rise = 0f;
        foreach (var button in buttons)
        {
            if (IsShown(button))
            {
                rise = MathF.Max(rise, button!.Transform.Position.Y + (UiSizes.Height(button) / 2f));
            }
        }

        return rise;
    }

    /// <summary>
    /// Up by <paramref name="rise"/> to the laid-out height. Buttons of one stack rising by the same distance keep
    /// their spacing all the way, so they never pass over each other.
    /// </summary>
    public static Tween RiseBy(GameObject part, float rise, float duration)
    {
        var t = part.Transform;
        var home = t.LocalPosition;
        t.SetPositionY(t.Position.Y - rise);
        return t.TweenLocalPosition(new Vector3(home.X, home.Y, 0f), duration).SetTarget(t);
    }

    /// <summary>Lowers an element, when there is one, by <paramref name="pixels"/> of world y.</summary>
    public static void Lower(GameObject? part, float pixels)
    {
        if (part is not null)
        {
            part.Transform.SetPositionY(part.Transform.Position.Y - pixels);
        }
    }

    public static void Lower(Component? part, float pixels) => Lower(part?.GameObject, pixels);

    /// <summary>
    /// Off past the left edge: the strip's centre goes to minus half its width, as an anchored move from a
    /// left-edge anchor would take it, whatever the layout anchors it to.
    /// </summary>
    public static Tween SlideOutLeft(GameObject part, float duration)
    {
        var t = part.Transform;
        return t.TweenPositionX(-UiSizes.Width(part) / 2f, duration).SetTarget(t);
    }

    /// <summary>Slides an element, when there is one, along its row to a local x.</summary>
    public static void SlideToLocalX(GameObject? part, float x, float duration)
    {
        if (part is null)
        {
            return;
        }

        var t = part.Transform;
        t.TweenLocalPosition(new Vector3(x, t.LocalPosition.Y, 0f), duration).SetTarget(t);
    }

    /// <summary>A button leaves downwards, past the bottom edge, and takes no more taps.</summary>
    public static void SinkButton(Button button, float duration)
    {
        button.Interactable = false;
        button.RectTransform.TweenAnchorPosY(-UiSizes.Height(button), duration);
    }

    public static bool IsShown(Component? part) => part is not null && part.GameObject.ActiveSelf;
}
