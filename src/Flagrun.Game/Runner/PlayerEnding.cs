using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game;

/// <summary>
/// The goal ending, disabled during the run. Enabled by the runner at the goal, it hangs the runner on the pole
/// at the height it reached, turns that height into the bonus rank, slides it down on the goal's lift, jumps it
/// to the pose position and strikes the goal pose under the coin fountain, then hands over to the success screen.
/// </summary>
public class PlayerEnding : Behaviour
{
    /// <summary>Seconds for a slide down the whole pole.</summary>
    public const float ENDING_DESCEND_FLAG_DURATION = 2f;

    public const string LOG_ENABLED = "PlayerEnding is enabled.";
    public const string LOG_GOAL_BONUS = "Goal bonus: ";

    // The pose follows the landing after this wait, and the success screen follows the pose after the next.
    public const float POSE_DELAY = 0.3f;
    public const float HAND_OVER_DELAY = 0.5f;

    // The arc of the jump off the goal: the height a jump at cruising lift reaches under the assumed gravity.
    public const float JUMP_ARC_HEIGHT = Consts.PLAYER_SPEED_JUMP * Consts.PLAYER_SPEED_JUMP / (2f * Consts.GRAVITY_ACCEL);

    public PlayerObject? playerObject;
    private PlayerParticles? _particles;
    public Goal? goal;
    private Rigidbody? _rig;
    private Bounds _bounds;
    private Transform? _parentBeforeLift;
    private int _goalBonus;
    private float _flagForwardPositionX;
    private float _liftPositionY;
    private bool _isLiftDescending;
    private float _liftDescendSpeed;
    private float _jumpTargetPositionX;

    public int GoalBonus => _goalBonus;

    public bool IsLiftDescending => _isLiftDescending;

    protected override void Awake()
    {
        _rig = GetComponent<Rigidbody>();
        _particles = GetComponent<PlayerParticles>();
    }

    protected override void OnEnable()
    {
        Log.Info(LOG_ENABLED);
        Freeze();
        HangAtPole();
        goal?.HideDemonFlag();
        if (goal is not null)
        {
            _liftPositionY = Transform.Position.Y;
            goal.SetLiftPositionY(_liftPositionY);
        }

        TakeBonus();
        GrabPole();
        Tweens.DelayedCall(0f, StartSlide).SetTarget(this);
    }

    protected override void Update()
    {
        if (!_isLiftDescending || goal is null)
        {
            return;
        }

        var baseY = goal.Transform.Position.Y;
        var y = _liftPositionY - (_liftDescendSpeed * Time.DeltaTime);
        var ended = y <= baseY;
        if (ended)
        {
            y = baseY;
        }

        _liftPositionY = y;
        goal.SetLiftPositionY(y);
        if (ended)
        {
            EndSlide();
        }
    }

    private void Freeze()
    {
        // Bounds first: a disabled collider has none.
        if (GetComponent<Collider>() is { } collider)
        {
            _bounds = collider.Bounds;
            collider.Enabled = false;
        }

        if (_rig is not null)
        {
            _rig.Constraints = RigidbodyConstraints.FreezeAll;
        }

        goal?.DisableEventTriggers();
    }

    /// <summary>The runner's front against the pole: half its height short of the flag's x.</summary>
    private void HangAtPole()
    {
        if (goal?.flag is not { } flag)
        {
            return;
        }

        _flagForwardPositionX = flag.Transform.Position.X - _bounds.Extents.Y;
        Transform.SetPositionX(_flagForwardPositionX);
    }

    private void TakeBonus()
    {
        if (goal is null || goal.flagHeight <= 0)
        {
            return;
        }

        // Kept on the pole's ten ranks: below its base would zero the coins, above its top would overflow the factor.
        var rank = (int)MathF.Floor((Transform.Position.Y - goal.Transform.Position.Y) * Consts.GOAL_BONUS_RANKS / goal.flagHeight);
        _goalBonus = Math.Clamp(rank, 0, Consts.GOAL_BONUS_RANKS);
        Log.Info(LOG_GOAL_BONUS + _goalBonus);
        CoinsManager.Instance.bonus = 1 << _goalBonus;
        FlagsManager.Instance.SetAndSaveFlag(_goalBonus);
    }

    private void GrabPole()
    {
        if (_goalBonus > 0)
        {
            playerObject?.EndingSwing();
            _particles?.StopSmokes();
        }

        if (goal is null)
        {
            return;
        }

        _parentBeforeLift = Transform.Parent;
        goal.RidePlayerOnLift(Transform);
        if (goal.lift is not null && Camera.Main?.GetComponent<Circler>() is { } orbit)
        {
            orbit.target = goal.lift;
        }
    }

    private void StartSlide()
    {
        if (goal is null)
        {
            // Without a goal the slide has nowhere to end.
            _isLiftDescending = true;
            return;
        }

        _liftDescendSpeed = goal.flagHeight / ENDING_DESCEND_FLAG_DURATION;
        _isLiftDescending = true;
        if (_goalBonus != 0 && _liftDescendSpeed > 0)
        {
            var duration = (_liftPositionY - goal.Transform.Position.Y) / _liftDescendSpeed;
            goal.RotateLift(duration, _goalBonus);
        }

        if (_goalBonus != 0)
        {
            goal.ShowBonusFlags(_goalBonus, ENDING_DESCEND_FLAG_DURATION);
        }

        SoundManager.Instance.RingSoundEffect(Define.SE_NAME_ENDING_SWING, true, 1f);
    }

    private void EndSlide()
    {
        _isLiftDescending = false;
        Transform.SetParent(_parentBeforeLift, worldPositionStays: true);
        Transform.SetPositionX(_flagForwardPositionX);
        Transform.SetPositionZ(0);
        Transform.SetLocalEulerAngleY(0);

        _jumpTargetPositionX = goal!.GetEndingJumpTargetX();
        JumpTo(Pose);
        playerObject?.Jump();
        Haptics.MediumImpact();
        _particles?.StopSmokes();
        var sound = SoundManager.Instance;
        sound.RingSoundEffect(Define.SE_NAME_ENDING_JUMP, true, 1f);
        sound.StopSoundEffect(Define.SE_NAME_ENDING_SWING);
    }

    /// <summary>A jump to the pose position taking as long as running there would, over an arc of fixed height.</summary>
    private void JumpTo(Action landed)
    {
        var duration = (_jumpTargetPositionX - Transform.Position.X) / Consts.PLAYER_SPEED_FORWARD;
        Tweens.Kill(GameObject);
        Transform.TweenPositionX(_jumpTargetPositionX, duration).SetEase(Ease.Linear).OnComplete(landed);
        Transform.TweenPositionY(Transform.Position.Y + JUMP_ARC_HEIGHT, duration / 2f)
            .SetEase(Ease.OutCubic)
            .SetLoops(2, LoopType.Yoyo);
    }

    private void Pose() => Tweens.DelayedCall(POSE_DELAY, StrikePose).SetTarget(this);

    private void StrikePose()
    {
        playerObject?.Goal();
        Haptics.MediumImpact();
        if (goal is not null && _goalBonus != 0)
        {
            goal.ShowCoinFountain(_goalBonus);
        }

        Tweens.DelayedCall(HAND_OVER_DELAY, HandOver).SetTarget(this);
    }

    private static void HandOver() => GameManager.Instance.ShowInterAdBeforeShowSuccessEndUi();
}
