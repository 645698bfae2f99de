using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens.Pause;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes.RunScreens;

/// <summary>
/// The pause: a small button in the top right corner over the HUD, and the panel it opens over the dimmed game,
/// with the ways on at the top of the card and the settings below them.
/// </summary>
public static class PausePanelLayout
{
    public const string PAUSE_BUTTON_TEXT = "II";
    public const string TITLE_TEXT = "PAUSED";
    public const string RESUME_TEXT = "RESUME";
    public const string RETRY_TEXT = "RETRY";
    public const string MAP_TEXT = "MAP";
    public const string MUSIC_TEXT = "MUSIC";
    public const string EFFECTS_TEXT = "SOUND EFFECTS";

    // The pause button: in the top right corner, above the run's coin pill and right of the progress bar.
    private static readonly Vector2 PAUSE_BUTTON_SIZE = new(96f, 96f);
    private static readonly Vector2 PAUSE_BUTTON_POSITION = new(-70f, -64f);
    private const int PAUSE_BUTTON_FONT_SIZE = 48;

    private const float CARD_SIZE_Y = 1300f;
    private const float RIBBON_SIZE_Y = 130f;
    private static readonly Vector2 CARD_SIZE = new(780f, CARD_SIZE_Y);
    private static readonly Vector2 RIBBON_SIZE = new(640f, RIBBON_SIZE_Y);
    private static readonly Vector2 RIBBON_TEXT_SIZE = new(500f, 100f);

    // Down the card from its centre: the three ways on, then the two volumes, then the two switches.
    private const float ROW_WIDTH = 560f;
    private const float RESUME_SIZE_Y = 150f;
    private const float WAY_SIZE_Y = 130f;
    private const float SWITCH_SIZE_Y = 110f;
    private static readonly Vector2 RESUME_SIZE = new(ROW_WIDTH, RESUME_SIZE_Y);
    private static readonly Vector2 WAY_SIZE = new(ROW_WIDTH, WAY_SIZE_Y);
    private static readonly Vector2 SWITCH_SIZE = new(ROW_WIDTH, SWITCH_SIZE_Y);
    private static readonly Vector2 CAPTION_SIZE = new(ROW_WIDTH, 60f);

    /// <summary>The track is a little narrower than the row, so the knob stays inside the card at both ends.</summary>
    private static readonly Vector2 SLIDER_SIZE = new(ROW_WIDTH - 40f, 44f);

    /// <summary>Space between two stacked buttons, the wider one between the groups, and the switches' own.</summary>
    private const float GAP = 30f;
    private const float GROUP_GAP = 80f;
    private const float SWITCH_GAP = 20f;

    /// <summary>
    /// The rows sit in the middle of the card below the ribbon's lower edge: as much room under the ribbon as
    /// above the card's bottom.
    /// </summary>
    private const float ROWS_TOP = (CARD_SIZE_Y / 2f) - (RIBBON_SIZE_Y / 2f);
    private const float ROWS_BOTTOM = -CARD_SIZE_Y / 2f;
    private const float ROWS_HEIGHT = (RESUME_SIZE_Y / 2f) + ((RESUME_SIZE_Y + WAY_SIZE_Y) / 2f) + GAP
        + WAY_SIZE_Y + GAP
        + GROUP_GAP + (WAY_SIZE_Y / 2f)
        + VOLUME_STEP
        + CAPTION_TO_SLIDER + GROUP_GAP + (SWITCH_SIZE_Y / 2f)
        + SWITCH_SIZE_Y + SWITCH_GAP
        + (SWITCH_SIZE_Y / 2f);
    private const float RESUME_Y = ROWS_TOP - (((ROWS_TOP - ROWS_BOTTOM) - ROWS_HEIGHT) / 2f) - (RESUME_SIZE_Y / 2f);
    private const float RETRY_Y = RESUME_Y - ((RESUME_SIZE_Y + WAY_SIZE_Y) / 2f) - GAP;
    private const float MAP_Y = RETRY_Y - WAY_SIZE_Y - GAP;
    private const float MUSIC_CAPTION_Y = MAP_Y - GROUP_GAP - (WAY_SIZE_Y / 2f);
    private const float CAPTION_TO_SLIDER = 64f;
    private const float VOLUME_STEP = 150f;
    private const float EFFECTS_CAPTION_Y = MUSIC_CAPTION_Y - VOLUME_STEP;
    private const float VIBRATION_Y = EFFECTS_CAPTION_Y - CAPTION_TO_SLIDER - GROUP_GAP - (SWITCH_SIZE_Y / 2f);
    private const float FULLSCREEN_Y = VIBRATION_Y - SWITCH_SIZE_Y - SWITCH_GAP;
    private const int SWITCH_FONT_SIZE = UiPalette.SMALL_FONT_SIZE;

