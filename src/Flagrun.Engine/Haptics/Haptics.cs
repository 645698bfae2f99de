namespace Flagrun.Engine.Haptics;

/// <summary>
/// Haptics by kind, as the game asks for them: selection, light, medium and heavy impact, and one
/// continuous haptic. <see cref="Enabled"/> off drops every request (a player setting).
/// </summary>
public static class Haptics
{
    // Values of the one-shot kinds, for backends that only know strength and length (rumble).
    public const float SelectionIntensity = 0.2f;
    public const float LightIntensity = 0.35f;
    public const float MediumIntensity = 0.6f;
    public const float HeavyIntensity = 1f;
    public const float SelectionSeconds = 0.02f;
    public const float ImpactSeconds = 0.05f;
    public const float HeavyImpactSeconds = ImpactSeconds * 2f;
    public const float ImpactSharpness = 0.5f;

    private static IHapticsBackend _backend = new NullHapticsBackend();

    public static IHapticsBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new NullHapticsBackend();
    }

    public static bool Enabled { get; set; } = true;

    public static void Selection() => Play(new HapticEvent(HapticKind.Selection, SelectionIntensity, 1f, SelectionSeconds));

    public static void LightImpact() => Play(new HapticEvent(HapticKind.LightImpact, LightIntensity, ImpactSharpness, ImpactSeconds));

    public static void MediumImpact() => Play(new HapticEvent(HapticKind.MediumImpact, MediumIntensity, ImpactSharpness, ImpactSeconds));

    public static void HeavyImpact() => Play(new HapticEvent(HapticKind.HeavyImpact, HeavyIntensity, ImpactSharpness, HeavyImpactSeconds));

    /// <summary>A sustained haptic; intensity and sharpness are clamped to 0..1, a negative or odd duration to 0.</summary>
    public static void Continuous(float intensity, float sharpness, float duration) =>
        Play(new HapticEvent(HapticKind.Continuous, Unit(intensity), Unit(sharpness), float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f));

    public static void Stop() => _backend.Stop();

    private static void Play(in HapticEvent haptic)
    {
        if (Enabled)
        {
            _backend.Play(haptic);
        }
    }

    private static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
