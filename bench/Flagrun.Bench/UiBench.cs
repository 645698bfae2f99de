using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Bench;

/// <summary>
/// The UI of a busy screen: two canvases with 60 panels, each a sliced image, a button with a label, a rich-text
/// label and an icon (300 graphics, 120 text runs), half of them under a fading group. Target: the draw list
/// and a frame's pointer pass well under 0.1 ms, and nothing allocated once the texts are laid out.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private const int Panels = 60;

    private HeadlessHost _host = null!;
    private Scene _scene = null!;
    private CanvasGroup _group = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _scene = _host.Scene;
        var panelSprite = Sprites.Register("bench.panel", 64, 64, c => c.FillRoundedRect(0, 0, 64, 64, 16, Color.White), SpriteBorder.All(20));
        var back = new GameObject("Canvas").AddComponent<Canvas>();
        var front = new GameObject("Popup").AddComponent<Canvas>();
        front.SortOrder = 1;
        var grouped = new GameObject("Group", back.Transform).AddComponent<RectTransform>();
        grouped.Stretch();
        _group = grouped.GameObject.AddComponent<CanvasGroup>();

        for (var i = 0; i < Panels; i++)
        {
            var parent = i % 2 == 0 ? grouped.Transform : front.Transform;
            var panel = Element("panel" + i, parent, new Vector2(20 + (i % 6 * 170), 20 + (i / 6 * 180)), new Vector2(160, 170));
            var image = panel.GameObject.AddComponent<Image>();
            image.Sprite = panelSprite;
            image.Type = ImageType.Sliced;

            var buttonRect = Element("button", panel.Transform, new Vector2(10, 10), new Vector2(140, 50));
            buttonRect.GameObject.AddComponent<Image>();
            buttonRect.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
            var label = Element("label", buttonRect.Transform, Vector2.Zero, new Vector2(140, 50)).GameObject.AddComponent<Text>();
            label.Value = "Retry";
            label.Alignment = TextAnchor.MiddleCenter;

            var info = Element("info", panel.Transform, new Vector2(10, 70), new Vector2(140, 60)).GameObject.AddComponent<Text>();
            info.Value = "<color=#ffcc00>x" + i + "</color> coins";
            info.FontSize = 24;

            Element("icon", panel.Transform, new Vector2(120, 130), new Vector2(30, 30)).GameObject.AddComponent<Image>();
        }

        UiDrawList.Build(_scene);
        _host.Input.MouseDown(new Vector2(100, 40));
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        _group.Alpha = _group.Alpha > 0.5f ? 0.4f : 0.9f;
        return UiDrawList.Build(_scene).Count;
    }

    [Benchmark]
    public bool PointerOverUi() => UiEvents.IsPointerOverUi(new Vector2(500, 900));

    /// <summary>A whole headless frame with the mouse held on a button (the UI pointer pass included).</summary>
    [Benchmark]
    public void FrameWithPointerHeld() => _host.Step();

    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Anchor(Vector2.Zero, position, size);
        return rt;
    }
}
