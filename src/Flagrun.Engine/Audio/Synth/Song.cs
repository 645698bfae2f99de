namespace Flagrun.Engine.Audio.Synth;

/// <summary>
/// A looping piece: tempo, bars and tracks. It renders exactly its bars long; notes that ring past
/// the end carry on at the start and echoes run round the loop, so the seam cannot be heard.
/// </summary>
public sealed class Song
{
    /// <summary>Peak a finished song is scaled to; music sits under the effects.</summary>
    public const double MusicPeak = 0.8;

    /// <summary>Rumble and DC below this are removed from the mix, in hertz.</summary>
    private const double MasterHighPass = 25;

    private readonly List<Track> _tracks = [];

    public Song(double tempo, int bars, int beatsPerBar = 4)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tempo);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bars);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerBar);
        Tempo = tempo;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
    }

    /// <summary>Beats per minute.</summary>
    public double Tempo { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public double SecondsPerBeat => 60 / Tempo;
    public double Duration => Bars * BeatsPerBar * SecondsPerBeat;
    public IReadOnlyList<Track> Tracks => _tracks;

    public Track Add(Track track)
    {
        _tracks.Add(track);
        return track;
    }

    public Pcm Render(string name, int sampleRate = SoundCanvas.DefaultSampleRate, double peak = MusicPeak)
    {
        int length = (int)Math.Round(Duration * sampleRate);
        var mix = new float[length];
        var part = new float[length];
        foreach (Track track in _tracks)
        {
            Array.Clear(part);
            foreach (Note note in track.Notes)
            {
                // Notes written past the last bar belong to the next time round.
                int start = (int)Math.Round(note.Beat * SecondsPerBeat * sampleRate) % length;
                double hold = note.Length * track.Legato * SecondsPerBeat;
                double frequency = Pitch.Hz(note.Midi);
                foreach (Voice voice in track.Layers)
                {
                    double ratio = track.FixedPitch ? 1 : frequency / voice.Pitch.From;
                    voice.RenderInto(part, sampleRate, start, hold, ratio, note.Velocity, wrap: true);
                }
            }
            if (track.EchoBeats > 0)
            {
                Dsp.Echo(part, sampleRate, track.EchoBeats * SecondsPerBeat, track.EchoFeedback, track.EchoMix, circular: true);
            }

            Dsp.Mix(mix, part, 0, track.Gain, wrap: false);
        }
        Dsp.HighPass(mix, sampleRate, MasterHighPass, circular: true);
        Dsp.Normalize(mix, peak);
        return new Pcm(name, mix, sampleRate, loop: true);
    }
}
