namespace Flagrun.Engine.Audio.Synth;

/// <summary>Pitch wobble: Rate in hertz, Depth in semitones, fading in over Delay seconds.</summary>
public readonly record struct Vibrato(double Rate, double Depth, double Delay = 0)
{
    public double Ratio(double t)
    {
        if (Depth == 0 || Rate <= 0)
        {
            return 1;
        }

        double fade = Delay <= 0 ? 1 : Math.Clamp(t / Delay, 0, 1);
        return Math.Pow(2, Depth * fade * Math.Sin(2 * Math.PI * Rate * t) / 12);
    }
}
