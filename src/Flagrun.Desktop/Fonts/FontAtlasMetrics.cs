using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Fonts;

/// <summary>The UI's text layout measured with the real font, so laid-out boxes fit the drawn glyphs.</summary>
internal sealed class FontAtlasMetrics(FontAtlas font) : IFontMetrics
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => font.MeasureWidth(text, fontSize, bold);

    public float LineHeight(float fontSize) => font.LineHeight(fontSize);
}
