/*
 * Ties one rigidbody to its Aether body and carries pose and velocity both ways around a physics
 * step. Sync creates the body once the rigidbody is live and copies settings and outside moves
 * into it; BeforeStep then turns queued moves and pushes into velocity, and AfterStep restores
 * frozen axes and writes the pose to the transform. BeforeStep has to run first, since it leaves
 * the frozen position and the moved flag that AfterStep reads. The transform's version, noted at
 * each exchange, tells the body's own writes from moves made by other code. Aether works in
 * physics units and radians, callers in world units and degrees.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using static Flagrun.Engine.Physics.AetherMath;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flagrun.Engine.Physics;

/// <summary>A rigidbody's Aether body, its queued changes and what was last written to its transform.</summary>
internal sealed class BodyState(PhysicsWorld owner, Rigidbody rigidbody, int order)
{
    private const float WorldUnits = PhysicsWorld.WorldUnitsPerPhysicsUnit;

    // A kinematic body asked to move further than this (physics units) in one step jumps there instead of
    // sweeping everything on its way; just under Aether's per-step speed cap of 2.
    private const float KinematicJumpDistance = 1.8f;

    /// <summary>
    /// The full rotation and its z angle when the pose was last taken from the transform.
    /// WriteTransform adds only the turn since then, so a tilt about x or y survives.
    /// </summary>
    private Quaternion _baseRotation = Quaternion.Identity;
    private float _baseAngle;
    private int _writtenVersion = -1;
    private AVector2 _frozenPosition;
    /// <summary>
    /// Set when a kinematic body had a MoveTarget this step; only then does AfterStep write its
    /// transform.
    /// </summary>
    private bool _moved;

    public Rigidbody Rigidbody { get; } = rigidbody;

    public Body? Body { get; private set; }

    /// <summary>Creation order in its world: of two bodies, the earlier one reports their trigger pairs.</summary>
    public int Order { get; } = order;

    private bool IsKinematic => Rigidbody.IsKinematic;

    public void Sync()
    {
        var rb = Rigidbody;
        if (Body is null)
        {
            if (!rb.IsLive)
            {
                return;
            }

            Create();
        }

        var body = Body!;
        if (body.Enabled != rb.IsLive)
        {
            if (!rb.IsLive)
            {
                // Aether ends the body's contacts as it switches off; its trigger pairs end with them.
                owner.Triggers.EndPairsOf(this);
            }

            body.Enabled = rb.IsLive;
        }

        if (!rb.IsLive)
        {
            return;
        }

        var type = IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (body.BodyType != type)
        {
            // A change of type drops the body's contacts, which begin again at the next step; so do its trigger pairs.
            owner.Triggers.EndPairsOf(this);
            body.BodyType = type;
            // ApplyMass skips bodies that are not dynamic, so one that has just become dynamic
            // needs its mass worked out now.
            ApplyMass();
        }

        if (body.SleepingAllowed != rb.SleepingAllowed)
        {
            body.SleepingAllowed = rb.SleepingAllowed;
        }

        body.FixedRotation = (rb.Constraints & RigidbodyConstraints.FreezeRotationZ) != 0;
        // Gravity acts inside the step, after BeforeStep has cleared the frozen y velocity, so it
        // must be switched off here as well.
        body.IgnoreGravity = !rb.UseGravity || (rb.Constraints & RigidbodyConstraints.FreezePositionY) != 0;
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;

        // Kinematic bodies are left out: BeforeStep steers them to the transform by velocity, or
        // by a jump if it is far.
        if (!IsKinematic && rb.Transform.Version != _writtenVersion)
        {
            // Moved by code since the last step: the body jumps to the transform.
            TakePoseFromTransform();
        }
    }

    /// <summary>
    /// Spreads the rigidbody's mass over its fixtures by area, with one density for them all: mass
    /// 6 on areas 1 and 2 gives density 2, so 2 and 4. Must run again whenever a fixture comes,
    /// goes or changes outline. With no area the densities stay as they are.
    /// </summary>
    public void ApplyMass()
    {
        if (Body is not { } body || body.BodyType != BodyType.Dynamic)
        {
            return;
        }

        var area = 0f;
        foreach (var fixture in body.FixtureList)
        {
            area += fixture.Shape.MassData.Area;
        }

        if (area > 0)
        {
            var density = Rigidbody.Mass / area;
            foreach (var fixture in body.FixtureList)
            {
                fixture.Shape.Density = density;
            }
        }

        body.ResetMassData();
    }

    public void BeforeStep(float dt)
    {
        var rb = Rigidbody;
        if (Body is not { Enabled: true } body)
        {
            rb.QueuedVelocityChange = Vector3.Zero;
            return;
        }

        if (IsKinematic)
        {
            // Without a MoveTarget the transform itself is the target, so code that moves the
            // object directly still drags the body along.
            var target3 = rb.MoveTarget ?? rb.Transform.Position;
            _moved = rb.MoveTarget is not null;
            rb.MoveTarget = null;
            var target = ToAether(target3);
            var targetAngle = (rb.Constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? body.Rotation : Angle2D(rb.Transform.Rotation);
            var delta = target - body.Position;
            if (delta.Length() > KinematicJumpDistance)
            {
                body.SetTransform(target, targetAngle);
                // The body is already at its target; leftover velocity would carry it past during
                // the step.
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0;
            }
            else
            {
                // The velocity that covers the gap in exactly one step: 0.5 units at dt 0.02 gives
                // 25 units per second. A body already at its target gets zero and stands still.
                body.LinearVelocity = delta * (1f / dt);
                body.AngularVelocity = WrapAngle(targetAngle - body.Rotation) / dt;
            }

            rb.QueuedVelocityChange = Vector3.Zero;
            return;
        }

        // For a dynamic body a MoveTarget is a jump that keeps its angle and velocity.
        if (rb.MoveTarget is { } jump)
        {
            rb.MoveTarget = null;
            body.SetTransform(ToAether(jump), body.Rotation);
            body.Awake = true;
        }

        if (rb.QueuedVelocityChange != Vector3.Zero)
        {
            // A sleeping body does not move for a push until it is woken.
            body.Awake = true;
        }

        var v = body.LinearVelocity + ToAether(rb.QueuedVelocityChange);
        rb.QueuedVelocityChange = Vector3.Zero;
        // Taken after the jump above, so a requested move along a frozen axis holds and AfterStep
        // does not undo it.
        _frozenPosition = body.Position;
        if ((rb.Constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0;
        }

        if ((rb.Constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0;
        }

        body.LinearVelocity = v;
    }

    public void AfterStep()
    {
        var rb = Rigidbody;
        if (Body is not { Enabled: true } body)
        {
            return;
        }

        if (IsKinematic)
        {
            // Without a MoveTarget the transform led and the body followed, so there is nothing to
            // write back.
            if (_moved)
            {
                _moved = false;
                WriteTransform(body);
            }

            return;
        }

        var frozenX = (rb.Constraints & RigidbodyConstraints.FreezePositionX) != 0;
        var frozenY = (rb.Constraints & RigidbodyConstraints.FreezePositionY) != 0;
        if (frozenX || frozenY)
        {
            var p = body.Position;
            var v = body.LinearVelocity;
            if (frozenX)
            {
                p.X = _frozenPosition.X;
                v.X = 0;
            }

            if (frozenY)
            {
                p.Y = _frozenPosition.Y;
                v.Y = 0;
            }

            // Contacts can still shift a frozen axis during the step. The body is re-placed only
            // if that happened.
            if (p != body.Position)
            {
                body.SetTransform(p, body.Rotation);
            }

            body.LinearVelocity = v;
        }

        WriteTransform(body);
    }

    public bool IsSleeping => Body is { Awake: false, BodyType: not BodyType.Static };

    /// <summary>
    /// Before the body exists this answers with the pending velocity, which Create hands to the new
    /// body.
    /// </summary>
    public Vector3 GetVelocity()
    {
        if (Body is not { } body)
        {
            return Rigidbody.PendingVelocity;
        }

        var v = body.LinearVelocity;
        return new Vector3(v.X * WorldUnits, v.Y * WorldUnits, 0);
    }

    public void SetVelocity(Vector3 velocity)
    {
        if (Body is { } body)
        {
            body.LinearVelocity = ToAether(velocity);
            // Wakes the body even when the new velocity is zero.
            body.Awake = true;
        }
    }

    public float GetAngularVelocity() => Body is { } body ? body.AngularVelocity * RadToDeg : Rigidbody.PendingAngularVelocity;

    public void SetAngularVelocity(float degreesPerSecond)
    {
        if (Body is { } body)
        {
            body.AngularVelocity = degreesPerSecond * DegToRad;
            body.Awake = true;
        }
    }

    public Vector3 GetPosition()
    {
        if (Body is not { } body)
        {
            return Rigidbody.Transform.Position;
        }

        var p = body.Position;
        return new Vector3(p.X * WorldUnits, p.Y * WorldUnits, Rigidbody.Transform.Position.Z);
    }

    /// <summary>
    /// Takes effect at once instead of at the next step. Writing the transform here also records
    /// its version, so the next Sync does not see an outside move.
    /// </summary>
    public void Teleport(Vector3 position)
    {
        if (Body is not { } body)
        {
            Rigidbody.Transform.Position = position;
            return;
        }

        body.SetTransform(ToAether(position), body.Rotation);
        body.Awake = true;
        WriteTransform(body);
    }

    public void DestroyBody()
    {
        if (Body is not { } body)
        {
            return;
        }

        // Its fixtures go with it (their exit callbacks still name this body); colliders that outlive it
        // rebuild as static ones.
        owner.Triggers.EndPairsOf(this);
        if (body.World is not null)
        {
            owner.AetherWorld.Remove(body);
        }

        // Cleared before the colliders forget their fixtures; a second call then returns early.
        Body = null;
        owner.Colliders.ForgetFixturesOf(this);
    }

    /// <summary>
    /// The body starts without fixtures; ColliderSync attaches them and calls ApplyMass as it does.
    /// </summary>
    private void Create()
    {
        var rb = Rigidbody;
        var t = rb.Transform;
        var angle = Angle2D(t.Rotation);
        var body = owner.AetherWorld.CreateBody(ToAether(t.Position), angle, IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.SleepingAllowed = rb.SleepingAllowed;

        // Impacts are found by the world's own sweep (StepWorld), not by Aether's pass.
        body.IgnoreCCD = true;
        body.Tag = this;
        body.LinearVelocity = ToAether(rb.PendingVelocity);
        body.AngularVelocity = rb.PendingAngularVelocity * DegToRad;
        Body = body;
        _baseRotation = t.Rotation;
        _baseAngle = angle;
        // Marks the pose as already taken, so the Sync that called Create does not take it again.
        _writtenVersion = t.Version;
    }

    private void TakePoseFromTransform()
    {
        var t = Rigidbody.Transform;
        var angle = Angle2D(t.Rotation);
        Body!.SetTransform(ToAether(t.Position), angle);
        Body.Awake = true;
        _baseRotation = t.Rotation;
        _baseAngle = angle;
        _writtenVersion = t.Version;
    }

    private void WriteTransform(Body body)
    {
        var t = Rigidbody.Transform;
        var p = body.Position;
        // While this is set, colliders riding on the body ignore the transform change instead of
        // queueing for a sync. The finally block must clear it, or later outside moves would be
        // ignored too.
        owner.Colliders.WritingBack(this);
        try
        {
            t.Position = new Vector3(p.X * WorldUnits, p.Y * WorldUnits, t.Position.Z);
            if (!body.FixedRotation && body.Rotation != _baseAngle)
            {
                // Applies the base rotation first, then the turn about z: base angle 0.5 and body
                // angle 0.7 add a turn of 0.2.
                t.Rotation = Quaternion.Concatenate(_baseRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation - _baseAngle));
            }
        }
        finally
        {
            owner.Colliders.WritingBack(null);
        }

        // Read after both writes, so that neither counts as an outside move in Sync.
        _writtenVersion = t.Version;
    }
}
