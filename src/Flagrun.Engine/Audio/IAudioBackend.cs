namespace Flagrun.Engine.Audio;

/// <summary>
/// What plays the sound: one voice per <see cref="AudioSource"/> (keyed by <see cref="AudioSource.Id"/>).
/// The engine calls it from the main thread only. <see cref="Tick"/> runs once a frame, after LateUpdate.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip from <paramref name="fromSeconds"/> (clip time), replacing what the voice played.</summary>
    void Play(AudioSource source, float fromSeconds);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>Pitch, volume or loop changed while the voice may be sounding.</summary>
    void UpdateParameters(AudioSource source);

    /// <summary>True from <see cref="Play"/> until the clip ends or is stopped; a paused voice is not playing.</summary>
    bool IsPlaying(AudioSource source);

    bool IsPaused(AudioSource source);

    /// <summary>Position in the clip in seconds.</summary>
    float GetTime(AudioSource source);

    /// <summary>The source joined a scene: a backend may make its voice now rather than on the first play.</summary>
    void Prepare(AudioSource source)
    {
    }

    /// <summary>The source is gone; free its voice.</summary>
    void Release(AudioSource source);

    /// <summary>Pauses or resumes every voice at once (the window lost or regained focus).</summary>
    void SetGlobalPause(bool paused);

    void Tick(float deltaTime);
}
