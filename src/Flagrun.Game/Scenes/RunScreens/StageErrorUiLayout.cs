/*
 * Builds the stage error screen once, as a hidden canvas with a backdrop and a ribboned panel, and
 * hands its labels and back button to the StageErrorUi component on the canvas root. The stage and
 * fault labels start empty and the root inactive, so the caller gets a screen that still has to be
 * filled and shown.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes.RunScreens;

/// <summary>The panel shown instead of a run when the level's stage cannot be built: which stage, what is wrong, back.</summary>
public static class StageErrorUiLayout
{
    private static readonly Vector2 PANEL_SIZE = new(820f, 900f);
    private static readonly Vector2 RIBBON_SIZE = new(700f, 140f);
    private static readonly Vector2 RIBBON_TEXT_SIZE = new(560f, 110f);

    // Inside the panel, from its centre: the stage's name, then the fault text as a block under it.
    private const float TEXT_WIDTH = 720f;
    private static readonly Vector2 STAGE_TEXT_POSITION = new(0f, 250f);
    private static readonly Vector2 STAGE_TEXT_SIZE = new(TEXT_WIDTH, 80f);
    /// <summary>
    /// Offsets run from the panel's centre, whose edges are at 450 and -450. The stage name covers
    /// 290 down to 210 and this block 200 down to -180, so making either taller uses up the 10
    /// between them.
    /// </summary>
    private static readonly Vector2 FAULT_TEXT_POSITION = new(0f, 10f);
    private static readonly Vector2 FAULT_TEXT_SIZE = new(TEXT_WIDTH, 380f);
    /// <summary>
    /// Counted up from the panel's bottom edge, not its centre: the button's middle lands at -450 +
    /// 130 = -320, its top at -250, which leaves 70 under the fault text.
    /// </summary>
    private const float BACK_BUTTON_Y = 130f;
    private const int STAGE_FONT_SIZE = UiPalette.SMALL_FONT_SIZE + 4;

    public static StageErrorUi Build(Transform parent)
    {
        // Goes before the widgets, which ask for their sprites by UiSprites name.
        UiSprites.Register();
        var root = UiKit.NewCanvas("StageErrorUi", parent, GameSceneUi.ERROR_SORT_ORDER);
        root.GameObject.SetActive(false);
        UiKit.Fill(root.Transform, "Backdrop", UiPalette.DeepBackdrop);
        var ui = root.GameObject.AddComponent<StageErrorUi>();
        var panel = UiKit.Element("Panel", root.Transform, UiKit.Centre, Vector2.Zero, PANEL_SIZE);
        UiKit.Sliced(panel, UiSprites.PANEL);
        var ribbon = UiKit.Panel("Title", panel.Transform, UiSprites.RIBBON_RED, UiKit.TopCentre, Vector2.Zero, RIBBON_SIZE);
        ui.titleText = UiKit.ShadowedLabel("Text", ribbon.Transform, Vector2.Zero, RIBBON_TEXT_SIZE, StageErrorUi.TITLE_TEXT, UiPalette.TITLE_FONT_SIZE, Color.White);
        ui.stageText = UiKit.Label("StageText", panel.Transform, STAGE_TEXT_POSITION, STAGE_TEXT_SIZE, string.Empty, STAGE_FONT_SIZE, UiPalette.InkDark, TextAnchor.MiddleCenter, bold: true);
        ui.faultText = UiKit.Label("FaultText", panel.Transform, FAULT_TEXT_POSITION, FAULT_TEXT_SIZE, string.Empty, UiPalette.NOTE_FONT_SIZE, UiPalette.InkDark, TextAnchor.UpperLeft);
        ui.backButton = UiKit.Button("BackButton", panel.Transform, UiSprites.BUTTON_BLUE, StageErrorUi.BACK_TEXT, UiKit.BottomCentre, new Vector2(0f, BACK_BUTTON_Y), RunScreenParts.SECOND_BUTTON_SIZE);
        return ui;
    }
}
