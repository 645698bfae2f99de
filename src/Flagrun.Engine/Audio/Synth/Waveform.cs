/*
 * Names the signal shapes a voice can ask its oscillator for.
 */
namespace Flagrun.Engine.Audio.Synth;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    WhiteNoise,
    PinkNoise,
}
