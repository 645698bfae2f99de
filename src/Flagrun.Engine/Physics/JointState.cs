/*
 * Ties hinge components to Aether revolute joints. Adding a hinge only records a state on it; each
 * sync pass then compares what the component asks for with the joint that exists, and drops, makes
 * or updates the joint to match. The bodies must therefore exist before a pass can join them, and
 * until then the hinge's angle reads 0.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using static Flagrun.Engine.Physics.AetherMath;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>A hinge component's Aether joint.</summary>
internal sealed class JointState(HingeJoint2D hinge)
{
    public HingeJoint2D Hinge { get; } = hinge;

    public RevoluteJoint? Joint { get; set; }

    public float JointAngleDegrees() => Joint is { } j ? j.JointAngle * RadToDeg : 0f;
}

/// <summary>Keeps each hinge's Aether joint in step with its component and the bodies it joins.</summary>
internal sealed class JointSync(AWorld world)
{
    private readonly AWorld _world = world;
    private readonly List<JointState> _joints = [];
    private Body? _ground;

    public void Add(HingeJoint2D hinge)
    {
        var state = new JointState(hinge);
        hinge.State = state;
        _joints.Add(state);
    }

    public void Dispose()
    {
        // Only detaches the components, whose angle then reads 0; the joints are not removed from
        // the world here.
        foreach (var j in _joints)
        {
            j.Hinge.State = null;
        }

        _joints.Clear();
    }

    public void Sync()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var state = _joints[i];
            var hinge = state.Hinge;
            var own = hinge.IsDestroyed ? null : hinge.GameObject.GetComponent<Rigidbody>()?.State?.Body;
            var other = hinge.ConnectedBody?.State?.Body;
            // A connected body that has no Aether body yet makes the hinge wait, rather than be
            // pinned to the ground.
            var wanted = hinge.IsLive && own is not null && (hinge.ConnectedBody is null || other is not null);
            if (state.Joint is { } joint && (!wanted || !ReferenceEquals(joint.BodyB, own) || !ReferenceEquals(joint.BodyA, other ?? _ground) || own!.World is null))
            {
                // A joint whose world is null has already left it, so it is only forgotten.
                if (joint.World is not null)
                {
                    _world.Remove(joint);
                }

                state.Joint = null;
            }

            if (hinge.IsDestroyed)
            {
                hinge.State = null;
                // Stepping back makes the loop visit the state that moves into this index.
                _joints.RemoveAt(i--);
                continue;
            }

            if (wanted && state.Joint is null)
            {
                // The anchor is read only here, so changing it later does not move a live joint.
                var anchor = hinge.Transform.TransformPoint(hinge.Anchor);
                var pivot = other ?? Ground();
                var created = new RevoluteJoint(pivot, own!, new AVector2(anchor.X * ToPhysics, anchor.Y * ToPhysics), true)
                {
                    LimitEnabled = hinge.UseLimits,
                };
                created.SetLimits(hinge.LowerAngle * DegToRad, hinge.UpperAngle * DegToRad);
                _world.Add(created);
                state.Joint = created;
            }
            else if (state.Joint is { } live)
            {
                live.LimitEnabled = hinge.UseLimits;
                var lower = hinge.LowerAngle * DegToRad;
                var upper = hinge.UpperAngle * DegToRad;
                if (live.LowerLimit != lower || live.UpperLimit != upper)
                {
                    live.SetLimits(lower, upper);
                }
            }
        }
    }

    /// <summary>
    /// One static body at the origin, made on first need, serves all hinges without a connected
    /// body.
    /// </summary>
    private Body Ground() => _ground ??= _world.CreateBody(AVector2.Zero, 0, BodyType.Static);
}
