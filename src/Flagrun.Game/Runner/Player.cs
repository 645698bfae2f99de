using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Runner;

/// <summary>
/// The runner controller. Owns the motion model and the status; turns touches into jet jumps and the contact
/// outcomes of <see cref="PlayerCollisionLogic"/> into landings, falls, leaps, bumps, deaths, restarts and the
/// goal; shows each on the model, the effects, the sound and the haptics; ends the run.
/// </summary>
public partial class Player : Behaviour
{
    public const string CHARACTER_PATH_FORMAT = CharacterSkin.CHARACTER_PATH_FORMAT;

    // The run sound plays faster than recorded.
    public const float RUN_SOUND_PITCH = 2f;

    // Death: one continuous buzz at full strength.
    public const float DEAD_HAPTIC_INTENSITY = 1f;
    public const float DEAD_HAPTIC_SHARPNESS = 1f;
    public const float DEAD_HAPTIC_DURATION = 0.5f;

    public PlayerObject? playerObject;
    private Rigidbody _rig = null!;
    private PlayerParticles? _particles;
    private PlayerCollisionLogic? _collision;
    private PlayerStatus _status = PlayerStatus.Idle;
    private readonly PlayerPhysicsLogic _physicsLogic = new();
    private bool _enableUpdate;
    private bool _enableTouch;
    private bool _isAlive = true;
    private bool _isTouched;

    public PlayerStatus Status => _status;

    public PlayerPhysicsLogic PhysicsLogic => _physicsLogic;

    public Rigidbody Rig => _rig;

    public bool IsAlive => _isAlive;

    public bool IsTouched => _isTouched;

    public bool EnableUpdate => _enableUpdate;

    public bool EnableTouch => _enableTouch;

    protected override void Start()
    {
        _rig = GetComponent<Rigidbody>()!;
        _particles = GetComponent<PlayerParticles>();
        _collision = GetComponent<PlayerCollisionLogic>();
        GameManager.Instance!.onGameStart += StartGame;
        ReplaceSkin(Define.CHARACTER_MODEL_NAMES.Length);
    }

    protected override void FixedUpdate()
    {
        if (!_enableUpdate)
        {
            return;
        }

        _physicsLogic.UpdateParams(_rig);
        ProgressManager.Instance?.ReportProgress(_rig.Position.X);
        // The fall-out test runs while standing too: a runner that sank through a floor it was placed inside still
        // counts as landed, and would otherwise run on below the stage for ever.
        if (_physicsLogic.CheckIsInHell(_rig))
        {
            _enableUpdate = false;
            Dead();
        }
    }

    public void StartGame()
    {
        _enableUpdate = true;
        _enableTouch = true;
        _physicsLogic.onFuelEmpty += FlyOutOfFuel;
        _physicsLogic.StartGame(_rig);
        Run();
    }

    public void Input_OnTouchBegan(Vector3 position)
    {
        if (!_enableTouch)
        {
            return;
        }

        _isTouched = true;
        StartJetJump();
    }

    public void Input_OnTouchEnded(Vector3 position)
    {
        // After the goal approach touches are off but the steps go on, so a release still cuts the jet.
        if ((!_enableTouch && !_enableUpdate) || !_isTouched)
        {
            return;
        }

        _isTouched = false;
        _physicsLogic.EndJet();
        if (!_physicsLogic.isLanding)
        {
            _particles?.StopSmokes();
        }
    }

    public void OnCollideToFloorUpperSurface(bool isLifted, bool needFragmentScatter) => Land(isLifted, needFragmentScatter);

    public void OnCollideToWall() => Crush();

    public void OnCollideToCeil() => Nob();

    /// <summary>The runner's foot rests on the seam under a piece's top slab, <paramref name="rise"/> below its top.</summary>
    public void OnCaughtOnWallTop(float rise) => StepOnto(rise);

    public void OnLeaveFromFloor() => Fall();

    public void OnCollideToEnemy() => Dead();

    public void OnCollideToTrampoline(float rot) => Leap(rot);

    public void OnGoalEntered() => Finish();

    public void OnCollideToRecovery(Vector3 position) => Restart(position);

    public void OnCollideToGoal(Goal goal) => GoalReached(goal);

    /// <summary>Shows <see cref="PlayerStatus.Idle"/> if alive (not used by the game scene).</summary>
    public void Stand()
    {
        if (_isAlive)
        {
            SwitchStatus(PlayerStatus.Idle);
        }
    }

    /// <summary>Swaps the character model for the template of <paramref name="skinId"/>; ids of 12 or more change nothing.</summary>
    public void ReplaceSkin(int skinId)
    {
        if (playerObject is null || CharacterSkin.Replace(playerObject, skinId) is not { } model)
        {
            return;
        }

        playerObject = model;
        OnModelReplaced();
    }

    /// <summary>Keeps the goal ending's model in step with the runner's.</summary>
    partial void OnModelReplaced();

    /// <summary>Gives the goal to the goal ending on this object, if it has one, and starts it.</summary>
    partial void HandOverToEnding(Goal goal);

    private void SwitchStatus(PlayerStatus status)
    {
        if (status == _status)
        {
            return;
        }

        _status = status;
        if (playerObject is null)
        {
            return;
        }

        switch (status)
        {
            case PlayerStatus.Idle:
                playerObject.Idle();
                break;
            case PlayerStatus.Run:
                playerObject.Run();
                break;
            case PlayerStatus.Jump:
                playerObject.Jump();
                break;
            case PlayerStatus.Twist:
                playerObject.Twist();
                break;
            case PlayerStatus.Leap:
                playerObject.Leap();
                break;
            case PlayerStatus.Fall:
                playerObject.Fall();
                break;
            case PlayerStatus.Dead:
                playerObject.Dead();
                break;
            case PlayerStatus.Finish:
                playerObject.Finish();
                break;
        }
    }

