/*
 * Numbers the player's states explicitly; a status field left unset is Idle, zero.
 */
namespace Flagrun.Game.Runner;

public partial class Player
{
    public enum PlayerStatus
    {
        Idle = 0,
        Run = 1,
        Jump = 2,
        Twist = 3,
        Leap = 4,
        Fall = 5,
        Dead = 6,
        Finish = 7,
        Goal = 8,
    }
}
