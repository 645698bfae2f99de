using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens;

/// <summary>Text fades that keep the label's colour and change only its alpha.</summary>
public static class TweenExt
{
    /// <summary>
    /// Fades a screen label's alpha to <paramref name="to"/> over <paramref name="time"/> seconds. The tween
    /// targets the label's object, so killing that object's tweens stops the fade; the handle is returned for
    /// easing, delays and completion calls.
    /// </summary>
    public static Tween FadeTextAlpha(Text label, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(label);
        var color = label.Color;
        return Tweens.Value(color.A, to, time, alpha => label.Color = color with { A = alpha })
            .SetTarget(label.GameObject);
    }

    /// <summary>The same fade for a text placed in the world.</summary>
    public static Tween FadeTextAlpha(TextMesh label, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(label);
        var color = label.Color;
        return Tweens.Value(color.A, to, time, alpha => label.Color = color with { A = alpha })
            .SetTarget(label.GameObject);
    }
}
