using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
// The folder's namespace hides the engine's sprite registry of the same name.
using EngineSprites = Flagrun.Engine.UI.Sprites;

namespace Flagrun.Game.Content.Sprites;


/// <summary>
/// The world map's screen art, drawn by code: the tutorial picture of the level board, the medals and the podium
/// of the game-services screens and the leaderboard button, a star emblem and a tab face. The run screens' art
/// (<see cref="UiSprites"/>) is registered with it, since the board uses both.
/// </summary>
public static class BoardSprites
{
    public const string TUTORIAL = "map.tutorial";
    public const string MEDAL_LIT = "map.medal.lit";
    public const string MEDAL_DARK = "map.medal.dark";
    public const string PODIUM = "map.podium";
    public const string STAR = "map.star";
    public const string ROW = "map.row";

    private const int ROW_SIZE = 64;
    private const int ROW_BORDER = 24;

    private static readonly Color Outline = Color.FromBytes(40, 30, 50);
    private static readonly Color Gold = Color.FromBytes(255, 204, 40);
    private static readonly Color GoldLight = Color.FromBytes(255, 240, 150);
    private static readonly Color GoldDark = Color.FromBytes(214, 140, 10);
    private static readonly Color Slate = Color.FromBytes(120, 118, 140);
    private static readonly Color SlateLight = Color.FromBytes(160, 158, 178);
    private static readonly Color SlateDark = Color.FromBytes(78, 76, 96);
    private static readonly Color Skin = Color.FromBytes(255, 214, 170);
    private static readonly Color SkinShade = Color.FromBytes(226, 170, 120);
    private static readonly Color Sky = Color.FromBytes(90, 180, 250);

    private static bool _registered;

    /// <summary>Defines every sprite; later calls do nothing.</summary>
    public static void Register()
    {
        UiSprites.Register();
        if (_registered)
        {
            return;
        }

        _registered = true;
        EngineSprites.Register(TUTORIAL, 192, 192, DrawTutorial);
        EngineSprites.Register(MEDAL_LIT, 112, 128, c => DrawMedal(c, Gold, GoldLight, GoldDark, Color.FromBytes(232, 62, 70)));
        EngineSprites.Register(MEDAL_DARK, 112, 128, c => DrawMedal(c, Slate, SlateLight, SlateDark, SlateDark));
        EngineSprites.Register(PODIUM, 128, 112, DrawPodium);
        EngineSprites.Register(STAR, 96, 96, c => c.FillStar(48f, 46f, 44f, 19f, 5, 0f, Paint.Linear(new Vector2(0f, 0f), GoldDark, new Vector2(0f, 96f), GoldLight)));
        EngineSprites.Register(ROW, ROW_SIZE, ROW_SIZE, DrawRow, SpriteBorder.All(ROW_BORDER));
    }

    /// <summary>A finger tapping a blue card, with the ripples of the tap: "learn by touching".</summary>
    private static void DrawTutorial(SpriteCanvas c)
    {
        // The card the finger taps.
        c.FillRoundedRect(14f, 70f, 164f, 112f, 22f, Outline);
        c.FillRoundedRect(19f, 75f, 154f, 102f, 18f, Paint.Linear(new Vector2(0f, 75f), Color.FromBytes(40, 110, 210), new Vector2(0f, 177f), Sky));
        c.FillStar(96f, 132f, 26f, 11f, 5, 0f, Color.White.WithAlpha(0.9f));

        // Tap ripples around the fingertip.
        c.Ring(96f, 96f, 40f, 5f, Color.White.WithAlpha(0.75f));
        c.Ring(96f, 96f, 56f, 4f, Color.White.WithAlpha(0.4f));

        // The hand: a raised index finger over a closed fist.
        c.FillRoundedRect(78f, 56f, 36f, 58f, 18f, Outline);
        c.FillRoundedRect(82f, 60f, 28f, 52f, 14f, Skin);
        c.FillRoundedRect(58f, 6f, 84f, 70f, 26f, Outline);
        c.FillRoundedRect(62f, 10f, 76f, 62f, 22f, Paint.Linear(new Vector2(62f, 0f), Skin, new Vector2(138f, 0f), SkinShade));
        c.FillRoundedRect(82f, 62f, 28f, 20f, 10f, Skin);
        c.Line(88f, 44f, 128f, 44f, 3f, SkinShade);
        c.Line(88f, 28f, 126f, 28f, 3f, SkinShade);
        c.FillRoundedRect(46f, 26f, 30f, 40f, 14f, Outline);
        c.FillRoundedRect(50f, 30f, 24f, 32f, 11f, Skin);
        c.FillEllipse(90f, 104f, 5f, 3f, Color.White.WithAlpha(0.6f));
    }

    /// <summary>A round medal on a two-tailed ribbon, with a rim and a shine.</summary>
    private static void DrawMedal(SpriteCanvas c, Color face, Color light, Color dark, Color ribbon)
    {
        Span<Vector2> left = [new(28f, 60f), new(48f, 60f), new(40f, 4f), new(30f, 14f), new(20f, 6f)];
        Span<Vector2> right = [new(64f, 60f), new(84f, 60f), new(92f, 6f), new(82f, 14f), new(72f, 4f)];
        c.FillPolygon(left, ribbon);
        c.FillPolygon(right, ribbon);
        c.FillCircle(56f, 78f, 46f, Outline);
        c.FillCircle(56f, 78f, 42f, dark);
        c.FillCircle(56f, 80f, 38f, Paint.Linear(new Vector2(0f, 42f), face, new Vector2(0f, 118f), light));
        c.Ring(56f, 80f, 30f, 3f, dark.WithAlpha(0.7f));
        c.FillEllipse(40f, 100f, 8f, 5f, Color.White.WithAlpha(0.55f));
    }

    /// <summary>Three steps with a star over the top one.</summary>
    private static void DrawPodium(SpriteCanvas c)
    {
        c.FillRoundedRect(4f, 2f, 40f, 50f, 6f, Outline);
        c.FillRoundedRect(8f, 6f, 32f, 42f, 4f, Color.FromBytes(200, 205, 215));
        c.FillRoundedRect(44f, 2f, 40f, 72f, 6f, Outline);
        c.FillRoundedRect(48f, 6f, 32f, 64f, 4f, Gold);
        c.FillRoundedRect(84f, 2f, 40f, 38f, 6f, Outline);
        c.FillRoundedRect(88f, 6f, 32f, 30f, 4f, Color.FromBytes(230, 150, 90));
        c.FillStar(64f, 92f, 18f, 8f, 5, 0f, Color.White);
    }

    /// <summary>A soft rounded strip for list rows; tinted per row.</summary>
    private static void DrawRow(SpriteCanvas c)
    {
        c.FillRoundedRect(0f, 0f, ROW_SIZE, ROW_SIZE, 22f, Outline.WithAlpha(0.18f));
        c.FillRoundedRect(2f, 4f, ROW_SIZE - 4f, ROW_SIZE - 6f, 20f, Color.FromBytes(255, 252, 244));
    }
}
