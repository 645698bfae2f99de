using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes.RunScreens;

/// <summary>
/// The run HUD's own pieces (the level badge and trophy row at the top left), the dressing of the progress bar
/// and coin count the scene provides, and the owned-coins badge in the top right corner.
/// </summary>
public static class HudLayout
{
    public const string HUD_LEVEL_CAPTION = "LEVEL";

    // HUD pieces the scene provides, found by name.
    public const string HUD_BAR_NAME = "ProgressBar";
    public const string HUD_COINS_NAME = "CoinsText";

    // Level badge, its centre from the top-left corner; the caption above the number.
    private static readonly Vector2 BADGE_SIZE = new(200f, 150f);
    private static readonly Vector2 BADGE_POSITION = new(140f, -120f);
    private static readonly Vector2 BADGE_TEXT_SIZE = new(BADGE_SIZE.X - 20f, 80f);
    private static readonly Vector2 CAPTION_POSITION = new(0f, 36f);
    private static readonly Vector2 CAPTION_SIZE = new(BADGE_TEXT_SIZE.X, 50f);
    private static readonly Vector2 LEVEL_POSITION = new(0f, -18f);
    private const int LEVEL_FONT_SIZE = UiPalette.ROW_FONT_SIZE - 10;

    // The trophy row under the badge, its first trophy below the badge's left part.
    private static readonly Vector2 TROPHY_POSITION = new(86f, -250f);

    // The progress bar across the top, and the run's coin count in a pill under it at the right.
    private const float BAR_Y = -70f;
    private static readonly Vector2 BAR_SIZE = new(520f, 40f);
    private static readonly Vector2 COINS_SIZE = new(320f, 100f);
    private static readonly Vector2 COINS_POSITION = new(-200f, -170f);
    private const float COINS_ICON_INSET = 50f;
    private const float PILL_ICON_SCALE = 0.8f;
    private static readonly Vector2 COINS_TEXT_POSITION = new(30f, 0f);
    private static readonly Vector2 COINS_TEXT_INSET = new(120f, 10f);

    // The owned total in the top right corner, clear of the screens' title strips.
    private static readonly Vector2 OWNED_COINS_SIZE = new(300f, 90f);
    private static readonly Vector2 OWNED_COINS_POSITION = new(-190f, -95f);
    private static readonly Vector2 OWNED_PILL_OFFSET = new(10f, 0f);
    private static readonly Vector2 OWNED_PILL_GROWTH = new(40f, 10f);
    private const float OWNED_ICON_INSET = 30f;

    /// <summary>
    /// Adds the level badge and the trophy row to the run HUD and dresses its progress bar and coin count (when it
    /// has them, by their names "ProgressBar" and "CoinsText"); returns the level label's behaviour.
    /// </summary>
    public static GameUi BuildHudParts(GameObject hud, out TrophiesUI trophies)
    {
        UiSprites.Register();
        DressHudBar(hud.Transform.Find(HUD_BAR_NAME));
        DressHudCoins(hud.Transform, hud.Transform.Find(HUD_COINS_NAME));
        var badge = UiKit.Panel("LevelBadge", hud.Transform, UiSprites.PANEL_DARK, UiKit.TopLeft, BADGE_POSITION, BADGE_SIZE);
        UiKit.Label("Caption", badge.Transform, CAPTION_POSITION, CAPTION_SIZE, HUD_LEVEL_CAPTION, UiPalette.CAPTION_FONT_SIZE, UiPalette.InkOnDark, TextAnchor.MiddleCenter, bold: true);
        var levelText = UiKit.Label("LevelText", badge.Transform, LEVEL_POSITION, BADGE_TEXT_SIZE, "0", LEVEL_FONT_SIZE, Color.White, TextAnchor.MiddleCenter, bold: true);
        var gameUi = hud.AddComponent<GameUi>();
        gameUi.levelText = levelText;

        var row = UiKit.Element("Trophies", hud.Transform, UiKit.TopLeft, TROPHY_POSITION, RunScreenParts.HUD_TROPHY_SIZE);
        trophies = row.GameObject.AddComponent<TrophiesUI>();
        var trophy = Resources.Instantiate(RunScreenParts.HudTrophyTemplate, row.Transform);
        trophies.trophyImage = trophy.GetComponent<Image>();
        trophies.activeSprite = Sprites.Get(UiSprites.TROPHY_LIT);
        return gameUi;
    }

