using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Raylib_cs;

namespace Flagrun.Desktop.InputDevices;

/// <summary>
/// Mouse, keyboard, gamepad and touchscreen as the engine's device state. The left button is the finger; Space,
/// Up (unless an on-screen stick takes the arrows) and gamepad A press it too, at the pointer's position. Arrows,
/// WASD and the left stick are the joystick. Esc and the pad's B back out (which pauses a run when nothing else
/// is open to close); the pad's Start pauses.
/// </summary>
internal sealed class DesktopInput(IDesktopDevices devices) : IInputBackend
{
    private readonly PressLatch _finger = new();

    public DesktopInput()
        : this(new RaylibDevices())
    {
    }

    public void Poll(InputState state)
    {
        var windowWidth = devices.WindowWidth;
        var windowHeight = devices.WindowHeight;

        state.Touches.Clear();
        var touchCount = devices.TouchCount;
        for (var i = 0; i < touchCount; i++)
        {
            var (id, at) = devices.Touch(i);
            state.Touches.Add(new TouchPoint(id, WindowMapping.ToVirtual(at, windowWidth, windowHeight, Screen.Width, Screen.Height)));
        }

        var gamepad = devices.IsGamepadAvailable;

        // Where an on-screen stick reads the arrows (the map), Up walks north and must not also tap what lies under the mouse.
        var upIsFinger = !Joystick.AnyTakesAxes;
        var (escapeTapped, fingerTapped) = TakeQueuedTaps(upIsFinger);
        var fingerHeld = devices.IsMouseDown(MouseButton.Left)
            || devices.IsKeyDown(KeyboardKey.Space)
            || (upIsFinger && devices.IsKeyDown(KeyboardKey.Up))
            || (gamepad && devices.IsGamepadDown(GamepadButton.RightFaceDown));
        state.MouseButtonsDown[0] = _finger.Next(fingerHeld, fingerTapped, Time.FixedStepCount, timeRuns: Time.DeltaTime > 0f);
        state.MouseButtonsDown[1] = devices.IsMouseDown(MouseButton.Right);
        state.MouseButtonsDown[2] = devices.IsMouseDown(MouseButton.Middle);
        state.MousePosition = WindowMapping.ToVirtual(devices.MousePosition, windowWidth, windowHeight, Screen.Width, Screen.Height);

        var keys = new Vector2(
            KeyAxis(KeyboardKey.Right, KeyboardKey.D) - KeyAxis(KeyboardKey.Left, KeyboardKey.A),
            KeyAxis(KeyboardKey.Up, KeyboardKey.W) - KeyAxis(KeyboardKey.Down, KeyboardKey.S));
        state.Axes = AxisMixer.Mix(keys, gamepad ? devices.LeftStick : Vector2.Zero);

        // A command needs only its frame: a tap shorter than one still shows as down for the poll it came in.
        var escape = devices.IsKeyDown(KeyboardKey.Escape) || escapeTapped;
        state.ButtonsDown[(int)InputButton.Cancel] = escape || (gamepad && devices.IsGamepadDown(GamepadButton.RightFaceRight));
        state.ButtonsDown[(int)InputButton.Pause] = gamepad && devices.IsGamepadDown(GamepadButton.MiddleRight);
    }

    /// <summary>Empties the window's queue of key presses: whether Esc, and a key that presses the finger, were among them.</summary>
    private (bool Escape, bool Finger) TakeQueuedTaps(bool upIsFinger)
    {
        var escape = false;
        var finger = false;
        for (var key = devices.NextPressedKey(); key is { } pressed; key = devices.NextPressedKey())
        {
            escape |= pressed == KeyboardKey.Escape;
            finger |= pressed == KeyboardKey.Space || (upIsFinger && pressed == KeyboardKey.Up);
        }

        return (escape, finger);
    }

    private float KeyAxis(KeyboardKey a, KeyboardKey b) => devices.IsKeyDown(a) || devices.IsKeyDown(b) ? 1f : 0f;
}
