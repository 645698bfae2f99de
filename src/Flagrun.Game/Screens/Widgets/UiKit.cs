using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;

namespace Flagrun.Game.Screens.Widgets;

/// <summary>
/// The pieces every screen is built from: canvases, placed elements, plain and sprite images, labels and
/// buttons. Positions and sizes are canvas pixels of the 1080 × 1920 reference. Elements pivot on their centre,
/// so a slide of half a width past an edge, or half a height below the bottom, clears the screen exactly.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A label's drop shadow sits this far below it.</summary>
    public static readonly Vector2 ShadowOffset = new(0f, -5f);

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

    /// <summary>
    /// An element held by its own matching point: anchored to the top-right corner, its top-right corner sits
    /// <paramref name="offset"/> from the parent's. For corner tags and close buttons.
    /// </summary>
    public static RectTransform Pinned(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Anchor(anchor, offset, size);
        return rect;
    }

    /// <summary>A plain coloured rectangle centred on its anchor; it lets touches through.</summary>
    public static Image Block(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Element(name, parent, anchor, position, size).GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A colour over the whole parent; it takes the touches meant for what lies below.</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>The sprite on the element, nine-sliced when the sprite has a border.</summary>
    public static Image Sliced(RectTransform rect, string sprite)
    {
        var image = rect.GameObject.AddComponent<Image>();
        var drawing = Sprites.Get(sprite);
        image.Sprite = drawing;
        image.Type = drawing.Border.IsZero ? ImageType.Simple : ImageType.Sliced;
        return image;
    }

    /// <summary>A nine-sliced panel element that lets touches through.</summary>
    public static Image Panel(string name, Transform parent, string sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Sliced(Element(name, parent, anchor, position, size), sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A sprite kept in proportion, centred at <paramref name="position"/> from the parent's centre.</summary>
    public static Image Icon(string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var image = Element(name, parent, Centre, position, size).GameObject.AddComponent<Image>();
        image.Sprite = Sprites.Get(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label centred at <paramref name="position"/> from the parent's centre.</summary>
    public static Text Label(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false) =>
        Label(name, parent, Centre, position, size, value, fontSize, color, alignment, bold);

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, int fontSize, Color color, TextAnchor alignment, bool bold)
    {
        var text = Element(name, parent, anchor, position, size).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A bold centred label over a soft shadow of itself, for text on coloured strips and buttons.</summary>
    public static Text ShadowedLabel(string name, Transform parent, Vector2 position, Vector2 size, string value, int fontSize, Color color)
    {
        // The shadow is the earlier sibling, so it is drawn first.
        var shadow = Label(name + "Shadow", parent, position + ShadowOffset, size, value, fontSize, UiPalette.TextShadow, TextAnchor.MiddleCenter, bold: true);
        var label = Label(name, parent, position, size, value, fontSize, color, TextAnchor.MiddleCenter, bold: true);
        var follower = label.GameObject.AddComponent<TextShadowFollower>();
        follower.shadow = shadow;
        follower.shadowAlpha = UiPalette.TextShadow.A;
        return label;
    }

    /// <summary>
    /// A sprite button with an optional shadowed caption. The caption sits a little above the middle, over the
    /// face and clear of the drawn lower edge.
    /// </summary>
    public static Button Button(string name, Transform parent, string sprite, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize = UiPalette.BUTTON_FONT_SIZE)
    {
        var rect = Element(name, parent, anchor, position, size);
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = Sliced(rect, sprite);
        if (text.Length > 0)
        {
            ShadowedLabel("Text", rect.Transform, UiPalette.CaptionLift, size - UiPalette.CaptionInset, text, fontSize, Color.White);
        }

        return button;
    }

    /// <summary>A quiet button: a translucent face and a plain caption, for the way out beside a main button.</summary>
    public static Button TextButton(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Element(name, parent, anchor, position, size);
        var face = Sliced(rect, UiSprites.BUTTON_GREY);
        face.Color = UiPalette.QuietButtonFace;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        Label("Text", rect.Transform, Vector2.Zero, size, text, UiPalette.SMALL_FONT_SIZE, Color.White);
        return button;
    }

    /// <summary>
    /// A horizontal slider from 0 to 1: a rounded track, a gold fill and a round knob. Press or drag anywhere on
    /// the track to set it.
    /// </summary>
    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = Element(name, parent, anchor, position, size);
        var back = Sliced(track, UiSprites.BAR_BACK);
        var fill = new GameObject("Fill", track.Transform).AddComponent<RectTransform>();
        fill.Stretch();
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.Sprite = Sprites.Get(UiSprites.BAR_FILL);
        fillImage.Type = ImageType.Sliced;
        fillImage.RaycastTarget = false;

        var knobSize = new Vector2(size.Y * UiPalette.SLIDER_KNOB_SCALE, size.Y * UiPalette.SLIDER_KNOB_SCALE);
        var knob = new GameObject("Knob", track.Transform).AddComponent<RectTransform>();
        knob.Anchor(new Vector2(0f, 0.5f), Vector2.Zero, knobSize);
        knob.Pivot = Centre;
        knob.AnchoredPosition = Vector2.Zero;
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = Sprites.Get(UiSprites.COIN);
        knobImage.PreserveAspect = true;
        knobImage.RaycastTarget = false;

        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = back;
        slider.FillRect = fill;
        slider.HandleRect = knob;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }

    /// <summary>A button that is only a picture kept in proportion: round close and cancel buttons.</summary>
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
