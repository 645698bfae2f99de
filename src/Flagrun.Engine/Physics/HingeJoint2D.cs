using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>
/// Pins this object's body to <see cref="ConnectedBody"/> (or to the world when null) at <see cref="Anchor"/>,
/// letting it turn about z, optionally between two angles (a seesaw's plank on its hinge).
/// The joint is made at the physics step after both bodies exist, where the anchor then lies.
/// </summary>
public sealed class HingeJoint2D : Component
{
    private float _lowerAngle;
    private float _upperAngle;

    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    public bool UseLimits { get; set; }

    /// <summary>Lowest turn from the starting pose, in degrees.</summary>
    public float LowerAngle
    {
        get => _lowerAngle;
        set => _lowerAngle = value;
    }

    /// <summary>Highest turn from the starting pose, in degrees.</summary>
    public float UpperAngle
    {
        get => _upperAngle;
        set => _upperAngle = value;
    }

    /// <summary>The current turn from the starting pose, in degrees (0 before the joint exists).</summary>
    public float JointAngle => State?.JointAngleDegrees() ?? 0f;

    internal JointState? State { get; set; }

    internal bool IsActive { get; private set; }

    internal bool IsLive => IsActive && !IsDestroyed;

    internal override void OnAttached()
    {
        IsActive = GameObject.ActiveInHierarchy;
        PhysicsRegistry.Register(this);
    }

    internal override void OnHierarchyActiveChanged(bool active) => IsActive = active;

    internal override void OnRemoved() => IsActive = false;
}
