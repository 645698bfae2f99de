using System.Numerics;
using Flagrun.Desktop.Fonts;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Raylib_cs;

namespace Flagrun.Desktop.Ui;

/// <summary>
/// Draws the scene's UI draw list over the world: sprites from textures rasterised once per sprite version,
/// nine-slices, text runs with the bundled font, and the cover panel with a circular hole. Commands are in
/// virtual screen pixels with y up; raylib's 2D space is window pixels with y down.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontAtlas _font;
    private readonly Shader _maskShader;
    private readonly int _holeCenterLoc;
    private readonly int _holeRadiusLoc;
    private readonly SpriteTextures _textures;
    private readonly Shader _plainShader;
    private PassMode _mode;

    /// <summary>Each sprite's part that is not fully clear, by id, for the version it was found for.</summary>
    private readonly Dictionary<int, (int Version, Vector4 Uv)> _seen = [];

    /// <summary>How the batch is being drawn; changing it flushes what is batched so far.</summary>
    private enum PassMode
    {
        /// <summary>raylib's own program, blended: sprites, glyphs and the mask.</summary>
        Textured,

        /// <summary>A colour-only program, blended: plain quads that let something show through.</summary>
        Plain,

        /// <summary>The colour-only program with blending off: plain quads of full alpha.</summary>
        PlainOpaque,
    }

    public UiRenderer(FontAtlas font, SpriteTextures textures)
    {
        _font = font;
        _textures = textures;
        _maskShader = Raylib.LoadShaderFromMemory(null, MaskShaderSource.Fragment);
        if (!Raylib.IsShaderValid(_maskShader))
        {
            throw new InvalidOperationException("The transition mask shader did not compile: the GPU driver needs OpenGL 3.3 (GLSL 330).");
        }

        _holeCenterLoc = Raylib.GetShaderLocation(_maskShader, "holeCenter");
        _holeRadiusLoc = Raylib.GetShaderLocation(_maskShader, "holeRadius");
        _plainShader = Raylib.LoadShaderFromMemory(null, PlainFragment);
        if (!Raylib.IsShaderValid(_plainShader))
        {
            Raylib.UnloadShader(_maskShader);
            throw new InvalidOperationException("The UI's plain-colour shader did not compile: the GPU driver needs OpenGL 3.3 (GLSL 330).");
        }
    }

    public int TextureUploads => _textures.Uploads;

    /// <summary>Sprite quads drawn only over the part of the sprite that is not fully clear (off only to compare).</summary>
    internal bool TrimClear { get; set; } = true;

    /// <summary>Plain quads of the last <see cref="Draw(ReadOnlySpan{UiDrawCommand})"/> drawn with blending off.</summary>
    public int UnblendedQuads { get; private set; }

    public void Draw(Scene scene) => Draw(UiDrawList.Build(scene).Commands);

    public void Draw(ReadOnlySpan<UiDrawCommand> commands)
    {
        var scaleX = Raylib.GetScreenWidth() / Screen.Width;
        var scaleY = Raylib.GetScreenHeight() / Screen.Height;
        UnblendedQuads = 0;
        foreach (ref readonly var command in commands)
        {
            if (command.Color.A <= 0f)
            {
                continue;
            }

            SetMode(ModeOf(command));
            switch (command.Kind)
            {
                case UiDrawKind.Quad:
                    DrawQuad(command, scaleX, scaleY);
                    break;
                case UiDrawKind.Sliced:
                    DrawSliced(command, scaleX, scaleY);
                    break;
                case UiDrawKind.Text:
                    DrawText(command, scaleX, scaleY);
                    break;
                case UiDrawKind.Cutout:
                    DrawCutout(command, scaleX, scaleY);
                    break;
            }
        }

        SetMode(PassMode.Textured);
    }

    /// <summary>
    /// Draws one pixel of a cut-out panel, as <see cref="DrawCutout"/> draws the transition mask. A software driver
    /// compiles the mask shader's variant when it is first drawn (about 5 ms here), and the mask is the first thing
    /// a game scene shows: the caller does this in a frame whose picture then clears the pixel.
    /// </summary>
    public void WarmCutout()
    {
        Raylib.SetShaderValue(_maskShader, _holeCenterLoc, Vector2.Zero, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_maskShader, _holeRadiusLoc, 0f, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_maskShader);
        Raylib.DrawRectanglePro(new Rectangle(0f, 0f, 1f, 1f), Vector2.Zero, 0f, Raylib_cs.Color.Black);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_maskShader);
        Raylib.UnloadShader(_plainShader);
    }

    /// <summary>
    /// A plain quad's colour is its tint alone: raylib's program would sample its white texel with filtering at
    /// every pixel and blend even at full alpha, which a software renderer pays for per pixel, and a plain quad
    /// can be as large as the bottom banner.
    /// </summary>
    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse * fragColor;
        }
        """;

    private static PassMode ModeOf(in UiDrawCommand command)
    {
        var plain = command.Sprite is null && command.Kind is UiDrawKind.Quad or UiDrawKind.Sliced;
        if (!plain)
        {
            return PassMode.Textured;
        }

        return ColorConvert.ToByte(command.Color.A) == byte.MaxValue ? PassMode.PlainOpaque : PassMode.Plain;
    }

    private void SetMode(PassMode mode)
    {
        if (mode == PassMode.PlainOpaque)
        {
            UnblendedQuads++;
        }

        if (mode == _mode)
        {
            return;
        }

        // What is batched was drawn under the old mode's program and blending.
        Rlgl.DrawRenderBatchActive();
        if (_mode == PassMode.PlainOpaque)
        {
            Rlgl.EnableColorBlend();
        }

        if (mode == PassMode.Textured)
        {
            Raylib.EndShaderMode();
        }
        else
        {
            Raylib.BeginShaderMode(_plainShader);
            if (mode == PassMode.PlainOpaque)
            {
                Rlgl.DisableColorBlend();
            }
        }

        _mode = mode;
    }

    private static Vector2 ToWindow(Vector2 screen, float scaleX, float scaleY) =>
        new(screen.X * scaleX, Raylib.GetScreenHeight() - (screen.Y * scaleY));

    private void DrawQuad(in UiDrawCommand command, float scaleX, float scaleY)
    {
        var center = ToWindow(command.Center, scaleX, scaleY);
        var size = new Vector2(command.Size.X * scaleX, command.Size.Y * scaleY);
        var destination = new Rectangle(center.X, center.Y, size.X, size.Y);
        var origin = size * 0.5f;
        var tint = ColorConvert.ToColor(command.Color);
        // The list turns counter-clockwise on a y-up screen; raylib turns clockwise on its y-down one.
        var rotation = -command.Rotation;
        if (command.Sprite is not { } sprite)
        {
            Raylib.DrawRectanglePro(destination, origin, rotation, tint);
            return;
        }

        var texture = TextureOf(sprite);
        var uv = command.Uv;
        if (TrimClear && !command.FlipY)
        {
            // The sprite's clear margins would be drawn blended at alpha 0 and change nothing: the quad stops a
            // texel out from what shows (the filter's reach), turning about the same centre.
            var seen = SeenPart(sprite);
            var trimmed = new Vector4(MathF.Max(uv.X, seen.X), MathF.Max(uv.Y, seen.Y), MathF.Min(uv.Z, seen.Z), MathF.Min(uv.W, seen.W));
            if (trimmed.X >= trimmed.Z || trimmed.Y >= trimmed.W)
            {
                return;
            }

            var spanU = uv.Z - uv.X;
            var spanV = uv.W - uv.Y;
            var left = (trimmed.X - uv.X) / spanU;
            var top = (uv.W - trimmed.W) / spanV;
            origin = new Vector2(size.X * (0.5f - left), size.Y * (0.5f - top));
            destination.Width = size.X * (trimmed.Z - trimmed.X) / spanU;
            destination.Height = size.Y * (trimmed.W - trimmed.Y) / spanV;
            uv = trimmed;
        }

        var source = new Rectangle(
            uv.X * texture.Width,
            (1f - uv.W) * texture.Height,
            (uv.Z - uv.X) * texture.Width,
            (uv.W - uv.Y) * texture.Height);
        if (command.FlipY)
        {
            source.Height = -source.Height;
        }

        Raylib.DrawTexturePro(texture, source, destination, origin, rotation, tint);
    }

    private void DrawSliced(in UiDrawCommand command, float scaleX, float scaleY)
    {
        if (command.Sprite is not { } sprite)
        {
            DrawQuad(command, scaleX, scaleY);
            return;
        }

        var texture = TextureOf(sprite);
        var border = command.Border;
        var patch = new NPatchInfo
        {
            Source = new Rectangle(0, 0, texture.Width, texture.Height),
            Left = border.Left,
            Top = border.Top,
            Right = border.Right,
            Bottom = border.Bottom,
            Layout = NPatchLayout.NinePatch,
        };

        // raylib draws nine-slice borders at their texture size, so the patch is drawn in a space where one unit
        // is one border pixel on the window, and placed and turned by the matrix.
        var unit = MathF.Max(command.BorderScale, 1e-4f) * scaleY;
        var center = ToWindow(command.Center, scaleX, scaleY);
        var size = new Vector2(command.Size.X * scaleX, command.Size.Y * scaleY) / unit;
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0f);
        Rlgl.Rotatef(-command.Rotation, 0f, 0f, 1f);
        Rlgl.Scalef(unit, command.FlipY ? -unit : unit, 1f);
        Raylib.DrawTextureNPatch(texture, patch, new Rectangle(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y), Vector2.Zero, 0f, ColorConvert.ToColor(command.Color));
        Rlgl.PopMatrix();
    }

    private void DrawText(in UiDrawCommand command, float scaleX, float scaleY)
    {
        if (string.IsNullOrEmpty(command.Text))
        {
            return;
        }

        var at = ToWindow(command.TextPosition, scaleX, scaleY);
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0f);
        Rlgl.Rotatef(-command.Rotation, 0f, 0f, 1f);
        Rlgl.Scalef(scaleX, scaleY, 1f);
        _font.DrawRun(command.Text, Vector2.Zero, command.FontSize, command.Bold, ColorConvert.ToColor(command.Color), _font.LineHeight(command.FontSize));
        Rlgl.PopMatrix();
    }

    private void DrawCutout(in UiDrawCommand command, float scaleX, float scaleY)
    {
        // gl_FragCoord counts framebuffer pixels (high-DPI: more than window pixels) from the bottom-left, so the
        // hole goes over as y-up screen pixels times the framebuffer's scale.
        var framebufferX = Raylib.GetRenderWidth() / Screen.Width;
        var framebufferY = Raylib.GetRenderHeight() / Screen.Height;
        var hole = new Vector2(command.HoleCenter.X * framebufferX, command.HoleCenter.Y * framebufferY);
        var radius = command.HoleRadius * framebufferY;
        Raylib.SetShaderValue(_maskShader, _holeCenterLoc, hole, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_maskShader, _holeRadiusLoc, radius, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_maskShader);
        DrawQuad(command, scaleX, scaleY);
        Raylib.EndShaderMode();
    }

    private Texture2D TextureOf(Sprite sprite) => _textures.For(sprite);

    /// <summary>
    /// The sprite's texels with any alpha, one texel wider each way for the filter, as (u0, v0, u1, v1) with v up;
    /// empty (u0 = u1) for a sprite that is clear all over.
    /// </summary>
    private Vector4 SeenPart(Sprite sprite)
    {
        if (_seen.TryGetValue(sprite.Id, out var known) && known.Version == sprite.Version)
        {
            return known.Uv;
        }

        var pixels = sprite.Pixels;
        var (width, height) = (sprite.Width, sprite.Height);
        var (minX, minRow, maxX, maxRow) = (width, height, -1, -1);
        for (var row = 0; row < height; row++)
        {
            for (var x = 0; x < width; x++)
            {
                if (pixels[(((row * width) + x) * 4) + 3] != 0)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minRow = Math.Min(minRow, row);
                    maxRow = Math.Max(maxRow, row);
                }
            }
        }

        // Rows run from the top down; v runs up.
        var part = maxX < 0
            ? Vector4.Zero
            : new Vector4(
                Math.Max(0, minX - 1) / (float)width,
                1f - (Math.Min(height, maxRow + 2) / (float)height),
                Math.Min(width, maxX + 2) / (float)width,
                1f - (Math.Max(0, minRow - 1) / (float)height));
        _seen[sprite.Id] = (sprite.Version, part);
        return part;
    }
}
