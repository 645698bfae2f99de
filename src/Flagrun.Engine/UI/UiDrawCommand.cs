using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// One thing to draw, in screen pixels with y up from the bottom-left. Rotations are in degrees,
/// counter-clockwise on the screen as seen (a renderer with y down negates them).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>Null: a plain colour (a white texture tinted).</summary>
    public Sprite? Sprite;

    /// <summary>Tint with the final alpha (groups and button states folded in).</summary>
    public Color Color;

    /// <summary>Centre of the quad, or of the text's box.</summary>
    public Vector2 Center;

    /// <summary>Width and height of the quad (or the text's box) after scaling.</summary>
    public Vector2 Size;

    /// <summary>Degrees about <see cref="Center"/> (for text: about <see cref="TextPosition"/>).</summary>
    public float Rotation;

    /// <summary>The placement mirrors the sprite: flip it vertically before rotating.</summary>
    public bool FlipY;

    /// <summary>Part of the sprite to show: (u0, v0, u1, v1) with (0, 0) its lower-left corner and (1, 1) its upper-right.</summary>
    public Vector4 Uv;

    /// <summary>Nine-slice border in sprite pixels.</summary>
    public SpriteBorder Border;

    /// <summary>Screen pixels per sprite pixel for the border.</summary>
    public float BorderScale;

    /// <summary>The run's text (already stripped of rich-text tags).</summary>
    public string? Text;

    /// <summary>Pixel size of the run's font on the screen.</summary>
    public float FontSize;

    public bool Bold;

    /// <summary>Upper-left corner of the run's line box on the screen.</summary>
    public Vector2 TextPosition;

    public Vector2 HoleCenter;

    public float HoleRadius;

    /// <summary>Sort order of the canvas this came from.</summary>
    public int SortOrder;
}
