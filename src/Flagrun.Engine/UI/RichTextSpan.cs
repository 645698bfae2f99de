namespace Flagrun.Engine.UI;

/// <summary>A stretch of the plain text in one style: a colour (or the label's), a size (or the label's), bold or not.</summary>
public readonly record struct RichTextSpan(int Start, int Length, Color? Color, float? Size, bool Bold);
