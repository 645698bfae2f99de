using Flagrun.Engine;
using Flagrun.Engine.Haptics;

namespace Flagrun.Game;

// The goal handover: the run ends with success and the goal ending takes the runner.
public partial class Player
{
    public void OnCollideToGoal(Goal goal) => GoalReached(goal);

    /// <summary>The goal touched: only the first contact counts.</summary>
    private void GoalReached(Goal goal)
    {
        if (_status == PlayerStatus.Goal)
        {
            return;
        }

        _isTouched = false;
        _enableUpdate = false;
        _enableTouch = false;
        SwitchStatus(PlayerStatus.Goal);
        Haptics.MediumImpact();
        GameManager.Instance.EndGame(true);
        StartEnding(goal);
    }

    private void StartEnding(Goal goal)
    {
        if (GetComponent<PlayerEnding>() is { } ending)
        {
            ending.goal = goal;
            ending.Enabled = true;
        }

        // The ending moves the runner from here on; this stops the physics steps.
        Enabled = false;
    }

    partial void OnModelReplaced()
    {
        if (GetComponent<PlayerEnding>() is { } ending)
        {
            ending.playerObject = playerObject;
        }
    }
}
