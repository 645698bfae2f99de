/*
 * Shows and moves the walker on behalf of the stick, the path agent and the map. The status
 * methods go through SwitchStatus, which plays the matching animation, and then start or stop the
 * sound that belongs to it. Stick events subscribed in Start lead to Move, which hands the
 * direction to the agent on the same object; the agent calls back for facing and for the last step
 * of a path. The start and end of a free walk are reported to the transfer manager, which updates
 * its controls.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Navigation;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The walker on the world map: its status shown through the character's animations and the footstep sounds,
/// its skin, its placement, and the joystick's down, drag and up turned into a free walk.
/// </summary>
public class SelectPlayer : Behaviour
{
    public enum PlayerStatus
    {
        Idle = 0,
        Walk = 1,
        Run = 2,
        Win = 3,
        Pose = 4,
    }

    public const string CHARACTER_PATH_FORMAT = CharacterSkin.CHARACTER_PATH_FORMAT;

    // Footsteps: walking is a brisk patter, running on the spot before a level faster still.
    public const float WALK_SOUND_PITCH = 1.5f;
    public const float RUN_SOUND_PITCH = 2f;

    public PlayerObject? playerObject;

    /// <summary>World units per second at full stick and along a path.</summary>
    public float speed = 50f;

    /// <summary>Joystick input is obeyed only while set.</summary>
    public bool isMovable = true;

    private SelectPlayerAgent? _agent;
    /// <summary>
    /// Set by an accepted press. MoveTo clears it, so drags are then ignored until the next
    /// accepted press.
    /// </summary>
    private bool _isMoving;
    private PlayerStatus _status = PlayerStatus.Idle;

    public PlayerStatus Status => _status;

    public bool IsMoving => _isMoving;

    /// <summary>
    /// Looked up on first use as well, so callers that come before Start still find the agent.
    /// </summary>
    public SelectPlayerAgent? Agent => _agent ??= GetComponent<SelectPlayerAgent>();

    protected override void Start()
    {
        _agent = GetComponent<SelectPlayerAgent>();
        ReplaceSkin(Define.CHARACTER_MODEL_NAMES.Length);
        if (GetComponent<SelectPlayerJoystick>() is { } joystick)
        {
            joystick.OnPointerDown += Joystick_OnPointerDown;
            joystick.OnPointerDrag += Joystick_OnPointerDrag;
            joystick.OnPointerUp += Joystick_OnPointerUp;
        }
    }

    public void Stand()
    {
        // Both sounds are stopped because either may have been started, and this happens even when
        // the status is Idle already.
        SwitchStatus(PlayerStatus.Idle);
        var sound = SoundManager.Instance;
        sound?.StopSoundEffect(Define.SE_NAME_WALK);
        sound?.StopSoundEffect(Define.SE_NAME_RUN);
    }

    public void StartWalk()
    {
        SwitchStatus(PlayerStatus.Walk);
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_WALK, false, WALK_SOUND_PITCH);
    }

    public void Run()
    {
        SwitchStatus(PlayerStatus.Run);
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_RUN, false, RUN_SOUND_PITCH);
    }

    public void Win()
    {
        SwitchStatus(PlayerStatus.Win);
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_WIN, true, 1f);
    }

    public void Pose()
    {
        SwitchStatus(PlayerStatus.Pose);
        SoundManager.Instance?.StopSoundEffect(Define.SE_NAME_WALK);
    }

    public void Move(Vector3 direction) => Agent?.Move(direction);

    public void MoveTo(Vector3 position, float duration, bool needSwitchStatus)
    {
        if (needSwitchStatus)
        {
            SwitchStatus(PlayerStatus.Walk);
        }

        // The position is tweened directly, without the agent's Move, so a drag must not push the
        // walker at the same time.
        _isMoving = false;
        Transform.TweenPosition(position, duration);
    }

    public void LookAtCamera()
    {
        if (Camera.Main is { } camera)
        {
            FaceAlong(camera.Transform.Position - Transform.Position);
        }
    }

    /// <summary>Turns the walker so that its right axis points along <paramref name="direction"/>, kept level.</summary>
    public void FaceAlong(Vector3 direction)
    {
        // A direction straight up or down, or of no length, has no heading, so the rotation stays
        // as it is.
        if (direction.X * direction.X + direction.Z * direction.Z < 1e-12f)
        {
            return;
        }

        // Atan2 of x and z gives the turn for the forward axis, so a quarter turn is taken off for
        // the right axis. Direction (1, 0, 0) gives 90 - 90 = 0 degrees, and (0, 0, 1) gives 0 -
        // 90 = -90.
        var yaw = MathF.Atan2(direction.X, direction.Z) - (MathF.PI / 2f);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
    }

    public void SetPositionWithoutNavigation(Vector3 position)
    {
        if (GetComponent<NavMeshAgent>() is { } agent)
        {
            // The agent is off while the position is written, so the jump does not go through
            // navigation.
            agent.Enabled = false;
            Transform.Position = position;
            agent.Enabled = true;
        }
        else
        {
            Transform.Position = position;
        }
    }

    public void ReplaceSkin(int skinId)
    {
        // When no model comes back, the present one stays in use.
        if (playerObject is null || CharacterSkin.Replace(playerObject, skinId) is not { } model)
        {
            return;
        }

        playerObject = model;
        if (GetComponent<PlayerEnding>() is { } ending)
        {
            // The ending component keeps its own reference and must follow to the new model.
            ending.playerObject = playerObject;
        }
    }

    public void Joystick_OnPointerDown()
    {
        if (!isMovable)
        {
            return;
        }

        _isMoving = true;
        StartWalk();
        Haptics.LightImpact();
        SelectTransferManager.Instance?.ReportStartFreeMove();
    }

    public void Joystick_OnPointerDrag(Vector3 direction)
    {
        if (isMovable && _isMoving)
        {
            Move(direction);
        }
    }

    public void Joystick_OnPointerUp()
    {
        if (!isMovable || !_isMoving)
        {
            return;
        }

        Stand();
        SelectTransferManager.Instance?.ReportEndFreeMove();
    }

    private void SwitchStatus(PlayerStatus status)
    {
        // A repeated status returns early, so the animation is not started again, while the
        // callers' sound calls still run.
        if (status == _status)
        {
            return;
        }

        // Stored before the null check, so Status is kept up even for a walker without a model.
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
            case PlayerStatus.Walk:
                playerObject.Walk();
                break;
            case PlayerStatus.Run:
                playerObject.Run();
                break;
            case PlayerStatus.Win:
                playerObject.Win();
                break;
            case PlayerStatus.Pose:
                playerObject.Pose();
                break;
        }
    }
}
