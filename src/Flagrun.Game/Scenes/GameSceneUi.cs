using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using UiTextAnchor = Flagrun.Engine.UI.TextAnchor;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The game scene's run screens, as a scene file would lay them out: the success and fail screens with the
/// trophy popup, the tutorial message template, the HUD's level badge and trophy row, and the stage error
/// panel. One function per screen; <see cref="Build"/> makes them all and hands them to the run manager.
/// Sizes are canvas pixels of the 1080 × 1920 reference; everything fits a 9:19.5 screen (886 wide) and keeps
/// its buttons on screen after the tablet shift.
/// </summary>
public static class GameSceneUi
{
    // Draw order of the screens' own canvases: above the HUD (0), below the transition mask (100)...
    public const int END_SCREEN_SORT_ORDER = 10;
    public const int COINS_SORT_ORDER = 15;
    public const int POPUP_SORT_ORDER = 20;

    // ...except the stage error panel, which waits on the closed mask and must take the taps itself.
    public const int ERROR_SORT_ORDER = 200;

    public const string RESULT_CLEAR_TEXT = "CLEAR!";
    public const string RESULT_FAIL_TEXT = "FAILED";
    public const string NEXT_TEXT = "NEXT";
    public const string NO_THANKS_TEXT = "No, thanks";
    public const string RETRY_TEXT = "RETRY";
    public const string MAP_TEXT = "MAP";
    public const string SKIP_TEXT = "SKIP LEVEL";
    public const string REWARD_FAIL_TEXT = "No video is available right now.";
    public const string POPUP_TITLE_TEXT = "ALL TROPHIES!";
    public const string POPUP_BODY_TEXT = "You found every trophy\nof this stage.";
    public const string OK_TEXT = "OK";
    public const string HUD_LEVEL_CAPTION = "LEVEL";

    private const int TITLE_FONT_SIZE = 64;
    private const int RESULT_FONT_SIZE = 112;
    private const int ROW_FONT_SIZE = 80;
    private const int AIM_FONT_SIZE = 56;
    private const int BUTTON_FONT_SIZE = 72;
    private const int SMALL_FONT_SIZE = 48;
    private const int TUTORIAL_FONT_SIZE = 60;

    private static readonly Color Backdrop = new(0.05f, 0.04f, 0.12f, 0.55f);
    private static readonly Color InkDark = Color.FromBytes(60, 45, 70);
    private static readonly Color InkSoft = Color.FromBytes(140, 120, 140);
    private static readonly Color TextShadow = new(0f, 0f, 0f, 0.35f);
    private static readonly Color NoButtonFace = new(0f, 0f, 0f, 0.3f);
    private static readonly Color FailText = Color.FromBytes(255, 215, 215);

    // Success screen: titles and rows measured down from the top, buttons up from the bottom.
    private static readonly Vector2 TITLE_LEVEL_SIZE = new(640f, 130f);
    private const float TITLE_LEVEL_Y = -300f;
    private static readonly Vector2 TITLE_RESULT_SIZE = new(820f, 200f);
    private const float TITLE_RESULT_Y = -510f;
    private static readonly Vector2 COINS_ROW_SIZE = new(620f, 140f);
    private const float COINS_ROW_Y = -830f;
    private static readonly Vector2 BONUS_ROW_SIZE = new(760f, 170f);
    private const float BONUS_ROW_Y = -1010f;
    private static readonly Vector2 BONUS_COINS_SIZE = new(300f, 110f);
    private static readonly Vector2 FLAG_SIZE = new(110f, 160f);
    private static readonly Vector2 TROPHY_SIZE = new(120f, 120f);
    private const float TROPHIES_ROW_Y = -1190f;
    private static readonly Vector2 MAIN_BUTTON_SIZE = new(640f, 170f);
    private const float MAIN_BUTTON_Y = 520f;
    private static readonly Vector2 NO_BUTTON_SIZE = new(420f, 100f);
    private const float NO_BUTTON_Y = 360f;
    private static readonly Vector2 FAIL_TEXT_SIZE = new(820f, 100f);
    private static readonly Vector2 COIN_ICON_SIZE = new(96f, 96f);
    private static readonly Vector2 COIN_PARTICLE_SIZE = new(72f, 72f);

