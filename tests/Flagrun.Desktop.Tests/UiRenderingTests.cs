using System.Numerics;
using Flagrun.Desktop.Fonts;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class UiRenderingTests(WindowFixture window)
{
    private static readonly string ShotFolder = ShotFolders.For("desktop-tests");

    [DisplayFact]
    public void TheCutOutPanelShowsTheSceneOnlyInsideTheDisk()
    {
        using var host = new HeadlessHost();
        var camera = SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1f, 0f, 1f);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var cover = Element("Cover", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        cover.Stretch();
        var image = cover.GameObject.AddComponent<Image>();
        image.Color = Color.Black;
        var disk = Element("Disk", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        image.CutoutCircle = disk;
        // A 600-pixel window on the 1920-high screen: 150 window pixels of radius at 540 × 960.
        disk.Transform.LocalScale = new Vector3(6f);
        disk.Transform.Position = new Vector3(400f, 1200f, 0f);

        using var textures = new SpriteTextures();

        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        using var ui = new UiRenderer(window.Font, textures);
        var frame = window.Capture(() =>
        {
            scenes.Draw();
            ui.Draw(SceneManager.ActiveScene);
        });
        frame.Save(Path.Combine(ShotFolder, "cut-out.png"));

        var center = SceneFixture.ToFrame(new Vector3(400f, 1200f, 0f), frame);
        const float radius = 150f;
        bool Magenta(Raylib_cs.Color c) => c.R > 200 && c.G < 40 && c.B > 200;
        bool Black(Raylib_cs.Color c) => c.R < 10 && c.G < 10 && c.B < 10;
        foreach (var angle in new[] { 0f, 1f, 2f, 3f, 4f, 5f })
        {
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var inside = center + (direction * (radius - 4f));
            var outside = center + (direction * (radius + 4f));
            Assert.True(Magenta(frame[(int)inside.X, (int)inside.Y]), $"inside the disk at {inside}: {frame[(int)inside.X, (int)inside.Y]}");
            Assert.True(Black(frame[(int)outside.X, (int)outside.Y]), $"outside the disk at {outside}: {frame[(int)outside.X, (int)outside.Y]}");
        }

        var shown = frame.Count(Magenta);
        Assert.InRange(shown, MathF.PI * radius * radius * 0.97f, MathF.PI * radius * radius * 1.03f);
        Assert.True(Black(frame[2, 2]) && Black(frame[frame.Width - 3, frame.Height - 3]), "the corners stay covered");
    }

    [DisplayFact]
    public void QuadsLandOnTheirScreenRectanglesAndSpritesUploadOnce()
    {
        using var host = new HeadlessHost();
        var sprite = Sprites.Register("test.red-square", 8, 8, c => c.Clear(new Color(1f, 0f, 0f)));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var plain = Element("Plain", canvas.Transform, Vector2.Zero, new Vector2(216f, 384f), new Vector2(216f, 384f));
        plain.GameObject.AddComponent<Image>().Color = new Color(0f, 1f, 0f);
        var textured = Element("Sprite", canvas.Transform, Vector2.Zero, new Vector2(648f, 1152f), new Vector2(216f, 384f));
        textured.GameObject.AddComponent<Image>().Sprite = sprite;

        using var textures = new SpriteTextures();

        using var ui = new UiRenderer(window.Font, textures);
        Frame Draw() => window.Capture(() =>
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.Draw(SceneManager.ActiveScene);
        });
        var frame = Draw();
        Draw();
        frame.Save(Path.Combine(ShotFolder, "quads.png"));

        var commands = UiDrawList.Build(SceneManager.ActiveScene).Commands;
        Assert.Equal(ExpectedBounds(commands[0], frame), frame.Bounds(c => c.G > 200 && c.R < 40));
        Assert.Equal(ExpectedBounds(commands[1], frame), frame.Bounds(c => c.R > 200 && c.G < 40));
        Assert.Equal(1, ui.TextureUploads);
    }

    [DisplayFact]
    public void AStretchedSpriteDoesNotBleedItsBottomRowOntoItsTopEdge()
    {
        using var host = new HeadlessHost();
        // Clear above, solid red below: a texture that wraps samples the red row when it filters the top edge.
        var sprite = Sprites.Register("test.red-below", 4, 16, c =>
        {
            c.Clear(new Color(0f, 0f, 0f, 0f));
            c.FillRect(0, 0, 4, 8, new Color(1f, 0f, 0f)); // the canvas counts rows from the bottom
        });
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var stretched = Element("Stretched", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 1500f));
        stretched.GameObject.AddComponent<Image>().Sprite = sprite;

        using var textures = new SpriteTextures();
        using var ui = new UiRenderer(window.Font, textures);
        var frame = window.Capture(() =>
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.Draw(SceneManager.ActiveScene);
        });
        frame.Save(Path.Combine(ShotFolder, "stretched-edge.png"));

        var (left, top, right, bottom) = ExpectedBounds(UiDrawList.Build(SceneManager.ActiveScene).Commands[0], frame);
        var column = (left + right) / 2;
        var lower = bottom - ((bottom - top) / 4);
        Assert.True(frame[column, lower].R > 200, $"the lower half is drawn red, was {frame[column, lower]}");
        for (var y = top; y < top + 4; y++)
        {
            Assert.True(frame[column, y].R < 16, $"row {y - top} of the top edge should stay clear, was {frame[column, y]}");
        }
    }

    [DisplayFact]
    public void NineSliceBordersKeepTheirWidthWhileTheMiddleStretches()
    {
        using var host = new HeadlessHost();
        // An 8-pixel border whose outer half is a red outline: sliced, it stays 2 window pixels thick at any size.
        var sprite = Sprites.Register("test.framed", 32, 32, c =>
        {
            c.Clear(new Color(1f, 0f, 0f));
            c.FillRect(4, 4, 24, 24, Color.White);
        }, SpriteBorder.All(8));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = Element("Panel", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 400f));
        var image = panel.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;

        using var textures = new SpriteTextures();

        using var ui = new UiRenderer(window.Font, textures);
        var frame = window.Capture(() =>
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.Draw(SceneManager.ActiveScene);
        });
        frame.Save(Path.Combine(ShotFolder, "nine-slice.png"));

        var outer = ExpectedBounds(UiDrawList.Build(SceneManager.ActiveScene).Commands[0], frame);
        Assert.Equal(outer, frame.Bounds(c => c.R > 200));
        bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 100;
        var middleRow = (outer.Top + outer.Bottom) / 2;
        var middleColumn = (outer.Left + outer.Right) / 2;
        Assert.InRange(Run(x => Red(frame[outer.Left + x, middleRow])), 1, 3);
        Assert.InRange(Run(x => Red(frame[outer.Right - 1 - x, middleRow])), 1, 3);
        Assert.InRange(Run(y => Red(frame[middleColumn, outer.Top + y])), 1, 3);
        Assert.InRange(Run(y => Red(frame[middleColumn, outer.Bottom - 1 - y])), 1, 3);
        var middle = frame[middleColumn, middleRow];
        Assert.True(middle.R > 240 && middle.G > 240 && middle.B > 240, $"the stretched middle should be white, was {middle}");
    }

    [DisplayFact]
    public void TextIsDrawnInItsBoxAndANewCharacterJoinsTheAtlas()
    {
        using var host = new HeadlessHost();
        UiFonts.Metrics = new Fonts.FontAtlasMetrics(window.Font);
        try
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var box = Element("Label", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 200f));
            var text = box.GameObject.AddComponent<Text>();
            text.Value = "旗 Flagrun 鑑";
            text.FontSize = 100;
            text.Color = Color.White;
            text.Alignment = Flagrun.Engine.UI.TextAnchor.MiddleCenter;
            Assert.False(window.Font.HasGlyph('鑑'));

            using var textures = new SpriteTextures();

            using var ui = new UiRenderer(window.Font, textures);
            void Draw()
            {
                window.Font.RefreshIfNeeded();
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                ui.Draw(SceneManager.ActiveScene);
            }

            window.Capture(Draw);
            var frame = window.Capture(Draw);
            frame.Save(Path.Combine(ShotFolder, "text.png"));

            Assert.True(window.Font.HasGlyph('鑑') && window.Font.HasGlyph('旗'));
            var inked = frame.Bounds(c => c.R > 128);
            // The box is 500 × 100 window pixels around the centre (270, 480); the ink lies inside it, and fills most of its width.
            Assert.InRange(inked.Left, 20, 270);
            Assert.InRange(inked.Right, 270, 520);
            Assert.InRange(inked.Top, 430, 480);
            Assert.InRange(inked.Bottom, 480, 530);
            Assert.True(inked.Right - inked.Left > 250, $"the line should be wide, ink spans {inked}");
        }
        finally
        {
            UiFonts.Metrics = MonospaceFontMetrics.Instance;
        }
    }

    // The drawer's second frame draws a pixel of the mask shader in the corner to have it compiled: the world's
    // clear must come after it, so the picture shows nothing of it.
    [DisplayFact]
    public void TheMaskShadersWarmDrawLeavesNoTraceInThePicture()
    {
        using var host = new HeadlessHost();
        var camera = SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.White;
        var metrics = new Fonts.FontAtlasMetrics(window.Font);
        UiFonts.Metrics = metrics;
        try
        {
            using var textures = new SpriteTextures();
            using var ui = new UiRenderer(window.Font, textures);
            using var scenes = new SceneRenderer(window.World, window.Font, textures);
            var drawer = new Hosting.FrameDrawer(scenes, ui, window.Font, metrics);

            var frames = new[] { window.Capture(drawer.Draw), window.Capture(drawer.Draw) };

            Assert.All(frames, frame => Assert.Equal((255, 255, 255), (frame[0, 0].R, frame[0, 0].G, frame[0, 0].B)));
        }
        finally
        {
            UiFonts.Metrics = MonospaceFontMetrics.Instance;
        }
    }

    // A line whose characters the atlas lacks is measured with their real widths on the very frame it first
    // shows, so a centred line sits in the middle then, not only once the atlas has caught up.
    [DisplayFact]
    public void ALineWithNewCharactersIsCentredOnItsFirstFrame()
    {
        using var host = new HeadlessHost();
        var metrics = new Fonts.FontAtlasMetrics(window.Font);
        UiFonts.Metrics = metrics;
        try
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var box = Element("Label", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 200f));
            var text = box.GameObject.AddComponent<Text>();
            text.Value = "龍と鳳の塔";
            text.FontSize = 120;
            text.Color = Color.White;
            text.Alignment = Flagrun.Engine.UI.TextAnchor.MiddleCenter;
            Assert.False(window.Font.HasGlyph('龍'));

            using var textures = new SpriteTextures();
            using var ui = new UiRenderer(window.Font, textures);
            using var scenes = new SceneRenderer(window.World, window.Font, textures);
            var drawer = new Hosting.FrameDrawer(scenes, ui, window.Font, metrics);
            void Draw()
            {
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                drawer.Draw();
            }

            var first = window.Capture(Draw).Bounds(c => c.R > 128);
            var later = window.Capture(Draw).Bounds(c => c.R > 128);

            Assert.True(window.Font.HasGlyph('龍') && window.Font.HasGlyph('鳳'));
            Assert.Equal(later, first);
            Assert.InRange((first.Left + first.Right) / 2f, 265f, 275f);
        }
        finally
        {
            UiFonts.Metrics = MonospaceFontMetrics.Instance;
        }
    }

    [DisplayFact]
    public void PlainQuadsDrawTheSamePixelsAsWhiteSpritesAndOnlyOpaqueOnesSkipBlending()
    {
        using var host = new HeadlessHost();
        // Stripes behind, so anything blended wrongly, or not blended where it should be, shows against them.
        var stripes = Sprites.Register("test.stripes", 8, 8, c =>
        {
            for (var x = 0; x < 8; x++)
            {
                c.FillRect(x, 0, 1, 8, new Color(x / 7f, 1f - (x / 7f), (x % 2) * 0.8f, 0.5f + (x / 16f)));
            }
        });
        var white = Sprites.Register("test.white", 2, 2, c => c.Clear(Color.White));
        var halfRed = Sprites.Register("test.half-red", 2, 2, c => c.Clear(new Color(1f, 0f, 0f, 0.5f)));
        var behind = Quad(null, Color.White, new Vector2(540f, 960f), new Vector2(1080f, 1920f)) with { Sprite = stripes };
        var opaque = Quad(null, new Color(0.2f, 0.4f, 0.9f), new Vector2(540f, 400f), new Vector2(900f, 300f));
        var seeThrough = Quad(null, new Color(0.9f, 0.8f, 0.1f, 0.5f), new Vector2(540f, 1000f), new Vector2(700f, 500f));
        var turned = Quad(null, new Color(0.1f, 0.7f, 0.3f), new Vector2(500f, 1500f), new Vector2(400f, 300f)) with { Rotation = 30f };
        var spriteAfter = Quad(halfRed, Color.White, new Vector2(540f, 450f), new Vector2(300f, 600f));
        (string Case, UiDrawCommand[] Commands, int Unblended)[] cases =
        [
            ("opaque", [behind, opaque], 1),
            ("see-through", [behind, seeThrough], 0),
            ("turned", [behind, turned], 1),
            ("see-through sprite after an opaque quad", [behind, opaque, spriteAfter], 1),
            ("opaque, see-through, opaque, then a sprite", [behind, opaque, seeThrough, turned, spriteAfter], 2),
        ];

        using var textures = new SpriteTextures();
        using var ui = new UiRenderer(window.Font, textures);
        foreach (var (name, commands, unblended) in cases)
        {
            Frame Draw(UiDrawCommand[] list) => window.Capture(() =>
            {
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                ui.Draw(list);
            });
            var plain = Draw(commands);
            Assert.Equal(unblended, ui.UnblendedQuads);
            var asSprites = Draw(Array.ConvertAll(commands, c => c.Sprite is null ? c with { Sprite = white } : c));
            Assert.Equal(0, ui.UnblendedQuads);

            var differing = Differing(plain, asSprites);
            Assert.True(differing == 0, $"{name}: {differing} pixels differ from the same quads drawn as white sprites");
        }
    }

    [DisplayFact]
    public void GlyphsDrawnWithOneTexelOfTheirPaddingShowTheSamePixels()
    {
        // Over stripes, at sizes from shrunk to enlarged, at fractional pens, plain and bold.
        (float Size, bool Bold, Vector2 Pen)[] runs =
        [
            (13f, false, new Vector2(10.3f, 20.7f)),
            (36f, true, new Vector2(20.5f, 120.25f)),
            (56f, true, new Vector2(5.75f, 260.4f)),
            (96f, false, new Vector2(30.1f, 420.6f)),
        ];
        const string text = "FLAGRUN - catch 9/50, win! gjpqy@#%";
        var font = window.Font;
        Frame Draw(float margin) => window.Capture(() =>
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            for (var x = 0; x < Raylib_cs.Raylib.GetScreenWidth(); x += 12)
            {
                Raylib_cs.Raylib.DrawRectangle(x, 0, 6, Raylib_cs.Raylib.GetScreenHeight(), new Raylib_cs.Color(x % 256, 120, 200, 255));
            }

            font.Margin = margin;
            foreach (var (size, bold, pen) in runs)
            {
                font.DrawRun(text, pen, size, bold, new Raylib_cs.Color(250, 240, 40, 230), font.LineHeight(size));
            }

            Raylib_cs.Rlgl.DrawRenderBatchActive();
        });
        try
        {
            var whole = Draw(font.AtlasPadding);
            Assert.True(font.AtlasPadding > FontAtlas.DrawnMargin, $"the atlas's padding is {font.AtlasPadding} texels");
            Assert.Equal(0, Differing(whole, Draw(FontAtlas.DrawnMargin)));
            // Without even the filter's one texel the glyphs' soft edges are cut: the comparison sees that.
            Assert.True(Differing(whole, Draw(0f)) > 0, "glyphs drawn without any margin should lose their edges");
        }
        finally
        {
            font.Margin = FontAtlas.DrawnMargin;
        }
    }

    [DisplayFact]
    public void SpritesDrawnWithoutTheirClearMarginsShowTheSamePixels()
    {
        using var host = new HeadlessHost();
        var stripes = Sprites.Register("test.margin-stripes", 8, 8, c =>
        {
            for (var x = 0; x < 8; x++)
            {
                c.FillRect(x, 0, 1, 8, new Color(x / 7f, 0.5f, 1f - (x / 7f)));
            }
        });
        // Clear all round, wider on the left and at the top, with a soft edge: a badge in a larger picture.
        var badge = Sprites.Register("test.badge", 32, 24, c =>
        {
            c.Clear(new Color(1f, 1f, 1f, 0f));
            c.FillRect(10, 3, 18, 14, new Color(1f, 0.8f, 0.1f));
            c.FillRect(9, 2, 20, 1, new Color(0.9f, 0.2f, 0.1f, 0.4f));
        });
        var clear = Sprites.Register("test.all-clear", 8, 8, c => c.Clear(new Color(1f, 0f, 0f, 0f)));
        var behind = Quad(stripes, Color.White, new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        (string Case, UiDrawCommand Command)[] cases =
        [
            ("enlarged", Quad(badge, Color.White, new Vector2(400f, 600f), new Vector2(640f, 480f))),
            ("shrunk", Quad(badge, new Color(1f, 1f, 1f, 0.8f), new Vector2(300f, 1500f), new Vector2(53f, 37f))),
            ("turned", Quad(badge, Color.White, new Vector2(700f, 1200f), new Vector2(500f, 380f)) with { Rotation = 37f }),
            ("part of it", Quad(badge, Color.White, new Vector2(500f, 300f), new Vector2(300f, 400f)) with { Uv = new Vector4(0.1f, 0.2f, 0.6f, 0.9f) }),
            ("mirrored", Quad(badge, Color.White, new Vector2(800f, 800f), new Vector2(320f, 240f)) with { FlipY = true }),
            ("clear all over", Quad(clear, Color.White, new Vector2(540f, 960f), new Vector2(800f, 800f))),
        ];

        using var textures = new SpriteTextures();
        using var ui = new UiRenderer(window.Font, textures);
        Frame Draw(UiDrawCommand command, bool trim) => window.Capture(() =>
        {
            ui.TrimClear = trim;
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.Draw([behind, command]);
        });
        foreach (var (name, command) in cases)
        {
            var whole = Draw(command, trim: false);
            var trimmed = Draw(command, trim: true);
            Assert.True(Differing(whole, trimmed) == 0, $"{name}: {Differing(whole, trimmed)} pixels differ with the clear margins left out");
        }

        Assert.True(Differing(Draw(behind, trim: false), Draw(cases[0].Command, trim: true)) > 0, "the badge should show at all");
    }

    /// <summary>Pixels of two frames with a channel more than one step apart.</summary>
    private static int Differing(Frame a, Frame b)
    {
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                var most = Math.Max(Math.Max(Math.Abs(p.R - q.R), Math.Abs(p.G - q.G)), Math.Max(Math.Abs(p.B - q.B), Math.Abs(p.A - q.A)));
                differing += most > 1 ? 1 : 0;
            }
        }

        return differing;
    }

    private static UiDrawCommand Quad(Sprite? sprite, Color color, Vector2 center, Vector2 size) => new()
    {
        Kind = UiDrawKind.Quad,
        Sprite = sprite,
        Color = color,
        Center = center,
        Size = size,
        Uv = new Vector4(0f, 0f, 1f, 1f),
    };

    /// <summary>How many steps from 0 the condition holds for.</summary>
    private static int Run(Func<int, bool> holds)
    {
        var n = 0;
        while (n < 100 && holds(n))
        {
            n++;
        }

        return n;
    }

    /// <summary>The window pixels an unrotated command covers: its centre and size in screen pixels, y flipped.</summary>
    private static (int Left, int Top, int Right, int Bottom) ExpectedBounds(in UiDrawCommand command, Frame frame)
    {
        var scale = frame.Height / Screen.Height;
        var center = SceneFixture.ToFrame(new Vector3(command.Center, 0f), frame);
        var half = command.Size * scale * 0.5f;
        return ((int)MathF.Round(center.X - half.X), (int)MathF.Round(center.Y - half.Y), (int)MathF.Round(center.X + half.X), (int)MathF.Round(center.Y + half.Y));
    }

    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Anchor(anchor, position, size);
        return rt;
    }
}
