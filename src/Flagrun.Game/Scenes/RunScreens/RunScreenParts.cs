using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes.RunScreens;

/// <summary>
/// What the success and fail screens share: their canvas and backdrop, the two title strips, the big bottom
/// buttons, the reward failure note, and the small templates the screens copy (flag, trophy, flying coin).
/// </summary>
internal static class RunScreenParts
{
    // The two title strips, measured down from the top edge to their centres (canvas pixels).
    public static readonly Vector2 TITLE_LEVEL_SIZE = new(640f, 130f);
    public const float TITLE_LEVEL_Y = -300f;
    public static readonly Vector2 TITLE_RESULT_SIZE = new(820f, 200f);

    /// <summary>The result strip hangs this far below the level strip's centre.</summary>
    public const float TITLE_RESULT_DROP = 210f;
    public const float TITLE_RESULT_Y = TITLE_LEVEL_Y - TITLE_RESULT_DROP;

    /// <summary>Title text keeps off the ribbon's folded ends.</summary>
    public static readonly Vector2 TITLE_LEVEL_TEXT_SIZE = new(460f, 100f);
    public static readonly Vector2 TITLE_RESULT_TEXT_SIZE = new(620f, 160f);

    /// <summary>The level strip is lower than the result strip, so its text sits a little less high.</summary>
    public static readonly Vector2 TITLE_LEVEL_TEXT_LIFT = UiPalette.CaptionLift * 0.75f;

    // The big bottom buttons: the main one of the success screen, the fail screen's three.
    public static readonly Vector2 MAIN_BUTTON_SIZE = new(640f, 170f);
    public static readonly Vector2 SECOND_BUTTON_SIZE = new(480f, 140f);
    public static readonly Vector2 NOTE_SIZE = new(820f, 100f);

    // A video button: the camera icon on the left of the caption.
    public static readonly Vector2 VIDEO_ICON_SIZE = new(110f, 82f);

    public static readonly Vector2 COIN_ICON_SIZE = new(96f, 96f);

    // The templates the screens copy.
    public const string FLAG_TEMPLATE_PATH = "UI/Flag";
    public const string TROPHY_TEMPLATE_PATH = "UI/Trophy";
    public const string HUD_TROPHY_TEMPLATE_PATH = "UI/HudTrophy";
    public const string COIN_PARTICLE_TEMPLATE_PATH = "UI/CoinParticle";

    public static readonly Vector2 TROPHY_SIZE = new(120f, 120f);
    public static readonly Vector2 HUD_TROPHY_SIZE = new(72f, 72f);
    public static readonly Vector2 COIN_PARTICLE_SIZE = new(72f, 72f);

    // A bonus flag. The row spaces its flags 0.3 of this rectangle's width apart, so the pole and cloth are
    // drawn inside that spacing: ten flags stand side by side, none over another. Ten flags and the bonus
    // coins fit the narrowest phone (886 wide) together.
    public static readonly Vector2 FLAG_SIZE = new(146f, 120f);
    public static readonly float FLAG_SPACING = FLAG_SIZE.X * FlagsUI.FLAG_SPACING;
    public static readonly Vector2 FLAG_STICK_SIZE = new(6f, FLAG_SIZE.Y);

    /// <summary>The cloth, at the sprite's 4:3, leaves a few pixels to the next pole.</summary>
    public static readonly Vector2 FLAG_CLOTH_SIZE = new(FLAG_SPACING - FLAG_STICK_SIZE.X - 2f, (FLAG_SPACING - FLAG_STICK_SIZE.X - 2f) * 0.75f);

    // Confetti, in world units in front of the camera.
    private const float CONFETTI_SECONDS = 3f;
    private const float CONFETTI_SECOND_BURST_TIME = 0.35f;
    private const int CONFETTI_FIRST_BURST = 90;
    private const int CONFETTI_SECOND_BURST = 60;

