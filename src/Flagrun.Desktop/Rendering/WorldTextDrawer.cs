/*
 * Lays out a block of text and draws it as quads in the 3D world. Draw walks the lines twice:
 * first to find the widest, which fixes the block's size and anchor offset, then to align each
 * line and draw its runs. Both passes split markup with a MarkupReader, so tags are treated alike
 * in measuring and drawing. The quads go through rlgl's shared batch and matrix stack, so the
 * world's camera matrices must already be set.
 */
using System.Numerics;
using Flagrun.Desktop.Fonts;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Raylib_cs;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="TextMesh"/> as glyph quads in the world: font pixels (y down) scaled to world units
/// and placed by the text's object, facing along its forward axis.
/// </summary>
internal static class WorldTextDrawer
{
    public static void Draw(TextMesh text, FontAtlas font)
    {
        var source = text.Text.AsSpan();
        float fontSize = text.FontSize;
        var lineHeight = fontSize * text.LineSpacing;
        var lineCount = source.Count('\n') + 1;
        var blockWidth = 0f;
        foreach (var line in source.EnumerateLines())
        {
            blockWidth = MathF.Max(blockWidth, MeasureLine(line, text.RichText, font, fontSize));
        }

        var blockHeight = lineCount * lineHeight;
        var (anchorX, anchorY) = AnchorFraction(text.Anchor);
        // Shifts the block so its anchor lands on the object's position: a 200 by 40 block
        // anchored MiddleCenter starts at (-100, -20).
        var origin = new Vector2(-anchorX * blockWidth, -anchorY * blockHeight);

        var unitsPerPixel = text.CharacterSize / TextMesh.PixelsPerUnit;
        // The scale comes first, in the text's own space; its negative y turns the font's downward
        // rows upright.
        var toWorld = Matrix4x4.CreateScale(unitsPerPixel, -unitsPerPixel, 1f) * text.Transform.LocalToWorldMatrix;
        // Culling applies when a batch is drawn, so shapes already queued must go out before it
        // changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(GlSpace.ToRaylib(toWorld));

        var y = origin.Y;
        foreach (var line in source.EnumerateLines())
        {
            var width = MeasureLine(line, text.RichText, font, fontSize);
            // In a block 200 wide, a line of 120 starts 40 in when centred and 80 in when
            // right-aligned.
            var x = origin.X + (text.Alignment switch
            {
                TextAlignment.Center => (blockWidth - width) * 0.5f,
                TextAlignment.Right => blockWidth - width,
                _ => 0f,
            });
            var reader = new MarkupReader(line, text.RichText);
            while (reader.Next(out var run))
            {
                // A markup colour replaces the text's colour but still fades with it: alphas of
                // 0.5 and 0.5 give 0.25.
                var tint = ColorConvert.ToColor(reader.Color is { } c ? c with { A = c.A * text.Color.A } : text.Color);
                x += font.DrawRun(run, new Vector2(x, y), fontSize, reader.Bold, tint, lineHeight);
            }

            y += lineHeight;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    public static float MeasureLine(ReadOnlySpan<char> line, bool markup, FontAtlas font, float fontSize)
    {
        var width = 0f;
        var reader = new MarkupReader(line, markup);
        // Bold is read after Next, so it belongs to the run just returned.
        while (reader.Next(out var run))
        {
            width += font.MeasureWidth(run, fontSize, reader.Bold);
        }

        return width;
    }

    /// <summary>Where the object's position sits in the text's box: 0 left/top to 1 right/bottom.</summary>
    private static (float X, float Y) AnchorFraction(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