    // Fail screen buttons, up from the bottom.
    private const float SKIP_BUTTON_Y = 1000f;
    private const float RETRY_BUTTON_Y = 760f;
    private const float MAP_BUTTON_Y = 570f;
    private static readonly Vector2 MAP_BUTTON_SIZE = new(480f, 140f);

    // Trophy popup.
    private static readonly Vector2 POPUP_SIZE = new(780f, 700f);
    private static readonly Vector2 SHINE_SIZE = new(1100f, 1100f);
    private static readonly Vector2 OK_BUTTON_SIZE = new(360f, 140f);
    private static readonly Vector2 CLOSE_BUTTON_SIZE = new(110f, 110f);

    // Tutorial message: above the middle, where the runner is not.
    private static readonly Vector2 TUTORIAL_SIZE = new(840f, 260f);
    private const float TUTORIAL_Y = 520f;
    private const float TUTORIAL_BACKDROP_ALPHA = 0.6f;

    // HUD: level badge and trophy row at the top left.
    private static readonly Vector2 HUD_BADGE_SIZE = new(200f, 150f);
    private static readonly Vector2 HUD_BADGE_POSITION = new(140f, -120f);
    private static readonly Vector2 HUD_TROPHY_SIZE = new(72f, 72f);
    private static readonly Vector2 HUD_TROPHY_POSITION = new(86f, -250f);

    private const float COINS_BADGE_ALPHA = 0.75f;
    private static readonly Vector2 OWNED_COINS_SIZE = new(300f, 90f);
    private static readonly Vector2 OWNED_COINS_POSITION = new(-190f, -95f);

    // HUD pieces the scene provides, found by name, and where they go.
    public const string HUD_BAR_NAME = "ProgressBar";
    public const string HUD_COINS_NAME = "CoinsText";
    private const float HUD_BAR_Y = -70f;
    private static readonly Vector2 HUD_BAR_SIZE = new(520f, 40f);
    private static readonly Vector2 HUD_COINS_SIZE = new(320f, 100f);
    private static readonly Vector2 HUD_COINS_POSITION = new(-200f, -170f);

    // Stage error panel.
    private static readonly Vector2 ERROR_PANEL_SIZE = new(820f, 900f);

    public const string FLAG_TEMPLATE_PATH = "UI/Flag";
    public const string TROPHY_TEMPLATE_PATH = "UI/Trophy";
    public const string HUD_TROPHY_TEMPLATE_PATH = "UI/HudTrophy";
    public const string COIN_PARTICLE_TEMPLATE_PATH = "UI/CoinParticle";
    public const string TUTORIAL_TEMPLATE_PATH = "UI/TutorialMessage";

    private static readonly Template FlagTemplate = new(FLAG_TEMPLATE_PATH, BuildFlag);
    private static readonly Template TrophyTemplate = new(TROPHY_TEMPLATE_PATH, o => BuildTrophy(o, TROPHY_SIZE));
    private static readonly Template HudTrophyTemplate = new(HUD_TROPHY_TEMPLATE_PATH, o => BuildTrophy(o, HUD_TROPHY_SIZE));
    private static readonly Template CoinParticle = new(COIN_PARTICLE_TEMPLATE_PATH, BuildCoinParticle);

    /// <summary>The tutorial message holder the run manager creates inside the canvas.</summary>
    public static Template TutorialTemplate { get; } = new(TUTORIAL_TEMPLATE_PATH, BuildTutorialMessage);

    /// <summary>What <see cref="Build"/> made, for the scene and for tests.</summary>
    public sealed record Screens(SuccessEndUi Success, FailEndUi Fail, TrophyPopup Popup, GameUi Hud, TrophiesUI HudTrophies, StageErrorUi StageError);

