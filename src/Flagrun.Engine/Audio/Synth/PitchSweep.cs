namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// A frequency glide from From to To hertz over Time seconds, then held at To. Curve 1 moves
/// evenly in pitch (exponential in hertz); higher curves move fast first and settle, below 1 slow first.
/// </summary>
public readonly record struct PitchSweep(double From, double To, double Time, double Curve = 1)
{
    public static PitchSweep Steady(double frequency) => new(frequency, frequency, 0);

    public double At(double t)
    {
        if (Time <= 0 || t >= Time || From == To)
        {
            return t >= Time ? To : From;
        }

        double x = Math.Max(0, t) / Time;
        double shaped = Curve == 1 ? x : 1 - Math.Pow(1 - x, Curve);
        return From * Math.Pow(To / From, shaped);
    }

    public PitchSweep Scaled(double ratio) => this with { From = From * ratio, To = To * ratio };
}
