using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game;

/// <summary>The few shapes the house adverts are made of.</summary>
internal static class HouseAdViews
{
    public static readonly Vector2 CloseButtonSize = new(140f, 140f);

    /// <summary>Inset of the close button from the top-right corner.</summary>
    public static readonly Vector2 CloseButtonInset = new(-40f, -60f);

    public static readonly Color CloseButtonColor = new(0f, 0f, 0f, 0.6f);

    public const string CLOSE_TEXT = "X";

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

    public static Button CloseButton(Transform parent)
    {
        var obj = Panel("Close", parent, CloseButtonColor);
        obj.GetComponent<RectTransform>()!.Anchor(new Vector2(1f, 1f), CloseButtonInset, CloseButtonSize);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = obj.GetComponent<Image>();
        var label = Label("Text", obj.Transform, CLOSE_TEXT, 72, Color.White);
        label.RectTransform.Stretch();
        return button;
    }
}
