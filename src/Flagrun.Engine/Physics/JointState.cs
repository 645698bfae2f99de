using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Flagrun.Engine.Physics;

/// <summary>A hinge component's Aether joint.</summary>
internal sealed class JointState(HingeJoint2D hinge)
{
    public HingeJoint2D Hinge { get; } = hinge;

    public RevoluteJoint? Joint { get; set; }

    public float JointAngleDegrees() => Joint is { } j ? j.JointAngle * AetherMath.RadToDeg : 0f;
}