    private void Run()
    {
        if (!_isAlive)
        {
            return;
        }

        SwitchStatus(PlayerStatus.Run);
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_RUN, false, RUN_SOUND_PITCH);
        _particles?.PlayWhiteSmoke();
    }

    private void StartJetJump()
    {
        // Standing pinned under a slab the runner cannot rise, so its floor would never let go and never land it
        // again: every jump would be spent for good. The press bumps the head instead.
        if (_physicsLogic.isLanding && _collision is { IsHeadAgainstCeiling: true })
        {
            Nob();
            return;
        }

        // A refused jump (-1) plays nothing, but the touch stays held so its release still ends the jet.
        var jumps = _physicsLogic.Jump(_rig);
        if (jumps != 1 && jumps != 2)
        {
            return;
        }

        var isDouble = jumps == 2;
        SwitchStatus(isDouble ? PlayerStatus.Twist : PlayerStatus.Jump);
        Haptics.LightImpact();
        var sound = SoundManager.Instance!;
        sound.StopSoundEffect(Define.SE_NAME_RUN);
        sound.RingSoundEffect(isDouble ? Define.SE_NAME_TWIST : Define.SE_NAME_JUMP, true, 1f);
        if (_particles is null)
        {
            return;
        }

        _particles.PlayFireSmoke();
        if (isDouble)
        {
            _particles.PlayStarFlow();
            _particles.PlayDistortionRing();
        }
    }

    private void FlyOutOfFuel()
    {
        if (!_isAlive)
        {
            return;
        }

        SwitchStatus(PlayerStatus.Fall);
        _particles?.StopSmokes();
    }

    private void Leap(float rot)
    {
        _physicsLogic.Leap(_rig, rot);
        SwitchStatus(PlayerStatus.Leap);
        Haptics.HeavyImpact();
        var sound = SoundManager.Instance!;
        sound.StopSoundEffect(Define.SE_NAME_RUN);
        sound.RingSoundEffect(Define.SE_NAME_LEAP, true, 1f);
        _particles?.StopSmokes();
    }

    private void Fall()
    {
        if (!_physicsLogic.Fall())
        {
            return;
        }

        SoundManager.Instance?.StopSoundEffect(Define.SE_NAME_RUN);
        if (_isAlive)
        {
            SwitchStatus(PlayerStatus.Fall);
        }
    }

    private void Land(bool isLifted, bool needFragmentScatter)
    {
        if (!_physicsLogic.Land())
        {
            return;
        }

        Haptics.LightImpact();
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_LAND, true, 1f);
        if (_particles is not null)
        {
            _particles.PlayFootSandSmoke();
            if (needFragmentScatter)
            {
                _particles.PlayFootFragmentScatter();
            }
        }

        if (!isLifted)
        {
            Run();
        }
        else if (_isAlive)
        {
            // Riding a lift: standing still on it, without the run sound or smoke.
            SwitchStatus(PlayerStatus.Idle);
        }
    }

    /// <summary>The front of a solid piece: a bump only; its collider stops the runner.</summary>
    private void Crush()
    {
        Haptics.LightImpact();
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_CRUSH, true, 1f);
        _particles?.PlayFaceSandSmoke();
        _particles?.PlayFaceFragmentScatter();
    }

    /// <summary>Up onto the top it nearly reached, and a landing there (refused, as any, in the take-off window).</summary>
    private void StepOnto(float rise)
    {
        if (!_isAlive)
        {
            return;
        }

        _physicsLogic.StepUp(_rig, rise);
        Land(false, false);
    }

    /// <summary>The underside of a solid piece: a bump only.</summary>
    private void Nob()
    {
        Haptics.LightImpact();
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_CRUSH, true, 1f);
        _particles?.PlayHeadSandSmoke();
        _particles?.PlayHeadFragmentScatter();
    }

    private void Dead()
    {
        if (!_isAlive)
        {
            return;
        }

        _enableUpdate = false;
        _enableTouch = false;
        _isAlive = false;
        _isTouched = false;
        _physicsLogic.Dead();
        SwitchStatus(PlayerStatus.Dead);
        Haptics.Continuous(DEAD_HAPTIC_INTENSITY, DEAD_HAPTIC_SHARPNESS, DEAD_HAPTIC_DURATION);
        var sound = SoundManager.Instance!;
        sound.StopSoundEffect(Define.SE_NAME_RUN);
        sound.RingSoundEffect(Define.SE_NAME_DEAD, true, 1f);
        if (_particles is not null)
        {
            _particles.StopSmokes();
            _particles.PlayDeadSandSmoke();
            _particles.PlayDeadFragmentScatter();
            _particles.PlayDistortionCross();
        }

        GameManager.Instance?.EndGame(false);
    }

    /// <summary>Into the goal's approach volume: touches stop, the drive goes on until the goal is touched.</summary>
    private void Finish()
    {
        _enableTouch = false;
        _physicsLogic.Finish();
        SwitchStatus(PlayerStatus.Finish);
        SoundManager.Instance?.StopSoundEffect(Define.SE_NAME_RUN);
    }

    private void Restart(Vector3 position)
    {
        _physicsLogic.Restart(_rig, position);
        Run();
    }

    /// <summary>The goal touched: the run ends with success once, and the goal ending takes the runner.</summary>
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

        // The win and the goal bonus the ending takes at once are saved as one unit.
        using (UserData.Batch())
        {
            GameManager.Instance?.EndGame(true);
            StartEnding(goal);
        }
    }

    private void StartEnding(Goal goal)
    {
        HandOverToEnding(goal);

        // The ending moves the runner from here on; this stops the physics steps.
        Enabled = false;
    }
}
