using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using UiTextAnchor = Flagrun.Engine.UI.TextAnchor;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The few shapes the map's screens and the game-services screen are made of: centred elements, sliced panels,
/// icons, labels and buttons. Positions are canvas pixels of the 1080 × 1920 reference.
/// </summary>
internal static class MapWidgets
{
    public static readonly Color InkDark = Color.FromBytes(60, 45, 70);
    public static readonly Color InkSoft = Color.FromBytes(130, 112, 132);
    private static readonly Color TextShadow = new(0f, 0f, 0f, 0.35f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Canvas NewCanvas(string name, Transform? parent, int sortOrder)
    {
        var canvas = new GameObject(name, parent).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element whose centre stands at <paramref name="position"/> from its anchor.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Anchor(anchor, position, size);
        rect.Pivot = Centre;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element centred at <paramref name="position"/> from its parent's centre.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size) =>
        Element(name, parent, Centre, position, size);

    public static Image Fill(Transform parent, string name, Color color)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Sliced(RectTransform rect, string sprite)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprites.Get(sprite);
        image.Type = image.Sprite.Border.IsZero ? ImageType.Simple : ImageType.Sliced;
        return image;
    }

    /// <summary>A picture that keeps its shape and lets touches through.</summary>
    public static Image Icon(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var rect = Element(name, parent, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprites.Get(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color, UiTextAnchor alignment = UiTextAnchor.MiddleCenter, bool bold = false)
    {
        var rect = Element(name, parent, position, size);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A bold label over a soft shadow of itself, for text on coloured strips.</summary>
    public static Text ShadowedLabel(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color)
    {
        // The shadow is the earlier sibling, so it is drawn first.
        var shadow = Label(name + "Shadow", parent, position + new Vector2(0f, -5f), size, value, fontSize, TextShadow, bold: true);
        var label = Label(name, parent, position, size, value, fontSize, color, bold: true);
        var follower = label.GameObject.AddComponent<Screens.TextShadowFollower>();
        follower.shadow = shadow;
        follower.shadowAlpha = TextShadow.A;
        return label;
    }

    /// <summary>A sliced button face with an optional shadowed caption.</summary>
    public static Button Button(string name, Transform parent, string sprite, string caption, Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var rect = Element(name, parent, anchor, position, size);
        var face = Sliced(rect, sprite);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        if (caption.Length > 0)
        {
            ShadowedLabel("Text", rect.Transform, new Vector2(0f, 6f), size - new Vector2(30f, 30f), caption, fontSize, Color.White);
        }

        return button;
    }

    /// <summary>A round picture button (close, cancel).</summary>
    public static Button IconButton(string name, Transform parent, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Element(name, parent, anchor, position, size);
        var face = rect.GameObject.AddComponent<Image>();
        face.Sprite = Sprites.Get(sprite);
        face.PreserveAspect = true;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }
}
