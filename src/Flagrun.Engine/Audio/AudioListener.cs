namespace Flagrun.Engine.Audio;

/// <summary>
/// The process-wide audio output: the backend every <see cref="AudioSource"/> plays through, and the global
/// pause the desktop sets while its window is out of focus. Without a device the headless backend keeps time.
/// </summary>
public static class AudioListener
{
    private static IAudioBackend _backend = new HeadlessAudioBackend();
    private static bool _pause;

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
