namespace Flagrun.Engine.Audio.Synth;

/// <summary>One note of a track: start and length in beats, pitch as a MIDI number, velocity 0..1.</summary>
public readonly record struct Note(double Beat, double Length, double Midi, double Velocity = 1);
