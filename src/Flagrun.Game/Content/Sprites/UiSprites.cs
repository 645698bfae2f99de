/*
 * Draws the game's shared interface art as stacks of filled shapes, laid on a SpriteCanvas from
 * the back layer to the front. Register is the way in: it gives the engine's registry a name, a
 * pixel size and a drawing callback for each sprite, plus a border where the art is stretched in
 * slices. BoardSprites and LaunchSprites call it before adding their own sprites, so a flag makes
 * repeated calls return at once. Coordinates are sprite pixels with y growing upwards. Colours
 * that vary come in as parameters, which lets one method draw several sprites of the same shape.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using EngineSprites = Flagrun.Engine.UI.Sprites;

namespace Flagrun.Game.Content.Sprites;

/// <summary>
/// The run screens' art, drawn by code: coin, trophies, flag cloths, lock, panels, buttons, title ribbons,
/// progress bar and the popup's shine. <see cref="Register"/> defines them once per process; the desktop
/// rasterises each the first time it is drawn.
/// </summary>
public static class UiSprites
{
    public const string COIN = "ui.coin";
    public const string TROPHY_DARK = "ui.trophy.dark";
    public const string TROPHY_LIT = "ui.trophy.lit";
    public const string FLAG_STICK = "ui.flag.stick";
    public const string FLAG_CLOTH_FORMAT = "ui.flag.cloth.{0}";
    public const string LOCK = "ui.lock";
    public const string PANEL = "ui.panel";
    public const string PANEL_DARK = "ui.panel.dark";
    public const string BUTTON_GREEN = "ui.button.green";
    public const string BUTTON_ORANGE = "ui.button.orange";
    public const string BUTTON_BLUE = "ui.button.blue";
    public const string BUTTON_GREY = "ui.button.grey";
    public const string RIBBON_RED = "ui.ribbon.red";
    public const string RIBBON_BLUE = "ui.ribbon.blue";
    public const string RIBBON_GOLD = "ui.ribbon.gold";
    public const string BAR_BACK = "ui.bar.back";
    public const string BAR_FILL = "ui.bar.fill";
    public const string SHINE = "ui.shine";
    public const string CLOSE = "ui.close";
    public const string VIDEO = "ui.video";
    public const string CHECK = "ui.check";

    // Sliced art: corner sizes in sprite pixels.
    private const int PANEL_SIZE = 96;
    /// <summary>
    /// Wider than the largest corner radius, 30, and than the face's lower curve, which ends at y =
    /// 10 + 24 = 34, so the curves stay in the unstretched corners. 96 - 2 * 36 leaves 24 pixels to
    /// stretch.
    /// </summary>
    private const int PANEL_BORDER = 36;
    private const int BUTTON_SIZE = 96;
    private const int BUTTON_BORDER = 40;
    private const int RIBBON_WIDTH = 320;
    private const int RIBBON_HEIGHT = 120;
    /// <summary>
    /// Holds a whole tail (56 pixels) and the rounded end of the band, so only the plain 128 pixels
    /// in the middle widen. The Y border is just 8, below the tails' start at 12, so a change of
    /// height does scale them.
    /// </summary>
    private const int RIBBON_BORDER_X = 96;
    private const int RIBBON_BORDER_Y = 8;
    private const int BAR_WIDTH = 64;
    private const int BAR_HEIGHT = 32;
    /// <summary>
    /// Equal to the corner radius of DrawBar's outer shape, and to its inner inset plus radius, 3 +
    /// 12; a smaller border would stretch the round ends.
    /// </summary>
    private const int BAR_BORDER = 15;

    public const int FLAG_CLOTH_WIDTH = 128;
    public const int FLAG_CLOTH_HEIGHT = 96;

    private static readonly Color Outline = Color.FromBytes(40, 30, 50);
    private static readonly Color Gold = Color.FromBytes(255, 204, 40);
    private static readonly Color GoldLight = Color.FromBytes(255, 240, 150);
    private static readonly Color GoldDark = Color.FromBytes(214, 140, 10);

    /// <summary>
    /// Cloth colours of ranks 1 to 9 (main, stripe); rank 10 is white, tinted through the rainbow on screen.
    /// </summary>
    private static readonly (Color Main, Color Stripe)[] ClothColors =
    [
        (Color.FromBytes(236, 64, 64), Color.FromBytes(255, 255, 255)),
        (Color.FromBytes(250, 140, 30), Color.FromBytes(255, 230, 120)),
        (Color.FromBytes(250, 210, 40), Color.FromBytes(230, 90, 40)),
        (Color.FromBytes(90, 200, 70), Color.FromBytes(255, 255, 255)),
        (Color.FromBytes(40, 190, 200), Color.FromBytes(20, 90, 160)),
        (Color.FromBytes(60, 120, 230), Color.FromBytes(255, 220, 60)),
        (Color.FromBytes(150, 80, 220), Color.FromBytes(255, 255, 255)),
        (Color.FromBytes(235, 80, 170), Color.FromBytes(255, 220, 240)),
        (Color.FromBytes(60, 60, 70), Color.FromBytes(255, 200, 40)),
        (Color.FromBytes(255, 255, 255), Color.FromBytes(230, 230, 230)),
    ];

    private static bool _registered;

    /// <summary>
    /// Rank 3 gives "ui.flag.cloth.3". The rank is not checked: Register defines names only for 1
    /// to Consts.GOAL_BONUS_RANKS.
    /// </summary>
    public static string FlagClothName(int rank) => string.Format(FLAG_CLOTH_FORMAT, rank);

    /// <summary>Defines every sprite; later calls do nothing.</summary>
    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        EngineSprites.Register(COIN, 96, 96, DrawCoin);
        EngineSprites.Register(TROPHY_DARK, 128, 128, c => DrawTrophy(c, lit: false));
        EngineSprites.Register(TROPHY_LIT, 128, 128, c => DrawTrophy(c, lit: true));
        EngineSprites.Register(FLAG_STICK, 16, 192, DrawStick);
        for (var rank = 1; rank <= Consts.GOAL_BONUS_RANKS; rank++)
        {
            // Ranks start at 1 and the table at 0. The table has ten rows, so a higher
            // GOAL_BONUS_RANKS needs more rows, or this throws at rank 11.
            var colors = ClothColors[rank - 1];
            // A for loop has one rank variable, shared by its lambdas. The callback runs after the
            // loop has moved on, so capturing rank itself would hand every cloth the final value;
            // this copy is fresh in each pass.
            var pattern = rank;
            EngineSprites.Register(FlagClothName(rank), FLAG_CLOTH_WIDTH, FLAG_CLOTH_HEIGHT, c => DrawCloth(c, colors.Main, colors.Stripe, pattern));
        }

        EngineSprites.Register(LOCK, 96, 112, DrawLock);
        EngineSprites.Register(PANEL, PANEL_SIZE, PANEL_SIZE, c => DrawPanel(c, Color.FromBytes(255, 250, 235), Color.FromBytes(230, 215, 185)), SpriteBorder.All(PANEL_BORDER));
        EngineSprites.Register(PANEL_DARK, PANEL_SIZE, PANEL_SIZE, c => DrawPanel(c, Color.FromBytes(52, 46, 78), Color.FromBytes(36, 32, 58)), SpriteBorder.All(PANEL_BORDER));
        EngineSprites.Register(BUTTON_GREEN, BUTTON_SIZE, BUTTON_SIZE, c => DrawButton(c, Color.FromBytes(110, 210, 60), Color.FromBytes(60, 150, 30)), SpriteBorder.All(BUTTON_BORDER));
        EngineSprites.Register(BUTTON_ORANGE, BUTTON_SIZE, BUTTON_SIZE, c => DrawButton(c, Color.FromBytes(255, 170, 40), Color.FromBytes(210, 100, 20)), SpriteBorder.All(BUTTON_BORDER));
        EngineSprites.Register(BUTTON_BLUE, BUTTON_SIZE, BUTTON_SIZE, c => DrawButton(c, Color.FromBytes(70, 160, 245), Color.FromBytes(30, 90, 190)), SpriteBorder.All(BUTTON_BORDER));
        // A slate rather than a light grey: its white captions are small (the switches, the pause sign).
        EngineSprites.Register(BUTTON_GREY, BUTTON_SIZE, BUTTON_SIZE, c => DrawButton(c, Color.FromBytes(118, 122, 145), Color.FromBytes(78, 80, 100)), SpriteBorder.All(BUTTON_BORDER));
        var ribbonBorder = new SpriteBorder(RIBBON_BORDER_X, RIBBON_BORDER_Y, RIBBON_BORDER_X, RIBBON_BORDER_Y);
        EngineSprites.Register(RIBBON_RED, RIBBON_WIDTH, RIBBON_HEIGHT, c => DrawRibbon(c, Color.FromBytes(232, 62, 70), Color.FromBytes(160, 30, 45)), ribbonBorder);
        EngineSprites.Register(RIBBON_BLUE, RIBBON_WIDTH, RIBBON_HEIGHT, c => DrawRibbon(c, Color.FromBytes(60, 130, 230), Color.FromBytes(30, 70, 160)), ribbonBorder);
        EngineSprites.Register(RIBBON_GOLD, RIBBON_WIDTH, RIBBON_HEIGHT, c => DrawRibbon(c, Gold, GoldDark), ribbonBorder);
        EngineSprites.Register(BAR_BACK, BAR_WIDTH, BAR_HEIGHT, c => DrawBar(c, new Color(0f, 0f, 0f, 0.45f), Color.White.WithAlpha(0.8f)), SpriteBorder.All(BAR_BORDER));
        EngineSprites.Register(BAR_FILL, BAR_WIDTH, BAR_HEIGHT, c => DrawBar(c, Gold, GoldLight), SpriteBorder.All(BAR_BORDER));
        EngineSprites.Register(SHINE, 256, 256, DrawShine);
        EngineSprites.Register(CLOSE, 96, 96, DrawClose);
        EngineSprites.Register(VIDEO, 96, 72, DrawVideo);
        EngineSprites.Register(CHECK, 96, 96, DrawCheck);
    }

    private static void DrawCoin(SpriteCanvas c)
    {
        const float mid = 48f;
        // Centred 5 pixels lower than the face, so it reaches down to y = 1 while the face stops
        // at y = 8: the dark crescent left at the bottom reads as the coin's thickness.
        c.FillCircle(mid, mid - 3f, 44f, GoldDark);
        c.FillCircle(mid, mid + 2f, 42f, Paint.Linear(new Vector2(0f, 8f), GoldDark, new Vector2(0f, 90f), Gold));
        c.FillCircle(mid, mid + 2f, 32f, Paint.Linear(new Vector2(0f, 20f), Gold, new Vector2(0f, 80f), GoldLight));
        c.Ring(mid, mid + 2f, 33f, 3f, GoldDark);
        c.FillStar(mid, mid + 2f, 20f, 9f, 5, 0f, GoldDark);
        c.FillEllipse(mid - 16f, mid + 24f, 9f, 5f, Color.White.WithAlpha(0.7f));
    }

    /// <summary>
    /// Both states use the same geometry and differ in colours and star, so a lit trophy can
    /// replace a dark one without shifting; the shine on the cup's side is for the lit one alone.
    /// </summary>
    private static void DrawTrophy(SpriteCanvas c, bool lit)
    {
        var main = lit ? Gold : Color.FromBytes(70, 70, 90);
        var light = lit ? GoldLight : Color.FromBytes(105, 105, 125);
        var dark = lit ? GoldDark : Color.FromBytes(45, 45, 60);

        // Base and stem.
        c.FillRoundedRect(34f, 6f, 60f, 16f, 5f, dark);
        c.FillRoundedRect(42f, 18f, 44f, 12f, 4f, main);
        c.FillRect(56f, 28f, 16f, 24f, dark);

        // Handles behind the cup.
        c.Ring(28f, 88f, 20f, 8f, dark);
        c.Ring(100f, 88f, 20f, 8f, dark);

        // The cup: a bowl wide at the rim, round at the bottom.
        Span<Vector2> cup =
        [
            new(24f, 118f), new(104f, 118f), new(100f, 86f), new(90f, 64f), new(74f, 52f),
            new(54f, 52f), new(38f, 64f), new(28f, 86f),
        ];
        c.FillPolygon(cup, Paint.Linear(new Vector2(24f, 0f), light, new Vector2(104f, 0f), main));
        c.FillRoundedRect(22f, 112f, 84f, 10f, 4f, dark);
        if (lit)
        {
            c.FillStar(64f, 88f, 16f, 7f, 5, 0f, Color.White.WithAlpha(0.9f));
            c.FillEllipse(40f, 96f, 5f, 14f, Color.White.WithAlpha(0.55f));
        }
        else
        {
            c.FillStar(64f, 88f, 16f, 7f, 5, 0f, dark);
        }
    }

    private static void DrawStick(SpriteCanvas c)
    {
        c.FillRoundedRect(4f, 0f, 8f, 180f, 4f, Color.FromBytes(120, 90, 60));
        c.FillRect(5f, 0f, 3f, 180f, Color.FromBytes(170, 135, 95));
        c.FillCircle(8f, 184f, 7f, Gold);
    }

    /// <summary>A waving cloth; the rank picks the pattern, so neighbouring flags differ by more than colour.</summary>
    private static void DrawCloth(SpriteCanvas c, Color main, Color stripe, int rank)
    {
        const int samples = 24;
        const float wave = 6f;
        const float top = FLAG_CLOTH_HEIGHT - 10f;
        const float bottom = 10f;
        Span<Vector2> outline = stackalloc Vector2[samples * 2];
        for (var i = 0; i < samples; i++)
        {
            var x = 2f + (i * (FLAG_CLOTH_WIDTH - 6f) / (samples - 1));
            var y = wave * MathF.Sin(x / FLAG_CLOTH_WIDTH * MathF.PI * 2f);
            outline[i] = new Vector2(x, top + y);
            // The lower edge is filled in from the end of the array, so the points run left to
            // right along the top and back along the bottom. With both edges in the same
            // direction, the outline would cross itself.
            outline[(samples * 2) - 1 - i] = new Vector2(x, bottom + y);
        }

        c.FillPolygon(outline, main);
        var band = (top - bottom) / 3f;
        // Ranks 3, 6 and 9 get the middle stripe, 1, 4, 7 and 10 the star, and 2, 5 and 8 the two
        // stripes, so consecutive ranks never share a pattern.
        switch (rank % 3)
        {
            case 0:
                // A middle stripe.
                Stripe(c, bottom + band, band, stripe, wave);
                break;
            // The star is not bent by the wave, but its centre follows it: at 0.45 of the width
            // the cloth is lifted by 6 * sin(0.9 * pi), about 1.9, hence the 2 added to the middle
            // height.
            case 1:
                // A star.
                c.FillStar(FLAG_CLOTH_WIDTH * 0.45f, (top + bottom) / 2f + 2f, 22f, 9f, 5, 0f, stripe);
                break;
            default:
                // Two thin stripes.
                Stripe(c, bottom + (band * 0.6f), band * 0.45f, stripe, wave);
                Stripe(c, bottom + (band * 1.95f), band * 0.45f, stripe, wave);
                break;
        }

        // Shading towards the far end gives the cloth a fold.
        c.FillPolygon(outline, Paint.Linear(new Vector2(0f, 0f), Color.White.WithAlpha(0.15f), new Vector2(FLAG_CLOTH_WIDTH, 0f), Color.Black.WithAlpha(0.15f)));
    }

    /// <summary>
    /// Fills a strip whose lower edge is y and upper edge y + height, both before the wave. The
    /// sample count, x formula and sine repeat those in DrawCloth and must change with them, or the
    /// strip would miss the cloth's side edges or bend differently.
    /// </summary>
    private static void Stripe(SpriteCanvas c, float y, float height, Color color, float wave)
    {
        const int samples = 24;
        Span<Vector2> band = stackalloc Vector2[samples * 2];
        for (var i = 0; i < samples; i++)
        {
            var x = 2f + (i * (FLAG_CLOTH_WIDTH - 6f) / (samples - 1));
            var dy = wave * MathF.Sin(x / FLAG_CLOTH_WIDTH * MathF.PI * 2f);
            band[i] = new Vector2(x, y + height + dy);
            band[(samples * 2) - 1 - i] = new Vector2(x, y + dy);
        }

        c.FillPolygon(band, color);
    }

    private static void DrawLock(SpriteCanvas c)
    {
        var metal = Color.FromBytes(200, 205, 215);
        var body = Color.FromBytes(250, 190, 50);
        // The shackle is a full ring drawn first. The body's outline ends at y = 6 + 62 = 68, the
        // ring's centre, so it hides the lower half and leaves an arch.
        c.Ring(48f, 68f, 30f, 12f, Outline);
        c.Ring(48f, 68f, 28f, 8f, metal);
        c.FillRoundedRect(10f, 6f, 76f, 62f, 12f, Outline);
        c.FillRoundedRect(14f, 10f, 68f, 54f, 10f, Paint.Linear(new Vector2(0f, 10f), GoldDark, new Vector2(0f, 64f), body));
        c.FillCircle(48f, 42f, 8f, Outline);
        c.FillRoundedRect(44f, 20f, 8f, 20f, 3f, Outline);
    }

    private static void DrawPanel(SpriteCanvas c, Color face, Color edge)
    {
        c.FillRoundedRect(0f, 0f, PANEL_SIZE, PANEL_SIZE, 30f, Outline.WithAlpha(0.35f));
        c.FillRoundedRect(2f, 4f, PANEL_SIZE - 4f, PANEL_SIZE - 6f, 28f, edge);
        c.FillRoundedRect(6f, 10f, PANEL_SIZE - 12f, PANEL_SIZE - 16f, 24f, face);
    }

    private static void DrawButton(SpriteCanvas c, Color face, Color shade)
    {
        c.FillRoundedRect(0f, 0f, BUTTON_SIZE, BUTTON_SIZE, 34f, Outline);
        // The shade and the face both end at y = 92, but the face starts at 14 instead of 4, so a
        // 10-pixel strip of shade shows below as the button's depth.
        c.FillRoundedRect(4f, 4f, BUTTON_SIZE - 8f, BUTTON_SIZE - 8f, 30f, shade);
        c.FillRoundedRect(4f, 14f, BUTTON_SIZE - 8f, BUTTON_SIZE - 18f, 30f, face);
        // Lies at y = 66 to 78, inside the top border, which starts at 96 - 40 = 56, so the gloss
        // keeps its thickness on a taller button.
        c.FillRoundedRect(16f, BUTTON_SIZE - 30f, BUTTON_SIZE - 32f, 12f, 6f, Color.White.WithAlpha(0.35f));
    }

    /// <summary>A banner with folded, notched tails; its middle stretches to any width.</summary>
    private static void DrawRibbon(SpriteCanvas c, Color face, Color fold)
    {
        const float w = RIBBON_WIDTH;
        const float h = RIBBON_HEIGHT;
        // The fifth point is the notch: 20 pixels in from the outer edge and halfway up, (12 + 84)
        // / 2 = 48. The right tail mirrors it from w.
        Span<Vector2> leftTail = [new(0f, 12f), new(56f, 12f), new(56f, 84f), new(0f, 84f), new(20f, 48f)];
        Span<Vector2> rightTail = [new(w, 12f), new(w - 56f, 12f), new(w - 56f, 84f), new(w, 84f), new(w - 20f, 48f)];
        c.FillPolygon(leftTail, fold);
        c.FillPolygon(rightTail, fold);
        c.FillRoundedRect(36f, 20f, w - 72f, h - 22f, 10f, Outline.WithAlpha(0.6f));
        c.FillRoundedRect(38f, 24f, w - 76f, h - 28f, 8f, face);
        c.FillRect(38f, h - 30f, w - 76f, 6f, Color.White.WithAlpha(0.25f));
        c.FillRect(38f, 24f, w - 76f, 8f, Color.Black.WithAlpha(0.15f));
    }

    private static void DrawBar(SpriteCanvas c, Color face, Color edge)
    {
        // The edge colour fills the whole shape, not just a border line, so it also lies under the
        // face and shows through one that is translucent, as in BAR_BACK.
        c.FillRoundedRect(0f, 0f, BAR_WIDTH, BAR_HEIGHT, 15f, edge);
        c.FillRoundedRect(3f, 3f, BAR_WIDTH - 6f, BAR_HEIGHT - 6f, 12f, face);
    }

    private static void DrawShine(SpriteCanvas c)
    {
        const int rays = 12;
        const float mid = 128f;
        // One buffer serves all rays: stackalloc memory is freed only when the method returns, so
        // allocating inside the loop would add up.
        Span<Vector2> ray = stackalloc Vector2[3];
        for (var i = 0; i < rays; i++)
        {
            var angle = i * MathF.PI * 2f / rays;
            // Half a ray's angle: 180 / 12 * 0.55 = 8.25 degrees. Rays are 30 degrees apart, so
            // each covers 16.5 and leaves a gap of 13.5.
            var spread = MathF.PI / rays * 0.55f;
            ray[0] = new Vector2(mid, mid);
            ray[1] = new Vector2(mid + (128f * MathF.Cos(angle - spread)), mid + (128f * MathF.Sin(angle - spread)));
            ray[2] = new Vector2(mid + (128f * MathF.Cos(angle + spread)), mid + (128f * MathF.Sin(angle + spread)));
            c.FillPolygon(ray, Paint.Linear(new Vector2(mid, mid), GoldLight.WithAlpha(0.85f), new Vector2(mid, 0f), GoldLight.WithAlpha(0f)));
        }

        c.FillCircle(mid, mid, 60f, GoldLight.WithAlpha(0.35f));
    }

    private static void DrawClose(SpriteCanvas c)
    {
        c.FillCircle(48f, 48f, 44f, Outline);
        // Raised 2 pixels over the outline, leaving a thicker dark edge below. The cross is
        // centred on this disc, at y = 50, not on the outline.
        c.FillCircle(48f, 50f, 40f, Color.FromBytes(232, 62, 70));
        c.Line(32f, 34f, 64f, 66f, 10f, Color.White);
        c.Line(32f, 66f, 64f, 34f, 10f, Color.White);
    }

    private static void DrawVideo(SpriteCanvas c)
    {
        c.FillRoundedRect(2f, 8f, 64f, 56f, 12f, Color.White);
        // The lens starts at x = 62, 4 pixels inside the body, so the two white shapes join
        // without a gap.
        Span<Vector2> lens = [new(62f, 36f), new(94f, 60f), new(94f, 12f)];
        c.FillPolygon(lens, Color.White);
        Span<Vector2> play = [new(24f, 22f), new(24f, 50f), new(48f, 36f)];
        c.FillPolygon(play, Color.FromBytes(210, 100, 20));
    }

    private static void DrawCheck(SpriteCanvas c)
    {
        c.FillCircle(48f, 48f, 44f, Color.FromBytes(60, 150, 30));
        c.Line(26f, 50f, 42f, 32f, 12f, Color.White);
        c.Line(42f, 32f, 72f, 66f, 12f, Color.White);
    }
}
