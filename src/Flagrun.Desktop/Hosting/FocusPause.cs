using Flagrun.Engine;
using Flagrun.Engine.Audio;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// Holds the game while its window is minimised or in the background: no engine frames (so physics and tweens
/// stand still) and every voice paused, then both carry on as they were.
/// </summary>
internal sealed class FocusPause
{
    private bool _audioPausedBefore;

    public bool Paused { get; private set; }

    /// <summary>Once a frame with whether the window is out of use.</summary>
    public void Update(bool inactive)
    {
        if (inactive == Paused)
        {
            return;
        }

        Paused = inactive;
        if (inactive)
        {
            // The game may have paused its sound itself (an advert); the window coming back must not undo that.
            _audioPausedBefore = AudioListener.Pause;
            AudioListener.Pause = true;
        }
        else
        {
            AudioListener.Pause = _audioPausedBefore;
        }

        Log.Info(inactive ? "Paused: the window is minimised or in the background." : "Resumed.");
    }
}
