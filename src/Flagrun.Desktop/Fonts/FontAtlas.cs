using System.Numerics;
using Raylib_cs;

namespace Flagrun.Desktop.Fonts;

/// <summary>
/// The bundled TrueType font as one raylib atlas holding every codepoint of <see cref="Codepoints"/>. A text with
/// a new character adds it and the atlas is rebuilt before that text is measured or drawn, so a line is laid out
/// with its real glyph widths from the first frame it shows.
/// Glyphs are found through a table built at load time, since raylib's own lookup is a linear search.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    /// <summary>Atlas glyph height in pixels: texts are drawn smaller or a little larger with bilinear filtering.</summary>
    public const int AtlasPixelSize = 64;

    /// <summary>Line box height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Faux bold: the glyph drawn twice, this fraction of the font size apart.</summary>
    public const float BoldOffset = 0.04f;

    /// <summary>
    /// Atlas texels drawn around each glyph's box. The atlas keeps clear padding of several texels around every
    /// glyph, but bilinear filtering reaches only one texel out: the rest would be drawn, blended at alpha 0,
    /// and change nothing, at a quarter or more of each glyph quad's pixels.
    /// </summary>
    public const float DrawnMargin = 1f;

    private const int MissingGlyph = '?';

    private readonly string _path;
    private readonly Dictionary<int, int> _glyphIndex = [];
    private float[] _advance = [];
    private Font _font;
    private int _loadedVersion;

    public FontAtlas(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Font file missing: {path} (the game's texts are drawn with it).", path);
        }

        _path = path;
        Reload();
    }

    public CodepointSet Codepoints { get; } = new();

    public int GlyphCount => _font.GlyphCount;

    public int Reloads { get; private set; }

    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "VL-Gothic-Regular.ttf");

    /// <summary>Rebuilds the atlas if new codepoints were added since it was built; true if it did.</summary>
    public bool RefreshIfNeeded()
    {
        if (Codepoints.Version == _loadedVersion)
        {
            return false;
        }

        Reload();
        return true;
    }

    public bool HasGlyph(int codepoint) => _glyphIndex.ContainsKey(codepoint);

    /// <summary>Advance of a text on one line at <paramref name="fontSize"/> pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        Codepoints.Add(text);
        RefreshIfNeeded();
        var scale = fontSize / AtlasPixelSize;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(rune.Value) * scale;
            if (bold)
            {
                width += fontSize * BoldOffset;
            }
        }

        return width;
    }

    public float LineHeight(float fontSize) => fontSize * LineSpacing;

    /// <summary>Texels drawn around each glyph's box: <see cref="DrawnMargin"/>, up to the atlas's own padding.</summary>
    internal float Margin { get; set; } = DrawnMargin;

    /// <summary>The clear padding the atlas keeps around each glyph.</summary>
    internal int AtlasPadding => _font.GlyphPadding;

    /// <summary>
    /// Draws one run with its line box's upper-left at <paramref name="topLeft"/> (y down, current raylib
    /// matrices); returns the advance. The glyphs sit in the middle of a line box <paramref name="lineHeight"/> tall.
    /// </summary>
    public float DrawRun(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, bool bold, Color tint, float lineHeight)
    {
        Codepoints.Add(text);
        RefreshIfNeeded();
        var scale = fontSize / AtlasPixelSize;
        var pen = topLeft + new Vector2(0f, (lineHeight - fontSize) * 0.5f);
        var boldShift = bold ? fontSize * BoldOffset : 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var index = IndexOf(rune.Value);
            if (index >= 0 && rune.Value != ' ')
            {
                DrawGlyph(index, pen, scale, tint);
                if (bold)
                {
                    DrawGlyph(index, pen + new Vector2(boldShift, 0f), scale, tint);
                }
            }

            pen.X += (index >= 0 ? _advance[index] : 0f) * scale + boldShift;
        }

        return pen.X - topLeft.X;
    }

    public void Dispose()
    {
        if (Raylib.IsFontValid(_font))
        {
            Raylib.UnloadFont(_font);
        }

        _font = default;
    }

    private float Advance(int codepoint)
    {
        var index = IndexOf(codepoint);
        return index >= 0 ? _advance[index] : 0f;
    }

    private int IndexOf(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out var index))
        {
            return index;
        }

        // A character the font file lacks shows as '?', as raylib would.
        return _glyphIndex.TryGetValue(MissingGlyph, out index) ? index : -1;
    }

    private unsafe void DrawGlyph(int index, Vector2 pen, float scale, Color tint)
    {
        var glyph = _font.Glyphs[index];
        var rec = _font.Recs[index];
        var padding = MathF.Min(Margin, _font.GlyphPadding);
        var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + (2f * padding), rec.Height + (2f * padding));
        var destination = new Rectangle(
            pen.X + ((glyph.OffsetX - padding) * scale),
            pen.Y + ((glyph.OffsetY - padding) * scale),
            source.Width * scale,
            source.Height * scale);
        Raylib.DrawTexturePro(_font.Texture, source, destination, Vector2.Zero, 0f, tint);
    }

    private unsafe void Reload()
    {
        var codepoints = Codepoints.ToSortedArray();
        var font = Raylib.LoadFontEx(_path, AtlasPixelSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            throw new InvalidDataException($"Font file could not be loaded: {_path} (not a TrueType/OpenType font?).");
        }

        // Glyphs already queued this frame still point at the old texture: send them before it goes.
        Rlgl.DrawRenderBatchActive();
        Dispose();
        _font = font;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _glyphIndex.Clear();
        _advance = new float[_font.GlyphCount];
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var glyph = _font.Glyphs[i];
            _glyphIndex[glyph.Value] = i;
            _advance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[i].Width;
        }

        _loadedVersion = Codepoints.Version;
        Reloads++;
    }
}
