using System.Numerics;
using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.UI;

/// <summary>
/// Tweens of UI elements, with the element as the tween's target (so <c>Tweens.Kill(element)</c> stops them).
/// Fades and moves start from the value the element has when the tween begins playing.
/// </summary>
public static class UiTweens
{
    /// <summary>The graphic's alpha to <paramref name="to"/>, keeping its red, green and blue.</summary>
    public static Tween TweenFade(this Graphic graphic, float to, float duration) => graphic.TweenAlpha(to, duration);

    /// <summary>The group's alpha (and so everything below it) to <paramref name="to"/>.</summary>
    public static Tween TweenFade(this CanvasGroup group, float to, float duration) => group.TweenAlpha(to, duration);

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration) => rect.TweenAnchoredPosition(to, duration);

    public static Tween TweenAnchorPosX(this RectTransform rect, float to, float duration) => rect.TweenAnchoredPositionX(to, duration);

    public static Tween TweenAnchorPosY(this RectTransform rect, float to, float duration) => rect.TweenAnchoredPositionY(to, duration);

    /// <summary>The size delta to <paramref name="to"/> (a bar growing, a panel opening).</summary>
    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, to, duration).SetTarget(rect);

    /// <summary>The whole colour, alpha included.</summary>
    public static Tween TweenColor(this Graphic graphic, Color to, float duration)
    {
        var blend = new ColorBlend(graphic, to);
        return Tweens.To(blend.Begin, blend.Apply, 1f, duration).SetTarget(graphic);
    }

    /// <summary>An image's fill amount to <paramref name="to"/> (a countdown ring, a progress bar).</summary>
    public static Tween TweenFillAmount(this Image image, float to, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image);

    /// <summary>Reads the start colour when the tween begins (the start read), then blends towards the end.</summary>
    private sealed class ColorBlend(Graphic graphic, Color to)
    {
        private Color _from;

        public float Begin()
        {
            _from = graphic.Color;
            return 0f;
        }

        public void Apply(float t) => graphic.Color = Color.Lerp(_from, to, t);
    }
}