    /// <summary>
    /// A dark pill with a coin behind the owned-coins number, laid out on the number's own rectangle; built
    /// before the number moves in beside it, so it is drawn underneath.
    /// </summary>
    public static void BuildCoinsBadge(Transform parent, GameObject display)
    {
        if (display.GetComponent<RectTransform>() is not { } shape)
        {
            return;
        }

        shape.Anchor(UiKit.TopRight, OWNED_COINS_POSITION, OWNED_COINS_SIZE);
        shape.Pivot = UiKit.Centre;
        shape.AnchoredPosition = OWNED_COINS_POSITION;

        var badge = UiKit.Element("CoinsBadge", parent, UiKit.TopRight, OWNED_COINS_POSITION, OWNED_COINS_SIZE);
        var pill = UiKit.Panel("Pill", badge.Transform, UiSprites.PANEL_DARK, UiKit.Centre, OWNED_PILL_OFFSET, OWNED_COINS_SIZE + OWNED_PILL_GROWTH);
        pill.Alpha = UiPalette.OVERLAY_PILL_ALPHA;
        UiKit.Icon("CoinIcon", badge.Transform, UiSprites.COIN, new Vector2((-OWNED_COINS_SIZE.X / 2f) + OWNED_ICON_INSET, 0f), RunScreenParts.COIN_ICON_SIZE * PILL_ICON_SCALE);

        // The display is hidden during the run and shown again at its end; the badge goes with it.
        display.AddComponent<ActiveStateMirror>().companion = badge.GameObject;
        badge.GameObject.SetActive(display.ActiveSelf);
    }

    /// <summary>The run's progress along the stage: a rounded track with a gold fill, across the top.</summary>
    private static void DressHudBar(Transform? bar)
    {
        if (bar?.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        rect.Anchor(UiKit.TopCentre, new Vector2(0f, BAR_Y), BAR_SIZE);
        rect.Pivot = UiKit.Centre;
        rect.AnchoredPosition = new Vector2(0f, BAR_Y);
        if (bar.GameObject.GetComponent<Image>() is { } back)
        {
            Dress(back, UiSprites.BAR_BACK);
        }

        if (bar.GameObject.GetComponent<Slider>()?.FillRect?.GameObject.GetComponent<Image>() is { } fill)
        {
            Dress(fill, UiSprites.BAR_FILL);
        }
    }

    private static void Dress(Image image, string sprite)
    {
        image.Sprite = Sprites.Get(sprite);
        image.Type = ImageType.Sliced;
        image.Color = Color.White;
    }

    /// <summary>The run's coin count in a dark pill with a coin, under the progress bar at the right.</summary>
    private static void DressHudCoins(Transform hud, Transform? coinsText)
    {
        if (coinsText?.GameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        var row = UiKit.Element("CoinsRow", hud, UiKit.TopRight, COINS_POSITION, COINS_SIZE);
        var pill = UiKit.Sliced(row, UiSprites.PANEL_DARK);
        pill.Alpha = UiPalette.OVERLAY_PILL_ALPHA;
        pill.RaycastTarget = false;
        UiKit.Icon("CoinIcon", row.Transform, UiSprites.COIN, new Vector2((-COINS_SIZE.X / 2f) + COINS_ICON_INSET, 0f), RunScreenParts.COIN_ICON_SIZE * PILL_ICON_SCALE);

        // Moved in after the pill, so it is drawn over it.
        coinsText.SetParent(row.Transform, worldPositionStays: false);
        rect.Anchor(UiKit.Centre, COINS_TEXT_POSITION, COINS_SIZE - COINS_TEXT_INSET);
        if (coinsText.GameObject.GetComponent<Text>() is { } text)
        {
            text.Alignment = TextAnchor.MiddleRight;
            text.Bold = true;
        }
    }
}
