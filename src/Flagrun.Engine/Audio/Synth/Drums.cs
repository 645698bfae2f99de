namespace Flagrun.Engine.Audio.Synth;

/// <summary>Synthesised drum voices for fixed-pitch tracks.</summary>
public static class Drums
{
    /// <summary>A sine thump falling from 160 to 45 Hz with a little saturation for punch.</summary>
    public static Voice Kick(double decay = 0.3) => new()
    {
        Wave = Waveform.Sine,
        Pitch = new PitchSweep(160, 45, 0.12, 3),
        Envelope = new Adsr(0.001, decay, 0, 0.02),
        Drive = 0.6,
    };

    /// <summary>Band-passed noise; layer it with <see cref="SnareBody"/> for the drum's ring.</summary>
    public static Voice Snare(double decay = 0.16, int seed = 11) => new()
    {
        Wave = Waveform.WhiteNoise,
        Envelope = new Adsr(0.001, decay, 0, 0.02),
        Filter = FilterKind.BandPass,
        Cutoff = PitchSweep.Steady(2400),
        Resonance = 0.7,
        Gain = 0.9,
        Seed = seed,
    };

    public static Voice SnareBody() => new()
    {
        Wave = Waveform.Triangle,
        Pitch = new PitchSweep(240, 180, 0.05),
        Envelope = new Adsr(0.001, 0.08, 0, 0.01),
        Gain = 0.6,
    };

    /// <summary>High-passed noise: closed with a short decay, open with a long one.</summary>
    public static Voice HiHat(double decay = 0.04, int seed = 23) => new()
    {
        Wave = Waveform.WhiteNoise,
        Envelope = new Adsr(0.001, decay, 0, 0.01),
        Filter = FilterKind.HighPass,
        Cutoff = PitchSweep.Steady(7000),
        Resonance = 0.8,
        Gain = 0.5,
        Seed = seed,
    };

    /// <summary>A bright tick for gentle pieces where a snare would be too heavy.</summary>
    public static Voice Shaker(int seed = 31) => new()
    {
        Wave = Waveform.WhiteNoise,
        Envelope = new Adsr(0.012, 0.05, 0, 0.01),
        Filter = FilterKind.BandPass,
        Cutoff = PitchSweep.Steady(6000),
        Resonance = 1.2,
        Gain = 0.6,
        Seed = seed,
    };
}