    /// <summary>
    /// Builds every run screen on <paramref name="canvas"/> and wires them to the run manager: the end screens
    /// (inactive), the tutorial template, the HUD's level and trophies (into <paramref name="hud"/>), the error
    /// panel, and a canvas of its own for the owned-coins display so it stays visible above the end screens.
    /// Call it with the managers added, before the scene's first frame.
    /// </summary>
    public static Screens Build(GameManager game, TrophiesManager? trophiesManager, Canvas canvas, GameObject? hud, GameObject? totalCoinsDisplay)
    {
        UiSprites.Register();
        if (totalCoinsDisplay is not null)
        {
            var coinsCanvas = NewCanvas("CoinsCanvas", canvas.Transform, COINS_SORT_ORDER);
            BuildCoinsBadge(coinsCanvas.Transform, totalCoinsDisplay);
            totalCoinsDisplay.Transform.SetParent(coinsCanvas.Transform, worldPositionStays: false);
        }

        var success = BuildSuccessEndUi(canvas.Transform, totalCoinsDisplay);
        var fail = BuildFailEndUi(canvas.Transform);
        var hudParts = BuildHudParts(hud ?? canvas.GameObject, out var hudTrophies);
        var error = BuildStageErrorPanel(canvas.Transform);

        game.successEndUiObject = success.GameObject;
        game.failEndUiObject = fail.GameObject;
        game.tutorialTemplate = TutorialTemplate;
        game.stageErrorUi = error;
        if (trophiesManager is not null)
        {
            trophiesManager.displayUi = hudTrophies;
        }

        return new Screens(success, fail, success.trophyPopup!, hudParts, hudTrophies, error);
    }

    public static SuccessEndUi BuildSuccessEndUi(Transform parent, GameObject? allCoinsText)
    {
        UiSprites.Register();
        var root = NewCanvas("SuccessEndUi", parent, END_SCREEN_SORT_ORDER);
        root.GameObject.SetActive(false);
        Fill(root.Transform, "Backdrop", Backdrop);
        var ui = root.GameObject.AddComponent<SuccessEndUi>();

        ui.titleLevel = TitleLevel(root.Transform, UiSprites.RIBBON_BLUE, out ui.levelText);
        ui.titleResult = TitleResult(root.Transform, UiSprites.RIBBON_GOLD, RESULT_CLEAR_TEXT);

        // Collected coins: coin, count, and the stage's total.
        var coins = Element("Coins", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, COINS_ROW_Y), COINS_ROW_SIZE);
        Sliced(coins, UiSprites.PANEL);
        ui.coins = coins.GameObject;
        Icon("CoinIcon", coins.Transform, UiSprites.COIN, new Vector2(-COINS_ROW_SIZE.X / 2f + 90f, 4f), COIN_ICON_SIZE);
        ui.collectCoinsText = Label("CollectCoinsText", coins.Transform, new Vector2(-50f, 4f), new Vector2(220f, 110f), "0", ROW_FONT_SIZE, InkDark, UiTextAnchor.MiddleRight, bold: true);
        ui.aimCoinsText = Label("AimCoinsText", coins.Transform, new Vector2(180f, 0f), new Vector2(220f, 110f), "/0", AIM_FONT_SIZE, InkSoft, UiTextAnchor.MiddleLeft);

