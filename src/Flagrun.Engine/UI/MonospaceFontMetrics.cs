namespace Flagrun.Engine.UI;

/// <summary>
/// A stand-in font without a font file (headless runs and tests): every Latin character is half the font
/// size wide, every wide (CJK, kana, full-width) character the full size; bold adds a tenth.
/// </summary>
public sealed class MonospaceFontMetrics : IFontMetrics
{
    public const float NarrowAdvance = 0.5f;
    public const float WideAdvance = 1f;
    public const float BoldFactor = 1.1f;
    public const float LineSpacing = 1.2f;

    public static readonly MonospaceFontMetrics Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += IsWide(c) ? WideAdvance : NarrowAdvance;
        }

        return width * fontSize * (bold ? BoldFactor : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>East Asian wide ranges: CJK symbols, kana, ideographs, Hangul, full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\uA4CF') or (>= '\uAC00' and <= '\uD7A3')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60') or (>= '\uFFE0' and <= '\uFFE6');
}
