using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Core;

namespace Flagrun.Game.Runner;

/// <summary>
/// The runner's motion model: jump and jet state turned into forces on the body the controller passes in.
/// It reads no input, tags or contacts; the controller calls it every physics step and on each event.
/// Forces are queued for the coming step, so a velocity read later in the same step still shows the old value.
/// </summary>
public sealed class PlayerPhysicsLogic
{
    // The jet starts at this share of gravity's magnitude, upwards: net -0.2 g while rising.
    private const float JET_GRAVITY_RATIO = 0.8f;

    // Past the apex the jet fades towards 0 by this rate per second (0.1 of it each 0.02 s step).
    private const float JET_DECAY_RATE = 5f;

    // Below this share of gravity's magnitude the jet has run out of fuel.
    private const float JET_EMPTY_RATIO = 0.25f;

    // A step up onto a top: the feet a little over it, and far enough onto it that they come down on it, not
    // beside its edge. World units.
    public const float STEP_UP_CLEARANCE = 0.1f;
    public const float STEP_UP_FORWARD = 0.25f;

    public float jetAccelerationY;
    private float _pVelocityY;
    public int jumpsCount;
    // Starts with the window closed: before any jump there is no take-off to protect.
    private int _jumpTakingOffFrames = Consts.PLAYER_JUMP_TAKE_OFF_FRAMES;
    private int _jumpReserves;
    public bool isLanding = true;
    public bool isJetting;
    public bool isFalling;
    public bool isFinishing;

    /// <summary>Raised when the jet dies out by itself after the apex.</summary>
#pragma warning disable IDE1006 // the name the game's rules give it
    public event Action onFuelEmpty = delegate { };
#pragma warning restore IDE1006

    /// <summary>Jumps registered whose upward velocity the next step has yet to apply.</summary>
    public int JumpReserves => _jumpReserves;

    public void StartGame(Rigidbody body) =>
        body.AddForce(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0), ForceMode.VelocityChange);

    public void UpdateParams(Rigidbody body)
    {
        var previousVelocityY = _pVelocityY;
        var velocity = body.Velocity;
        _pVelocityY = velocity.Y;

        // No upper clamp: a runner thrown faster (by a trampoline) keeps its speed.
        if (velocity.X < Consts.PLAYER_SPEED_FORWARD)
        {
            body.AddForce(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0), ForceMode.Acceleration);
        }

        if (isLanding)
        {
            return;
        }

        _jumpTakingOffFrames++;
        if (isFinishing)
        {
            return;
        }

        var appliedReserves = _jumpReserves;
        while (_jumpReserves > 0)
        {
            // Queued forces are not in the reading yet, so two jumps in one step both correct the same velocity.
            body.AddForce(new Vector3(0, Consts.PLAYER_SPEED_JUMP - body.Velocity.Y, 0), ForceMode.VelocityChange);
            _jumpReserves--;
        }

        if (isJetting)
        {
            body.AddForce(new Vector3(0, jetAccelerationY, 0), ForceMode.Acceleration);
        }

        // The step that applies a jump makes no apex or fuel test.
        if (appliedReserves > 0)
        {
            return;
        }

        if (previousVelocityY >= 0 && body.Velocity.Y < 0)
        {
            isFalling = true;
        }

        if (!(isFalling && isJetting))
        {
            return;
        }

        var t = MathF.Min(Time.DeltaTime * JET_DECAY_RATE, 1f);
        jetAccelerationY *= 1f - t;
        if (jetAccelerationY < MathF.Abs(Physics.Gravity.Y) * JET_EMPTY_RATIO)
        {
            isJetting = false;
            isFalling = false;
            jetAccelerationY = 0;
            onFuelEmpty();
        }
    }

    /// <summary>Registers a jet jump; returns the new jump count (1 or 2), or -1 when no jump is left.</summary>
    public int Jump(Rigidbody body)
    {
        if (jumpsCount >= Consts.PLAYER_JUMPS_MAX)
        {
            return -1;
        }

        isLanding = false;
        isJetting = true;
        isFalling = false;
        jumpsCount++;
        _jumpTakingOffFrames = 0;
        _jumpReserves++;
        jetAccelerationY = Physics.Gravity.Y * -JET_GRAVITY_RATIO;
        return jumpsCount;
    }

    /// <summary>True during the take-off window after a jump, when floor contacts do not land the runner.</summary>
    public bool GetIsJumpTakingOff() => _jumpTakingOffFrames < Consts.PLAYER_JUMP_TAKE_OFF_FRAMES;

    public void EndJet()
    {
        isJetting = false;
        isFalling = false;
        jetAccelerationY = 0;
    }

    /// <summary>A trampoline launch along its up direction, tilted by <paramref name="rot"/> degrees about z; gives back both jumps.</summary>
    public void Leap(Rigidbody body, float rot)
    {
        jumpsCount = 0;
        isLanding = false;
        isJetting = false;
        isFalling = false;
        var radians = rot * (MathF.PI / 180f);
        var direction = new Vector3(-MathF.Sin(radians), MathF.Cos(radians), 0);

        // The correction uses the vertical velocity only, also on a tilted trampoline.
        var speed = Consts.PLAYER_SPEED_LEAP - body.Velocity.Y;
        body.AddForce(direction * speed, ForceMode.VelocityChange);
    }

    public bool Fall()
    {
        if (!isLanding)
        {
            return false;
        }

        isLanding = false;
        isFalling = true;
        return true;
    }

    public bool Land()
    {
        if (isLanding || _jumpReserves > 0 || GetIsJumpTakingOff())
        {
            return false;
        }

        jetAccelerationY = 0;
        jumpsCount = 0;
        isLanding = true;
        isJetting = false;
        isFalling = false;
        return true;
    }

    public void Dead()
    {
        isJetting = false;
        isFalling = false;
        jetAccelerationY = 0;
    }

    /// <summary>From the next step on only the forward drive and the step counter run.</summary>
    public void Finish() => isFinishing = true;

    public void Restart(Rigidbody body, Vector3 position)
    {
        jetAccelerationY = 0;
        jumpsCount = 0;
        isLanding = true;
        isJetting = false;
        isFalling = false;
        body.Position = position;
        body.AddForce(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0), ForceMode.Acceleration);
    }

    /// <summary>
    /// Lifts the body by <paramref name="rise"/> plus a little, onto a top it is pressed against, and stops
    /// its climb or fall; the forward drive carries it on from there.
    /// </summary>
    public void StepUp(Rigidbody body, float rise)
    {
        var position = body.Position;
        body.Position = new Vector3(position.X + STEP_UP_FORWARD, position.Y + rise + STEP_UP_CLEARANCE, position.Z);
        body.AddForce(new Vector3(0, -body.Velocity.Y, 0), ForceMode.VelocityChange);
    }

    public bool CheckIsInHell(Rigidbody body) => body.Position.Y <= Consts.PLAYER_POSITION_Y_MIN;
}
