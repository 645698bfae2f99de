using Flagrun.Engine;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// The frame time handed to the engine. A frame that merely waited for a scene to be built (the first one waits
/// for every sound to be synthesised) is not play time: it is passed on as one nominal frame, so a title timed
/// for 1.5 s is still seen. Every other frame, however long, is passed on as measured.
/// </summary>
internal sealed class LoadAwareFrameTime : IDisposable
{
    /// <summary>What a frame after a load counts as: one frame at 60 Hz.</summary>
    public const float NominalFrameSeconds = 1f / 60f;

    private bool _loadedSinceLastFrame = true;

    public LoadAwareFrameTime() => SceneManager.SceneLoaded += OnSceneLoaded;

    public float Next(float measuredSeconds)
    {
        if (!_loadedSinceLastFrame)
        {
            return measuredSeconds;
        }

        _loadedSinceLastFrame = false;
        return MathF.Min(measuredSeconds, NominalFrameSeconds);
    }

    public void Dispose() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene) => _loadedSinceLastFrame = true;
}
