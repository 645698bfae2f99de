using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game.Runner;

/// <summary>
/// The character model: turns statuses into animator triggers and short turns about its up axis. The runner
/// and the world map's walker both use it.
/// </summary>
public class PlayerObject : Behaviour
{
    public const string PLAYER_ANIM_STATE_IDLE = "Idle";
    public const string PLAYER_ANIM_STATE_RUN = "Run";
    public const string PLAYER_ANIM_STATE_JUMP = "Jump";
    public const string PLAYER_ANIM_STATE_TWIST = "Twist";
    public const string PLAYER_ANIM_STATE_FALL = "Fall";
    public const string PLAYER_ANIM_STATE_DEAD = "Dead";
    public const string PLAYER_ANIM_STATE_ENDING_SWING = "EndingSwing";
    public const string PLAYER_ANIM_STATE_GOAL = "Goal";
    public const string PLAYER_ANIM_STATE_WALK = "Walk";
    public const string PLAYER_ANIM_STATE_WIN = "Win";
    public const string PLAYER_ANIM_STATE_POSE = "Pose";

    // Turns in degrees and their lengths in seconds.
    public const float TWIST_DEGREES = 1440f;
    public const float TWIST_DURATION = 1f;
    public const float GOAL_TURN_DEGREES = 60f;
    public const float GOAL_TURN_DURATION = 0.5f;
    public const float FACING_RESET_DURATION = 0.05f;

    private static readonly string[] MovementTriggers =
    [
        PLAYER_ANIM_STATE_IDLE, PLAYER_ANIM_STATE_RUN, PLAYER_ANIM_STATE_JUMP,
        PLAYER_ANIM_STATE_TWIST, PLAYER_ANIM_STATE_FALL, PLAYER_ANIM_STATE_DEAD,
    ];

    private Animator? _anim;
    private float _defaultRotateY;

    public Animator? Anim => _anim;

    public float DefaultRotateY => _defaultRotateY;

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        RememberFacing();
    }

    /// <summary>Takes the current local angle about y as the facing to return to (after the model was placed).</summary>
    public void RememberFacing() => _defaultRotateY = Transform.LocalEulerAngles.Y;

    /// <summary>Resets the six movement triggers, then sets <paramref name="name"/>.</summary>
    public void PullAnimTrigger(string name)
    {
        if (_anim is null)
        {
            return;
        }

        StopAllTriggers();
        _anim.SetTrigger(name);
    }

    /// <summary>Resets the movement triggers; the ending, map and goal triggers are left alone.</summary>
    public void StopAllTriggers()
    {
        if (_anim is null)
        {
            return;
        }

        foreach (var trigger in MovementTriggers)
        {
            _anim.ResetTrigger(trigger);
        }
    }

    /// <summary>Cancels any turn and faces the model back to where it faced at creation.</summary>
    public void ResetRotateY()
    {
        Tweens.Kill(GameObject);
        if (Transform.LocalEulerAngles.Y != _defaultRotateY)
        {
            Transform.TweenLocalEulerAngle(Axis.Y, _defaultRotateY, FACING_RESET_DURATION);
        }
    }

    public void Idle()
    {
        PullAnimTrigger(PLAYER_ANIM_STATE_IDLE);
        ResetRotateY();
    }

    public void Run()
    {
        PullAnimTrigger(PLAYER_ANIM_STATE_RUN);
        ResetRotateY();
    }

    public void Jump() => PullAnimTrigger(PLAYER_ANIM_STATE_JUMP);

    public void Twist()
    {
        PullAnimTrigger(PLAYER_ANIM_STATE_TWIST);
        Tweens.Kill(GameObject);
        Transform.TweenRotateBy(Axis.Y, TWIST_DEGREES, TWIST_DURATION);
    }

    /// <summary>The falling pose without a facing reset, so a spin in progress goes on.</summary>
    public void Leap() => PullAnimTrigger(PLAYER_ANIM_STATE_FALL);

    public void Fall()
    {
        PullAnimTrigger(PLAYER_ANIM_STATE_FALL);
        ResetRotateY();
    }

    public void Dead()
    {
        GameObject.SetActive(false);
        ResetRotateY();
    }

    public void Finish() => ResetRotateY();

    public void EndingSwing() => PullAnimTrigger(PLAYER_ANIM_STATE_ENDING_SWING);

    public void Goal()
    {
        PullAnimTrigger(PLAYER_ANIM_STATE_GOAL);
        Tweens.Kill(GameObject);
        Transform.TweenRotateBy(Axis.Y, GOAL_TURN_DEGREES, GOAL_TURN_DURATION);
    }

    public void Walk() => PullAnimTrigger(PLAYER_ANIM_STATE_WALK);

    public void Win() => PullAnimTrigger(PLAYER_ANIM_STATE_WIN);

    public void Pose() => PullAnimTrigger(PLAYER_ANIM_STATE_POSE);
}
