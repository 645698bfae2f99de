using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Screens;

/// <summary>The tap-to-start overlay: the first touch that ends while the run waits starts it.</summary>
public class StartUi : Behaviour
{
    /// <summary>Attached to the touch input's touch-ended event when the game scene starts.</summary>
    public void Input_OnTouchEnded(Vector3 pos)
    {
        var game = GameManager.Instance;
        if (game is null || game.state != GameManager.State.Waiting)
        {
            return;
        }

        Haptics.Selection();
        game.StartGame();
        GameObject.SetActive(false);
    }
}
