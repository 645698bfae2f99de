using System.Numerics;

namespace Flagrun.Desktop.InputDevices;

/// <summary>Combines keyboard directions and a gamepad stick into the joystick axes (x right, y up, each −1…1).</summary>
internal static class AxisMixer
{
    /// <summary>Stick travel below this is rest noise, not a push.</summary>
    public const float StickDeadZone = 0.2f;

    /// <param name="keys">−1, 0 or 1 per axis from held keys.</param>
    /// <param name="stick">The stick as the gamepad reports it (y down).</param>
    public static Vector2 Mix(Vector2 keys, Vector2 stick)
    {
        var pad = new Vector2(DeadZone(stick.X), -DeadZone(stick.Y));
        return new Vector2(Stronger(keys.X, pad.X), Stronger(keys.Y, pad.Y));
    }

    /// <summary>Rescales the travel beyond the dead zone to 0…1 so a gentle push starts at zero.</summary>
    private static float DeadZone(float value)
    {
        var magnitude = MathF.Abs(value);
        if (magnitude < StickDeadZone)
        {
            return 0f;
        }

        return MathF.Sign(value) * MathF.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone));
    }

    private static float Stronger(float a, float b) => Math.Clamp(MathF.Abs(a) >= MathF.Abs(b) ? a : b, -1f, 1f);
}