        // Bonus: the goal's flags beside the bonus coins.
        var bonus = Element("Bonus", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, BONUS_ROW_Y), BONUS_ROW_SIZE);
        ui.bonus = bonus.GameObject;
        var flagsRect = Element("Flags", bonus.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, FLAG_SIZE);
        ui.flags = flagsRect.GameObject.AddComponent<FlagsUI>();
        ui.flags.flag = Resources.Instantiate(FlagTemplate, flagsRect.Transform).GetComponent<FlagImage>();
        var bonusCoins = Element("BonusCoins", bonus.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, BONUS_COINS_SIZE);
        Sliced(bonusCoins, UiSprites.PANEL);
        ui.bonusCoins = bonusCoins.GameObject;
        Icon("CoinIcon", bonusCoins.Transform, UiSprites.COIN, new Vector2(-BONUS_COINS_SIZE.X / 2f + 60f, 2f), COIN_ICON_SIZE * 0.75f);
        ui.bonusText = Label("BonusText", bonusCoins.Transform, new Vector2(40f, 2f), new Vector2(200f, 100f), "+0", ROW_FONT_SIZE - 8, InkDark, UiTextAnchor.MiddleCenter, bold: true);

        // Trophies: a row of three centred on the template's right neighbour.
        var trophiesRect = Element("Trophies", root.Transform, new Vector2(0.5f, 1f), new Vector2(0f, TROPHIES_ROW_Y), TROPHY_SIZE);
        ui.trophies = trophiesRect.GameObject.AddComponent<TrophiesUI>();
        var trophy = Resources.Instantiate(TrophyTemplate, trophiesRect.Transform);
        trophy.Transform.LocalPosition = new Vector3(-(TROPHY_SIZE.X + TrophiesUI.TROPHY_GAP), 0f, 0f);
        ui.trophies.trophyImage = trophy.GetComponent<Image>();
        ui.trophies.activeSprite = Sprites.Get(UiSprites.TROPHY_LIT);

        // The reward offer, its refusal, and the plain way on.
        ui.rewardButton = MainButton("RewardButton", root.Transform, UiSprites.BUTTON_ORANGE, string.Empty, MAIN_BUTTON_Y, MAIN_BUTTON_SIZE);
        Icon("VideoIcon", ui.rewardButton.Transform, UiSprites.VIDEO, new Vector2(-200f, 8f), new Vector2(110f, 82f));
        ui.rewardText = Label("RewardText", ui.rewardButton.Transform, new Vector2(0f, 8f), new Vector2(200f, 130f), "x2", BUTTON_FONT_SIZE + 16, Color.White, UiTextAnchor.MiddleCenter, bold: true);
        Icon("CoinIcon", ui.rewardButton.Transform, UiSprites.COIN, new Vector2(180f, 8f), COIN_ICON_SIZE);
        ui.noButton = TextButton("NoButton", root.Transform, NO_THANKS_TEXT, NO_BUTTON_Y, NO_BUTTON_SIZE);
        ui.nextButton = MainButton("NextButton", root.Transform, UiSprites.BUTTON_GREEN, NEXT_TEXT, MAIN_BUTTON_Y, MAIN_BUTTON_SIZE);
        ui.nextButton.GameObject.SetActive(false);
        ui.rewardFailText = BottomLabel("RewardFailText", root.Transform, REWARD_FAIL_TEXT, MAIN_BUTTON_Y);

        ui.coinParticleTemplate = CoinParticle;
        ui.allCoinsText = allCoinsText;
        ui.trophyPopup = BuildTrophyPopup(root.Transform);
        ui.confettiEffectsObject = BuildConfetti();
        return ui;
    }

    public static FailEndUi BuildFailEndUi(Transform parent)
    {
        UiSprites.Register();
        var root = NewCanvas("FailEndUi", parent, END_SCREEN_SORT_ORDER);
        root.GameObject.SetActive(false);
        Fill(root.Transform, "Backdrop", Backdrop);
        var ui = root.GameObject.AddComponent<FailEndUi>();
        ui.titleLevel = TitleLevel(root.Transform, UiSprites.RIBBON_BLUE, out ui.levelText);
        ui.titleResult = TitleResult(root.Transform, UiSprites.RIBBON_RED, RESULT_FAIL_TEXT);

        ui.rewardButton = MainButton("SkipButton", root.Transform, UiSprites.BUTTON_ORANGE, string.Empty, SKIP_BUTTON_Y, MAIN_BUTTON_SIZE);
        Icon("VideoIcon", ui.rewardButton.Transform, UiSprites.VIDEO, new Vector2(-210f, 8f), new Vector2(110f, 82f));
        Label("Text", ui.rewardButton.Transform, new Vector2(50f, 8f), new Vector2(440f, 130f), SKIP_TEXT, BUTTON_FONT_SIZE - 8, Color.White, UiTextAnchor.MiddleCenter, bold: true);
        ui.retryButton = MainButton("RetryButton", root.Transform, UiSprites.BUTTON_GREEN, RETRY_TEXT, RETRY_BUTTON_Y, MAIN_BUTTON_SIZE);
        ui.noButton = MainButton("NoButton", root.Transform, UiSprites.BUTTON_BLUE, MAP_TEXT, MAP_BUTTON_Y, MAP_BUTTON_SIZE);
        ui.rewardFailText = BottomLabel("RewardFailText", root.Transform, REWARD_FAIL_TEXT, SKIP_BUTTON_Y);
        return ui;
    }

    public static TrophyPopup BuildTrophyPopup(Transform parent)
    {
        UiSprites.Register();
        var root = NewCanvas("TrophyPopup", parent, POPUP_SORT_ORDER);
        root.GameObject.SetActive(false);
        Fill(root.Transform, "Backdrop", Backdrop);
        var popup = root.GameObject.AddComponent<TrophyPopup>();

        var shine = Element("RadialShine", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), SHINE_SIZE);
        popup.radialShine = shine.GameObject.AddComponent<Image>();
        popup.radialShine.Sprite = Sprites.Get(UiSprites.SHINE);
        popup.radialShine.RaycastTarget = false;

        var panel = Element("Popup", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, POPUP_SIZE);
        popup.popup = Sliced(panel, UiSprites.PANEL);
        var ribbon = Element("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(700f, 140f));
        Sliced(ribbon, UiSprites.RIBBON_RED).RaycastTarget = false;
        ShadowedLabel("Text", ribbon.Transform, Vector2.Zero, new Vector2(560f, 110f), POPUP_TITLE_TEXT, TITLE_FONT_SIZE, Color.White);
        for (var i = 0; i < TrophiesManager.DEFAULT_TOTAL_TROPHIES; i++)
        {
            Icon("Trophy" + i, panel.Transform, UiSprites.TROPHY_LIT, new Vector2((i - 1) * 170f, 110f), new Vector2(150f, 150f));
        }

        Label("Body", panel.Transform, new Vector2(0f, -70f), new Vector2(680f, 140f), POPUP_BODY_TEXT, SMALL_FONT_SIZE, InkDark, UiTextAnchor.MiddleCenter);
        popup.okButton = Button("OkButton", panel.Transform, UiSprites.BUTTON_GREEN, OK_TEXT, new Vector2(0.5f, 0f), new Vector2(0f, 120f), OK_BUTTON_SIZE);
        popup.closeButton = Button("CloseButton", panel.Transform, UiSprites.CLOSE, string.Empty, new Vector2(1f, 1f), new Vector2(-30f, -30f), CLOSE_BUTTON_SIZE);
        return popup;
    }

    /// <summary>
    /// Adds the level badge and the trophy row to the run HUD and dresses its progress bar and coin count (when it
    /// has them, by their names "ProgressBar" and "CoinsText"); returns the level label's behaviour.
    /// </summary>
    public static GameUi BuildHudParts(GameObject hud, out TrophiesUI trophies)
    {
        UiSprites.Register();
        DressHudBar(hud.Transform.Find(HUD_BAR_NAME));
        DressHudCoins(hud.Transform, hud.Transform.Find(HUD_COINS_NAME));
        var badge = Element("LevelBadge", hud.Transform, new Vector2(0f, 1f), HUD_BADGE_POSITION, HUD_BADGE_SIZE);
        Sliced(badge, UiSprites.PANEL_DARK).RaycastTarget = false;
        Label("Caption", badge.Transform, new Vector2(0f, 36f), new Vector2(180f, 50f), HUD_LEVEL_CAPTION, 36, Color.FromBytes(200, 190, 230), UiTextAnchor.MiddleCenter, bold: true);
        var levelText = Label("LevelText", badge.Transform, new Vector2(0f, -18f), new Vector2(180f, 80f), "0", ROW_FONT_SIZE - 10, Color.White, UiTextAnchor.MiddleCenter, bold: true);
        var gameUi = hud.AddComponent<GameUi>();
        gameUi.levelText = levelText;

        var row = Element("Trophies", hud.Transform, new Vector2(0f, 1f), HUD_TROPHY_POSITION, HUD_TROPHY_SIZE);
        trophies = row.GameObject.AddComponent<TrophiesUI>();
        var trophy = Resources.Instantiate(HudTrophyTemplate, row.Transform);
        trophies.trophyImage = trophy.GetComponent<Image>();
        trophies.activeSprite = Sprites.Get(UiSprites.TROPHY_LIT);
        return gameUi;
    }

    /// <summary>The run's progress along the stage: a rounded track with a gold fill, across the top.</summary>
    private static void DressHudBar(Transform? bar)
    {
        if (bar?.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        rect.Anchor(new Vector2(0.5f, 1f), new Vector2(0f, HUD_BAR_Y), HUD_BAR_SIZE);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, HUD_BAR_Y);
        if (bar.GameObject.GetComponent<Image>() is { } back)
        {
            back.Sprite = Sprites.Get(UiSprites.BAR_BACK);
            back.Type = ImageType.Sliced;
            back.Color = Color.White;
        }

        if (bar.GameObject.GetComponent<Slider>()?.FillRect?.GameObject.GetComponent<Image>() is { } fill)
        {
            fill.Sprite = Sprites.Get(UiSprites.BAR_FILL);
            fill.Type = ImageType.Sliced;
            fill.Color = Color.White;
        }
    }

    /// <summary>The run's coin count in a dark pill with a coin, under the progress bar at the right.</summary>
    private static void DressHudCoins(Transform hud, Transform? coinsText)
    {
        if (coinsText?.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var row = Element("CoinsRow", hud, new Vector2(1f, 1f), HUD_COINS_POSITION, HUD_COINS_SIZE);
        var pill = Sliced(row, UiSprites.PANEL_DARK);
        pill.Alpha = COINS_BADGE_ALPHA;
        pill.RaycastTarget = false;
        Icon("CoinIcon", row.Transform, UiSprites.COIN, new Vector2(-(HUD_COINS_SIZE.X / 2f) + 50f, 0f), COIN_ICON_SIZE * 0.8f);

        // Moved in after the pill, so it is drawn over it.
        coinsText.SetParent(row.Transform, worldPositionStays: false);
        rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), HUD_COINS_SIZE - new Vector2(120f, 10f));
        if (coinsText.GameObject.GetComponent<Text>() is { } text)
        {
            text.Alignment = UiTextAnchor.MiddleRight;
            text.Bold = true;
        }
    }

    /// <summary>The panel shown instead of a run when the level's stage cannot be built (inactive until then).</summary>
    public static StageErrorUi BuildStageErrorPanel(Transform parent)
    {
        UiSprites.Register();
        var root = NewCanvas("StageErrorUi", parent, ERROR_SORT_ORDER);
        root.GameObject.SetActive(false);
        Fill(root.Transform, "Backdrop", new Color(0.05f, 0.04f, 0.12f, 0.85f));
        var ui = root.GameObject.AddComponent<StageErrorUi>();
        var panel = Element("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, ERROR_PANEL_SIZE);
        Sliced(panel, UiSprites.PANEL);
        var ribbon = Element("Title", panel.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(700f, 140f));
        Sliced(ribbon, UiSprites.RIBBON_RED).RaycastTarget = false;
        ui.titleText = ShadowedLabel("Text", ribbon.Transform, Vector2.Zero, new Vector2(560f, 110f), StageErrorUi.TITLE_TEXT, TITLE_FONT_SIZE, Color.White);
        ui.stageText = Label("StageText", panel.Transform, new Vector2(0f, 250f), new Vector2(720f, 80f), string.Empty, SMALL_FONT_SIZE + 4, InkDark, UiTextAnchor.MiddleCenter, bold: true);
        ui.faultText = Label("FaultText", panel.Transform, new Vector2(0f, 10f), new Vector2(720f, 380f), string.Empty, 40, InkDark, UiTextAnchor.UpperLeft);
        ui.backButton = Button("BackButton", panel.Transform, UiSprites.BUTTON_BLUE, StageErrorUi.BACK_TEXT, new Vector2(0.5f, 0f), new Vector2(0f, 130f), MAP_BUTTON_SIZE);
        return ui;
    }

    /// <summary>
    /// A dark pill with a coin behind the owned-coins number, laid out on the number's own rectangle; built
    /// before the number moves in beside it, so it is drawn underneath.
    /// </summary>
    private static void BuildCoinsBadge(Transform parent, GameObject display)
    {
        if (display.GetComponent<RectTransform>() is not { } shape)
        {
            return;
        }

        // The owned total lives in the top right corner, clear of the screens' title strips.
        shape.Anchor(new Vector2(1f, 1f), OWNED_COINS_POSITION, OWNED_COINS_SIZE);
        shape.Pivot = new Vector2(0.5f, 0.5f);
        shape.AnchoredPosition = OWNED_COINS_POSITION;

        var badge = new GameObject("CoinsBadge", parent).AddComponent<RectTransform>();
        badge.AnchorMin = shape.AnchorMin;
        badge.AnchorMax = shape.AnchorMax;
        badge.Pivot = shape.Pivot;
        badge.SizeDelta = shape.SizeDelta;
        badge.AnchoredPosition = shape.AnchoredPosition;
        var pill = Element("Pill", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 0f), shape.Size + new Vector2(40f, 10f));
        var image = Sliced(pill, UiSprites.PANEL_DARK);
        image.Alpha = COINS_BADGE_ALPHA;
        image.RaycastTarget = false;
        Icon("CoinIcon", badge.Transform, UiSprites.COIN, new Vector2(-(shape.Size.X / 2f) + 30f, 0f), COIN_ICON_SIZE * 0.8f);

        // The display is hidden during the run and shown again at its end; the badge goes with it.
        display.AddComponent<ActiveStateMirror>().companion = badge.GameObject;
        badge.GameObject.SetActive(display.ActiveSelf);
    }

    private static void BuildTutorialMessage(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0f, TUTORIAL_Y), TUTORIAL_SIZE);
        var ui = root.AddComponent<TutorialUi>();
        var backdrop = Element("Backdrop", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, TUTORIAL_SIZE);
        ui.backdrop = Sliced(backdrop, UiSprites.PANEL_DARK);
        ui.backdrop.RaycastTarget = false;
        ui.backdropAlpha = TUTORIAL_BACKDROP_ALPHA;
        var inner = TUTORIAL_SIZE - new Vector2(60f, 40f);
        ui.text = Label("Text", root.Transform, Vector2.Zero, inner, string.Empty, TUTORIAL_FONT_SIZE, Color.White, UiTextAnchor.MiddleCenter, bold: true);
        ui.textJa = Label("TextJa", root.Transform, Vector2.Zero, inner, string.Empty, TUTORIAL_FONT_SIZE - 4, Color.White, UiTextAnchor.MiddleCenter, bold: true);
    }

    private static void BuildFlag(GameObject root)
    {
        root.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, FLAG_SIZE);
        var flag = root.AddComponent<FlagImage>();
        flag.stick = Icon("Stick", root.Transform, UiSprites.FLAG_STICK, new Vector2(-FLAG_SIZE.X / 2f + 10f, 0f), new Vector2(14f, FLAG_SIZE.Y));
        flag.fabric = Icon("Fabric", root.Transform, UiSprites.FlagClothName(1), new Vector2(8f, 34f), new Vector2(94f, 70f));
        for (var i = 0; i < flag.fabricSprites.Length; i++)
        {
            flag.fabricSprites[i] = Sprites.Get(UiSprites.FlagClothName(i + 1));
        }
    }

    private static void BuildTrophy(GameObject root, Vector2 size)
    {
        root.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var image = root.AddComponent<Image>();
        image.Sprite = Sprites.Get(UiSprites.TROPHY_DARK);
        image.RaycastTarget = false;
    }

    private static void BuildCoinParticle(GameObject root)
    {
        root.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, COIN_PARTICLE_SIZE);
        var image = root.AddComponent<Image>();
        image.Sprite = Sprites.Get(UiSprites.COIN);
        image.RaycastTarget = false;
    }

    /// <summary>A burst of paper bits in front of the camera; the screen places it when it opens.</summary>
    private static GameObject BuildConfetti()
    {
        var confetti = new GameObject("Confetti");
        confetti.SetActive(false);
        var particles = confetti.AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.Duration = 3f;
        particles.PlayOnAwake = true;
        particles.RateOverTime = 0f;
        particles.Bursts = [new ParticleBurst(0f, 90), new ParticleBurst(0.35f, 60)];
        particles.Shape = ParticleShape.Box;
        particles.ShapeBoxSize = new Vector3(0.7f, 0.05f, 0.05f);
        particles.StartLifetime = new FloatRange(1.6f, 2.6f);
        particles.StartSpeed = new FloatRange(0.4f, 0.9f);
        particles.StartSize = new FloatRange(0.012f, 0.022f);
        particles.StartRotation = new FloatRange(0f, 360f);
        particles.AngularVelocity = new FloatRange(-360f, 360f);
        particles.StartColor = Color.FromBytes(255, 70, 130);
        particles.StartColorTo = Color.FromBytes(255, 230, 60);
        particles.Gravity = new Vector3(0f, -0.9f, 0f);
        particles.Drag = 0.5f;
        particles.SimulationSpace = ParticleSimulationSpace.Local;
        particles.Renderer.Kind = ParticleKind.Billboard;
        particles.Renderer.Materials = [new Material("Confetti", Color.White) { Lit = false }];
        confetti.Transform.LocalPosition = Vector3.Zero;
        return confetti;
    }

    private static GameObject TitleLevel(Transform parent, string ribbon, out Text? levelText)
    {
        var rect = Element("TitleLevel", parent, new Vector2(0.5f, 1f), new Vector2(0f, TITLE_LEVEL_Y), TITLE_LEVEL_SIZE);
        Sliced(rect, ribbon).RaycastTarget = false;
        levelText = ShadowedLabel("LevelText", rect.Transform, new Vector2(0f, 6f), new Vector2(460f, 100f), string.Empty, TITLE_FONT_SIZE, Color.White);
        return rect.GameObject;
    }

    private static GameObject TitleResult(Transform parent, string ribbon, string text)
    {
        var rect = Element("TitleResult", parent, new Vector2(0.5f, 1f), new Vector2(0f, TITLE_RESULT_Y), TITLE_RESULT_SIZE);
        Sliced(rect, ribbon).RaycastTarget = false;
        ShadowedLabel("ResultText", rect.Transform, new Vector2(0f, 8f), new Vector2(620f, 160f), text, RESULT_FONT_SIZE, Color.White);
        return rect.GameObject;
    }

    /// <summary>A big button anchored to the bottom edge, so sinking its anchored y hides it below the screen.</summary>
    private static Button MainButton(string name, Transform parent, string sprite, string text, float y, Vector2 size) =>
        Button(name, parent, sprite, text, new Vector2(0.5f, 0f), new Vector2(0f, y), size);

    private static Button TextButton(string name, Transform parent, string text, float y, Vector2 size)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0f), new Vector2(0f, y), size);
        var face = Sliced(rect, UiSprites.BUTTON_GREY);
        face.Color = NoButtonFace;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Label("Text", rect.Transform, Vector2.Zero, size, text, SMALL_FONT_SIZE, Color.White, UiTextAnchor.MiddleCenter);
        return button;
    }

    private static Button Button(string name, Transform parent, string sprite, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Element(name, parent, anchor, position, size);
        var face = Sliced(rect, sprite);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        if (text.Length > 0)
        {
            ShadowedLabel("Text", rect.Transform, new Vector2(0f, 8f), size - new Vector2(40f, 40f), text, BUTTON_FONT_SIZE, Color.White);
        }

        return button;
    }

    private static Text BottomLabel(string name, Transform parent, string text, float y)
    {
        var label = Label(name, parent, new Vector2(0f, 0f), FAIL_TEXT_SIZE, text, SMALL_FONT_SIZE, FailText, UiTextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Anchor(new Vector2(0.5f, 0f), new Vector2(0f, y), FAIL_TEXT_SIZE);
        label.GameObject.SetActive(false);
        return label;
    }

    private static Canvas NewCanvas(string name, Transform parent, int sortOrder)
    {
        var canvas = new GameObject(name, parent).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// An element whose centre stands at <paramref name="position"/> from its anchor. The pivot is the centre, so
    /// the screens' slides (half a width past an edge, half a height below the bottom) clear the screen exactly.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Anchor(anchor, position, size);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Image Fill(Transform parent, string name, Color color)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Image Sliced(RectTransform rect, string sprite)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprites.Get(sprite);
        image.Type = Sprites.Get(sprite).Border.IsZero ? ImageType.Simple : ImageType.Sliced;
        return image;
    }

    private static Image Icon(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprites.Get(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color, UiTextAnchor alignment, bool bold = false)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A bold label over a soft shadow of itself, for text on coloured strips.</summary>
    private static Text ShadowedLabel(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color)
    {
        // The shadow is the earlier sibling, so it is drawn first.
        var shadow = Label(name + "Shadow", parent, position + new Vector2(0f, -5f), size, value, fontSize, TextShadow, UiTextAnchor.MiddleCenter, bold: true);
        var label = Label(name, parent, position, size, value, fontSize, color, UiTextAnchor.MiddleCenter, bold: true);
        var follower = label.GameObject.AddComponent<TextShadowFollower>();
        follower.shadow = shadow;
        follower.shadowAlpha = TextShadow.A;
        return label;
    }
}
