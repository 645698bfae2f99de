namespace Flagrun.Game;

// The goal ending on the runner's object: it gets the goal, and follows every model swap.
public partial class Player
{
    partial void HandOverToEnding(Goal goal)
    {
        if (GetComponent<PlayerEnding>() is { } ending)
        {
            ending.goal = goal;
            ending.Enabled = true;
        }
    }

    partial void OnModelReplaced()
    {
        if (GetComponent<PlayerEnding>() is { } ending)
        {
            ending.playerObject = playerObject;
        }
    }
}
