using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagrun.Engine.Physics;

/// <summary>
/// A collider's fixture and what it was built from. It hears of every change to its collider and its object's
/// placement and asks its world to look at it again at the next sync, so the sync only visits what changed.
/// </summary>
internal sealed class ColliderState(Collider collider, ColliderSync sync, int order) : ITransformListener
{
    public const int MaxOutlinePoints = 8;

    // Outlines that differ by less than this (world units) are the same shape: rounding in the transform sync must not rebuild fixtures.
    public const float ShapeTolerance = 1e-3f;

    // Sized to the outline (none for a round collider), so a stage's many coins carry no corner arrays; a standing
    // collider's is its shared shape's until the outline changes.
    private Vector2[] _outline = [];
    private bool _outlineShared;
    private int _outlineCount;
    private Vector2 _circleCenter;
    private float _radius;

    public Collider Collider { get; } = collider;

    /// <summary>When it was added to its world: changed colliders are synced in this order.</summary>
    public int Order { get; } = order;

    public Transform Transform { get; } = collider.Transform;

    public Fixture? Fixture { get; set; }

    /// <summary>Set for a static collider: its own static body, placed at the object.</summary>
    public Body? StaticBody { get; set; }

    public BodyState? Owner { get; set; }

    /// <summary>The shape its fixture shares with standing colliders of the same outline, if it does.</summary>
    public StandingShapes.Entry? SharedShape { get; set; }

    public bool BuiltTrigger { get; set; }

    public Vector2 BuiltPosition { get; set; }

    public float BuiltAngle { get; set; }

    public int SeenTransform { get; set; } = -1;

    public int SeenShape { get; set; } = -1;

    public int SeenTopology { get; set; } = -1;

    /// <summary>Waiting in its world's list of colliders to sync.</summary>
    public bool IsQueued { get; set; }

    public void MarkChanged() => sync.Queue(this);

    public void TransformChanged(bool ownRotationOnly)
    {
        if (ownRotationOnly && Collider.IgnoresOwnRotation)
        {
            return;
        }

        if (!IsQueued && Fixture is not null && sync.IsWritingBack(Owner))
        {
            // Its body is placing the object where the step took it: the fixture rode along and sits in the body's
            // frame as before, so there is nothing to look at again.
            SeenTransform = Collider.PlacementVersion;
            return;
        }

        sync.Queue(this);
    }

    /// <summary>The fixture's outline as the impact sweep and the trigger test read it.</summary>
    public DistanceProxy Proxy { get; private set; }

    /// <summary>Builds the outline when the fixture's shape is made or changed, not when a sweep or a trigger test meets it.</summary>
    public void ShapeChanged() => Proxy = new DistanceProxy(Fixture!.Shape, 0);

    /// <summary>The fixture was made on a shared shape: its outline and proxy are the shared ones.</summary>
    public void ShapeShared(StandingShapes.Entry shared)
    {
        SharedShape = shared;
        Proxy = shared.Proxy;
        _outline = shared.Outline;
        _outlineShared = true;
        _outlineCount = shared.Outline.Length;
        _circleCenter = shared.CircleCenter;
        _radius = shared.Radius;
    }

    public void RememberOutline(ReadOnlySpan<Vector2> hull, Vector2 circleCenter, float radius)
    {
        if (hull.Length > _outline.Length || _outlineShared)
        {
            _outline = new Vector2[hull.Length];
            _outlineShared = false;
        }

        hull.CopyTo(_outline);
        _outlineCount = hull.Length;
        _circleCenter = circleCenter;
        _radius = radius;
    }

    public bool SameOutline(ReadOnlySpan<Vector2> hull, Vector2 circleCenter, float radius)
    {
        if (hull.Length != _outlineCount || MathF.Abs(radius - _radius) > ShapeTolerance || Vector2.DistanceSquared(circleCenter, _circleCenter) > ShapeTolerance * ShapeTolerance)
        {
            return false;
        }

        if (hull.Length == 0)
        {
            return true;
        }

        // Rounding may start the hull at a different corner; compare the loops, not the lists.
        var shift = -1;
        for (var i = 0; i < hull.Length; i++)
        {
            if (Vector2.DistanceSquared(hull[0], _outline[i]) <= ShapeTolerance * ShapeTolerance)
            {
                shift = i;
                break;
            }
        }

        if (shift < 0)
        {
            return false;
        }

        for (var i = 1; i < hull.Length; i++)
        {
            if (Vector2.DistanceSquared(hull[i], _outline[(i + shift) % hull.Length]) > ShapeTolerance * ShapeTolerance)
            {
                return false;
            }
        }

        return true;
    }
}
