using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>
/// A rigid body in the stage's x–y plane: velocity and position as 3-vectors with z left alone, forces queued
/// for the coming physics step, freeze constraints and a kinematic mode for objects moved by code or tweens.
/// Settings hold until the body exists (at the next physics step), so a template may set them in any order.
/// Moving the object's transform teleports the body; a kinematic body instead gets the velocity that reaches
/// its transform in one step, so whatever stands on it is carried along.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>
    /// Whether the body may fall asleep after resting for half a second. A sleeping body costs nothing until a
    /// contact, a push or a move wakes it; bodies that code moves every step (the runner, kinematic movers) turn it off.
    /// </summary>
    public bool SleepingAllowed { get; set; } = true;

    /// <summary>Asleep: resting for a while with <see cref="SleepingAllowed"/>; any push, move or contact wakes it.</summary>
    public bool IsSleeping => State?.IsSleeping ?? false;

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Asked at every step about each touching contact of this body's colliders; null keeps them all.</summary>
    public IContactFilter? ContactFilter { get; set; }

    public float Mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(Mass), value, $"A body's mass must be above 0 (object '{Name}').");
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Drag), value, "Drag must be 0 or more.");
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(AngularDrag), value, "Angular drag must be 0 or more.");
    }

    /// <summary>World units per second (z always 0). Forces added this step are not in it yet.</summary>
    public Vector3 Velocity
    {
        get => State?.GetVelocity() ?? PendingVelocity;
        set
        {
            PendingVelocity = new Vector3(value.X, value.Y, 0);
            State?.SetVelocity(PendingVelocity);
        }
    }

    /// <summary>Degrees per second about z (counter-clockwise positive).</summary>
    public float AngularVelocity
    {
        get => State?.GetAngularVelocity() ?? PendingAngularVelocity;
        set
        {
            PendingAngularVelocity = value;
            State?.SetAngularVelocity(value);
        }
    }

    /// <summary>The body's world position (z from the transform). Setting it teleports the body at once.</summary>
    public Vector3 Position
    {
        get => State?.GetPosition() ?? Transform.Position;
        set
        {
            if (State is null)
            {
                Transform.Position = value;
            }
            else
            {
                State.Teleport(value);
            }
        }
    }

    internal BodyState? State { get; set; }

    internal Vector3 PendingVelocity { get; private set; }

    internal float PendingAngularVelocity { get; private set; }

    internal bool IsActive { get; private set; }

    internal bool IsLive => IsActive && !IsDestroyed;

    /// <summary>Queues a force for the coming physics step; the velocity changes only when that step runs.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
        {
            throw new ArgumentException($"A force must be finite, got {force} (object '{Name}').", nameof(force));
        }

        var change = mode switch
        {
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * Time.FixedDeltaTime,
            ForceMode.Impulse => force / _mass,
            _ => force * (Time.FixedDeltaTime / _mass),
        };

        QueuedVelocityChange += new Vector3(change.X, change.Y, 0);
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next step: a kinematic body travels there (carrying riders), a dynamic one jumps.</summary>
    public void MovePosition(Vector3 position) => MoveTarget = position;

    internal Vector3 QueuedVelocityChange { get; set; }

    internal Vector3? MoveTarget { get; set; }

    internal override void OnAttached()
    {
        IsActive = GameObject.ActiveInHierarchy;
        PhysicsRegistry.Register(this);
    }

    internal override void OnHierarchyActiveChanged(bool active) => IsActive = active;

    internal override void OnRemoved() => IsActive = false;
}
