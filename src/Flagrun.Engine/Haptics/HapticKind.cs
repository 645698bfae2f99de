/*
 * Tells haptic requests apart, so recorded ones can be counted by kind.
 */
namespace Flagrun.Engine.Haptics;

public enum HapticKind
{
    Selection,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    /// <summary>
    /// Takes its strength, sharpness and length from the caller.
    /// </summary>
    Continuous,
}
