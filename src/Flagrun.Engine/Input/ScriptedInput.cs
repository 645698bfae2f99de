using System.Numerics;

namespace Flagrun.Engine;

/// <summary>An input backend driven by code: tests and tools press and release fingers and the mouse.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly InputState _state = new();

    public void TouchDown(int fingerId, Vector2 position)
    {
        TouchUp(fingerId);
        _state.Touches.Add(new TouchPoint(fingerId, position));
    }

    public void TouchUp(int fingerId) => _state.Touches.RemoveAll(t => t.FingerId == fingerId);

    public void MouseDown(Vector2 position, int button = 0)
    {
        _state.MousePosition = position;
        _state.MouseButtonsDown[button] = true;
    }

    public void MouseUp(int button = 0) => _state.MouseButtonsDown[button] = false;

    public void MoveMouse(Vector2 position) => _state.MousePosition = position;

    public void SetAxes(Vector2 axes) => _state.Axes = axes;

    /// <summary>Presses the "finger" the way the desktop does: the mouse at <paramref name="position"/>.</summary>
    public void Press(Vector2 position) => MouseDown(position);

    public void Release() => MouseUp();

    public void ButtonDown(InputButton button) => _state.ButtonsDown[(int)button] = true;

    public void ButtonUp(InputButton button) => _state.ButtonsDown[(int)button] = false;

    public void Poll(InputState state) => state.CopyFrom(_state);
}
