/*
 * Builds the showcase's canvas: a sliced HUD panel holding a coin and a text, a hint, and a
 * full-screen cover with a round hole. The two sprites are drawn in code and registered first,
 * then each element is made through Element, which creates the child object and anchors it.
 * DevIris animates the hole by scaling the disk that the cover refers to.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Dev;

/// <summary>Development harness only: a HUD panel, a coin, texts in Latin and Japanese, and the iris mask.</summary>
internal static class DevShowcaseUi
{
    public static void Build()
    {
        // The 28-pixel corner radius fits inside the 32-pixel border, so slicing stretches only
        // the 96 − 64 = 32 pixels between and leaves the rounding intact.
        var panelSprite = Sprites.Register("dev.panel", 96, 96, c =>
        {
            c.FillRoundedRect(0, 0, 96, 96, 28, new Color(0.1f, 0.15f, 0.3f, 0.85f));
            c.StrokeRoundedRect(2, 2, 92, 92, 26, 4, Color.White);
        }, SpriteBorder.All(32));
        var coinSprite = Sprites.Register("dev.coin", 64, 64, c =>
        {
            c.FillCircle(32, 32, 30, new Color(0.95f, 0.75f, 0.1f));
            c.Ring(32, 32, 24, 4, new Color(1f, 0.95f, 0.5f));
        });

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var top = new Vector2(0.5f, 1f);
        // Anchored to the top edge, so the negative y moves the panel down into the screen.
        var panel = Element("Hud", canvas.Transform, top, new Vector2(0f, -140f), new Vector2(900f, 180f));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Sprite = panelSprite;
        panelImage.Type = ImageType.Sliced;

        // A child of the panel, so its anchor is the panel's left edge and it moves with the
        // panel.
        var coin = Element("Coin", panel.Transform, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(110f, 110f));
        coin.GameObject.AddComponent<Image>().Sprite = coinSprite;

        var label = Element("Coins", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(70f, 0f), new Vector2(620f, 120f));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "<b>120</b> コイン  <color=#ffdd33>×3</color>";
        text.FontSize = 72;
        text.Alignment = TextAnchor.MiddleLeft;

        var hint = Element("Hint", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(1000f, 100f));
        var hintText = hint.GameObject.AddComponent<Text>();
        hintText.Value = "タップでジャンプ — click, Space or Up";
        hintText.FontSize = 48;
        hintText.Alignment = TextAnchor.MiddleCenter;

        var cover = Element("Mask", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        cover.Stretch();
        var coverImage = cover.GameObject.AddComponent<Image>();
        coverImage.Color = new Color(0.05f, 0.05f, 0.08f);
        // Has no Image, so it only supplies the circle. As a sibling of the cover, not its parent,
        // it can be scaled without scaling the cover. Its width must match DiskWidth in DevIris.
        var disk = Element("Disk", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        coverImage.CutoutCircle = disk;
        disk.GameObject.AddComponent<DevIris>();
    }

    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.Anchor(anchor, position, size);
        return rt;
    }
}
