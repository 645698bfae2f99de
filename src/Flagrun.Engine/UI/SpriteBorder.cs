/*
 * Carries four border widths as a value compared by content; its default equals All(0) and reads
 * as IsZero.
 */
namespace Flagrun.Engine.UI;

/// <summary>Nine-slice border widths in sprite pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public static SpriteBorder All(int width) => new(width, width, width, width);

    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
