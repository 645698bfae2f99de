using Flagrun.Game.Stages;

namespace Flagrun.Game.Runner;

/// <summary>The runner's side of the goal ending: the hand-over and the model kept in step.</summary>
public partial class Player
{
    partial void HandOverToEnding(Goal goal)
    {
        var ending = GetComponent<PlayerEnding>();
        if (ending is null)
        {
            return;
        }

        ending.playerObject = playerObject;
        ending.goal = goal;
        ending.Enabled = true;
    }

    partial void OnModelReplaced()
    {
        if (GetComponent<PlayerEnding>() is { } ending)
        {
            ending.playerObject = playerObject;
        }
    }
}
