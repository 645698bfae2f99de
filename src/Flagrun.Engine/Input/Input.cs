using System.Numerics;

namespace Flagrun.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame; positions in screen pixels, y up from the bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A finger that a backend reports as down this frame.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);

/// <summary>The few keys and pad buttons the game reads as commands rather than as the finger.</summary>
public enum InputButton
{
    /// <summary>Back out of what is on screen (Esc, the pad's B): close the panel on top, else pause a run (see <see cref="UI.BackStack"/>).</summary>
    Cancel,

    /// <summary>Pause or resume the game (the pad's Start).</summary>
    Pause,
}

/// <summary>The raw device state a backend reports once a frame; <see cref="Input"/> derives phases and edges.</summary>
public sealed class InputState
{
    public const int MouseButtons = 3;

    public static readonly int ButtonCount = Enum.GetValues<InputButton>().Length;

    public List<TouchPoint> Touches { get; } = [];

    public bool[] MouseButtonsDown { get; } = new bool[MouseButtons];

    public Vector2 MousePosition { get; set; }

    /// <summary>Joystick axes, each from -1 to 1 (x right, y up).</summary>
    public Vector2 Axes { get; set; }

    /// <summary>Which command buttons are held, by <see cref="InputButton"/>.</summary>
    public bool[] ButtonsDown { get; } = new bool[ButtonCount];

    public void CopyFrom(InputState other)
    {
        Array.Copy(other.ButtonsDown, ButtonsDown, ButtonCount);
        Touches.Clear();
        Touches.AddRange(other.Touches);
        Array.Copy(other.MouseButtonsDown, MouseButtonsDown, MouseButtons);
        MousePosition = other.MousePosition;
        Axes = other.Axes;
    }
}

/// <summary>A source of device state: the desktop's mouse, keyboard, gamepad and touchscreen, or a script.</summary>
public interface IInputBackend
{
    /// <summary>Writes the current state into <paramref name="state"/> (which holds the previous frame's).</summary>
    void Poll(InputState state);
}

/// <summary>Touches, mouse and joystick axes as the game reads them; refreshed once at the start of every frame.</summary>
public static class Input
{
    private static readonly InputState Current = new();
    private static readonly InputState Previous = new();
    private static readonly List<Touch> TouchesThisFrame = [];
    private static readonly List<int> FingersDown = [];

    public static int TouchCount => TouchesThisFrame.Count;

    public static IReadOnlyList<Touch> Touches => TouchesThisFrame;

    public static Vector2 MousePosition => Current.MousePosition;

    public static bool MousePresent { get; set; } = true;

    public static Touch GetTouch(int index) => TouchesThisFrame[index];

    public static bool GetMouseButton(int button) => Current.MouseButtonsDown[button];

    public static bool GetMouseButtonDown(int button) => Current.MouseButtonsDown[button] && !Previous.MouseButtonsDown[button];

    public static bool GetMouseButtonUp(int button) => !Current.MouseButtonsDown[button] && Previous.MouseButtonsDown[button];

    /// <summary>"Horizontal" or "Vertical", from -1 to 1; other names read 0.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => Current.Axes.X,
        "Vertical" => Current.Axes.Y,
        _ => 0f,
    };

    public static Vector2 Axes => Current.Axes;

    public static bool GetButton(InputButton button) => Current.ButtonsDown[(int)button];

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetButtonDown(InputButton button) => Current.ButtonsDown[(int)button] && !Previous.ButtonsDown[(int)button];

    internal static void Update(IInputBackend? backend)
    {
        Previous.CopyFrom(Current);
        backend?.Poll(Current);
        BuildTouches();
    }

    internal static void Reset()
    {
        Current.CopyFrom(new InputState());
        Previous.CopyFrom(new InputState());
        TouchesThisFrame.Clear();
        FingersDown.Clear();
    }

    private static void BuildTouches()
    {
        TouchesThisFrame.Clear();
        foreach (var point in Current.Touches)
        {
            var before = FindPrevious(point.FingerId);
            if (before is null)
            {
                TouchesThisFrame.Add(new Touch(point.FingerId, point.Position, Vector2.Zero, TouchPhase.Began));
            }
            else
            {
                var delta = point.Position - before.Value.Position;
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                TouchesThisFrame.Add(new Touch(point.FingerId, point.Position, delta, phase));
            }
        }

        // A finger lifted since last frame is reported once more, as ended, where it was last seen.
        foreach (var point in Previous.Touches)
        {
            if (FindCurrent(point.FingerId) is null)
            {
                TouchesThisFrame.Add(new Touch(point.FingerId, point.Position, Vector2.Zero, TouchPhase.Ended));
            }
        }
    }

    private static TouchPoint? FindPrevious(int fingerId)
    {
        foreach (var p in Previous.Touches)
        {
            if (p.FingerId == fingerId)
            {
                return p;
            }
        }

        return null;
    }

    private static TouchPoint? FindCurrent(int fingerId)
    {
        foreach (var p in Current.Touches)
        {
            if (p.FingerId == fingerId)
            {
                return p;
            }
        }

        return null;
    }
}
