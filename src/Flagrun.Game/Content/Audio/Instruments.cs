using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>The game's palette of voices, shared by the music and the jingles among the effects.</summary>
internal static class Instruments
{
    /// <summary>Chiptune-flavoured square lead, narrow pulse for a bright, toy-like edge.</summary>
    public static Voice PluckLead() => new()
    {
        Wave = Waveform.Square,
        PulseWidth = 0.25,
        Envelope = new Adsr(0.005, 0.25, 0.45, 0.12),
        Filter = FilterKind.LowPass,
        Cutoff = new PitchSweep(5000, 2200, 0.2),
        KeyTrack = 0.5,
        Vibrato = new Vibrato(5.5, 0.12, 0.25),
    };

    /// <summary>Round bass: triangle with a soft attack click from a short filter sweep.</summary>
    public static Voice Bass() => new()
    {
        Wave = Waveform.Triangle,
        Envelope = new Adsr(0.004, 0.25, 0.6, 0.06),
        Gain = 1,
    };

    /// <summary>Electric-style bass for the livelier pieces: filtered saw.</summary>
    public static Voice SawBass() => new()
    {
        Wave = Waveform.Saw,
        Envelope = new Adsr(0.004, 0.18, 0.5, 0.05),
        Filter = FilterKind.LowPass,
        Cutoff = new PitchSweep(1400, 500, 0.15),
        Resonance = 1.1,
        KeyTrack = 0.6,
    };

    /// <summary>Slow, detuned saws behind a low-pass: a soft bed under the chords.</summary>
    public static Voice Pad(double cutoff = 1200) => new()
    {
        Wave = Waveform.Saw,
        Detune = 11,
        Envelope = new Adsr(0.25, 0.5, 0.75, 0.5),
        Filter = FilterKind.LowPass,
        Cutoff = PitchSweep.Steady(cutoff),
        Gain = 0.5,
    };

    /// <summary>Short sine pluck for arpeggios.</summary>
    public static Voice ArpPluck(double decay = 0.18) => new()
    {
        Wave = Waveform.Triangle,
        Envelope = Adsr.Pluck(decay),
    };

    /// <summary>Offbeat chord stab for the bouncy themes.</summary>
    public static Voice Stab() => new()
    {
        Wave = Waveform.Square,
        PulseWidth = 0.4,
        Envelope = new Adsr(0.003, 0.1, 0.15, 0.05),
        Filter = FilterKind.LowPass,
        Cutoff = PitchSweep.Steady(2500),
        Gain = 0.5,
    };

    /// <summary>Music box: a sine with a quiet fourth partial and a long ring.</summary>
    public static Voice[] MusicBox() =>
    [
        new() { Wave = Waveform.Sine, Envelope = Adsr.Pluck(0.9) },
        new() { Wave = Waveform.Sine, Partial = 4, Envelope = Adsr.Pluck(0.25), Gain = 0.18 },
    ];

    /// <summary>Bell: inharmonic partials that die faster than the fundamental.</summary>
    public static Voice[] Bell(double decay = 0.7) =>
    [
        new() { Wave = Waveform.Sine, Envelope = Adsr.Pluck(decay) },
        new() { Wave = Waveform.Sine, Partial = 2.76, Envelope = Adsr.Pluck(decay * 0.45), Gain = 0.35 },
        new() { Wave = Waveform.Sine, Partial = 5.4, Envelope = Adsr.Pluck(decay * 0.2), Gain = 0.15 },
    ];

    /// <summary>Marimba: sine with a brief fourth partial knock.</summary>
    public static Voice[] Marimba() =>
    [
        new() { Wave = Waveform.Sine, Envelope = Adsr.Pluck(0.4) },
        new() { Wave = Waveform.Sine, Partial = 4, Envelope = Adsr.Pluck(0.05), Gain = 0.3 },
    ];

    /// <summary>Reedy lead with a late vibrato, for the warm desert tune.</summary>
    public static Voice Reed() => new()
    {
        Wave = Waveform.Saw,
        Envelope = new Adsr(0.03, 0.15, 0.75, 0.12),
        Filter = FilterKind.LowPass,
        Cutoff = PitchSweep.Steady(1600),
        Resonance = 1.4,
        KeyTrack = 0.7,
        Vibrato = new Vibrato(5.5, 0.25, 0.25),
    };

    /// <summary>Brass-like: detuned saws whose filter opens at each note, like a lip "blat".</summary>
    public static Voice Brass() => new()
    {
        Wave = Waveform.Saw,
        Detune = 7,
        Envelope = new Adsr(0.02, 0.2, 0.7, 0.1),
        Filter = FilterKind.LowPass,
        Cutoff = new PitchSweep(700, 3200, 0.07, 2),
        KeyTrack = 0.4,
        Vibrato = new Vibrato(5, 0.1, 0.3),
    };

    /// <summary>Mellow square lead with echo room, for the night theme.</summary>
    public static Voice SoftSquare() => new()
    {
        Wave = Waveform.Square,
        Envelope = new Adsr(0.01, 0.3, 0.55, 0.15),
        Filter = FilterKind.LowPass,
        Cutoff = PitchSweep.Steady(1800),
        KeyTrack = 0.5,
        Vibrato = new Vibrato(5, 0.15, 0.3),
    };

    /// <summary>A hand-drum tom: a sine thump a little above the kick.</summary>
    public static Voice Tom() => new()
    {
        Wave = Waveform.Sine,
        Pitch = new PitchSweep(260, 150, 0.08, 2),
        Envelope = new Adsr(0.001, 0.18, 0, 0.02),
        Drive = 0.3,
    };
}
