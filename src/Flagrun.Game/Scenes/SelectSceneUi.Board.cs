/*
 * Builds the level board as a hidden object tree and hands back its SelectUi with the fields wired
 * to the pieces that change later. BuildBoard makes the inactive root, hangs the panel under it,
 * then adds the title, the status groups, three record widgets and the two buttons as children of
 * the panel. The order of creation matters, because later siblings are drawn over earlier ones.
 * Nothing here fills in level data: texts start empty or with a dash, the status groups start
 * hidden and the records start in their open look.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.HouseAds;
using Flagrun.Game.Screens.Widgets;
using Flagrun.Game.WorldMap;
using UiTextAnchor = Flagrun.Engine.UI.TextAnchor;

namespace Flagrun.Game.Scenes;

public static partial class SelectSceneUi
{
    public const string NEW_TEXT = "NEW!";
    public const string CLEAR_TEXT = "CLEAR!";
    public const string START_TEXT = "START";

    // The board panel sits at the bottom, just above the house banner, leaving the walker, its marker and the
    // route buttons in view above it.
    private static readonly Vector2 BOARD_SIZE = new(840f, 760f);
    private const float BOARD_BANNER_GAP = 20f;
    /// <summary>
    /// Puts the panel's centre half its height above the gap, so its lower edge clears the banner
    /// by 20: banner height + 20 + 380. Static fields initialise in the order they are written, so
    /// this has to stay below BOARD_SIZE; above it, it would read a zero size.
    /// </summary>
    private static readonly float BOARD_Y = HouseAdCanvas.BannerSize.Y + BOARD_BANNER_GAP + (BOARD_SIZE.Y / 2f);

    // Inside the panel, from its centre.
    private static readonly Vector2 TITLE_SIZE = new(660f, 140f);
    /// <summary>
    /// Half the panel's height of 760, so the ribbon is centred on the top edge and sticks out 70
    /// above it. Change it together with BOARD_SIZE.
    /// </summary>
    private const float TITLE_Y = 380f;
    private static readonly Vector2 TITLE_TEXT_SIZE = new(500f, 100f);
    private const int TITLE_FONT_SIZE = 68;
    private static readonly Vector2 CANCEL_SIZE = new(110f, 110f);
    /// <summary>
    /// Covers x 315 to 425 and y 305 to 415, so the button overhangs the panel's top-right corner
    /// (420, 380) and overlaps the ribbon's right end at 330 by 15.
    /// </summary>
    private static readonly Vector2 CANCEL_POSITION = new(370f, 360f);

    private static readonly Vector2 STATUS_SIZE = new(760f, 220f);
    /// <summary>
    /// The rows are stacked by hand: status from 310, where the ribbon ends, down to 90, records
    /// from 80 to -170, start button from -210 to -360, panel edge at -380. Making one row taller
    /// means moving its neighbours.
    /// </summary>
    private const float STATUS_Y = 200f;
    private static readonly Vector2 LOCK_ICON_SIZE = new(210f, 210f);
    private static readonly Vector2 NEW_RIBBON_SIZE = new(520f, 150f);
    private const int STATUS_FONT_SIZE = 88;
    private static readonly Vector2 CLEAR_CHECK_SIZE = new(150f, 150f);
    /// <summary>
    /// The tick ends at x -95 while the text box starts at -140, so the caption stays clear of it
    /// only by being short and centred on 70. A longer CLEAR_TEXT could run onto the tick.
    /// </summary>
    private const float CLEAR_CHECK_X = -170f;
    private const float CLEAR_TEXT_X = 70f;
    private static readonly Color ClearInk = Color.FromBytes(60, 150, 30);

    private static readonly Vector2 RECORD_SIZE = new(240f, 250f);
    private const float RECORD_Y = -45f;
    /// <summary>
    /// Centre to centre: widgets 240 wide leave 30 between them, and the outer ones end at 390,
    /// inside the panel's half width of 420.
    /// </summary>
    private const float RECORD_PITCH = 270f;
    private static readonly Vector2 RECORD_ICON_SIZE = new(120f, 120f);
    private const float RECORD_ICON_Y = 40f;
    private static readonly Vector2 RECORD_BADGE_SIZE = new(64f, 64f);
    /// <summary>
    /// Centred near the widget's top-right corner (120, 125), so the tick pokes out 4 to the side
    /// and 7 above.
    /// </summary>
    private static readonly Vector2 RECORD_BADGE_POSITION = new(92f, 100f);
    // The best ends and the aim starts at the widget's middle: "31" "/40".
    private static readonly Vector2 RECORD_BEST_SIZE = new(116f, 80f);
    private static readonly Vector2 RECORD_BEST_POSITION = new(-58f, -68f);
    private static readonly Vector2 RECORD_AIM_SIZE = new(110f, 70f);
    private static readonly Vector2 RECORD_AIM_POSITION = new(57f, -71f);
    private const int RECORD_BEST_FONT_SIZE = 64;
    private const int RECORD_AIM_FONT_SIZE = 44;
    private const float RECORD_OPEN_ICON_ALPHA = 0.4f;
    private static readonly Color RecordOpenFace = new(0.9f, 0.9f, 0.92f);
    private static readonly Color RecordDoneFace = Color.FromBytes(255, 222, 120);

    /// <summary>What a record shows before the board is first filled, and for a tutorial: no record.</summary>
    public const string NO_RECORD_TEXT = AchieveStatusUi.NO_RECORD_TEXT;

    private static readonly Vector2 START_SIZE = new(460f, 150f);
    private const float START_Y = -285f;
    private const int START_FONT_SIZE = 80;

    /// <summary>The level board, inactive until the director shows it.</summary>
    public static SelectUi BuildBoard(Transform parent)
    {
        // Has to come before the sprite lookups, since BuildStatusGroups fetches
        // BoardSprites.TUTORIAL. Build has already registered by the time it gets here, so
        // Register must bear repeated calls; the call stays so that BuildBoard also works on its
        // own.
        BoardSprites.Register();

        // Built inactive, so the board reads its default scales when it first opens, with every field set.
        var root = Holder("SelectUi", parent);
        root.SetActive(false);
        var ui = root.AddComponent<SelectUi>();

        ui.boardRect = UiKit.Element("Board", root.Transform, UiKit.BottomCentre, new Vector2(0f, BOARD_Y), BOARD_SIZE);
        UiKit.Sliced(ui.boardRect, UiSprites.PANEL);
        var board = ui.boardRect.Transform;

        var ribbon = UiKit.Panel("Title", board, UiSprites.RIBBON_BLUE, UiKit.Centre, new Vector2(0f, TITLE_Y), TITLE_SIZE);
        ui.title = UiKit.ShadowedLabel("TitleText", ribbon.Transform, UiPalette.CaptionLift, TITLE_TEXT_SIZE, string.Empty, TITLE_FONT_SIZE, Color.White);

        BuildStatusGroups(board, ui);
        // Flag and coin use one picture for both looks and differ only by face colour, fading and
        // tick; the trophy has a dark and a lit picture.
        ui.flagStatus = BuildRecord("FlagStatus", board, -RECORD_PITCH, UiSprites.FlagClothName(1), UiSprites.FlagClothName(1));
        ui.coinStatus = BuildRecord("CoinStatus", board, 0f, UiSprites.COIN, UiSprites.COIN);
        ui.trophyStatus = BuildRecord("TrophyStatus", board, RECORD_PITCH, UiSprites.TROPHY_DARK, UiSprites.TROPHY_LIT);

        ui.startButton = UiKit.Button("StartButton", board, UiSprites.BUTTON_GREEN, START_TEXT, UiKit.Centre, new Vector2(0f, START_Y), START_SIZE, START_FONT_SIZE);
        // Created after the ribbon, so it is drawn on top where the two overlap.
        ui.cancelButton = UiKit.IconButton("CancelButton", board, UiSprites.CLOSE, UiKit.Centre, CANCEL_POSITION, CANCEL_SIZE);
        return ui;
    }

    private static void BuildStatusGroups(Transform board, SelectUi ui)
    {
        // Both sprites are handed to the board as fields, while the icon in the locked group
        // starts out with the lock.
        ui.lockSprite = Sprites.Get(UiSprites.LOCK);
        ui.tutorialSprite = Sprites.Get(BoardSprites.TUTORIAL);

        var locked = StatusGroup("StatusLockedParts", board);
        ui.statusLockedParts = locked.GameObject;
        ui.statusLockedIcon = UiKit.Icon("StatusLockedIcon", locked, UiSprites.LOCK, Vector2.Zero, LOCK_ICON_SIZE);

        var fresh = StatusGroup("StatusNewParts", board);
        ui.statusNewParts = fresh.GameObject;
        var ribbon = UiKit.Panel("Ribbon", fresh, UiSprites.RIBBON_GOLD, UiKit.Centre, Vector2.Zero, NEW_RIBBON_SIZE);
        ui.statusNewText = UiKit.ShadowedLabel("StatusNewText", ribbon.Transform, UiPalette.CaptionLift, NEW_RIBBON_SIZE - UiPalette.CaptionInset, NEW_TEXT, STATUS_FONT_SIZE, Color.White);

        var trial = StatusGroup("StatusTrialParts", board);
        ui.statusTrialParts = trial.GameObject;
        ui.statusTrialText = UiKit.Label("StatusTrialText", trial, Vector2.Zero, STATUS_SIZE, string.Empty, STATUS_FONT_SIZE, UiPalette.InkDark, UiTextAnchor.MiddleCenter, bold: true);

        var clear = StatusGroup("StatusClearParts", board);
        ui.statusClearParts = clear.GameObject;
        // Tick and caption are fixed, so neither is kept on the board; only the group is switched.
        UiKit.Icon("Check", clear, UiSprites.CHECK, new Vector2(CLEAR_CHECK_X, 0f), CLEAR_CHECK_SIZE);
        UiKit.Label("Text", clear, new Vector2(CLEAR_TEXT_X, 0f), new Vector2(420f, STATUS_SIZE.Y), CLEAR_TEXT, STATUS_FONT_SIZE, ClearInk, UiTextAnchor.MiddleCenter, bold: true);

        // Until the board is filled, no status shows.
        foreach (var group in new[] { locked, fresh, trial, clear })
        {
            group.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Each status group gets the same box, so they lie on top of one another and only one should
    /// be active at a time.
    /// </summary>
    private static Transform StatusGroup(string name, Transform board) =>
        UiKit.Element(name, board, UiKit.Centre, new Vector2(0f, STATUS_Y), STATUS_SIZE).Transform;

    /// <summary>One best/aim widget: a plain face with a faded icon, or a golden one with the lit icon and a tick.</summary>
    private static AchieveStatusUi BuildRecord(string name, Transform board, float x, string openIcon, string doneIcon)
    {
        var rect = UiKit.Element(name, board, UiKit.Centre, new Vector2(x, RECORD_Y), RECORD_SIZE);
        // Sits on the outer element, which stays active while SwitchParts toggles the two looks
        // beneath it.
        var record = rect.GameObject.AddComponent<AchieveStatusUi>();

        var open = UiKit.Element("NotCompletedParts", rect.Transform, UiKit.Centre, Vector2.Zero, RECORD_SIZE);
        var openFace = UiKit.Sliced(open, UiSprites.PANEL);
        openFace.Color = RecordOpenFace;
        // Images take touches unless told otherwise; with this off, the face does not catch them.
        openFace.RaycastTarget = false;
        record.notCompletedIcon = UiKit.Icon("NotCompletedIcon", open.Transform, openIcon, new Vector2(0f, RECORD_ICON_Y), RECORD_ICON_SIZE);
        record.notCompletedIcon.Alpha = RECORD_OPEN_ICON_ALPHA;
        record.notCompletedParts = open.GameObject;

        var done = UiKit.Element("CompletedParts", rect.Transform, UiKit.Centre, Vector2.Zero, RECORD_SIZE);
        var doneFace = UiKit.Sliced(done, UiSprites.PANEL);
        doneFace.Color = RecordDoneFace;
        doneFace.RaycastTarget = false;
        record.completedIcon = UiKit.Icon("CompletedIcon", done.Transform, doneIcon, new Vector2(0f, RECORD_ICON_Y), RECORD_ICON_SIZE);
        UiKit.Icon("Tick", done.Transform, UiSprites.CHECK, RECORD_BADGE_POSITION, RECORD_BADGE_SIZE);
        record.completedParts = done.GameObject;
        // Leaves the open look showing, the same state SwitchParts(false) gives, until a result is
        // set.
        done.GameObject.SetActive(false);

        // Over both faces, whichever shows.
        record.bestText = UiKit.Label("BestText", rect.Transform, RECORD_BEST_POSITION, RECORD_BEST_SIZE, NO_RECORD_TEXT, RECORD_BEST_FONT_SIZE, UiPalette.InkDark, UiTextAnchor.MiddleRight, bold: true);
        record.aimText = UiKit.Label("AimText", rect.Transform, RECORD_AIM_POSITION, RECORD_AIM_SIZE, string.Empty, RECORD_AIM_FONT_SIZE, UiPalette.InkSoft, UiTextAnchor.MiddleLeft, bold: false);
        return record;
    }
}
