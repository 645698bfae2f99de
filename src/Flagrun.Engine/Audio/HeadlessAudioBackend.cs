/*
 * Models playback as one record per source id, plus a list of the records whose clocks need
 * moving. Play copies the source's settings into its record and lists it; from then on only Tick
 * moves the time, by way of Advance. Stopping, finishing or releasing a voice just changes its
 * flags, and the next Tick not held by the global pause takes it off the list.
 */
namespace Flagrun.Engine.Audio;

/// <summary>
/// Plays nothing but keeps each voice's clock with frame time, so tests (and a machine without an audio
/// device) see clips start, loop and end as they would: a clip that does not loop ends after its length ÷ pitch.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<Voice> _active = [];

    public bool GlobalPaused { get; private set; }

    public void Play(AudioSource source, float fromSeconds)
    {
        var voice = VoiceOf(source);
        voice.Clip = source.Clip;
        voice.Time = fromSeconds;
        voice.Paused = false;
        voice.Pitch = source.Pitch;
        voice.Loop = source.Loop;
        // A null or zero-length clip never starts, so a playing voice has a clip, which Advance
        // relies on.
        voice.Playing = voice.Clip is { Length: > 0 };
        // A voice restarted, or stopped and replayed before the next Tick, is still listed; a
        // second entry would advance its clock twice a frame.
        if (voice.Playing && !voice.Listed)
        {
            voice.Listed = true;
            _active.Add(voice);
        }
    }

    /// <summary>Makes the voice with the scene, so the first play in a run allocates nothing.</summary>
    public void Prepare(AudioSource source) => VoiceOf(source);

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source.Id, out var voice))
        {
            voice.Playing = false;
            voice.Paused = false;
            voice.Time = 0;
        }
    }

    public void Pause(AudioSource source)
    {
        if (_voices.TryGetValue(source.Id, out var voice) && voice.Playing)
        {
            voice.Paused = true;
        }
    }

    public void Resume(AudioSource source)
    {
        if (_voices.TryGetValue(source.Id, out var voice))
        {
            // Playing is left alone, so a stopped or finished voice stays silent.
            voice.Paused = false;
        }
    }

    public void UpdateParameters(AudioSource source)
    {
        if (_voices.TryGetValue(source.Id, out var voice))
        {
            voice.Pitch = source.Pitch;
            voice.Loop = source.Loop;
        }
    }

    public bool IsPlaying(AudioSource source) => _voices.TryGetValue(source.Id, out var v) && v.Playing && !v.Paused;

    public bool IsPaused(AudioSource source) => _voices.TryGetValue(source.Id, out var v) && v.Playing && v.Paused;

    public float GetTime(AudioSource source) => _voices.TryGetValue(source.Id, out var v) ? v.Time : 0f;

    public void Release(AudioSource source)
    {
        if (_voices.Remove(source.Id, out var voice))
        {
            voice.Playing = false;
            voice.Released = true;
        }
    }

    public void SetGlobalPause(bool paused) => GlobalPaused = paused;

    public void Tick(float deltaTime)
    {
        // The voices' own flags stay as they are, so IsPlaying can still be true while the clocks
        // stand still.
        if (GlobalPaused)
        {
            return;
        }

        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var voice = _active[i];
            if (!voice.Playing || voice.Released)
            {
                voice.Listed = false;
                _active.RemoveAt(i);
                continue;
            }

            if (!voice.Paused)
            {
                Advance(voice, deltaTime);
            }
        }
    }

    private static void Advance(Voice voice, float deltaTime)
    {
        var length = voice.Clip!.Length;
        voice.Time += deltaTime * voice.Pitch;
        if (voice.Time < length)
        {
            return;
        }

        if (voice.Loop && length > 0)
        {
            // The remainder keeps the overshoot, so loops do not drift: in a 2 s clip, 1.9 s plus
            // a 0.3 s step gives 2.2 s and wraps to 0.2 s.
            voice.Time %= length;
        }
        else
        {
            voice.Playing = false;
            // A finished voice reads as time 0, just as after Stop.
            voice.Time = 0;
        }
    }

    private Voice VoiceOf(AudioSource source)
    {
        if (!_voices.TryGetValue(source.Id, out var voice))
        {
            voice = new Voice();
            _voices[source.Id] = voice;
        }

        return voice;
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public float Time;
        public float Pitch = 1f;
        public bool Loop;
        public bool Playing;
        public bool Paused;
        public bool Listed;
        public bool Released;
    }
}
