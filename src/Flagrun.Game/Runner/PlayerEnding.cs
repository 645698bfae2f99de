using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Runner;

/// <summary>
/// The goal ending, on the runner's object and disabled during the run. Enabled with the goal touched, it hangs
/// the runner on the pole at the height it caught it, turns that height into the bonus rank, slides it down on
/// the lift while the lift spins once per rank and the bonus flags rise, jumps it off to the pose position,
/// strikes the pose under the coin fountain and half a second later hands over to the success screen.
/// </summary>
public class PlayerEnding : Behaviour
{
    /// <summary>Seconds for a slide down the whole pole.</summary>
    public const float ENDING_DESCEND_FLAG_DURATION = 2f;

    public const string LOG_ENABLED = "PlayerEnding is enabled.";
    public const string LOG_GOAL_BONUS = "Goal bonus: ";

    /// <summary>Seconds between landing at the pose position and the pose.</summary>
    public const float POSE_DELAY = 0.3f;

    /// <summary>Seconds the pose holds before the success screen's step.</summary>
    public const float HAND_OVER_DELAY = 0.5f;

    /// <summary>Height of the jump-off arc: the runner's own jump, v² / 2g = 625 / 300 units.</summary>
    public const float JUMP_ARC_HEIGHT = Consts.PLAYER_SPEED_JUMP * Consts.PLAYER_SPEED_JUMP / (2f * Consts.GRAVITY_ACCEL);

    public PlayerObject? playerObject;
    public Goal? goal;

    private PlayerParticles? _particles;
    private Rigidbody? _rig;
    private Bounds _bounds;
    private Transform? _parentBeforeLift;
    private int _goalBonus;

    // The few ranks' lines, made once: the goal's step should not build text.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> GoalBonusLines = new();
    private float _flagForwardPositionX;
    private float _liftPositionY;
    private bool _isLiftDescending;
    private float _liftDescendSpeed;
    private float _jumpTargetPositionX;

    // The ending's steps, made once with the behaviour rather than in the steps that start them.
    private readonly Action _startSlide;
    private readonly Action _afterLanding;
    private readonly Action _pose;
    private readonly Action _handOver;

    public PlayerEnding()
    {
        _startSlide = StartSlide;
        _afterLanding = AfterLanding;
        _pose = Pose;
        _handOver = HandOver;
    }

    /// <summary>The rank reached, 0 to <c>Consts.GOAL_BONUS_RANKS</c>.</summary>
    public int GoalBonus => _goalBonus;

    public bool IsLiftDescending => _isLiftDescending;

    public float LiftPositionY => _liftPositionY;

    public float LiftDescendSpeed => _liftDescendSpeed;

    public float JumpTargetPositionX => _jumpTargetPositionX;

    /// <summary>
    /// The rank of a catch <paramref name="heightAboveBase"/> up a pole of <paramref name="flagHeight"/>: tenths of
    /// the pole, rounded down. A catch above the top (over the flag) counts as the top rank and one below the base
    /// as rank 0, so the coin factor stays between 1 and 1024 and the saved flags within the ten there are.
    /// </summary>
    public static int RankForHeight(float heightAboveBase, float flagHeight)
    {
        if (flagHeight <= 0f)
        {
            return 0;
        }

        var rank = (int)MathF.Floor(heightAboveBase * Consts.GOAL_BONUS_RANKS / flagHeight);
        return Math.Clamp(rank, 0, Consts.GOAL_BONUS_RANKS);
    }

    /// <summary>The coin factor of a rank: 2 to the power of the rank.</summary>
    public static int BonusFactor(int rank) => 1 << rank;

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
        BringLiftToRunner();
        TakeGoalBonus();
        GrabPole();

        // The slide starts on the next frame.
        Tweens.DelayedCall(0f, _startSlide).SetTarget(this);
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
        // The bounds first: a disabled collider has none.
        var collider = GetComponent<Collider>();
        if (collider is not null)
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