    /// <summary>The strip the paper leaves from, a little wider than the view one unit ahead.</summary>
    private static readonly Vector3 CONFETTI_SOURCE_SIZE = new(0.7f, 0.05f, 0.05f);
    private static readonly FloatRange CONFETTI_LIFETIME = new(1.6f, 2.6f);
    private static readonly FloatRange CONFETTI_SPEED = new(0.4f, 0.9f);
    private static readonly FloatRange CONFETTI_PIECE_SIZE = new(0.012f, 0.022f);
    private static readonly FloatRange CONFETTI_TUMBLE = new(-360f, 360f);
    private static readonly Color CONFETTI_PINK = Color.FromBytes(255, 70, 130);
    private static readonly Color CONFETTI_YELLOW = Color.FromBytes(255, 230, 60);

    /// <summary>Paper falls slowly and the air holds it back.</summary>
    private static readonly Vector3 CONFETTI_GRAVITY = new(0f, -0.9f, 0f);
    private const float CONFETTI_DRAG = 0.5f;

    public static readonly Template FlagTemplate = new(FLAG_TEMPLATE_PATH, BuildFlag);
    public static readonly Template TrophyTemplate = new(TROPHY_TEMPLATE_PATH, o => BuildTrophy(o, TROPHY_SIZE));
    public static readonly Template HudTrophyTemplate = new(HUD_TROPHY_TEMPLATE_PATH, o => BuildTrophy(o, HUD_TROPHY_SIZE));
    public static readonly Template CoinParticle = new(COIN_PARTICLE_TEMPLATE_PATH, BuildCoinParticle);

    /// <summary>A screen's own canvas, inactive until the run manager shows it, over a dimmed game.</summary>
    public static Canvas ScreenCanvas(string name, Transform parent, int sortOrder)
    {
        UiSprites.Register();
        var root = UiKit.NewCanvas(name, parent, sortOrder);
        root.GameObject.SetActive(false);
        UiKit.Fill(root.Transform, "Backdrop", UiPalette.Backdrop);
        return root;
    }

    public static GameObject TitleLevel(Transform parent, string ribbon, out Text? levelText)
    {
        var rect = UiKit.Element("TitleLevel", parent, UiKit.TopCentre, new Vector2(0f, TITLE_LEVEL_Y), TITLE_LEVEL_SIZE);
        UiKit.Sliced(rect, ribbon).RaycastTarget = false;
        levelText = UiKit.ShadowedLabel("LevelText", rect.Transform, TITLE_LEVEL_TEXT_LIFT, TITLE_LEVEL_TEXT_SIZE, string.Empty, UiPalette.TITLE_FONT_SIZE, Color.White);
        return rect.GameObject;
    }

    public static GameObject TitleResult(Transform parent, string ribbon, string text)
    {
        var rect = UiKit.Element("TitleResult", parent, UiKit.TopCentre, new Vector2(0f, TITLE_RESULT_Y), TITLE_RESULT_SIZE);
        UiKit.Sliced(rect, ribbon).RaycastTarget = false;
        UiKit.ShadowedLabel("ResultText", rect.Transform, UiPalette.CaptionLift, TITLE_RESULT_TEXT_SIZE, text, UiPalette.RESULT_FONT_SIZE, Color.White);
        return rect.GameObject;
    }

    /// <summary>A big button anchored to the bottom edge, so sinking its anchored y hides it below the screen.</summary>
    public static Button BottomButton(string name, Transform parent, string sprite, string text, float y, Vector2 size) =>
        UiKit.Button(name, parent, sprite, text, UiKit.BottomCentre, new Vector2(0f, y), size);

    /// <summary>The camera icon of a video offer, at the button's left.</summary>
    public static void VideoIcon(Button button, float x) =>
        UiKit.Icon("VideoIcon", button.Transform, UiSprites.VIDEO, new Vector2(x, UiPalette.CaptionLift.Y), VIDEO_ICON_SIZE);

