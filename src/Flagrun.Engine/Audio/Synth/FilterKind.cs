/*
 * Selects the coefficient formula in Biquad.Set; None passes samples through unchanged.
 */
namespace Flagrun.Engine.Audio.Synth;

public enum FilterKind
{
    None,
    LowPass,
    HighPass,
    BandPass,
}
