using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Widgets;
using static Flagrun.Game.Scenes.RunScreens.RunScreenParts;

namespace Flagrun.Game.Scenes.RunScreens;

/// <summary>
/// The success screen's layout: titles and rows measured down from the top, the reward
/// offer and the way on up from the bottom, with the trophy popup and the confetti.
/// </summary>
public static class SuccessEndUiLayout
{
    public const string RESULT_CLEAR_TEXT = "CLEAR!";
    public const string NEXT_TEXT = "NEXT";
    public const string NO_THANKS_TEXT = "No, thanks";
    public const string REWARD_FAIL_TEXT = "No video is available right now.";

    // Collected coins: a panel with the coin, the count (right-aligned) and the stage's total (left-aligned)
    // meeting a little right of the middle.
    private static readonly Vector2 COINS_ROW_SIZE = new(620f, 140f);
    private const float COINS_ROW_DROP = 320f;
    private const float COINS_ROW_Y = TITLE_RESULT_Y - COINS_ROW_DROP;
    private const float COINS_ICON_INSET = 90f;
    private static readonly Vector2 COUNT_SIZE = new(220f, 110f);
    private const float COUNT_SPLIT_X = 60f;
    private const float ROW_TEXT_LIFT = 4f;

    // Bonus: the flags beside the bonus coins; the screen sets their x so the two stand centred together.
    private static readonly Vector2 BONUS_ROW_SIZE = new(760f, 170f);
    private const float BONUS_ROW_DROP = 180f;
    private const float BONUS_ROW_Y = COINS_ROW_Y - BONUS_ROW_DROP;
    private static readonly Vector2 BONUS_COINS_SIZE = new(260f, 110f);
    private const float BONUS_ICON_SCALE = 0.75f;
    private const float BONUS_ICON_INSET = 56f;
    private static readonly Vector2 BONUS_TEXT_SIZE = new(170f, 100f);

    // Trophies: a row of three; the first copy sits one step left of the middle so the row is centred.
    private const float TROPHIES_ROW_DROP = 180f;
    private const float TROPHIES_ROW_Y = BONUS_ROW_Y - TROPHIES_ROW_DROP;

    // Bottom: the main button (reward offer or Next), and the quiet No below it, both clear of the banner.
    public const float MAIN_BUTTON_Y = 520f;
    private static readonly Vector2 NO_BUTTON_SIZE = new(420f, 100f);
    private const float NO_BUTTON_Y = 360f;
    private const float REWARD_ICON_X = -200f;
    private const float REWARD_COIN_X = 180f;
    private static readonly Vector2 REWARD_TEXT_SIZE = new(200f, 130f);
    private const int REWARD_FONT_SIZE = UiPalette.BUTTON_FONT_SIZE + 16;

    public static SuccessEndUi Build(Transform parent, GameObject? allCoinsText)
    {
        var root = ScreenCanvas("SuccessEndUi", parent, GameSceneUi.END_SCREEN_SORT_ORDER);
        var ui = root.GameObject.AddComponent<SuccessEndUi>();

        ui.titleLevel = TitleLevel(root.Transform, UiSprites.RIBBON_BLUE, out ui.levelText);
        ui.titleResult = TitleResult(root.Transform, UiSprites.RIBBON_GOLD, RESULT_CLEAR_TEXT);
        BuildCoinsRow(ui, root.Transform);
        BuildBonusRow(ui, root.Transform);
        BuildTrophiesRow(ui, root.Transform);
        BuildButtons(ui, root.Transform);

        ui.coinParticleTemplate = CoinParticle;
        ui.allCoinsText = allCoinsText;
        ui.trophyPopup = TrophyPopupLayout.Build(root.Transform);
        ui.confettiEffectsObject = BuildConfetti();
        return ui;
    }

    private static void BuildCoinsRow(SuccessEndUi ui, Transform root)
    {
        var coins = UiKit.Element("Coins", root, UiKit.TopCentre, new Vector2(0f, COINS_ROW_Y), COINS_ROW_SIZE);
        UiKit.Sliced(coins, UiSprites.PANEL);
        ui.coins = coins.GameObject;
        UiKit.Icon("CoinIcon", coins.Transform, UiSprites.COIN, new Vector2((-COINS_ROW_SIZE.X / 2f) + COINS_ICON_INSET, ROW_TEXT_LIFT), COIN_ICON_SIZE);
        var countX = COUNT_SPLIT_X - (COUNT_SIZE.X / 2f);
        ui.collectCoinsText = UiKit.Label("CollectCoinsText", coins.Transform, new Vector2(countX, ROW_TEXT_LIFT), COUNT_SIZE, "0", UiPalette.ROW_FONT_SIZE, UiPalette.InkDark, TextAnchor.MiddleRight, bold: true);
        var aimX = COUNT_SPLIT_X + (COUNT_SIZE.X / 2f);
        ui.aimCoinsText = UiKit.Label("AimCoinsText", coins.Transform, new Vector2(aimX, 0f), COUNT_SIZE, "/0", UiPalette.AIM_FONT_SIZE, UiPalette.InkSoft, TextAnchor.MiddleLeft);
    }

