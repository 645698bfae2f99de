using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>Building blocks the sound effects share: whooshes, thumps, blips and crunches.</summary>
internal static class EffectVoices
{
    /// <summary>Noise through a band-pass gliding from one centre to another: air rushing past.</summary>
    public static Voice Whoosh(double fromHz, double toHz, double attack, double decay, int seed = 3,
        double q = 1.2, Waveform noise = Waveform.PinkNoise) => new()
        {
            Wave = noise,
            Envelope = new Adsr(attack, decay, 0, 0.02),
            Filter = FilterKind.BandPass,
            Cutoff = new PitchSweep(fromHz, toHz, attack + decay),
            Resonance = q,
            Seed = seed,
        };

    /// <summary>A low sine that drops in pitch: the body of a footfall or a landing.</summary>
    public static Voice Thump(double fromHz, double toHz, double decay) => new()
    {
        Wave = Waveform.Sine,
        Pitch = new PitchSweep(fromHz, toHz, decay, 2),
        Envelope = new Adsr(0.002, decay, 0, 0.01),
    };

    /// <summary>A short tonal blip gliding between two pitches: clicks, pops and menu sounds.</summary>
    public static Voice Blip(double fromHz, double toHz, double time, Waveform wave = Waveform.Square,
        double decay = 0.08) => new()
        {
            Wave = wave,
            PulseWidth = 0.3,
            Pitch = new PitchSweep(fromHz, toHz, time, 2),
            Envelope = new Adsr(0.002, decay, 0, 0.015),
            Filter = FilterKind.LowPass,
            Cutoff = PitchSweep.Steady(6000),
        };

    /// <summary>A grainy noise burst with saturation: breaking, scraping, crunching.</summary>
    public static Voice Crunch(double centreHz, double decay, int seed) => new()
    {
        Wave = Waveform.WhiteNoise,
        Envelope = new Adsr(0.001, decay, 0, 0.01),
        Filter = FilterKind.BandPass,
        Cutoff = new PitchSweep(centreHz, centreHz * 0.5, decay),
        Resonance = 0.9,
        Drive = 3,
        Seed = seed,
    };

    /// <summary>A light footstep: a soft scuff of filtered noise over a tiny thump.</summary>
    public static void Step(SoundCanvas canvas, double at, double brightness, double weight, int seed)
    {
        canvas.Add(new Voice
        {
            Wave = Waveform.WhiteNoise,
            Envelope = new Adsr(0.002, 0.05, 0, 0.01),
            Filter = FilterKind.BandPass,
            Cutoff = new PitchSweep(brightness, brightness * 0.6, 0.05),
            Resonance = 1.5,
            Seed = seed,
        }, at, 0);
        canvas.Add(Thump(140, 70, 0.06), at, 0, 1, weight);
    }

    /// <summary>A sparkle: a high bell partial set, for shimmer and glints.</summary>
    public static Voice Glint(double decay = 0.25) => new()
    {
        Wave = Waveform.Sine,
        Envelope = Adsr.Pluck(decay),
    };
}
