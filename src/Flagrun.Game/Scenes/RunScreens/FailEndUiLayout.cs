using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Widgets;
using static Flagrun.Game.Scenes.RunScreens.RunScreenParts;

namespace Flagrun.Game.Scenes.RunScreens;

/// <summary>The fail screen: the titles at the top; skip, retry and map stacked up from the bottom.</summary>
public static class FailEndUiLayout
{
    public const string RESULT_FAIL_TEXT = "FAILED";
    public const string RETRY_TEXT = "RETRY";
    public const string MAP_TEXT = "MAP";
    public const string SKIP_TEXT = "SKIP LEVEL";

    // The buttons' centres, up from the bottom edge: Map lowest, Retry above it, the skip offer on top with
    // twice the gap, so it reads as apart from the two ways on.
    public const float MAP_BUTTON_Y = 570f;
    private const float BUTTON_GAP = 35f;
    public static readonly float RETRY_BUTTON_Y = MAP_BUTTON_Y + (SECOND_BUTTON_SIZE.Y / 2f) + BUTTON_GAP + (MAIN_BUTTON_SIZE.Y / 2f);
    public static readonly float SKIP_BUTTON_Y = RETRY_BUTTON_Y + MAIN_BUTTON_SIZE.Y + (2f * BUTTON_GAP);

    private const float SKIP_ICON_X = -210f;
    private static readonly Vector2 SKIP_TEXT_POSITION = new(50f, UiPalette.CaptionLift.Y);
    private static readonly Vector2 SKIP_TEXT_SIZE = new(440f, 130f);

    /// <summary>The skip caption is two words long: a step smaller than the other buttons' one.</summary>
    private const int SKIP_FONT_SIZE = UiPalette.BUTTON_FONT_SIZE - 8;

    public static FailEndUi Build(Transform parent)
    {
        var root = ScreenCanvas("FailEndUi", parent, GameSceneUi.END_SCREEN_SORT_ORDER);
        var ui = root.GameObject.AddComponent<FailEndUi>();
        ui.titleLevel = TitleLevel(root.Transform, UiSprites.RIBBON_BLUE, out ui.levelText);
        ui.titleResult = TitleResult(root.Transform, UiSprites.RIBBON_RED, RESULT_FAIL_TEXT);

        ui.rewardButton = BottomButton("SkipButton", root.Transform, UiSprites.BUTTON_ORANGE, string.Empty, SKIP_BUTTON_Y, MAIN_BUTTON_SIZE);
        VideoIcon(ui.rewardButton, SKIP_ICON_X);
        UiKit.Label("Text", ui.rewardButton.Transform, SKIP_TEXT_POSITION, SKIP_TEXT_SIZE, SKIP_TEXT, SKIP_FONT_SIZE, Color.White, TextAnchor.MiddleCenter, bold: true);
        ui.retryButton = BottomButton("RetryButton", root.Transform, UiSprites.BUTTON_GREEN, RETRY_TEXT, RETRY_BUTTON_Y, MAIN_BUTTON_SIZE);
        ui.noButton = BottomButton("NoButton", root.Transform, UiSprites.BUTTON_BLUE, MAP_TEXT, MAP_BUTTON_Y, SECOND_BUTTON_SIZE);
        ui.rewardFailText = BottomNote("RewardFailText", root.Transform, SuccessEndUiLayout.REWARD_FAIL_TEXT, SKIP_BUTTON_Y);
        return ui;
    }
}