    public static PauseMenu Build(Transform parent)
    {
        UiSprites.Register();
        var root = UiKit.NewCanvas("PauseMenu", parent, GameSceneUi.PAUSE_SORT_ORDER);
        var pauseButton = UiKit.Button("PauseButton", root.Transform, UiSprites.BUTTON_GREY, PAUSE_BUTTON_TEXT, UiKit.TopRight, PAUSE_BUTTON_POSITION, PAUSE_BUTTON_SIZE, PAUSE_BUTTON_FONT_SIZE);

        // The panel is built inactive, so its menu's first look at it finds it hidden.
        var panel = UiKit.Fill(root.Transform, "Panel", UiPalette.Backdrop).GameObject;
        panel.SetActive(false);
        var card = UiKit.Element("Card", panel.Transform, UiKit.Centre, Vector2.Zero, CARD_SIZE);
        UiKit.Sliced(card, UiSprites.PANEL);
        var ribbon = UiKit.Panel("Title", card.Transform, UiSprites.RIBBON_BLUE, UiKit.TopCentre, Vector2.Zero, RIBBON_SIZE);
        UiKit.ShadowedLabel("Text", ribbon.Transform, Vector2.Zero, RIBBON_TEXT_SIZE, TITLE_TEXT, UiPalette.TITLE_FONT_SIZE, Color.White);

        var menu = root.GameObject.AddComponent<PauseMenu>();
        menu.panel = panel;
        menu.pauseButton = pauseButton;
        // The ways on and the settings are two groups, so the card can close up when Map is left out.
        menu.card = card;
        menu.ways = UiKit.Element("Ways", card.Transform, UiKit.Centre, Vector2.Zero, Vector2.Zero);
        menu.settings = UiKit.Element("Settings", card.Transform, UiKit.Centre, Vector2.Zero, Vector2.Zero);
        menu.mapRowHeight = WAY_SIZE_Y + GAP;
        menu.fullscreenRowHeight = SWITCH_SIZE_Y + SWITCH_GAP;
        var w = menu.ways.Transform;
        menu.resumeButton = UiKit.Button("ResumeButton", w, UiSprites.BUTTON_GREEN, RESUME_TEXT, UiKit.Centre, new Vector2(0f, RESUME_Y), RESUME_SIZE);
        menu.retryButton = UiKit.Button("RetryButton", w, UiSprites.BUTTON_ORANGE, RETRY_TEXT, UiKit.Centre, new Vector2(0f, RETRY_Y), WAY_SIZE);
        menu.mapButton = UiKit.Button("MapButton", w, UiSprites.BUTTON_BLUE, MAP_TEXT, UiKit.Centre, new Vector2(0f, MAP_Y), WAY_SIZE);

        var c = menu.settings.Transform;
        menu.musicSlider = Volume("Music", c, MUSIC_TEXT, MUSIC_CAPTION_Y);
        menu.effectsSlider = Volume("Effects", c, EFFECTS_TEXT, EFFECTS_CAPTION_Y);
        menu.vibrationButton = Switch("VibrationButton", c, VIBRATION_Y, out menu.vibrationText);
        menu.fullscreenButton = Switch("FullscreenButton", c, FULLSCREEN_Y, out menu.fullscreenText);
        return menu;
    }

    private static Slider Volume(string name, Transform card, string caption, float captionY)
    {
        UiKit.Label(name + "Caption", card, new Vector2(0f, captionY), CAPTION_SIZE, caption, UiPalette.SMALL_FONT_SIZE, UiPalette.InkDark, TextAnchor.MiddleLeft, bold: true);
        return UiKit.Slider(name + "Slider", card, UiKit.Centre, new Vector2(0f, captionY - CAPTION_TO_SLIDER), SLIDER_SIZE);
    }

    /// <summary>An on/off switch: a quiet button whose caption says the state.</summary>
    private static Button Switch(string name, Transform card, float y, out Text? caption)
    {
        var button = UiKit.Button(name, card, UiSprites.BUTTON_GREY, " ", UiKit.Centre, new Vector2(0f, y), SWITCH_SIZE, SWITCH_FONT_SIZE);
        caption = button.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        return button;
    }
}
