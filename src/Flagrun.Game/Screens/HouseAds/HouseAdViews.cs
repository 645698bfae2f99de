using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>The few shapes the house adverts are made of, on the screens' widget kit.</summary>
internal static class HouseAdViews
{
    public static readonly Vector2 CloseButtonSize = new(140f, 140f);

    /// <summary>Inset of the close button from the top-right corner.</summary>
    public static readonly Vector2 CloseButtonInset = new(-40f, -60f);

    public static readonly Color CloseButtonColor = new(0f, 0f, 0f, 0.6f);

    public const string CLOSE_TEXT = "X";
    private const int CLOSE_FONT_SIZE = 72;

    /// <summary>Every house advert says what it is.</summary>
    public const string AD_TAG_TEXT = "AD";

    public static readonly Vector2 AdTagSize = new(120f, 64f);
    public static readonly Vector2 AdTagInset = new(40f, -60f);
    public static readonly Color AdTagColor = new(1f, 0.85f, 0.2f);
    public static readonly Color AdTagTextColor = Color.FromRgb(0x1f3b73);
    private const int AD_TAG_FONT_SIZE = 44;

    // The game's mark: its red star flag on a wooden pole, as on the title.
    private static readonly Vector2 PoleSize = new(25f, 300f);
    private static readonly Vector2 ClothSize = new(200f, 150f);

    /// <summary>The cloth hangs from the pole's right side, a little under its tip.</summary>
    private static readonly Vector2 ClothOffset = new(((PoleSize.X + ClothSize.X) / 2f) - 5f, ((PoleSize.Y - ClothSize.Y) / 2f) - 24f);

    // The headline under the mark.
    private const int HEADLINE_FONT_SIZE = 140;
    private static readonly Vector2 HeadlineSize = new(1000f, 220f);
    private static readonly Vector2 HeadlineAnchor = new(0.5f, 0.6f);
    private static readonly Vector2 MarkFoot = new(-40f, 330f);

    /// <summary>A bold centred label that lets touches through, centred at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static Text Label(string name, Transform parent, string value, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiKit.Label(name, parent, anchor, position, size, value, fontSize, color, TextAnchor.MiddleCenter, bold: true);

    /// <summary>A label over the whole parent.</summary>
    public static Text FillLabel(string name, Transform parent, string value, int fontSize, Color color)
    {
        var label = Label(name, parent, value, fontSize, color, UiKit.Centre, Vector2.Zero, Vector2.Zero);
        label.RectTransform.Stretch();
        return label;
    }

    /// <summary>The "AD" tag in the top-left corner.</summary>
    public static void AdTag(Transform parent)
    {
        var tag = UiKit.Pinned("AdTag", parent, UiKit.TopLeft, AdTagInset, AdTagSize).GameObject.AddComponent<Image>();
        tag.Color = AdTagColor;
        tag.RaycastTarget = false;
        FillLabel("Text", tag.Transform, AD_TAG_TEXT, AD_TAG_FONT_SIZE, AdTagTextColor);
    }

    /// <summary>The flag mark, its pole's foot at <paramref name="foot"/> from the parent's centre.</summary>
    public static void FlagMark(Transform parent, Vector2 foot)
    {
        UiSprites.Register();
        var pole = foot + new Vector2(0f, PoleSize.Y / 2f);
        UiKit.Panel("Pole", parent, UiSprites.FLAG_STICK, UiKit.Centre, pole, PoleSize).RaycastTarget = false;
        UiKit.Panel("Cloth", parent, UiSprites.FlagClothName(1), UiKit.Centre, pole + ClothOffset, ClothSize).RaycastTarget = false;
    }

    /// <summary>
    /// What every house view opens with: a cover in its colour, the flag mark and the headline, and the "AD" tag
    /// on the views that are adverts.
    /// </summary>
    public static GameObject Frame(string name, Transform parent, Color color, string headline, bool isAdvert, out Text headlineText)
    {
        var cover = UiKit.Fill(parent, name, color).GameObject;
        if (isAdvert)
        {
            AdTag(cover.Transform);
        }

        FlagMark(cover.Transform, MarkFoot);
        headlineText = Label("Headline", cover.Transform, headline, HEADLINE_FONT_SIZE, Color.White, HeadlineAnchor, Vector2.Zero, HeadlineSize);
        return cover;
    }

    public static Button CloseButton(Transform parent, Action onClick)
    {
        var face = UiKit.Pinned("Close", parent, UiKit.TopRight, CloseButtonInset, CloseButtonSize).GameObject.AddComponent<Image>();
        face.Color = CloseButtonColor;
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        FillLabel("Text", face.Transform, CLOSE_TEXT, CLOSE_FONT_SIZE, Color.White);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A fresh click or touch anywhere: Space and the pad's A press the mouse on the desktop.</summary>
    public static bool IsPressedAnywhere()
    {
        if (Input.GetMouseButtonDown(0))
        {
            return true;
        }

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Began)
            {
                return true;
            }
        }

        return false;
    }
}
