using Flagrun.Engine.Audio;

namespace Flagrun.Engine;

/// <summary>
/// The player's pause of one scene. While it is on, the loop runs no physics, behaviour updates, tweens,
/// coroutines or frame systems, and every voice is paused, as when the window loses focus; it still reads input
/// and lets the screens' canvases take pointer presses, then raises <see cref="PausedFrame"/> so a pause panel
/// can answer keys. A pause ends with the scene.
/// </summary>
public sealed class ScenePause : IDisposable
{
    private bool _audioPausedBefore;

    /// <summary>Raised once each paused frame, after input and the canvases' pointer handling.</summary>
    public event Action PausedFrame = delegate { };

    public bool IsPaused { get; private set; }

    public static ScenePause Of(Scene scene) => scene.GetOrAddSystem(static _ => new ScenePause());

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }

        IsPaused = true;

        // Sound the game had paused itself (an advert) stays paused when the game resumes.
        _audioPausedBefore = AudioListener.Pause;
        AudioListener.Pause = true;
    }

    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        AudioListener.Pause = _audioPausedBefore;
    }

    public void Dispose() => Resume();

    internal void RaisePausedFrame() => PausedFrame();
}
