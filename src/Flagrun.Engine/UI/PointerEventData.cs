using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>One pointer's state as handlers see it; one object per pointer, reused from press to press.</summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's id; fingers use their own ids (0 and up).</summary>
    public const int MousePointerId = -1;

    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The graphic the press landed on.</summary>
    public Graphic? PressedGraphic { get; internal set; }

    internal GameObject? PressHandler { get; set; }

    internal GameObject? ClickHandler { get; set; }

    internal GameObject? DragHandler { get; set; }
}
