using Flagrun.Engine;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// The frame time handed to the engine. The frames that merely waited for a scene to be built (the first one
/// waits for every sound to be synthesised) and then drawn for the first time (meshes, sprites and the font atlas
/// uploaded) are not play time: each is passed on as one nominal frame, so a title timed for 1.5 s is still seen.
/// Every other frame, however long, is passed on as measured.
/// </summary>
internal sealed class LoadAwareFrameTime : IDisposable
{
    /// <summary>What a frame after a load counts as: one frame at 60 Hz.</summary>
    public const float NominalFrameSeconds = 1f / 60f;

    /// <summary>The frame after the build, and the one after the scene's first draw.</summary>
    private const int FramesSpentLoading = 2;

    private int _loadingFramesLeft = FramesSpentLoading;

    public LoadAwareFrameTime() => SceneManager.SceneLoaded += OnSceneLoaded;

    public float Next(float measuredSeconds)
    {
        if (_loadingFramesLeft == 0)
        {
            return measuredSeconds;
        }

        _loadingFramesLeft--;
        return MathF.Min(measuredSeconds, NominalFrameSeconds);
    }

    public void Dispose() => SceneManager.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene) => _loadingFramesLeft = FramesSpentLoading;
}
