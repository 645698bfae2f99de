namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// One synthesised tone: oscillator, pitch glide, vibrato, amplitude envelope, optional filter with
/// its own cutoff glide, and saturation. Instruments in the sequencer are voices too: a note scales
/// the voice's pitch by its frequency over <see cref="PitchSweep.From"/>.
/// </summary>
public sealed record Voice
{
    /// <summary>Samples between filter coefficient updates while the cutoff glides.</summary>
    private const int CutoffUpdateInterval = 32;

    /// <summary>Samples between pitch updates for glides and vibrato: 0.2 ms at 44.1 kHz, far below hearing.</summary>
    private const int PitchUpdateInterval = 8;

    public Waveform Wave { get; init; } = Waveform.Sine;
    public double PulseWidth { get; init; } = 0.5;
    public PitchSweep Pitch { get; init; } = PitchSweep.Steady(440);
    public Vibrato Vibrato { get; init; }

    /// <summary>Multiple of the played frequency this voice sounds at: layered partials make bells.</summary>
    public double Partial { get; init; } = 1;
    public Adsr Envelope { get; init; } = new(0.005, 0.1, 0.7, 0.1);

    /// <summary>A second oscillator this many cents above the first, mixed in equally; 0 for none.</summary>
    public double Detune { get; init; }

    public FilterKind Filter { get; init; }

    /// <summary>Filter cutoff (or band centre) in hertz, gliding like a pitch.</summary>
    public PitchSweep Cutoff { get; init; } = PitchSweep.Steady(2000);
    public double Resonance { get; init; } = 0.707;

    /// <summary>How far the cutoff follows the note: 0 fixed, 1 moves with the pitch.</summary>
    public double KeyTrack { get; init; }

    /// <summary>tanh saturation amount; 0 leaves the tone clean.</summary>
    public double Drive { get; init; }
    public double Gain { get; init; } = 1;
    public int Seed { get; init; } = 1;

    /// <summary>Seconds this voice sounds when held for hold seconds.</summary>
    public double Length(double hold) => Envelope.Length(hold);

    public float[] Render(int sampleRate, double hold, double pitchRatio = 1)
    {
        var samples = new float[(int)Math.Ceiling(Length(hold) * sampleRate)];
        RenderInto(samples, sampleRate, 0, hold, pitchRatio, 1, wrap: false);
        return samples;
    }

    /// <summary>
    /// Adds the voice into target from sample start. With wrap the tail that passes the end carries on
    /// at the start, which is how a looping track keeps its last notes ringing into its first bar.
    /// </summary>
    public void RenderInto(float[] target, int sampleRate, int start, double hold, double pitchRatio,
        double velocity, bool wrap)
    {
        int count = (int)Math.Ceiling(Length(hold) * sampleRate);
        if (!wrap)
        {
            count = Math.Min(count, target.Length - start);
        }

        if (count <= 0 || target.Length == 0)
        {
            return;
        }

        var osc = new Oscillator(Wave, Seed);
        var second = new Oscillator(Wave, Seed + 7919, 0.25);
        double detuneRatio = Math.Pow(2, Detune / 1200);
        bool cutoffGlides = Cutoff.From != Cutoff.To && Cutoff.Time > 0;
        double keyRatio = Math.Pow(pitchRatio, KeyTrack);
        var filter = new Biquad(Filter, Cutoff.From * keyRatio, Resonance, sampleRate);
        bool pitchGlides = Pitch.From != Pitch.To && Pitch.Time > 0;
        double steadyFrequency = Pitch.To * pitchRatio * Partial;
        bool pitchMoves = pitchGlides || Vibrato.Depth != 0;
        double frequency = steadyFrequency;
        double driveNorm = Drive > 0 ? 1 / Math.Tanh(1 + Drive) : 1;
        double gain = Gain * velocity;
        double dt = 1.0 / sampleRate;

        for (int i = 0; i < count; i++)
        {
            double t = i * dt;
            if (pitchMoves && i % PitchUpdateInterval == 0)
            {
                frequency = pitchGlides ? Pitch.At(t) * pitchRatio * Partial : steadyFrequency;
                if (Vibrato.Depth != 0)
                {
                    frequency *= Vibrato.Ratio(t);
                }
            }
            float s = osc.Next(frequency, sampleRate, PulseWidth);
            if (Detune != 0)
            {
                s = 0.5f * (s + second.Next(frequency * detuneRatio, sampleRate, PulseWidth));
            }

            if (Filter != FilterKind.None)
            {
                if (cutoffGlides && i % CutoffUpdateInterval == 0)
                {
                    filter.Set(Cutoff.At(t) * keyRatio, Resonance, sampleRate);
                }

                s = filter.Process(s);
            }
            if (Drive > 0)
            {
                s = (float)(Math.Tanh(s * (1 + Drive)) * driveNorm);
            }

            double level = Envelope.Level(t, hold) * gain;
            int index = start + i;
            if (index >= target.Length)
            {
                index %= target.Length;
            }

            target[index] += (float)(s * level);
        }
    }
}
