using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>What the runner and the map walker make: steps, jet jumps, landings and the ending.</summary>
internal static class RunnerSounds
{
    /// <summary>The run loop is rung at twice its speed, so these steps come 0.15 s apart in play.</summary>
    private const double RUN_STEP_SPACING = 0.3;

    /// <summary>The walk loop is rung at 1.5 times its speed: 0.3 s between steps in play.</summary>
    private const double WALK_STEP_SPACING = 0.45;

    private const int STEPS_PER_LOOP = 4;

    public static Pcm Run() => Steps("Run", RUN_STEP_SPACING, 1200, 0.5);

    public static Pcm Walk() => Steps("Walk", WALK_STEP_SPACING, 900, 0.9);

    /// <summary>
    /// A loop of alternating steps, each well inside its slot, so the loop starts and ends in
    /// silence and repeats without a seam.
    /// </summary>
    private static Pcm Steps(string name, double spacing, double brightness, double weight)
    {
        var canvas = new SoundCanvas(spacing * STEPS_PER_LOOP);
        for (int i = 0; i < STEPS_PER_LOOP; i++)
        {
            double side = i % 2 == 0 ? 1 : 0.8;
            EffectVoices.Step(canvas, spacing * (i + 0.25), brightness * side, weight * side, seed: 41 + i);
        }
        return canvas.Finish(name, peak: 0.7, loop: true);
    }

    /// <summary>The first jet jump: a rising jet of air over a low burner rumble.</summary>
    public static Pcm Jump() => new SoundCanvas(0.5)
        .Add(EffectVoices.Whoosh(500, 3200, 0.03, 0.4, seed: 5, q: 0.9, noise: Waveform.WhiteNoise), 0, 0.05)
        .Add(new Voice
        {
            Wave = Waveform.PinkNoise,
            Envelope = new Adsr(0.01, 0.35, 0, 0.05),
            Filter = FilterKind.LowPass,
            Cutoff = new PitchSweep(900, 250, 0.35),
            Seed = 6,
            Gain = 0.45,
        }, 0, 0)
        .Add(EffectVoices.Blip(300, 700, 0.12, Waveform.Triangle, 0.12), 0, 0, 1, 0.35)
        .Finish("Jump");

    /// <summary>The double jump: three quick swishes climbing, like a body spinning through air.</summary>
    public static Pcm Twist()
    {
        var canvas = new SoundCanvas(0.7);
        for (int i = 0; i < 4; i++)
        {
            double centre = 900 * Math.Pow(1.35, i);
            canvas.Add(EffectVoices.Whoosh(centre, centre * 2.2, 0.04, 0.1, seed: 7 + i, q: 2.5), i * 0.11, 0.02, 1, 1 - i * 0.12);
        }
        canvas.Add(new Voice
        {
            Wave = Waveform.Sine,
            Pitch = new PitchSweep(600, 1800, 0.45),
            Envelope = new Adsr(0.02, 0.45, 0, 0.05),
            Vibrato = new Vibrato(18, 0.6),
            Gain = 0.3,
        }, 0, 0);
        return canvas.Finish("Twist");
    }

    /// <summary>The trampoline: a spring boing, a pitch that climbs while it wobbles and dies.</summary>
    public static Pcm Leap() => new SoundCanvas(0.7)
        .Add(new Voice
        {
            Wave = Waveform.Triangle,
            Pitch = new PitchSweep(110, 420, 0.5, 1.5),
            Vibrato = new Vibrato(14, 2.5),
            Envelope = new Adsr(0.003, 0.6, 0, 0.05),
            Drive = 0.8,
        }, 0, 0)
        .Add(EffectVoices.Thump(200, 80, 0.1), 0, 0, 1, 0.6)
        .Finish("Leap");

    /// <summary>Touching down: a soft, low thud with a puff of dust.</summary>
    public static Pcm Land() => new SoundCanvas(0.22)
        .Add(EffectVoices.Thump(150, 55, 0.16), 0, 0)
        .Add(new Voice
        {
            Wave = Waveform.PinkNoise,
            Envelope = new Adsr(0.003, 0.1, 0, 0.02),
            Filter = FilterKind.LowPass,
            Cutoff = PitchSweep.Steady(1100),
            Seed = 9,
            Gain = 0.6,
        }, 0, 0)
        .Finish("Land", peak: 0.75);

    /// <summary>Bumping a wall or ceiling: a crunch of grit over a dull knock.</summary>
    public static Pcm Crush() => new SoundCanvas(0.3)
        .Add(EffectVoices.Crunch(1500, 0.12, seed: 13), 0, 0)
        .Add(EffectVoices.Crunch(900, 0.09, seed: 14), 0.035, 0, 1, 0.7)
        .Add(EffectVoices.Thump(180, 60, 0.12), 0, 0, 1, 0.8)
        .Crush(24)
        .Finish("Crush");

    /// <summary>Death: a sad "wah-wah-wah-waah" trombone slide down.</summary>
    public static Pcm Dead()
    {
        var horn = new Voice
        {
            Wave = Waveform.Saw,
            Envelope = new Adsr(0.02, 0.1, 0.8, 0.08),
            Filter = FilterKind.LowPass,
            Cutoff = new PitchSweep(600, 1600, 0.1),
            KeyTrack = 0.5,
            Vibrato = new Vibrato(6, 0.3, 0.1),
        };
        var canvas = new SoundCanvas(1.6)
            .Tone(horn, 0.00, 0.22, Pitch.Hz(Pitch.Midi("G4")))
            .Tone(horn, 0.28, 0.22, Pitch.Hz(Pitch.Midi("F#4")))
            .Tone(horn, 0.56, 0.22, Pitch.Hz(Pitch.Midi("F4")))
            .Tone(horn with
            {
                Pitch = new PitchSweep(440, 440 * Math.Pow(2, -3.0 / 12), 0.7),
                Vibrato = new Vibrato(5, 0.5, 0.15),
                Envelope = new Adsr(0.02, 0.1, 0.8, 0.25),
            }, 0.84, 0.5, Pitch.Hz(Pitch.Midi("E4")));
        return canvas.Finish("Dead");
    }

    /// <summary>Sliding down the goal pole: a long falling swish with a metal ring under it.</summary>
    public static Pcm EndingSwing() => new SoundCanvas(0.8)
        .Add(EffectVoices.Whoosh(4500, 700, 0.05, 0.65, seed: 15, q: 1.5), 0, 0.05)
        .Add(new Voice
        {
            Wave = Waveform.Sine,
            Pitch = new PitchSweep(1500, 900, 0.7),
            Envelope = new Adsr(0.02, 0.7, 0, 0.05),
            Gain = 0.15,
        }, 0, 0)
        .Finish("EndingSwing", peak: 0.8);

    /// <summary>The hop off the goal: a springy upward blip. A held square wave is dense, so its peak is set low to
    /// sound as loud as the other effects.</summary>
    public static Pcm EndingJump() => new SoundCanvas(0.35)
        .Add(EffectVoices.Blip(280, 1100, 0.2, Waveform.Square, 0.25), 0, 0.02)
        .Add(EffectVoices.Whoosh(800, 2500, 0.02, 0.2, seed: 17), 0, 0, 1, 0.4)
        .Finish("EndingJump", peak: 0.55);
}
