using Flagrun.Engine.Haptics;

namespace Flagrun.Desktop.Haptics;

/// <summary>
/// A haptic as the two rumble motors of a gamepad: the heavy low-frequency motor carries the weight, the light
/// high-frequency one the sharpness.
/// </summary>
internal static class RumbleMapping
{
    /// <summary>A motor spun for less than this is not felt at all.</summary>
    public const uint MinimumMilliseconds = 30;

    public readonly record struct Rumble(ushort Low, ushort High, uint Milliseconds);

    public static Rumble For(in HapticEvent haptic)
    {
        var intensity = Clamp01(haptic.Intensity);
        var sharpness = Clamp01(haptic.Sharpness);
        var low = intensity * (1f - (0.5f * sharpness));
        var high = intensity * (0.5f + (0.5f * sharpness));
        var milliseconds = float.IsNaN(haptic.Duration) ? 0f : MathF.Max(0f, haptic.Duration) * 1000f;
        return new Rumble(ToMotor(low), ToMotor(high), Math.Max(MinimumMilliseconds, (uint)MathF.Round(milliseconds)));
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private static ushort ToMotor(float strength) => (ushort)MathF.Round(strength * ushort.MaxValue);
}
