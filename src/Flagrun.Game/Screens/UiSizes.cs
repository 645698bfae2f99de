using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens;

/// <summary>The sizes the screens' slide-in and slide-out moves are measured in.</summary>
internal static class UiSizes
{
    /// <summary>The rectangle's width in screen pixels, or 0 for an object without one.</summary>
    public static float Width(GameObject? gameObject) => gameObject?.GetComponent<RectTransform>()?.Size.X ?? 0f;

    public static float Height(GameObject? gameObject) => gameObject?.GetComponent<RectTransform>()?.Size.Y ?? 0f;

    public static float Width(Component component) => Width(component.GameObject);

    public static float Height(Component component) => Height(component.GameObject);
}
