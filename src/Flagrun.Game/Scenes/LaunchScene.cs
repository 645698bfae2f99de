using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Flow;
using Flagrun.Game.Screens.Pause;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The first scene of the game, built in code: a camera, a full-screen panel of sky with clouds and rolling
/// hills, the title artwork (the name under the game's red flag on its pole) and the launch manager with the
/// sound effects.
/// </summary>
public static class LaunchScene
{
    public const string NAME = "LaunchScene";

    public const string TITLE_TEXT = "FLAGRUN";

    /// <summary>The sky's horizon colour: the camera clears to it, so nothing darker shows at an edge.</summary>
    public static readonly Color PANEL_COLOR = LaunchSprites.SkyHorizon;
    public static readonly Color TITLE_COLOR = Color.White;
    public static readonly Color TITLE_SHADOW_COLOR = Color.FromRgb(0x1f3b73);
    public static readonly Color TITLE_OUTLINE_COLOR = Color.FromRgb(0x2a5298);

    /// <summary>The hills along the bottom of the panel, in canvas pixels; their sprite keeps its shape at 9:16.</summary>
    private const float HILLS_HEIGHT = 640f;
    private const float GROUND_HEIGHT = 100f;

    /// <summary>Clouds: where (canvas pixels from the panel's centre) and how wide; each is half as high as wide.</summary>
    private static readonly Vector3[] Clouds = [new(-300f, 720f, 340f), new(320f, 560f, 260f), new(330f, -330f, 220f), new(-340f, -520f, 160f)];

    // Title layout in canvas pixels of the 1080 × 1920 reference, from the title's centre a little above the
    // screen's: the name below, the flag standing over it.
    private const int TITLE_FONT_SIZE = 180;
    private static readonly Vector2 TITLE_SIZE = new(1000f, 600f);
    private static readonly Vector2 TITLE_POSITION = new(0f, 120f);
    private static readonly Vector2 NAME_SIZE = new(1000f, 240f);
    private static readonly Vector2 NAME_POSITION = new(0f, -120f);
    private static readonly Vector2 SHADOW_OFFSET = new(10f, -12f);

    /// <summary>An outline drawn as copies of the name nudged this far each way.</summary>
    private const float OUTLINE = 5f;

    private static readonly Vector2 POLE_SIZE = new(32f, 384f);
    private static readonly Vector2 POLE_POSITION = new(-90f, 150f);
    private static readonly Vector2 CLOTH_SIZE = new(256f, 192f);

    /// <summary>The cloth hangs from the pole's right side, its top a little under the pole's tip.</summary>
    private const float CLOTH_DROP = 30f;

    private static readonly Vector2 CLOTH_POSITION = POLE_POSITION + new Vector2((POLE_SIZE.X + CLOTH_SIZE.X) / 2f - 6f, ((POLE_SIZE.Y - CLOTH_SIZE.Y) / 2f) - CLOTH_DROP);

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        // The player's volumes, vibration and full screen are in force from the first screen on.
        GameSettings.Apply();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = PANEL_COLOR;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        LaunchSprites.Register();
        var panel = UiKit.Fill(canvas.Transform, "Panel", Color.White);
        panel.Sprite = Sprites.Get(LaunchSprites.SKY);
        BuildClouds(panel.Transform);
        BuildHills(panel.Transform);

        var managers = new GameObject("Managers");
        var launch = managers.AddComponent<LaunchManager>();
        launch.panel = panel;
        launch.title = BuildTitle(canvas.Transform);

        var clips = GameAudio.Clips;
        var sounds = new GameObject("SoundManager", managers.Transform).AddComponent<SoundManager>();
        sounds.seAudioNames = [.. clips.EffectNames];
        sounds.seAudioClips = [.. clips.EffectClips];
    }

    private static void BuildClouds(Transform parent)
    {
        for (var i = 0; i < Clouds.Length; i++)
        {
            var c = Clouds[i];
            var cloud = UiKit.Panel("Cloud" + i, parent, LaunchSprites.CLOUD, UiKit.Centre, new Vector2(c.X, c.Y), new Vector2(c.Z, c.Z / 2f));
            cloud.RaycastTarget = false;
        }
    }

    /// <summary>Solid ground along the bottom and the hills over it, both across the whole width (a wide screen stretches the hills sideways).</summary>
    private static void BuildHills(Transform parent)
    {
        var ground = UiKit.Fill(parent, "Ground", LaunchSprites.FrontHill);
        ground.RaycastTarget = false;
        HugBottom(ground.RectTransform, GROUND_HEIGHT);

        var hills = UiKit.Fill(parent, "Hills", Color.White);
        hills.Sprite = Sprites.Get(LaunchSprites.HILLS);
        hills.RaycastTarget = false;
        HugBottom(hills.RectTransform, HILLS_HEIGHT);
    }

    private static void HugBottom(RectTransform rect, float height)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static GameObject BuildTitle(Transform parent)
    {
        var title = UiKit.Element("Title", parent, UiKit.Centre, TITLE_POSITION, TITLE_SIZE);
        UiKit.Panel("Pole", title.Transform, UiSprites.FLAG_STICK, UiKit.Centre, POLE_POSITION, POLE_SIZE).RaycastTarget = false;
        UiKit.Panel("Cloth", title.Transform, UiSprites.FlagClothName(1), UiKit.Centre, CLOTH_POSITION, CLOTH_SIZE).RaycastTarget = false;
        UiKit.Label("Shadow", title.Transform, NAME_POSITION + SHADOW_OFFSET, NAME_SIZE, TITLE_TEXT, TITLE_FONT_SIZE, TITLE_SHADOW_COLOR, TextAnchor.MiddleCenter, bold: true);

        // The name reads against both the pale sky and the clouds behind it only with a dark rim.
        ReadOnlySpan<Vector2> rim = [new(-OUTLINE, 0f), new(OUTLINE, 0f), new(0f, -OUTLINE), new(0f, OUTLINE)];
        for (var i = 0; i < rim.Length; i++)
        {
            UiKit.Label("Outline" + i, title.Transform, NAME_POSITION + rim[i], NAME_SIZE, TITLE_TEXT, TITLE_FONT_SIZE, TITLE_OUTLINE_COLOR, TextAnchor.MiddleCenter, bold: true);
        }

        UiKit.Label("Name", title.Transform, NAME_POSITION, NAME_SIZE, TITLE_TEXT, TITLE_FONT_SIZE, TITLE_COLOR, TextAnchor.MiddleCenter, bold: true);
        return title.GameObject;
    }
}
