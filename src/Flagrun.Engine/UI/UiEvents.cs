using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// Questions game code asks about the pointer and the UI of the active scene, so that a tap on a button
/// does not also act on the game below it.
/// </summary>
public static class UiEvents
{
    /// <summary>
    /// Whether any finger, or the mouse while it stands in for a finger (its button held or just released),
    /// is over a raycast target of the UI or holds a press that landed on it. A mouse merely hovering does not count.
    /// </summary>
    public static bool IsPointerOverUi()
    {
        var system = SceneManager.ActiveScene.GetSystem<UiSystem>();
        if (system is null)
        {
            return false;
        }

        var mouseActs = Input.MousePresent && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0));
        if (mouseActs && (system.IsPressHeldOnUi(PointerEventData.MousePointerId) || system.Raycast(Input.MousePosition) is not null))
        {
            return true;
        }

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (system.IsPressHeldOnUi(touches[i].FingerId) || system.Raycast(touches[i].Position) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether one pointer (a finger id, or <see cref="PointerEventData.MousePointerId"/>, for which hovering
    /// counts) is over the UI, or holds a press that landed on it (such a press stays the UI's until it is released).
    /// </summary>
    public static bool IsPointerOverUi(int pointerId)
    {
        var system = SceneManager.ActiveScene.GetSystem<UiSystem>();
        if (system is null)
        {
            return false;
        }

        if (system.IsPressHeldOnUi(pointerId))
        {
            return true;
        }

        if (pointerId == PointerEventData.MousePointerId)
        {
            return Input.MousePresent && system.Raycast(Input.MousePosition) is not null;
        }

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == pointerId)
            {
                return system.Raycast(touches[i].Position) is not null;
            }
        }

        return false;
    }

    /// <summary>Whether a screen point (pixels, y up) is over a raycast target.</summary>
    public static bool IsPointerOverUi(Vector2 screenPosition) => RaycastTopmost(screenPosition) is not null;

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public static Graphic? RaycastTopmost(Vector2 screenPosition) =>
        SceneManager.ActiveScene.GetSystem<UiSystem>()?.Raycast(screenPosition);
}
