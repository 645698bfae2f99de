using System.Numerics;
using Raylib_cs;

namespace Flagrun.Desktop.InputDevices;

/// <summary>The desktop's devices as <see cref="DesktopInput"/> reads them once a frame: raylib in the game, a script in tests.</summary>
internal interface IDesktopDevices
{
    int WindowWidth { get; }

    int WindowHeight { get; }

    int TouchCount { get; }

    /// <summary>The finger id and window position of touch <paramref name="index"/>.</summary>
    (int Id, Vector2 Position) Touch(int index);

    /// <summary>Window pixels, y down.</summary>
    Vector2 MousePosition { get; }

    bool IsMouseDown(MouseButton button);

    bool IsKeyDown(KeyboardKey key);

    /// <summary>
    /// The next key pressed since the last poll, or null when none is left. The window queues every press, so a tap
    /// that went down and up again before the poll, which the key's held state never shows, is still here.
    /// </summary>
    KeyboardKey? NextPressedKey();

    bool IsGamepadAvailable { get; }

    bool IsGamepadDown(GamepadButton button);

    /// <summary>The pad's left stick, each axis from -1 to 1 (y down, as the pad reports it).</summary>
    Vector2 LeftStick { get; }
}
