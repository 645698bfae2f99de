namespace Flagrun.Engine.UI;

/// <summary>How wide text is in the game's font; the desktop supplies the real font's figures.</summary>
public interface IFontMetrics
{
    /// <summary>Advance width in pixels of <paramref name="text"/> set at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance between two lines' tops at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}
