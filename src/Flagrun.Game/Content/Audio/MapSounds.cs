using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>The world map: the level board, starting a level, warps, the cheer and the camera swoop.</summary>
internal static class MapSounds
{
    /// <summary>The board unfolds: two quick blips up, as it widens then grows tall.</summary>
    public static Pcm OpenBoard() => new SoundCanvas(0.35)
        .Add(EffectVoices.Blip(500, 800, 0.06, Waveform.Square, 0.08), 0, 0.03)
        .Add(EffectVoices.Blip(800, 1200, 0.06, Waveform.Square, 0.1), 0.12, 0.03)
        .Finish("OpenBoard", peak: 0.65);

    /// <summary>The board folds away: the same blips going down.</summary>
    public static Pcm CloseBoard() => new SoundCanvas(0.25)
        .Add(EffectVoices.Blip(1000, 700, 0.05, Waveform.Square, 0.06), 0, 0.02)
        .Add(EffectVoices.Blip(700, 400, 0.05, Waveform.Square, 0.08), 0.08, 0.02)
        .Finish("CloseBoard", peak: 0.65);

    /// <summary>Charging up before the level starts: a rising, pulsing tone that is cut at 1 s.</summary>
    public static Pcm PrepareLevel() => new SoundCanvas(1.3)
        .Add(new Voice
        {
            Wave = Waveform.Saw,
            Detune = 15,
            Pitch = new PitchSweep(180, 900, 1.2, 0.7),
            Vibrato = new Vibrato(10, 0.4),
            Envelope = new Adsr(0.1, 1.0, 1, 0.1),
            Filter = FilterKind.LowPass,
            Cutoff = new PitchSweep(600, 4000, 1.2),
        }, 0, 1.15)
        .Add(EffectVoices.Whoosh(500, 4000, 1.0, 0.2, seed: 59, q: 1.5), 0, 0.1, 1, 0.5)
        .FadeIn(0.05)
        .Finish("PrepareLevel", peak: 0.7);

    /// <summary>Into the level: a bright burst and chord stab.</summary>
    public static Pcm StartLevel()
    {
        var canvas = new SoundCanvas(0.9)
            .Add(EffectVoices.Whoosh(3000, 400, 0.01, 0.5, seed: 61, q: 0.7, noise: Waveform.WhiteNoise), 0, 0)
            .Add(Drums.Kick(0.35), 0, 0);
        foreach (string note in new[] { "C5", "E5", "G5", "C6" })
        {
            canvas.Tone(Instruments.Stab() with { Envelope = new Adsr(0.003, 0.4, 0, 0.1) }, 0, 0, Pitch.Hz(Pitch.Midi(note)));
        }

        return canvas.Echo(0.11, 0.3, 0.3).Finish("StartLevel");
    }

    /// <summary>Leaving through a warp: a shimmer of partials sweeping up, stopped when the warp fires.</summary>
    public static Pcm WarpFrom() => Shimmer("WarpFrom", 1.7, 300, 1800, seed: 67);

    /// <summary>Arriving: the shimmer coming down, then a soft landing ping.</summary>
    public static Pcm WarpTo()
    {
        Pcm shimmer = Shimmer("WarpTo", 1.1, 1800, 400, seed: 71);
        var canvas = new SoundCanvas(1.1);
        Dsp.Mix(canvas.Samples, shimmer.Samples, 0, 0.8, wrap: false);
        foreach (Voice layer in Instruments.Bell(0.5))
        {
            canvas.Tone(layer, 0.75, 0, Pitch.Hz(Pitch.Midi("G5")), 0.6);
        }

        return canvas.Finish("WarpTo");
    }

    private static Pcm Shimmer(string name, double seconds, double fromHz, double toHz, int seed)
    {
        var canvas = new SoundCanvas(seconds);
        double[] partials = [1, 1.5, 2, 3, 4];
        for (int i = 0; i < partials.Length; i++)
        {
            canvas.Add(new Voice
            {
                Wave = Waveform.Sine,
                Pitch = new PitchSweep(fromHz * partials[i], toHz * partials[i], seconds * 0.9),
                Vibrato = new Vibrato(7 + i * 2.3, 0.35),
                Envelope = new Adsr(seconds * 0.3, seconds * 0.5, 0.3, seconds * 0.15),
                Gain = 1.0 / (1 + i),
            }, 0, seconds * 0.8);
        }
        canvas.Add(EffectVoices.Whoosh(fromHz * 4, toHz * 4, seconds * 0.4, seconds * 0.5, seed, q: 3), 0, seconds * 0.1, 1, 0.4);
        return canvas.Echo(0.07, 0.4, 0.35).FadeOut(seconds * 0.1).Finish(name, peak: 0.7);
    }

    /// <summary>The walker cheers: a happy jingle over a crowd-like "yay" swell.</summary>
    public static Pcm Win()
    {
        var pluck = Instruments.PluckLead() with { Vibrato = default };
        var canvas = new SoundCanvas(1.6)
            .Run(pluck, 0, 0.1, 0.07, "G5 C6 E6 G6 E6")
            .Tone(pluck, 0.5, 0.5, Pitch.Hz(Pitch.Midi("C7")));
        // Several formant-like noise bands rising together read as a small cheering crowd.
        double[] formants = [700, 1150, 2400];
        for (int i = 0; i < formants.Length; i++)
        {
            canvas.Add(EffectVoices.Whoosh(formants[i] * 0.8, formants[i] * 1.2, 0.25, 0.9, seed: 73 + i, q: 4), 0.05, 0.2, 1, 0.5);
        }

        return canvas.Echo(0.1, 0.25, 0.2).Finish("Win");
    }

    /// <summary>The camera swoop: a deep zoom whoosh that rises and passes by.</summary>
    public static Pcm ZoomIn() => new SoundCanvas(1.4)
        .Add(EffectVoices.Whoosh(200, 2500, 0.8, 0.5, seed: 79, q: 1), 0, 0.1)
        .Add(new Voice
        {
            Wave = Waveform.Sine,
            Pitch = new PitchSweep(120, 500, 1.0, 0.8),
            Envelope = new Adsr(0.6, 0.6, 0, 0.1),
            Gain = 0.4,
        }, 0, 0)
        .Finish("ZoomIn", peak: 0.75);
}
