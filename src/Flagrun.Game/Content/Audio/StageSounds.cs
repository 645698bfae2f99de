using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>The things in a stage: coins, trophies, breaking blocks and missiles.</summary>
internal static class StageSounds
{
    /// <summary>The classic bright two-note chime, a fourth up.</summary>
    public static Pcm Coin()
    {
        var chime = new Voice
        {
            Wave = Waveform.Square,
            PulseWidth = 0.5,
            Envelope = new Adsr(0.002, 0.3, 0.0, 0.02),
            Filter = FilterKind.LowPass,
            Cutoff = PitchSweep.Steady(7000),
        };
        return new SoundCanvas(0.45)
            .Tone(chime, 0, 0.06, Pitch.Hz(Pitch.Midi("B5")), 0.8)
            .Tone(chime, 0.07, 0.3, Pitch.Hz(Pitch.Midi("E6")))
            .Finish("Coin", peak: 0.75);
    }

    /// <summary>A sparkly rising arpeggio on bells with a glitter of high glints behind it.</summary>
    public static Pcm Trophy()
    {
        var canvas = new SoundCanvas(1.3);
        foreach (Voice bell in Instruments.Bell(0.6))
        {
            canvas.Run(bell, 0, 0.07, 0, "C6 E6 G6 C7 E7 G7");
        }

        var glint = EffectVoices.Glint(0.15);
        canvas.Run(glint, 0.35, 0.05, 0, "G7 E7 C8 G7 E8 C8", 0.4);
        return canvas.Echo(0.12, 0.35, 0.35).Finish("Trophy");
    }

    /// <summary>A block breaking: a crunch, then a scatter of little falling bits.</summary>
    public static Pcm Block()
    {
        var canvas = new SoundCanvas(0.5)
            .Add(EffectVoices.Crunch(2200, 0.14, seed: 19), 0, 0)
            .Add(EffectVoices.Thump(220, 90, 0.1), 0, 0, 1, 0.7);
        var scatter = new NoiseSource(20);
        for (int i = 0; i < 7; i++)
        {
            double at = 0.06 + scatter.NextUnit() * 0.3;
            double centre = 2500 + scatter.NextUnit() * 3000;
            canvas.Add(EffectVoices.Crunch(centre, 0.025, seed: 21 + i), at, 0, 1, 0.45 - i * 0.04);
        }
        return canvas.Crush(32).Finish("Block");
    }

    /// <summary>A missile firing: a puff, then a hissing rocket whoosh with a falling whistle.</summary>
    public static Pcm Missile() => new SoundCanvas(0.8)
        .Add(EffectVoices.Thump(120, 50, 0.12), 0, 0, 1, 0.8)
        .Add(EffectVoices.Whoosh(600, 2600, 0.05, 0.6, seed: 29, q: 0.8, noise: Waveform.WhiteNoise), 0.02, 0.08)
        .Add(new Voice
        {
            Wave = Waveform.Sine,
            Pitch = new PitchSweep(2200, 1200, 0.6),
            Envelope = new Adsr(0.05, 0.6, 0, 0.05),
            Gain = 0.2,
        }, 0.05, 0)
        .Finish("Missile", peak: 0.8);
}
