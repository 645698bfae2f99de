using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Screens.Pause;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The first scene of the game, built in code: a camera, a full-screen panel, the title artwork
/// (the name over a small flag on its pole) and the launch manager with the sound effects.
/// </summary>
public static class LaunchScene
{
    public const string NAME = "LaunchScene";

    public const string TITLE_TEXT = "FLAGRUN";

    public static readonly Color PANEL_COLOR = Color.FromRgb(0x7fc8f8);
    public static readonly Color TITLE_COLOR = Color.White;
    public static readonly Color TITLE_SHADOW_COLOR = Color.FromRgb(0x1f3b73);
    public static readonly Color POLE_COLOR = Color.FromRgb(0xe0e0e0);
    public static readonly Color CLOTH_COLOR = Color.FromRgb(0xe63946);
    public static readonly Color GROUND_COLOR = Color.FromRgb(0x5cb85c);
    public static readonly Color GROUND_EDGE_COLOR = Color.FromRgb(0x3d8b3d);

    /// <summary>The meadow along the bottom of the panel, and its darker edge, in canvas pixels.</summary>
    private const float GROUND_HEIGHT = 360f;
    private const float GROUND_EDGE_HEIGHT = 24f;

    // Title layout in canvas pixels of the 1080 × 1920 reference, from the title's centre a little above the
    // screen's: the name below, the flag standing over it.
    private const int TITLE_FONT_SIZE = 180;
    private static readonly Vector2 TITLE_SIZE = new(1000f, 600f);
    private static readonly Vector2 TITLE_POSITION = new(0f, 120f);
    private static readonly Vector2 NAME_SIZE = new(1000f, 240f);
    private static readonly Vector2 NAME_POSITION = new(0f, -120f);
    private static readonly Vector2 SHADOW_OFFSET = new(8f, -8f);
    private static readonly Vector2 POLE_SIZE = new(16f, 320f);
    private static readonly Vector2 POLE_POSITION = new(-60f, 140f);
    private static readonly Vector2 CLOTH_SIZE = new(180f, 110f);

    /// <summary>The cloth hangs from the pole's right side, its top a little under the pole's tip.</summary>
    private const float CLOTH_DROP = 10f;

    private static readonly Vector2 CLOTH_POSITION = POLE_POSITION + new Vector2((POLE_SIZE.X + CLOTH_SIZE.X) / 2f, ((POLE_SIZE.Y - CLOTH_SIZE.Y) / 2f) - CLOTH_DROP);

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        // The player's volumes, vibration and full screen are in force from the first screen on.
        GameSettings.Apply();

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = PANEL_COLOR;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = UiKit.Fill(canvas.Transform, "Panel", PANEL_COLOR);
        BuildGround(panel.Transform);

        var managers = new GameObject("Managers");
        var launch = managers.AddComponent<LaunchManager>();
        launch.panel = panel;
        launch.title = BuildTitle(canvas.Transform);

        var clips = GameAudio.Clips;
        var sounds = new GameObject("SoundManager", managers.Transform).AddComponent<SoundManager>();
        sounds.seAudioNames = [.. clips.EffectNames];
        sounds.seAudioClips = [.. clips.EffectClips];
    }

    /// <summary>A strip along the bottom, its edge a darker strip along its top, both across the whole width.</summary>
    private static void BuildGround(Transform parent)
    {
        var ground = UiKit.Fill(parent, "Ground", GROUND_COLOR);
        ground.RaycastTarget = false;
        HugEdge(ground.RectTransform, 0f, GROUND_HEIGHT);

        var edge = UiKit.Fill(ground.Transform, "Edge", GROUND_EDGE_COLOR);
        edge.RaycastTarget = false;
        HugEdge(edge.RectTransform, 1f, GROUND_EDGE_HEIGHT);
    }

    /// <summary>Spans the parent's width along its bottom (edgeY 0) or top (edgeY 1), <paramref name="height"/> high.</summary>
    private static void HugEdge(RectTransform rect, float edgeY, float height)
    {
        rect.AnchorMin = new Vector2(0f, edgeY);
        rect.AnchorMax = new Vector2(1f, edgeY);
        rect.Pivot = new Vector2(0.5f, edgeY);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = Vector2.Zero;
    }

    private static GameObject BuildTitle(Transform parent)
    {
        var title = UiKit.Element("Title", parent, UiKit.Centre, TITLE_POSITION, TITLE_SIZE);
        UiKit.Block("Pole", title.Transform, UiKit.Centre, POLE_POSITION, POLE_SIZE, POLE_COLOR);
        UiKit.Block("Cloth", title.Transform, UiKit.Centre, CLOTH_POSITION, CLOTH_SIZE, CLOTH_COLOR);
        UiKit.Label("Shadow", title.Transform, NAME_POSITION + SHADOW_OFFSET, NAME_SIZE, TITLE_TEXT, TITLE_FONT_SIZE, TITLE_SHADOW_COLOR, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label("Name", title.Transform, NAME_POSITION, NAME_SIZE, TITLE_TEXT, TITLE_FONT_SIZE, TITLE_COLOR, TextAnchor.MiddleCenter, bold: true);
        return title.GameObject;
    }
}
