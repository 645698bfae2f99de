/*
 * Builds the trophy popup as a tree of UI elements and returns the TrophyPopup component that
 * holds its shine, panel and buttons. Build is the single entry point: it makes the canvas, lays
 * down the shine, then the panel, then fills the panel. Positions are canvas pixels relative to an
 * anchor on the parent, with y pointing up. No press handling is attached here; the caller reaches
 * the buttons through the returned component.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes.RunScreens;

/// <summary>The popup for a completed trophy set: a panel over a spinning shine, three lit trophies, OK and close.</summary>
public static class TrophyPopupLayout
{
    public const string POPUP_TITLE_TEXT = "ALL TROPHIES!";
    public const string POPUP_BODY_TEXT = "You found every trophy\nof this stage.";
    public const string OK_TEXT = "OK";

    private static readonly Vector2 POPUP_SIZE = new(780f, 700f);

    /// <summary>The shine is wider than the panel so its rays show round it, a little above its centre.</summary>
    private static readonly Vector2 SHINE_SIZE = new(1100f, 1100f);
    private static readonly Vector2 SHINE_POSITION = new(0f, 40f);

    // The ribbon straddles the panel's top edge.
    private static readonly Vector2 RIBBON_SIZE = new(700f, 140f);
    private static readonly Vector2 RIBBON_TEXT_SIZE = new(560f, 110f);

    // Three lit trophies above the middle, the line of text below it.
    private static readonly Vector2 TROPHY_ICON_SIZE = new(150f, 150f);
    /// <summary>
    /// Centre to centre distance, so 150-pixel icons leave gaps of 20. Three icons span 490 of the
    /// panel's 780 pixels; five would span 830 and stick out.
    /// </summary>
    private const float TROPHY_STEP = 170f;
    private const float TROPHY_Y = 110f;
    private static readonly Vector2 BODY_POSITION = new(0f, -70f);
    private static readonly Vector2 BODY_SIZE = new(680f, 140f);

    private static readonly Vector2 OK_BUTTON_SIZE = new(360f, 140f);
    private const float OK_BUTTON_Y = 120f;
    private static readonly Vector2 CLOSE_BUTTON_SIZE = new(110f, 110f);
    /// <summary>
    /// Measured from the panel's top-right corner, so negative values move the button left and
    /// down, into the panel.
    /// </summary>
    private static readonly Vector2 CLOSE_BUTTON_INSET = new(-30f, -30f);

    public static TrophyPopup Build(Transform parent)
    {
        var root = RunScreenParts.ScreenCanvas("TrophyPopup", parent, GameSceneUi.POPUP_SORT_ORDER);
        var popup = root.GameObject.AddComponent<TrophyPopup>();

        // Made before the panel because later siblings lie over earlier ones; in the other order
        // the shine would cover the panel.
        var shine = UiKit.Element("RadialShine", root.Transform, UiKit.Centre, SHINE_POSITION, SHINE_SIZE);
        popup.radialShine = shine.GameObject.AddComponent<Image>();
        popup.radialShine.Sprite = Sprites.Get(UiSprites.SHINE);
        popup.radialShine.RaycastTarget = false;

        var panel = UiKit.Element("Popup", root.Transform, UiKit.Centre, Vector2.Zero, POPUP_SIZE);
        popup.popup = UiKit.Sliced(panel, UiSprites.PANEL);
        var ribbon = UiKit.Panel("Title", panel.Transform, UiSprites.RIBBON_RED, UiKit.TopCentre, Vector2.Zero, RIBBON_SIZE);
        UiKit.ShadowedLabel("Text", ribbon.Transform, Vector2.Zero, RIBBON_TEXT_SIZE, POPUP_TITLE_TEXT, UiPalette.TITLE_FONT_SIZE, Color.White);

        var count = TrophiesManager.DEFAULT_TOTAL_TROPHIES;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x = 0 for any count. Three trophies land at -170, 0 and 170;
            // dividing by 2f keeps the half step an even count needs, so four would start at -255.
            var x = (i - ((count - 1) / 2f)) * TROPHY_STEP;
            UiKit.Icon("Trophy" + i, panel.Transform, UiSprites.TROPHY_LIT, new Vector2(x, TROPHY_Y), TROPHY_ICON_SIZE);
        }

        UiKit.Label("Body", panel.Transform, BODY_POSITION, BODY_SIZE, POPUP_BODY_TEXT, UiPalette.SMALL_FONT_SIZE, UiPalette.InkDark);
        popup.okButton = UiKit.Button("OkButton", panel.Transform, UiSprites.BUTTON_GREEN, OK_TEXT, UiKit.BottomCentre, new Vector2(0f, OK_BUTTON_Y), OK_BUTTON_SIZE);
        popup.closeButton = UiKit.Button("CloseButton", panel.Transform, UiSprites.CLOSE, string.Empty, UiKit.TopRight, CLOSE_BUTTON_INSET, CLOSE_BUTTON_SIZE);
        return popup;
    }
}
