using Flagrun.Engine.UI;

namespace Flagrun.Engine.Rendering;

/// <summary>How lines of different widths line up with each other.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Text standing in the world, facing along its object's forward axis like a sign (readable from a camera
/// looking +z). A line is <see cref="CharacterSize"/> × <see cref="FontSize"/> ÷ 10 world units tall before
/// the object's scale. Lines break at '\n'. Fade it with the colour's alpha.
/// </summary>
public sealed class TextMesh : Component
{
    /// <summary>Font pixels per world unit at character size 1.</summary>
    public const float PixelsPerUnit = 10f;

    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int FontSize { get; set; } = 32;

    public float CharacterSize { get; set; } = 0.1f;

    /// <summary>Multiple of the line height from one line to the next.</summary>
    public float LineSpacing { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Markup such as &lt;color=#ff0000&gt; is read rather than shown.</summary>
    public bool RichText { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public bool IsVisible => Enabled && !IsDestroyed && _text.Length > 0 && Color.A > 0 && GameObject.ActiveInHierarchy;

    /// <summary>Height of one line in world units, before the object's scale.</summary>
    public float LineHeight => CharacterSize * FontSize / PixelsPerUnit;

    internal override void OnAttached() => RenderWorld.For(GameObject.Scene).Add(this);

    internal override void OnRemoved() => RenderWorld.Staying(GameObject.Scene)?.Remove(this);
}
