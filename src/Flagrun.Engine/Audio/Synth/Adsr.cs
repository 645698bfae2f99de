namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// Attack, decay, sustain, release; times in seconds, sustain as a level 0..1. The note is held
/// for a given time, then releases from whatever level it has reached, so a short hold never jumps.
/// A hold never cuts the attack short, and a shape without sustain (a pluck, a drum) always plays
/// its whole decay: such sounds are one-shots that a hold of 0 simply triggers.
/// </summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A plucked shape: instant rise, fall to silence over the decay, no sustain.</summary>
    public static Adsr Pluck(double decay) => new(0.002, decay, 0, 0.01);

    /// <summary>Held time plus release: after this the envelope is silent.</summary>
    public double Length(double hold) => Gate(hold) + Release;

    public double Level(double t, double hold)
    {
        if (t < 0)
        {
            return 0;
        }

        hold = Gate(hold);
        if (t < hold)
        {
            return Held(t);
        }

        double released = t - hold;
        if (Release <= 0 || released >= Release)
        {
            return 0;
        }

        return Held(hold) * (1 - released / Release);
    }

    private double Gate(double hold) => Math.Max(hold, Sustain <= 0 ? Attack + Decay : Attack);

    private double Held(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        if (t < Decay)
        {
            return 1 + (Sustain - 1) * (t / Decay);
        }

        return Sustain;
    }
}
