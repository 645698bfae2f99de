using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using UiTextAnchor = Flagrun.Engine.UI.TextAnchor;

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

    // Title layout in canvas pixels of the 1080 × 1920 reference.
    private const int TITLE_FONT_SIZE = 180;
    private static readonly Vector2 TITLE_SIZE = new(1000f, 600f);
    private static readonly Vector2 TITLE_POSITION = new(0f, 120f);
    private static readonly Vector2 NAME_SIZE = new(1000f, 240f);
    private static readonly Vector2 NAME_POSITION = new(0f, -120f);
    private static readonly Vector2 SHADOW_OFFSET = new(8f, -8f);
    private static readonly Vector2 POLE_SIZE = new(16f, 320f);
    private static readonly Vector2 POLE_POSITION = new(-60f, 140f);
    private static readonly Vector2 CLOTH_SIZE = new(180f, 110f);
    private static readonly Vector2 CLOTH_POSITION = new(38f, 235f);

    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = PANEL_COLOR;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<Image>();
        panel.Color = PANEL_COLOR;
        panel.RectTransform.Stretch();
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

    private static void BuildGround(Transform parent)
    {
        var ground = new GameObject("Ground", parent).AddComponent<Image>();
        ground.Color = GROUND_COLOR;
        ground.RaycastTarget = false;
        var rect = ground.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, GROUND_HEIGHT);
        rect.AnchoredPosition = Vector2.Zero;

        var edge = new GameObject("Edge", ground.Transform).AddComponent<Image>();
        edge.Color = GROUND_EDGE_COLOR;
        edge.RaycastTarget = false;
        var edgeRect = edge.RectTransform;
        edgeRect.AnchorMin = new Vector2(0f, 1f);
        edgeRect.AnchorMax = Vector2.One;
        edgeRect.Pivot = new Vector2(0.5f, 1f);
        edgeRect.SizeDelta = new Vector2(0f, GROUND_EDGE_HEIGHT);
        edgeRect.AnchoredPosition = Vector2.Zero;
    }

    private static GameObject BuildTitle(Transform parent)
    {
        var title = new GameObject("Title", parent);
        title.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), TITLE_POSITION, TITLE_SIZE);

        Block("Pole", title.Transform, POLE_POSITION, POLE_SIZE, POLE_COLOR);
        Block("Cloth", title.Transform, CLOTH_POSITION, CLOTH_SIZE, CLOTH_COLOR);
        Label("Shadow", title.Transform, NAME_POSITION + SHADOW_OFFSET, TITLE_SHADOW_COLOR);
        Label("Name", title.Transform, NAME_POSITION, TITLE_COLOR);
        return title;
    }

    private static void Block(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        image.RectTransform.Anchor(new Vector2(0.5f, 0.5f), position, size);
    }

    private static void Label(string name, Transform parent, Vector2 position, Color color)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        text.Value = TITLE_TEXT;
        text.FontSize = TITLE_FONT_SIZE;
        text.Bold = true;
        text.Color = color;
        text.Alignment = UiTextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.RectTransform.Anchor(new Vector2(0.5f, 0.5f), position, NAME_SIZE);
    }
}
