/*
 * Builds the game-services screen in code and returns it hidden, with its fields filled. Build
 * makes the canvas, backdrop and panel, adds the GameServicesScreen behaviour, then hands it the
 * tabs, the close button and two pages holding one row per catalogue entry. Names, descriptions
 * and icons are written here; scores, dates and unlock marks arrive later, when the screen's Open
 * calls ShowPage. Positions are offsets from the parent's centre with y upwards, so resizing one
 * element usually means moving its neighbours.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens.Widgets;
using UiTextAnchor = Flagrun.Engine.UI.TextAnchor;

namespace Flagrun.Game.Screens.GameServices;

/// <summary>
/// Lays out the game-services screen on a canvas of its own in the current scene: a column 840 pixels wide in the
/// middle of the screen, so it fits a 9:19.5 phone (886 wide) and stands centred on a tablet, clear of the house
/// banner at the bottom, with the two tabs and the close button at its top and one page below them.
/// </summary>
public static class GameServicesScreenBuilder
{
    public const string CANVAS_NAME = "GameServicesCanvas";

    /// <summary>Above the map's and the run's screens and the transition mask, below the house adverts.</summary>
    public const int SORT_ORDER = 500;

    private static readonly Color Backdrop = new(0.05f, 0.04f, 0.12f, 0.8f);

    private static readonly Vector2 PANEL_SIZE = new(840f, 1700f);
    private const float PANEL_TOP_MARGIN = 30f;
    /// <summary>
    /// Puts the panel's top edge 30 below the canvas's at the reference resolution: half the
    /// height, less 30, less half of 1700, which leaves the panel's centre 880 below the top.
    /// </summary>
    private static readonly float PANEL_Y = (Canvas.DefaultReferenceResolution.Y / 2f) - PANEL_TOP_MARGIN - (PANEL_SIZE.Y / 2f);
    private static readonly Vector2 TAB_SIZE = new(330f, 110f);
    private const float TAB_Y = 760f;
    /// <summary>
    /// With tabs 330 wide, this one spans -390 to -60 and the other -50 to 280. The close button
    /// covers 300 to 410, just inside the panel's edge at 420.
    /// </summary>
    private const float LEADERBOARDS_TAB_X = -225f;
    private const float ACHIEVEMENTS_TAB_X = 115f;
    private const int TAB_FONT_SIZE = 40;
    private static readonly Vector2 CLOSE_SIZE = new(110f, 110f);
    private static readonly Vector2 CLOSE_POSITION = new(355f, 760f);
    private const float PLAYER_Y = 670f;
    private const int PLAYER_FONT_SIZE = 36;

    // Pages fill the panel below the tabs; rows are measured down from the page's top.
    private static readonly Vector2 PAGE_SIZE = new(800f, 1450f);
    /// <summary>
    /// A page 1450 tall centred here runs from 605 down to -845 in the panel: it starts below the
    /// player line, which ends at 645, and stops 5 short of the panel's bottom.
    /// </summary>
    private const float PAGE_Y = -120f;
    /// <summary>
    /// Half the page's height, measured from the page's own centre, so it has to change together
    /// with PAGE_SIZE.
    /// </summary>
    private const float PAGE_TOP = 725f;

    private static readonly Vector2 BOARD_ROW_SIZE = new(780f, 240f);
    private const float BOARD_ROW_FIRST_Y = PAGE_TOP - 140f;
    /// <summary>
    /// Rows 240 tall leave gaps of 20, with centres at 585, 325, 65 and so on. Five rows and the
    /// footnote fit; a sixth row would push the footnote past the page's bottom at -725.
    /// </summary>
    private const float BOARD_ROW_PITCH = 260f;
    private static readonly Vector2 BOARD_ICON_SIZE = new(140f, 140f);
    private const float BOARD_ICON_X = -290f;
    /// <summary>
    /// The text column spans -195.5 to 199.5, between the icon, which ends at -220, and the score,
    /// which starts at 210.
    /// </summary>
    private const float BOARD_TEXT_X = 2f;
    private const float BOARD_TEXT_WIDTH = 395f;
    private const float BOARD_SCORE_X = 290f;
    private const float BOARD_SCORE_WIDTH = 160f;
    private const int BOARD_NAME_FONT_SIZE = 50;
    private const int BOARD_DETAIL_FONT_SIZE = 32;
    private const int BOARD_SCORE_FONT_SIZE = 88;
    public const string BOARD_FOOTNOTE = "Scores and achievements are kept on this device.";

    private const float COUNT_Y = PAGE_TOP - 35f;
    private const int COUNT_FONT_SIZE = 40;
    private static readonly Vector2 MEDAL_ROW_SIZE = new(780f, 86f);
    private const float MEDAL_ROW_FIRST_Y = PAGE_TOP - 110f;
    /// <summary>
    /// Rows 86 tall leave gaps of 4. The fifteenth ends at -688; a sixteenth would end at -778,
    /// below the page's bottom at -725.
    /// </summary>
    private const float MEDAL_ROW_PITCH = 90f;
    private static readonly Vector2 MEDAL_SIZE = new(66f, 76f);
    private const float MEDAL_X = -345f;
    private static readonly Vector2 EMBLEM_SIZE = new(38f, 38f);
    private const float MEDAL_TEXT_X = -65f;
    private const float MEDAL_TEXT_WIDTH = 480f;
    private const float MEDAL_DATE_X = 280f;
    private const float MEDAL_DATE_WIDTH = 190f;
    private const int MEDAL_NAME_FONT_SIZE = 34;
    private const int MEDAL_DETAIL_FONT_SIZE = 26;

    /// <summary>Builds the screen, closed, as a root of the current scene, reading from <paramref name="services"/>.</summary>
    public static GameServicesScreen Build(LocalGameServices? services)
    {
        // Comes before the pages are built, because their rows and medals ask for the board
        // sprites by key.
        BoardSprites.Register();
        var canvas = UiKit.NewCanvas(CANVAS_NAME, null, SORT_ORDER);
        var root = canvas.Transform;

        // The backdrop takes every touch, so nothing under the screen reacts while it is open.
        UiKit.Fill(root, "Backdrop", Backdrop);
        var panel = UiKit.Element("Panel", root, UiKit.Centre, new Vector2(0f, PANEL_Y), PANEL_SIZE);
        UiKit.Sliced(panel, UiSprites.PANEL);

        // Sits on the canvas object itself, so switching that object on or off shows or hides the
        // backdrop and panel together, and IsOpen reads the same switch.
        var screen = canvas.GameObject.AddComponent<GameServicesScreen>();
        // May be null: the screen then leaves the player line empty and shows each board without a
        // score and each achievement as locked.
        screen.services = services;
        screen.leaderboardsTab = Tab("LeaderboardsTab", panel.Transform, GameServicesScreen.LEADERBOARDS_TAB_TEXT, LEADERBOARDS_TAB_X);
        screen.achievementsTab = Tab("AchievementsTab", panel.Transform, GameServicesScreen.ACHIEVEMENTS_TAB_TEXT, ACHIEVEMENTS_TAB_X);
        screen.closeButton = UiKit.IconButton("CloseButton", panel.Transform, UiSprites.CLOSE, UiKit.Centre, CLOSE_POSITION, CLOSE_SIZE);
        screen.playerText = UiKit.Label("PlayerText", panel.Transform, new Vector2(0f, PLAYER_Y), new Vector2(760f, 50f), string.Empty, PLAYER_FONT_SIZE, UiPalette.InkSoft);

        // Both pages are left active in the same place; ShowPage, which Open calls, is what leaves
        // just one of them visible.
        screen.leaderboardsPage = BuildLeaderboardsPage(panel.Transform, out screen.leaderboardRows);
        screen.achievementsPage = BuildAchievementsPage(panel.Transform, out screen.achievementRows, out screen.unlockedCountText);

        // Done last, so the caller gets a screen whose IsOpen is false. The buttons have no click
        // handlers yet; the first Open adds them.
        canvas.GameObject.SetActive(false);
        return screen;
    }

    private static Button Tab(string name, Transform parent, string caption, float x) =>
        UiKit.Button(name, parent, UiSprites.BUTTON_BLUE, caption, UiKit.Centre, new Vector2(x, TAB_Y), TAB_SIZE, TAB_FONT_SIZE);

    private static GameObject BuildLeaderboardsPage(Transform panel, out LeaderboardRowUi[] rows)
    {
        var page = UiKit.Element("LeaderboardsPage", panel, UiKit.Centre, new Vector2(0f, PAGE_Y), PAGE_SIZE);
        var entries = GameServicesCatalog.Leaderboards;
        rows = new LeaderboardRowUi[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            var rect = UiKit.Element("Leaderboard" + i, page.Transform, UiKit.Centre, new Vector2(0f, BOARD_ROW_FIRST_Y - (i * BOARD_ROW_PITCH)), BOARD_ROW_SIZE);
            UiKit.Sliced(rect, BoardSprites.ROW).RaycastTarget = false;
            var row = rect.GameObject.AddComponent<LeaderboardRowUi>();
            // The key the screen matches against the services' records; a row whose id matches no
            // record shows the no-score texts.
            row.leaderboardId = entry.Id;
            UiKit.Icon("Icon", rect.Transform, entry.Emblem, new Vector2(BOARD_ICON_X, 0f), BOARD_ICON_SIZE);
            var textSize = new Vector2(BOARD_TEXT_WIDTH, 64f);
            row.nameText = UiKit.Label("NameText", rect.Transform, new Vector2(BOARD_TEXT_X, 58f), textSize, entry.Name, BOARD_NAME_FONT_SIZE, UiPalette.InkDark, UiTextAnchor.MiddleLeft, bold: true);
            row.descriptionText = UiKit.Label("DescriptionText", rect.Transform, new Vector2(BOARD_TEXT_X, 0f), textSize, entry.Description, BOARD_DETAIL_FONT_SIZE, UiPalette.InkMuted, UiTextAnchor.MiddleLeft);
            row.dateText = UiKit.Label("DateText", rect.Transform, new Vector2(BOARD_TEXT_X, -60f), textSize, string.Empty, BOARD_DETAIL_FONT_SIZE, UiPalette.InkDark, UiTextAnchor.MiddleLeft);
            row.scoreText = UiKit.Label("ScoreText", rect.Transform, new Vector2(BOARD_SCORE_X, 0f), new Vector2(BOARD_SCORE_WIDTH, 120f), GameServicesScreen.NO_SCORE_VALUE, BOARD_SCORE_FONT_SIZE, UiPalette.InkDark, UiTextAnchor.MiddleRight, bold: true);
            rows[i] = row;
        }

        // Lands 200 below the last row's centre, which is 80 below its lower edge. With two
        // boards: 585 - 520 + 60 = 125, under a row ending at 205.
        var footY = BOARD_ROW_FIRST_Y - (entries.Length * BOARD_ROW_PITCH) + 60f;
        UiKit.Label("Footnote", page.Transform, new Vector2(0f, footY), new Vector2(760f, 50f), BOARD_FOOTNOTE, BOARD_DETAIL_FONT_SIZE, UiPalette.InkSoft);
        return page.GameObject;
    }

    private static GameObject BuildAchievementsPage(Transform panel, out AchievementRowUi[] rows, out Text count)
    {
        var page = UiKit.Element("AchievementsPage", panel, UiKit.Centre, new Vector2(0f, PAGE_Y), PAGE_SIZE);
        count = UiKit.Label("UnlockedCountText", page.Transform, new Vector2(0f, COUNT_Y), new Vector2(760f, 56f), string.Empty, COUNT_FONT_SIZE, UiPalette.InkDark, bold: true);
        var lit = Sprites.Get(BoardSprites.MEDAL_LIT);
        var dark = Sprites.Get(BoardSprites.MEDAL_DARK);
        var entries = GameServicesCatalog.Achievements;
        // The length of this array is also the total in the "{0} of {1} unlocked" line, so each
        // catalogue entry counts, locked or not.
        rows = new AchievementRowUi[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            var rect = UiKit.Element("Achievement" + i, page.Transform, UiKit.Centre, new Vector2(0f, MEDAL_ROW_FIRST_Y - (i * MEDAL_ROW_PITCH)), MEDAL_ROW_SIZE);
            var row = rect.GameObject.AddComponent<AchievementRowUi>();
            row.achievementId = entry.Id;
            row.face = UiKit.Sliced(rect, BoardSprites.ROW);
            row.face.RaycastTarget = false;
            // Each row holds both medal sprites, looked up once above the loop, so it can change
            // its look without another lookup.
            row.unlockedMedal = lit;
            row.lockedMedal = dark;
            row.medal = UiKit.Icon("Medal", rect.Transform, BoardSprites.MEDAL_DARK, new Vector2(MEDAL_X, 0f), MEDAL_SIZE);
            // Shares the medal's x and sits 6 above its centre, so the 38-wide emblem falls within
            // the 66-wide medal.
            row.emblem = UiKit.Icon("Emblem", rect.Transform, entry.Emblem, new Vector2(MEDAL_X, 6f), EMBLEM_SIZE);
            var textSize = new Vector2(MEDAL_TEXT_WIDTH, 42f);
            row.nameText = UiKit.Label("NameText", rect.Transform, new Vector2(MEDAL_TEXT_X, 17f), textSize, entry.Name, MEDAL_NAME_FONT_SIZE, UiPalette.InkDark, UiTextAnchor.MiddleLeft, bold: true);
            row.descriptionText = UiKit.Label("DescriptionText", rect.Transform, new Vector2(MEDAL_TEXT_X, -20f), textSize, entry.Description, MEDAL_DETAIL_FONT_SIZE, UiPalette.InkMuted, UiTextAnchor.MiddleLeft);
            // Starts as locked, matching the dark medal above; the screen passes the unlock date
            // or the locked text on each fill.
            row.dateText = UiKit.Label("DateText", rect.Transform, new Vector2(MEDAL_DATE_X, 0f), new Vector2(MEDAL_DATE_WIDTH, 42f), GameServicesScreen.LOCKED_TEXT, MEDAL_DETAIL_FONT_SIZE, UiPalette.InkDark, UiTextAnchor.MiddleRight, bold: true);
            rows[i] = row;
        }

        return page.GameObject;
    }
}
