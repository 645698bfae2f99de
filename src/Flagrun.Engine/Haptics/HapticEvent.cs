namespace Flagrun.Engine.Haptics;

/// <summary>
/// One haptic request. Intensity and sharpness are 0 to 1 and duration is in seconds; the one-shot kinds
/// carry their own fixed values (see <see cref="Haptics"/>).
/// </summary>
public readonly record struct HapticEvent(HapticKind Kind, float Intensity, float Sharpness, float Duration);
