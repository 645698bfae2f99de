using System.Numerics;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

/// <summary>A headless host with one screen canvas, and helpers to place elements on it.</summary>
public class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public virtual void Dispose() => Host.Dispose();

    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Anchor(anchor, position, size);
        return rt;
    }

    public RectTransform Element(string name, Vector2 position, Vector2 size) =>
        Element(name, Canvas.Transform, new Vector2(0f, 0f), position, size);

    public static Image AddImage(RectTransform rt) => rt.GameObject.AddComponent<Image>();

    public static Button AddButton(RectTransform rt)
    {
        AddImage(rt);
        return rt.GameObject.AddComponent<Button>();
    }

    /// <summary>A press (mouse) at a point, a frame, a release at another point, a frame.</summary>
    public void Tap(Vector2 press, Vector2? release = null)
    {
        Host.Input.MouseDown(press);
        Host.Step();
        Host.Input.MoveMouse(release ?? press);
        Host.Input.MouseUp();
        Host.Step();
    }

    public UiDrawList Draw() => UiDrawList.Build(Host.Scene);
}
