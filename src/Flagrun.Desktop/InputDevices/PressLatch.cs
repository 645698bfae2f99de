namespace Flagrun.Desktop.InputDevices;

/// <summary>
/// Keeps a press of the finger long enough for the game to act on it. A tap that went down and up between two
/// polls (shorter than a frame) is reported down for the frame it came in; and every press stays down until a
/// physics step has run after the frame it began in, since the runner reads the finger in its steps and a fast
/// frame may run none. A frame in which game time stands still (the pause) runs no step, so it releases the press
/// rather than holding it for ever.
/// </summary>
internal sealed class PressLatch
{
    private enum Phase
    {
        Up,

        // Reported down at the last poll: the frame's update saw it begin after that frame's steps had run.
        Began,

        // Reported down at least twice: the steps counted since then saw it.
        Held,
    }

    private Phase _phase;
    private long _stepsAtBegin;

    /// <summary>Whether to report the press as down this frame.</summary>
    /// <param name="held">The device shows it held now.</param>
    /// <param name="tapped">The device queued a press since the last poll, even one already released.</param>
    /// <param name="fixedSteps">Physics steps run so far in this process.</param>
    /// <param name="timeRuns">This frame advances game time, so its steps will run.</param>
    public bool Next(bool held, bool tapped, long fixedSteps, bool timeRuns)
    {
        switch (_phase)
        {
            case Phase.Up:
                if (held || tapped)
                {
                    _phase = Phase.Began;
                }

                break;
            case Phase.Began:
                _stepsAtBegin = fixedSteps;
                _phase = Phase.Held;
                break;
            case Phase.Held:
                if (!held && !tapped && (fixedSteps > _stepsAtBegin || !timeRuns))
                {
                    _phase = Phase.Up;
                }

                break;
        }

        return _phase != Phase.Up;
    }
}
