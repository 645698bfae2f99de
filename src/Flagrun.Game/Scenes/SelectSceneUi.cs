using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens.Widgets;
using Flagrun.Game.WorldMap;
using UiTextAnchor = Flagrun.Engine.UI.TextAnchor;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The world map's screen pieces, built in code: the level board at the bottom, and in the
/// top-left corner the trophy counter and the leaderboard button that slides in beneath it while the board is
/// open (the counter steps up to its spare place to make room). Sizes are canvas pixels of the 1080 × 1920
/// reference; everything is anchored to an edge or a corner and fits a 9:19.5 screen (886 wide) and a 4:3 one.
/// </summary>
public static partial class SelectSceneUi
{
    /// <summary>What <see cref="Build"/> made, for the director and for tests.</summary>
    public sealed record Parts(SelectUi Board, SelectTrophiesUi Trophies, SocialUi Social);

    public const string LEADERBOARD_TEXT = "RANKING";

    // Top-left column: the counter, its spare place above it, the leaderboard button below.
    private static readonly Vector2 COUNTER_SIZE = new(300f, 100f);
    private static readonly Vector2 COUNTER_POSITION = new(190f, -160f);
    private static readonly Vector2 COUNTER_SPARE_POSITION = new(190f, -60f);
    private static readonly Vector2 COUNTER_ICON_SIZE = new(80f, 80f);
    private const float COUNTER_ICON_X = -95f;
    private static readonly Vector2 COUNTER_TEXT_SIZE = new(170f, 90f);
    private const float COUNTER_TEXT_X = 40f;
    private const int COUNTER_FONT_SIZE = 60;

    private static readonly Vector2 LEADERBOARD_BUTTON_SIZE = new(300f, 110f);
    private static readonly Vector2 LEADERBOARD_BUTTON_POSITION = new(190f, -235f);
    private static readonly Vector2 LEADERBOARD_ICON_SIZE = new(84f, 74f);
    private const float LEADERBOARD_ICON_X = -92f;
    private static readonly Vector2 LEADERBOARD_TEXT_SIZE = new(190f, 80f);
    private const float LEADERBOARD_TEXT_X = 42f;
    private const int LEADERBOARD_FONT_SIZE = 42;

    /// <summary>
    /// Builds the board (inactive), the trophy counter and the leaderboard bar on <paramref name="canvas"/>. Call
    /// it while the map scene is being built, so that their creation steps run once everything exists.
    /// </summary>
    public static Parts Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        BoardSprites.Register();
        var social = BuildSocialBar(canvas.Transform);
        var trophies = BuildTrophyCounter(canvas.Transform);

        // Last, so the board is drawn over the corner pieces.
        var board = BuildBoard(canvas.Transform);
        return new Parts(board, trophies, social);
    }

    public static SelectTrophiesUi BuildTrophyCounter(Transform parent)
    {
        BoardSprites.Register();
        var holder = Holder("TrophiesUi", parent);
        var display = UiKit.Element("TrophiesDisplay", holder.Transform, UiKit.TopLeft, COUNTER_POSITION, COUNTER_SIZE);
        var pill = UiKit.Sliced(display, UiSprites.PANEL_DARK);
        pill.Alpha = UiPalette.OVERLAY_PILL_ALPHA;
        pill.RaycastTarget = false;
        UiKit.Icon("TrophyIcon", display.Transform, UiSprites.TROPHY_LIT, new Vector2(COUNTER_ICON_X, 0f), COUNTER_ICON_SIZE);
        var text = UiKit.Label("TrophiesText", display.Transform, new Vector2(COUNTER_TEXT_X, 0f), COUNTER_TEXT_SIZE, "0", COUNTER_FONT_SIZE, Color.White, UiTextAnchor.MiddleCenter, bold: true);
        var spare = UiKit.Element("TrophiesSparePosition", holder.Transform, UiKit.TopLeft, COUNTER_SPARE_POSITION, COUNTER_SIZE);

        var ui = holder.AddComponent<SelectTrophiesUi>();
        ui.trophiesDisplay = display.GameObject;
        ui.trophiesText = text;
        ui.sparePosition = spare.GameObject;
        return ui;
    }

    public static SocialUi BuildSocialBar(Transform parent)
    {
        BoardSprites.Register();
        var holder = Holder("SocialUi", parent);
        var button = UiKit.Button("LeaderboardButton", holder.Transform, UiSprites.BUTTON_BLUE, string.Empty, UiKit.TopLeft, LEADERBOARD_BUTTON_POSITION, LEADERBOARD_BUTTON_SIZE);
        UiKit.Icon("PodiumIcon", button.Transform, BoardSprites.PODIUM, new Vector2(LEADERBOARD_ICON_X, UiPalette.CaptionLift.Y), LEADERBOARD_ICON_SIZE);
        UiKit.ShadowedLabel("Text", button.Transform, new Vector2(LEADERBOARD_TEXT_X, UiPalette.CaptionLift.Y), LEADERBOARD_TEXT_SIZE, LEADERBOARD_TEXT, LEADERBOARD_FONT_SIZE, Color.White);

        var ui = holder.AddComponent<SocialUi>();
        ui.leaderboardButton = button;
        return ui;
    }

    /// <summary>A full-canvas holder for a behaviour; it draws nothing and takes no touches.</summary>
    private static GameObject Holder(string name, Transform parent)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect.GameObject;
    }
}
