using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes.RunScreens;

/// <summary>
/// The tutorial message: a dark panel with the message in both languages, high on the screen under the HUD,
/// where the runner (which the camera keeps about the middle) never is.
/// </summary>
public static class TutorialPanelLayout
{
    public const string TUTORIAL_TEMPLATE_PATH = "UI/TutorialMessage";

    /// <summary>
    /// Two lines at full size, three at the smallest. It stays above the highest a jump takes the runner on
    /// screen (about 1430 of 1920 in the first tutorial) and below the HUD's trophy row.
    /// </summary>
    public static readonly Vector2 PANEL_SIZE = new(840f, 190f);

    /// <summary>Space left under the top edge for the HUD (the bar, the level badge and the trophy row).</summary>
    public const float HUD_CLEARANCE = 290f;

    /// <summary>
    /// The panel's centre above the screen's middle. The run manager puts the message's root at the middle, so the
    /// panel is a child placed from there.
    /// </summary>
    public static readonly float PANEL_Y = (Screen.ReferenceHeight / 2f) - HUD_CLEARANCE - (PANEL_SIZE.Y / 2f);

    private static readonly Vector2 TEXT_INSET = new(60f, 40f);
    private const int FONT_SIZE = 60;

    /// <summary>A long message shrinks to this size rather than spill out of the panel.</summary>
    private const int MIN_FONT_SIZE = 36;

    /// <summary>Japanese glyphs are full width: a step smaller keeps the longest line inside the panel.</summary>
    private const int FONT_SIZE_JA = FONT_SIZE - 4;

    private const float BACKDROP_ALPHA = 0.6f;

    /// <summary>The tutorial message holder the run manager creates inside the canvas.</summary>
    public static Template Template { get; } = new(TUTORIAL_TEMPLATE_PATH, Build);

    private static void Build(GameObject root)
    {
        UiSprites.Register();
        root.AddComponent<RectTransform>().Anchor(UiKit.Centre, Vector2.Zero, Vector2.Zero);
        var ui = root.AddComponent<TutorialUi>();
        var panel = UiKit.Element("Panel", root.Transform, UiKit.Centre, new Vector2(0f, PANEL_Y), PANEL_SIZE);
        ui.panel = panel;
        ui.backdrop = UiKit.Sliced(panel, UiSprites.PANEL_DARK);
        ui.backdrop.RaycastTarget = false;
        ui.backdropAlpha = BACKDROP_ALPHA;
        var inner = PANEL_SIZE - TEXT_INSET;
        ui.text = Message("Text", panel.Transform, inner, FONT_SIZE);
        ui.textJa = Message("TextJa", panel.Transform, inner, FONT_SIZE_JA);
    }

    private static Text Message(string name, Transform panel, Vector2 size, int fontSize)
    {
        var label = UiKit.Label(name, panel, Vector2.Zero, size, string.Empty, fontSize, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.BestFit = true;
        label.MaxSize = fontSize;
        label.MinSize = MIN_FONT_SIZE;
        return label;
    }
}