    /// <summary>A note where a button was (the reward failure); hidden until needed.</summary>
    public static Text BottomNote(string name, Transform parent, string text, float y)
    {
        var label = UiKit.Label(name, parent, UiKit.BottomCentre, new Vector2(0f, y), NOTE_SIZE, text, UiPalette.SMALL_FONT_SIZE, UiPalette.WarningText, TextAnchor.MiddleCenter, bold: true);
        label.GameObject.SetActive(false);
        return label;
    }

    /// <summary>A burst of paper bits in front of the camera; the screen places it when it opens.</summary>
    public static GameObject BuildConfetti()
    {
        var confetti = new GameObject("Confetti");
        confetti.SetActive(false);
        var particles = confetti.AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.Duration = CONFETTI_SECONDS;
        particles.PlayOnAwake = true;
        particles.RateOverTime = 0f;
        particles.Bursts = [new ParticleBurst(0f, CONFETTI_FIRST_BURST), new ParticleBurst(CONFETTI_SECOND_BURST_TIME, CONFETTI_SECOND_BURST)];

        // Room for both bursts, set now so the buffer is taken with the screen rather than as it opens.
        particles.MaxParticles = CONFETTI_FIRST_BURST + CONFETTI_SECOND_BURST;
        particles.Shape = ParticleShape.Box;
        particles.ShapeBoxSize = CONFETTI_SOURCE_SIZE;
        particles.StartLifetime = CONFETTI_LIFETIME;
        particles.StartSpeed = CONFETTI_SPEED;
        particles.StartSize = CONFETTI_PIECE_SIZE;
        particles.StartRotation = new FloatRange(0f, 360f);
        particles.AngularVelocity = CONFETTI_TUMBLE;
        particles.StartColor = CONFETTI_PINK;
        particles.StartColorTo = CONFETTI_YELLOW;
        particles.Gravity = CONFETTI_GRAVITY;
        particles.Drag = CONFETTI_DRAG;
        particles.SimulationSpace = ParticleSimulationSpace.Local;
        particles.Renderer.Kind = ParticleKind.Billboard;
        particles.Renderer.Materials = [new Material("Confetti", Color.White) { Lit = false }];
        confetti.Transform.LocalPosition = Vector3.Zero;
        return confetti;
    }

    private static void BuildFlag(GameObject root)
    {
        root.AddComponent<RectTransform>().Anchor(UiKit.Centre, Vector2.Zero, FLAG_SIZE);
        var flag = root.AddComponent<FlagImage>();

        // Pole and cloth hang from the rectangle's centre, so each flag reads as standing on its own spot.
        var poleX = -FLAG_SPACING / 2f;
        flag.stick = UiKit.Icon("Stick", root.Transform, UiSprites.FLAG_STICK, new Vector2(poleX, 0f), FLAG_STICK_SIZE);
        var clothCentre = new Vector2(poleX + (FLAG_STICK_SIZE.X / 2f) + (FLAG_CLOTH_SIZE.X / 2f), (FLAG_SIZE.Y - FLAG_CLOTH_SIZE.Y) / 2f);
        flag.fabric = UiKit.Icon("Fabric", root.Transform, UiSprites.FlagClothName(1), clothCentre, FLAG_CLOTH_SIZE);
        for (var i = 0; i < flag.fabricSprites.Length; i++)
        {
            flag.fabricSprites[i] = Sprites.Get(UiSprites.FlagClothName(i + 1));
        }
    }

    private static void BuildTrophy(GameObject root, Vector2 size)
    {
        root.AddComponent<RectTransform>().Anchor(UiKit.Centre, Vector2.Zero, size);
        var image = root.AddComponent<Image>();
        image.Sprite = Sprites.Get(UiSprites.TROPHY_DARK);
        image.RaycastTarget = false;
    }

    private static void BuildCoinParticle(GameObject root)
    {
        root.AddComponent<RectTransform>().Anchor(UiKit.Centre, Vector2.Zero, COIN_PARTICLE_SIZE);
        var image = root.AddComponent<Image>();
        image.Sprite = Sprites.Get(UiSprites.COIN);
        image.RaycastTarget = false;
    }
}
