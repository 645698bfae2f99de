namespace Flagrun.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the backend's voice for this source. Deactivating the object stops it;
/// destroying it frees the voice. Calls on a source without a clip, or on an inactive object, do nothing.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MaxPitch = 3f;

    private static int _nextId;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _enabled = true;
    private AudioGroup _group;

    /// <summary>Unique per source in this process; backends key their voices by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Changing the clip stops what was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            StopVoice();
            _clip = value;
        }
    }

    /// <summary>0 (silent) to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? _volume : Math.Clamp(value, 0f, 1f);
            Backend.UpdateParameters(this);
        }
    }

    /// <summary>Which of the player's volume settings this source follows.</summary>
    public AudioGroup Group
    {
        get => _group;
        set
        {
            _group = value;
            Backend.UpdateParameters(this);
        }
    }

    /// <summary>What the voice plays at: the source's own volume times its group's.</summary>
    public float EffectiveVolume => _volume * AudioListener.GetVolume(_group);

    /// <summary>Playback speed, 0 to <see cref="MaxPitch"/>: pitch 2 plays a clip in half its length.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? _pitch : Math.Clamp(value, 0f, MaxPitch);
            Backend.UpdateParameters(this);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Backend.UpdateParameters(this);
        }
    }

    /// <summary>A disabled source is silent and refuses to play.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                StopVoice();
            }
        }
    }

    /// <summary>Sounding now (not stopped, not paused, not finished).</summary>
    public bool IsPlaying => !IsDestroyed && Backend.IsPlaying(this);

    public bool IsPaused => !IsDestroyed && Backend.IsPaused(this);

    /// <summary>Position in the clip in seconds; setting it while playing jumps there.</summary>
    public float Time
    {
        get => IsDestroyed ? 0f : Backend.GetTime(this);
        set
        {
            if (_clip is null || !CanPlay)
            {
                return;
            }

            var t = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, _clip.Length);
            if (Backend.IsPlaying(this) || Backend.IsPaused(this))
            {
                var paused = Backend.IsPaused(this);
                Backend.Play(this, t);
                if (paused)
                {
                    Backend.Pause(this);
                }
            }
        }
    }

    private static IAudioBackend Backend => AudioListener.Backend;

    private bool CanPlay => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    /// <summary>Plays the clip from its start; a source that is playing restarts.</summary>
    public void Play()
    {
        if (_clip is null || !CanPlay)
        {
            return;
        }

        Backend.Play(this, 0f);
    }

    public void Stop() => StopVoice();

    /// <summary>Holds the position; <see cref="UnPause"/> carries on from it.</summary>
    public void Pause()
    {
        if (!IsDestroyed)
        {
            Backend.Pause(this);
        }
    }

    /// <summary>Carries on after <see cref="Pause"/>; a stopped or finished source stays silent.</summary>
    public void UnPause()
    {
        if (CanPlay)
        {
            Backend.Resume(this);
        }
    }

    /// <summary>The same as <see cref="UnPause"/>.</summary>
    public void Resume() => UnPause();

    internal override void OnAttached()
    {
        AudioFrameSystem.For(GameObject.Scene).Add(this);
        Backend.Prepare(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (!active)
        {
            StopVoice();
        }
    }

    internal override void OnRemoved()
    {
        GameObject.Scene.GetSystem<AudioFrameSystem>()?.Remove(this);
        Backend.Release(this);
    }

    private void StopVoice()
    {
        if (!IsDestroyed)
        {
            Backend.Stop(this);
        }
    }
}
