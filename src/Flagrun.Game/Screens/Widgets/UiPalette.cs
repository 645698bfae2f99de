using System.Numerics;
using Flagrun.Engine;

namespace Flagrun.Game.Screens.Widgets;

/// <summary>The screens' shared colours, type sizes (canvas pixels) and caption placement.</summary>
public static class UiPalette
{
    // Type sizes, largest first.
    public const int RESULT_FONT_SIZE = 112;
    public const int ROW_FONT_SIZE = 80;
    public const int BUTTON_FONT_SIZE = 72;
    public const int TITLE_FONT_SIZE = 64;
    public const int AIM_FONT_SIZE = 56;
    public const int SMALL_FONT_SIZE = 48;
    public const int NOTE_FONT_SIZE = 40;
    public const int CAPTION_FONT_SIZE = 36;

    /// <summary>Dims the game behind a screen.</summary>
    public static readonly Color Backdrop = new(0.05f, 0.04f, 0.12f, 0.55f);

    /// <summary>Dims harder, for panels that must be read before anything else.</summary>
    public static readonly Color DeepBackdrop = new(0.05f, 0.04f, 0.12f, 0.85f);

    public static readonly Color InkDark = Color.FromBytes(60, 45, 70);
    public static readonly Color InkSoft = Color.FromBytes(140, 120, 140);

    /// <summary>For the smallest secondary type, where the softer ink would not read on a grey face.</summary>
    public static readonly Color InkMuted = Color.FromBytes(90, 75, 95);
    public static readonly Color InkOnDark = Color.FromBytes(200, 190, 230);
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color QuietButtonFace = new(0f, 0f, 0f, 0.3f);
    public static readonly Color WarningText = Color.FromBytes(255, 215, 215);

    /// <summary>A slider's knob stands this many times the track's height.</summary>
    public const float SLIDER_KNOB_SCALE = 1.6f;

    /// <summary>The opacity of dark pills drawn over the running game.</summary>
    public const float OVERLAY_PILL_ALPHA = 0.75f;

    /// <summary>Button captions sit this far above the middle, over the face rather than its drawn lower edge.</summary>
    public static readonly Vector2 CaptionLift = new(0f, 8f);

    /// <summary>A caption's box is the button less this margin (both sides together).</summary>
    public static readonly Vector2 CaptionInset = new(40f, 40f);
}
