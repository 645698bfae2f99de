namespace Flagrun.Engine.UI;

/// <summary>Something drawn on a canvas (an image or a text) and, if it is a raycast target, hit by the pointer.</summary>
public abstract class Graphic : Behaviour, Tweening.IAlphaTarget
{
    private RectTransform? _rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, 0 to 1; what fades tween.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether the pointer stops at this graphic (and goes to the handler on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rectTransform ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The button or slider that tints this graphic by its state, if any.</summary>
    internal Selectable? TintSource { get; set; }

    internal override void OnAttached() => _ = RectTransform;

    /// <summary>Whether a screen point hits this graphic; the rectangle by default.</summary>
    internal virtual bool HitTest(in Affine2 placement, System.Numerics.Vector2 screen)
    {
        return placement.TryInverse(screen, out var local) && RectTransform.Rect.Contains(local);
    }

    /// <summary>Appends this graphic's draw commands.</summary>
    internal abstract void AppendDrawCommands(UiDrawList list, in Affine2 placement, Color tint);
}