    private void HangAtPole()
    {
        // In front of the pole by half the runner's height. Without a flag the runner hangs where it is.
        _flagForwardPositionX = goal?.flag is { } flag
            ? flag.Transform.Position.X - _bounds.Extents.Y
            : Transform.Position.X;
        if (goal is not null)
        {
            Transform.SetPositionX(_flagForwardPositionX);
        }
    }

    private void BringLiftToRunner()
    {
        if (goal is null)
        {
            return;
        }

        _liftPositionY = Transform.Position.Y;
        goal.SetLiftPositionY(_liftPositionY);
    }

    private void TakeGoalBonus()
    {
        if (goal is null || goal.flagHeight <= 0f)
        {
            return;
        }

        _goalBonus = RankForHeight(Transform.Position.Y - goal.Transform.Position.Y, goal.flagHeight);
        Log.Info(GoalBonusLines.GetOrAdd(_goalBonus, static rank => LOG_GOAL_BONUS + rank));
        CoinsManager.Instance!.bonus = BonusFactor(_goalBonus);
        FlagsManager.Instance?.SetAndSaveFlag(_goalBonus);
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

        if (goal.lift is not null && Camera.Main?.GetComponent<Circler>() is { } circler)
        {
            circler.target = goal.lift;
        }
    }

    private void StartSlide()
    {
        if (goal is null)
        {
            return;
        }

        _liftDescendSpeed = goal.flagHeight / ENDING_DESCEND_FLAG_DURATION;
        _isLiftDescending = true;
        if (_goalBonus != 0 && _liftDescendSpeed > 0f)
        {
            var duration = (_liftPositionY - goal.Transform.Position.Y) / _liftDescendSpeed;
            goal.RotateLift(duration, _goalBonus);
        }

        if (_goalBonus != 0)
        {
            goal.ShowBonusFlags(_goalBonus, ENDING_DESCEND_FLAG_DURATION);
        }

        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_ENDING_SWING, true, 1f);
    }

    private void EndSlide()
    {
        _isLiftDescending = false;

        // Off the lift, facing along the stage again.
        Transform.SetParent(_parentBeforeLift, worldPositionStays: true);
        Transform.SetPositionX(_flagForwardPositionX);
        Transform.SetPositionZ(0f);
        Transform.SetLocalEulerAngleY(0f);

        _jumpTargetPositionX = goal!.GetEndingJumpTargetX();
        JumpTo(_jumpTargetPositionX, _afterLanding);
        playerObject?.Jump();
        Haptics.MediumImpact();
        _particles?.StopSmokes();
        var sound = SoundManager.Instance!;
        sound.RingSoundEffect(Define.SE_NAME_ENDING_JUMP, true, 1f);
        sound.StopSoundEffect(Define.SE_NAME_ENDING_SWING);
    }

    /// <summary>The jump at cruising speed, over an arc as high as the runner's own jump.</summary>
    private void JumpTo(float targetX, Action onLanded)
    {
        // A target behind the runner is reached at once rather than by running backwards in time.
        var duration = MathF.Max(0f, (targetX - Transform.Position.X) / Consts.PLAYER_SPEED_FORWARD);
        Tweens.Kill(Transform);
        Transform.TweenPositionX(targetX, duration).SetEase(Ease.Linear).OnComplete(onLanded);
        Transform.TweenPositionY(Transform.Position.Y + JUMP_ARC_HEIGHT, duration / 2f)
            .SetEase(Ease.OutCubic)
            .SetLoops(2, LoopType.Yoyo);
    }

    private void AfterLanding() => Tweens.DelayedCall(POSE_DELAY, _pose).SetTarget(this);

    private void Pose()
    {
        playerObject?.Goal();
        Haptics.MediumImpact();
        if (goal is not null && _goalBonus != 0)
        {
            goal.ShowCoinFountain(_goalBonus);
        }

        Tweens.DelayedCall(HAND_OVER_DELAY, _handOver).SetTarget(this);
    }

    private static void HandOver() => GameManager.Instance!.ShowInterAdBeforeShowSuccessEndUi();
}
