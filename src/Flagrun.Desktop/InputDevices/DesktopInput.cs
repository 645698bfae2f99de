using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Raylib_cs;

namespace Flagrun.Desktop.InputDevices;

/// <summary>
/// Mouse, keyboard, gamepad and touchscreen as the engine's device state. The left button is the finger; Space,
/// Up (unless an on-screen stick takes the arrows) and gamepad A press it too, at the pointer's position. Arrows,
/// WASD and the left stick are the joystick. Esc and the pad's B back out; Esc and the pad's Start pause.
/// </summary>
internal sealed class DesktopInput : IInputBackend
{
    private const int Gamepad = 0;

    public void Poll(InputState state)
    {
        var windowWidth = Raylib.GetScreenWidth();
        var windowHeight = Raylib.GetScreenHeight();

        state.Touches.Clear();
        var touchCount = Raylib.GetTouchPointCount();
        for (var i = 0; i < touchCount; i++)
        {
            var position = WindowMapping.ToVirtual(Raylib.GetTouchPosition(i), windowWidth, windowHeight, Screen.Width, Screen.Height);
            state.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), position));
        }

        var gamepad = Raylib.IsGamepadAvailable(Gamepad);

        // Where an on-screen stick reads the arrows (the map), Up walks north and must not also tap what lies under the mouse.
        var upIsFinger = !Joystick.AnyTakesAxes;
        state.MouseButtonsDown[0] = Raylib.IsMouseButtonDown(MouseButton.Left)
            || Raylib.IsKeyDown(KeyboardKey.Space)
            || (upIsFinger && Raylib.IsKeyDown(KeyboardKey.Up))
            || (gamepad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown));
        state.MouseButtonsDown[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtonsDown[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.MousePosition = WindowMapping.ToVirtual(Raylib.GetMousePosition(), windowWidth, windowHeight, Screen.Width, Screen.Height);

        var keys = new Vector2(
            KeyAxis(KeyboardKey.Right, KeyboardKey.D) - KeyAxis(KeyboardKey.Left, KeyboardKey.A),
            KeyAxis(KeyboardKey.Up, KeyboardKey.W) - KeyAxis(KeyboardKey.Down, KeyboardKey.S));
        var stick = gamepad
            ? new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY))
            : Vector2.Zero;
        state.Axes = AxisMixer.Mix(keys, stick);

        var escape = Raylib.IsKeyDown(KeyboardKey.Escape) || EscapeQueued();
        state.ButtonsDown[(int)InputButton.Cancel] = escape || (gamepad && PadButton(GamepadButton.RightFaceRight));
        state.ButtonsDown[(int)InputButton.Pause] = escape || (gamepad && PadButton(GamepadButton.MiddleRight));
    }

    /// <summary>
    /// A tap shorter than a frame is down and up again before the poll, so the key's state never shows it; the
    /// window's queue of pressed keys still holds it. Other keys in the queue are read by state, not from it.
    /// </summary>
    private static bool EscapeQueued()
    {
        var escape = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            escape |= key == (int)KeyboardKey.Escape;
        }

        return escape;
    }

    private static bool PadButton(GamepadButton button) =>
        Raylib.IsGamepadButtonDown(Gamepad, button) || Raylib.IsGamepadButtonPressed(Gamepad, button);

    private static float KeyAxis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
