using System.Numerics;
using Raylib_cs;

namespace Flagrun.Desktop.InputDevices;

/// <summary>The window's mouse, keyboard, touchscreen and first gamepad, read through raylib.</summary>
internal sealed class RaylibDevices : IDesktopDevices
{
    private const int Gamepad = 0;

    public int WindowWidth => Raylib.GetScreenWidth();

    public int WindowHeight => Raylib.GetScreenHeight();

    public int TouchCount => Raylib.GetTouchPointCount();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsGamepadAvailable => Raylib.IsGamepadAvailable(Gamepad);

    public Vector2 LeftStick => new(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));

    public (int Id, Vector2 Position) Touch(int index) => (Raylib.GetTouchPointId(index), Raylib.GetTouchPosition(index));

    public bool IsMouseDown(MouseButton button) => Raylib.IsMouseButtonDown(button);

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public KeyboardKey? NextPressedKey() => Raylib.GetKeyPressed() is var key and not 0 ? (KeyboardKey)key : null;

    // The pad is read by state once a frame, so a press always shows as held in the frame it began.
    public bool IsGamepadDown(GamepadButton button) => Raylib.IsGamepadButtonDown(Gamepad, button);
}
