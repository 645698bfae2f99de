using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Widgets;
using Flagrun.Game.Templates.Map;
using Flagrun.Game.WorldMap;
using UiTextAnchor = Flagrun.Engine.UI.TextAnchor;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The map's screen: the stick over the lower part, the forward and backward buttons at the sides, the
/// mini-map in the top-right corner, the world banner, and the board with its corner pieces.
/// Sizes are canvas pixels of the 1080 × 1920 reference.
/// </summary>
public static partial class SelectScene
{
    public const string JOYSTICK_BASE_SPRITE = "map.stick.base";
    public const string JOYSTICK_KNOB_SPRITE = "map.stick.knob";
    public const string FORWARD_TEXT = "NEXT";
    public const string BACKWARD_TEXT = "BACK";
    public const string TITLE_WORD = "WORLD";

    // The stick takes presses anywhere in the lower 45 % of the screen.
    private const float JOYSTICK_AREA_SHARE = 0.45f;

    private static readonly Vector2 ROUTE_BUTTON_SIZE = new(220f, 110f);
    private const float ROUTE_BUTTON_Y = 120f;
    private const float ROUTE_BUTTON_MARGIN = 130f;
    private const int ROUTE_BUTTON_FONT = 44;

    /// <summary>The save notice passes over the world, under the top corners' counters and clear of the board.</summary>
    private static readonly Vector2 SAVE_BANNER_POSITION = new(0f, 520f);

    private const float MINI_MAP_WIDTH = 280f;
    private static readonly Vector2 MINI_MAP_MARGIN = new(-24f, -24f);
    private static readonly Vector2 CURSOR_SIZE = new(26f, 26f);
    private const string MINI_MAP_CAPTION = "MAP";
    private const int MINI_MAP_FONT = 40;

    private static readonly Vector2 TITLE_PIECE_SIZE = new(120f, 150f);
    private const float TITLE_PIECE_GAP = 8f;
    // The world banner runs below the walker, who arrives through the warp a little above the middle with the
    // warp's floating label over its head, and above the joystick.
    private const float TITLE_Y = -160f;
    private const int TITLE_FONT = 96;

    private static MapFile? _miniMapFor;

    /// <summary>What the screen builder made, for the scene's wiring.</summary>
    private sealed record ScreenParts(Button Forward, Button Backward, SelectWorldTitle Title, RectTransform MiniMap, SelectSceneUi.Parts Board);

    private static ScreenParts BuildScreen(MapFile map, SelectPlayer walker, Collider field)
    {
        UiSprites.Register();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();

        // First, so everything else lies over it and takes its own presses.
        walker.GetComponent<SelectPlayerJoystick>()!.joystick = BuildJoystick(canvas.Transform);
        var forward = UiKit.Button("ForwardButton", canvas.Transform, UiSprites.BUTTON_GREEN, FORWARD_TEXT, new Vector2(1f, 0.5f), new Vector2(-ROUTE_BUTTON_MARGIN, ROUTE_BUTTON_Y), ROUTE_BUTTON_SIZE, ROUTE_BUTTON_FONT);
        var backward = UiKit.Button("BackwardButton", canvas.Transform, UiSprites.BUTTON_BLUE, BACKWARD_TEXT, new Vector2(0f, 0.5f), new Vector2(ROUTE_BUTTON_MARGIN, ROUTE_BUTTON_Y), ROUTE_BUTTON_SIZE, ROUTE_BUTTON_FONT);
        var miniMap = BuildMiniMap(canvas.Transform, map, walker, field);
        var title = BuildWorldTitle(canvas.Transform);
        var board = SelectSceneUi.Build(canvas);

        // The map has no start overlay: the save's notice passes here, and again if saving stops.
        SaveNoticeBanner.Build(canvas.Transform, SAVE_BANNER_POSITION, showOnStart: true);
        return new ScreenParts(forward, backward, title, miniMap, board);
    }

