using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>The run's flow and its screens: the mask, start, clear, fail, buttons, popups, title.</summary>
internal static class ScreenSounds
{
    /// <summary>The transition mask: a broad whoosh that swells and falls away.</summary>
    public static Pcm Transition() => new SoundCanvas(0.8)
        .Add(EffectVoices.Whoosh(300, 2400, 0.3, 0.4, seed: 43, q: 0.7), 0, 0.1)
        .Add(EffectVoices.Whoosh(2400, 600, 0.3, 0.35, seed: 44, q: 2), 0.05, 0.05, 1, 0.4)
        .Finish("Transition", peak: 0.89);

    /// <summary>The run begins: a quick "ready, go" rising pluck with a bright top.</summary>
    public static Pcm StartGame()
    {
        var pluck = Instruments.PluckLead() with { Vibrato = default };
        return new SoundCanvas(0.8)
            .Run(pluck, 0, 0.07, 0.05, "C5 E5 G5")
            .Tone(pluck, 0.21, 0.3, Pitch.Hz(Pitch.Midi("C6")))
            .Echo(0.1, 0.3, 0.25)
            .Finish("StartGame");
    }

    /// <summary>The fail screen: a slow, sad descent in minor that settles low.</summary>
    public static Pcm Fail()
    {
        var tone = new Voice
        {
            Wave = Waveform.Triangle,
            Envelope = new Adsr(0.01, 0.2, 0.6, 0.2),
            Vibrato = new Vibrato(5, 0.2, 0.15),
        };
        return new SoundCanvas(1.9)
            .Run(tone, 0, 0.3, 0.22, "E5 D#5 D5")
            .Tone(tone with { Pitch = new PitchSweep(440, 440 * Math.Pow(2, -1.0 / 12), 0.6) }, 0.9, 0.6, Pitch.Hz(Pitch.Midi("C#5")))
            .Run(Instruments.Bass(), 0, 0.3, 0.22, "A3 G#3 G3")
            .Tone(Instruments.Bass(), 0.9, 0.6, Pitch.Hz(Pitch.Midi("F#3")), 0.8)
            .Finish("Fail", peak: 0.8);
    }

    /// <summary>The success screen: a short brass fanfare, G C E G, then a held chord.</summary>
    public static Pcm Clear()
    {
        var brass = Instruments.Brass();
        var canvas = new SoundCanvas(1.8)
            .Run(brass, 0, 0.12, 0.08, "G4 C5 E5")
            .Tone(brass, 0.36, 0.18, Pitch.Hz(Pitch.Midi("G5")))
            .Tone(brass, 0.6, 0.08, Pitch.Hz(Pitch.Midi("E5")), 0.8);
        foreach (string note in new[] { "C5", "E5", "G5", "C6" })
        {
            canvas.Tone(brass, 0.72, 0.7, Pitch.Hz(Pitch.Midi(note)), 0.6);
        }

        canvas.Add(Drums.Kick(), 0.72, 0).Add(Drums.Snare(0.4), 0.72, 0, 1, 0.5);
        return canvas.Echo(0.15, 0.25, 0.2).Finish("Clear");
    }

    /// <summary>The confident button: a click with an upward chirp.</summary>
    public static Pcm StartButton() => new SoundCanvas(0.22)
        .Add(EffectVoices.Blip(2000, 1800, 0.005, Waveform.Square, 0.01), 0, 0)
        .Add(EffectVoices.Blip(660, 1320, 0.08, Waveform.Square, 0.12), 0.015, 0.02)
        .Finish("StartButton", peak: 0.7);

    /// <summary>A plain tap: a short woody tick.</summary>
    public static Pcm NormalButton() => new SoundCanvas(0.09)
        .Add(EffectVoices.Blip(1400, 900, 0.02, Waveform.Triangle, 0.055), 0, 0)
        .Add(EffectVoices.Crunch(4000, 0.01, seed: 47), 0, 0, 1, 0.3)
        .Finish("NormalButton", peak: 0.85);

    /// <summary>Backing out: a click with a downward chirp.</summary>
    public static Pcm CancelButton() => new SoundCanvas(0.2)
        .Add(EffectVoices.Blip(2000, 1800, 0.005, Waveform.Square, 0.01), 0, 0)
        .Add(EffectVoices.Blip(880, 440, 0.08, Waveform.Square, 0.1), 0.015, 0.02)
        .Finish("CancelButton", peak: 0.65);

    /// <summary>A bubble popping up.</summary>
    public static Pcm OpenPopup() => new SoundCanvas(0.25)
        .Add(EffectVoices.Blip(400, 1600, 0.09, Waveform.Sine, 0.15), 0, 0.02)
        .Add(EffectVoices.Glint(0.12), 0.07, 0, 2400 / 440.0, 0.3)
        .Finish("OpenPopup", peak: 0.75);

    /// <summary>The bubble shrinking away.</summary>
    public static Pcm ClosePopup() => new SoundCanvas(0.2)
        .Add(EffectVoices.Blip(1400, 350, 0.1, Waveform.Sine, 0.12), 0, 0.02)
        .Finish("ClosePopup", peak: 0.7);

    /// <summary>The title grows in: a rising run of plucks into a shimmer.</summary>
    public static Pcm Launch()
    {
        var canvas = new SoundCanvas(1.0);
        foreach (Voice layer in Instruments.Marimba())
        {
            canvas.Run(layer, 0, 0.06, 0, "C5 D5 E5 G5 A5 C6 D6 E6 G6");
        }

        canvas.Add(EffectVoices.Whoosh(400, 5000, 0.6, 0.2, seed: 53, q: 0.8), 0, 0.1, 1, 0.35);
        return canvas.Echo(0.09, 0.3, 0.3).Finish("Launch");
    }

    /// <summary>The title settles: a bright major chord stroke on bells with a soft thump.</summary>
    public static Pcm Title()
    {
        var canvas = new SoundCanvas(1.6);
        foreach (Voice layer in Instruments.Bell(1.0))
        {
            foreach (string note in new[] { "C5", "G5", "C6", "E6", "G6" })
            {
                canvas.Tone(layer, 0, 0, Pitch.Hz(Pitch.Midi(note)), 0.6);
            }
        }

        canvas.Add(Drums.Kick(0.4), 0, 0, 1, 0.8)
            .Add(EffectVoices.Glint(0.4), 0.05, 0, Pitch.Hz(Pitch.Midi("C8")) / 440, 0.2);
        return canvas.Echo(0.2, 0.3, 0.2).Finish("Title");
    }
}
