using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>The few shapes the house adverts are made of.</summary>
internal static class HouseAdViews
{
    public static readonly Vector2 CloseButtonSize = new(140f, 140f);

    /// <summary>Inset of the close button from the top-right corner.</summary>
    public static readonly Vector2 CloseButtonInset = new(-40f, -60f);

    public static readonly Color CloseButtonColor = new(0f, 0f, 0f, 0.6f);

    public const string CLOSE_TEXT = "X";

    /// <summary>Every house advert says what it is.</summary>
    public const string AD_TAG_TEXT = "AD";

    public static readonly Vector2 AdTagSize = new(120f, 64f);
    public static readonly Vector2 AdTagInset = new(40f, -60f);
    public static readonly Color AdTagColor = new(1f, 0.85f, 0.2f);
    public static readonly Color AdTagTextColor = Color.FromRgb(0x1f3b73);

    // The game's mark: a red flag on a white pole, as on the title.
    public static readonly Color PoleColor = Color.FromRgb(0xe0e0e0);
    public static readonly Color ClothColor = Color.FromRgb(0xe63946);
    private static readonly Vector2 PoleSize = new(16f, 300f);
    private static readonly Vector2 ClothSize = new(170f, 104f);
    private static readonly Vector2 ClothOffset = new(93f, 88f);

    public static GameObject Panel(string name, Transform parent, Color color)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return obj;
    }

    /// <summary>A full-screen panel that also swallows touches meant for the screens below.</summary>
    public static GameObject Cover(string name, Transform parent, Color color)
    {
        var obj = Panel(name, parent, color);
        obj.GetComponent<RectTransform>()!.Stretch();
        return obj;
    }

    public static Text Label(string name, Transform parent, string value, int fontSize, Color color)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>The "AD" tag in the top-left corner.</summary>
    public static void AdTag(Transform parent)
    {
        var tag = Panel("AdTag", parent, AdTagColor);
        tag.GetComponent<RectTransform>()!.Anchor(new Vector2(0f, 1f), AdTagInset, AdTagSize);
        tag.GetComponent<Image>()!.RaycastTarget = false;
        Label("Text", tag.Transform, AD_TAG_TEXT, 44, AdTagTextColor).RectTransform.Stretch();
    }

    /// <summary>The flag mark, its pole's foot at <paramref name="position"/> from <paramref name="anchor"/> (a centre-pivot anchor).</summary>
    public static void FlagMark(Transform parent, Vector2 anchor, Vector2 position)
    {
        var pole = Panel("Pole", parent, PoleColor);
        pole.GetComponent<RectTransform>()!.Anchor(anchor, position + new Vector2(0f, PoleSize.Y / 2f), PoleSize);
        pole.GetComponent<Image>()!.RaycastTarget = false;
        var cloth = Panel("Cloth", parent, ClothColor);
        cloth.GetComponent<RectTransform>()!.Anchor(anchor, position + new Vector2(0f, PoleSize.Y / 2f) + ClothOffset, ClothSize);
        cloth.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>What every house advert opens with: a cover in its colour, the "AD" tag, the flag mark and the headline.</summary>
    public static GameObject Frame(string name, Transform parent, Color color, string headline)
    {
        var cover = Cover(name, parent, color);
        AdTag(cover.Transform);
        FlagMark(cover.Transform, new Vector2(0.5f, 0.5f), new Vector2(-40f, 330f));
        var label = Label("Headline", cover.Transform, headline, 140, Color.White);
        label.RectTransform.Anchor(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1000f, 220f));
        return cover;
    }

    public static Button CloseButton(Transform parent, Action onClick)
    {
        var obj = Panel("Close", parent, CloseButtonColor);
        obj.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), CloseButtonInset, CloseButtonSize);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = obj.GetComponent<Image>();
        var label = Label("Text", obj.Transform, CLOSE_TEXT, 72, Color.White);
        label.RectTransform.Stretch();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