    private static void BuildBonusRow(SuccessEndUi ui, Transform root)
    {
        var bonus = UiKit.Element("Bonus", root, UiKit.TopCentre, new Vector2(0f, BONUS_ROW_Y), BONUS_ROW_SIZE);
        ui.bonus = bonus.GameObject;
        var flagsRect = UiKit.Element("Flags", bonus.Transform, UiKit.Centre, Vector2.Zero, FLAG_SIZE);
        ui.flags = flagsRect.GameObject.AddComponent<FlagsUI>();
        ui.flags.flag = Resources.Instantiate(FlagTemplate, flagsRect.Transform).GetComponent<FlagImage>();

        var bonusCoins = UiKit.Element("BonusCoins", bonus.Transform, UiKit.Centre, Vector2.Zero, BONUS_COINS_SIZE);
        UiKit.Sliced(bonusCoins, UiSprites.PANEL);
        ui.bonusCoins = bonusCoins.GameObject;
        var iconX = (-BONUS_COINS_SIZE.X / 2f) + BONUS_ICON_INSET;
        UiKit.Icon("CoinIcon", bonusCoins.Transform, UiSprites.COIN, new Vector2(iconX, ROW_TEXT_LIFT / 2f), COIN_ICON_SIZE * BONUS_ICON_SCALE);

        // The text fills the pill right of the coin.
        var textX = iconX + (COIN_ICON_SIZE.X * BONUS_ICON_SCALE / 2f) + (BONUS_TEXT_SIZE.X / 2f);
        ui.bonusText = UiKit.Label("BonusText", bonusCoins.Transform, new Vector2(textX, ROW_TEXT_LIFT / 2f), BONUS_TEXT_SIZE, "+0", UiPalette.BUTTON_FONT_SIZE, UiPalette.InkDark, TextAnchor.MiddleCenter, bold: true);

        // A bonus in the thousands ("+50.1K") is wider than the pill: shrink it rather than break the suffix off.
        ui.bonusText.BestFit = true;
        ui.bonusText.MaxSize = UiPalette.BUTTON_FONT_SIZE;
        ui.bonusText.MinSize = UiPalette.BUTTON_FONT_SIZE / 2;
    }

    private static void BuildTrophiesRow(SuccessEndUi ui, Transform root)
    {
        var trophiesRect = UiKit.Element("Trophies", root, UiKit.TopCentre, new Vector2(0f, TROPHIES_ROW_Y), TROPHY_SIZE);
        ui.trophies = trophiesRect.GameObject.AddComponent<TrophiesUI>();
        var trophy = Resources.Instantiate(TrophyTemplate, trophiesRect.Transform);
        trophy.Transform.LocalPosition = new Vector3(-(TROPHY_SIZE.X + TrophiesUI.TROPHY_GAP), 0f, 0f);
        ui.trophies.trophyImage = trophy.GetComponent<Image>();
        ui.trophies.activeSprite = Sprites.Get(UiSprites.TROPHY_LIT);
    }

    private static void BuildButtons(SuccessEndUi ui, Transform root)
    {
        // The reward offer: camera, multiplier, coin.
        ui.rewardButton = BottomButton("RewardButton", root, UiSprites.BUTTON_ORANGE, string.Empty, MAIN_BUTTON_Y, MAIN_BUTTON_SIZE);
        VideoIcon(ui.rewardButton, REWARD_ICON_X);
        ui.rewardText = UiKit.Label("RewardText", ui.rewardButton.Transform, UiPalette.CaptionLift, REWARD_TEXT_SIZE, "x2", REWARD_FONT_SIZE, Color.White, TextAnchor.MiddleCenter, bold: true);
        UiKit.Icon("CoinIcon", ui.rewardButton.Transform, UiSprites.COIN, new Vector2(REWARD_COIN_X, UiPalette.CaptionLift.Y), COIN_ICON_SIZE);

        ui.noButton = UiKit.TextButton("NoButton", root, NO_THANKS_TEXT, UiKit.BottomCentre, new Vector2(0f, NO_BUTTON_Y), NO_BUTTON_SIZE);
        ui.nextButton = BottomButton("NextButton", root, UiSprites.BUTTON_GREEN, NEXT_TEXT, MAIN_BUTTON_Y, MAIN_BUTTON_SIZE);
        ui.nextButton.GameObject.SetActive(false);
        ui.rewardFailText = BottomNote("RewardFailText", root, REWARD_FAIL_TEXT, MAIN_BUTTON_Y);
    }
}
