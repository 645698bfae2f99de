namespace Flagrun.Engine.Audio;

/// <summary>
/// The process-wide audio output: the backend every <see cref="AudioSource"/> plays through, and the global
/// pause the desktop sets while its window is out of focus. Without a device the headless backend keeps time.
/// </summary>
public static class AudioListener
{
    private static IAudioBackend _backend = new HeadlessAudioBackend();
    private static bool _pause;
    private static readonly float[] Volumes = [1f, 1f];

    public static IAudioBackend Backend
    {
        get => _backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _backend = value;
            _backend.SetGlobalPause(_pause);
        }
    }

    /// <summary>The player's volume for a group, 0 to 1.</summary>
    public static float GetVolume(AudioGroup group) => Volumes[(int)group];

    /// <summary>Sets a group's volume (clamped to 0–1; NaN is ignored) and applies it to the current scene's voices.</summary>
    public static void SetVolume(AudioGroup group, float volume)
    {
        if (float.IsNaN(volume))
        {
            return;
        }

        Volumes[(int)group] = Math.Clamp(volume, 0f, 1f);
        SceneManager.ActiveScene.GetSystem<AudioFrameSystem>()?.RefreshVolumes();
    }

    internal static void ResetVolumes() => Array.Fill(Volumes, 1f);

    /// <summary>Pauses every voice; sources keep their state and carry on when the pause is lifted.</summary>
    public static bool Pause
    {
        get => _pause;
        set
        {
            _pause = value;
            _backend.SetGlobalPause(value);
        }
    }
}