    private static Joystick BuildJoystick(Transform canvas)
    {
        var rect = new GameObject("Joystick", canvas).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, JOYSTICK_AREA_SHARE);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        JoystickSprites.Register(JOYSTICK_BASE_SPRITE, JOYSTICK_KNOB_SPRITE);
        var stick = rect.GameObject.AddComponent<Joystick>();
        stick.BaseSpriteName = JOYSTICK_BASE_SPRITE;
        stick.KnobSpriteName = JOYSTICK_KNOB_SPRITE;
        return stick;
    }

    private static RectTransform BuildMiniMap(Transform canvas, MapFile map, SelectPlayer walker, Collider field)
    {
        if (!ReferenceEquals(_miniMapFor, map))
        {
            // Drawn at twice its canvas size, for a crisp picture on large screens.
            MiniMapPicture.Register(map, (int)(MINI_MAP_WIDTH * 2f));
            _miniMapFor = map;
        }

        var size = MiniMapPicture.PanelSize(map, MINI_MAP_WIDTH);
        var panel = UiKit.Pinned("MiniMap", canvas, UiKit.TopRight, MINI_MAP_MARGIN, size);
        panel.Pivot = UiKit.TopRight;
        panel.AnchoredPosition = MINI_MAP_MARGIN;
        var picture = panel.GameObject.AddComponent<Image>();
        picture.Sprite = Sprites.Get(MiniMapPicture.SPRITE_NAME);
        picture.RaycastTarget = false;
        UiKit.Label("Caption", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, size.Y * MiniMapPicture.BAND_SHARE * 0.5f), new Vector2(size.X, size.Y * MiniMapPicture.BAND_SHARE), MINI_MAP_CAPTION, MINI_MAP_FONT, Color.White, UiTextAnchor.MiddleCenter, bold: true);

        var cursor = UiKit.Pinned("Cursor", panel.Transform, Vector2.Zero, Vector2.Zero, CURSOR_SIZE);
        cursor.Pivot = UiKit.Centre;
        var dot = cursor.GameObject.AddComponent<Image>();
        dot.Sprite = Sprites.Get(JOYSTICK_KNOB_SPRITE);
        dot.Color = Color.FromRgb(0xFF4F6D);
        dot.RaycastTarget = false;

        // Added after the panel's children exist, so its creation step measures the finished panel.
        var miniMap = panel.GameObject.AddComponent<SelectMap>();
        miniMap.cursor = cursor;
        miniMap.agent = walker.GameObject;
        miniMap.field = field;
        return panel;
    }

    private static SelectWorldTitle BuildWorldTitle(Transform canvas)
    {
        var banner = UiKit.Element("WorldTitle", canvas, UiKit.Centre, new Vector2(0f, TITLE_Y), new Vector2(1080f, TITLE_PIECE_SIZE.Y));
        banner.GameObject.SetActive(false);
        var title = banner.GameObject.AddComponent<SelectWorldTitle>();
        var pieces = TITLE_WORD.Length + 1;
        var step = TITLE_PIECE_SIZE.X + TITLE_PIECE_GAP;
        var x0 = -(pieces - 1) * step * 0.5f;
        title.worldImages = new Image?[TITLE_WORD.Length];
        for (var i = 0; i < TITLE_WORD.Length; i++)
        {
            title.worldImages[i] = TitlePiece(banner.Transform, "World" + i, new Vector2(x0 + (i * step), 0f), TITLE_WORD[i].ToString(), UiSprites.RIBBON_BLUE);
        }

        var numbers = UiKit.Element("Numbers", banner.Transform, UiKit.Centre, new Vector2(x0 + (TITLE_WORD.Length * step), 0f), TITLE_PIECE_SIZE);
        title.numbers = numbers.GameObject;
        title.numberImages = new Image?[3];
        for (var i = 0; i < title.numberImages.Length; i++)
        {
            title.numberImages[i] = TitlePiece(numbers.Transform, "Number" + i, Vector2.Zero, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiSprites.RIBBON_GOLD);
        }

        return title;
    }

    private static Image TitlePiece(Transform parent, string name, Vector2 position, string text, string sprite)
    {
        var rect = UiKit.Element(name, parent, UiKit.Centre, position, TITLE_PIECE_SIZE);
        var image = UiKit.Sliced(rect, sprite);
        image.RaycastTarget = false;
        UiKit.ShadowedLabel("Text", rect.Transform, Vector2.Zero, TITLE_PIECE_SIZE, text, TITLE_FONT, Color.White);
        return image;
    }
}
