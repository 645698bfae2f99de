using Flagrun.Engine;

namespace Flagrun.Game.Flow;

/// <summary>
/// What the run flow shows when the level's stage cannot be built: a panel naming the stage and the fault, with
/// the way back. The screen behaviour provides it, so the run manager names no screen.
/// </summary>
public interface IStageErrorView
{
    const string LOG_FORMAT = "Stage {0} cannot be played: {1}";

    GameObject GameObject { get; }

    /// <summary>Logs the fault and opens the panel.</summary>
    void Show(string stageName, string fault);
}
