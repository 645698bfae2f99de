using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using static Flagrun.Engine.Physics.AetherMath;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>
/// Keeps each collider's Aether fixture in step with the collider: made when it becomes live, re-placed or
/// reshaped when it moves or changes, attached to the body it belongs to (or to a static body of its own), and
/// removed, with its contacts' exit callbacks, when it stops. Only colliders that told their state of a change
/// are visited, so a stage costs nothing here for the pieces that stand still.
/// </summary>
internal sealed class ColliderSync(AWorld world, TriggerContacts triggers)
{
    // Radians; outlines within ColliderState.ShapeTolerance and poses within this are the same, so rounding rebuilds nothing.
    private const float AngleTolerance = 1e-5f;

    // A degenerate outline (a box seen edge-on) still gets this half-thickness, in world units.
    private const float MinHalfExtent = 0.01f;

    private const float ShapeTolerance = ColliderState.ShapeTolerance;

    private const int MaxOutlinePoints = ColliderState.MaxOutlinePoints;

    private readonly AWorld _world = world;
    private readonly TriggerContacts _triggers = triggers;
    // A stage has hundreds of colliders: the last world's lists are taken up again.
    private List<ColliderState> _colliders = SceneLists<ColliderState>.Take();
    private List<ColliderState> _queue = SceneLists<ColliderState>.Take();
    private List<ColliderState> _syncing = SceneLists<ColliderState>.Take();
    private BodyState? _writingBack;
    private readonly UnlistedStatics _unlisted = new(world);

    // Aether copies a shape into each fixture it makes, and a polygon copies its vertex list: these are filled
    // for each new fixture and never handed out.
    private readonly CircleShape _circle = new(1f, 1f);
    private readonly AVertices _vertices = new(MaxOutlinePoints);
    private PolygonShape? _polygon;
    private int _topologyVersion;
    private int _added;
    private bool _disposed;

    /// <summary>Static bodies kept out of Aether's body list (for tests).</summary>
    internal int UnlistedStatics => _unlisted.Count;

    /// <summary>Colliders waiting to be looked at in the next sync (for tests).</summary>
    internal int QueuedCount => _queue.Count;

    /// <summary>Leaves triggers to Aether's own sensor contacts, as before the adapter tested them: kept so tests can hold the two side by side.</summary>
    public bool TriggersInAether { get; set; }

    public void Add(Collider collider)
    {
        var state = new ColliderState(collider, this, _added++);
        collider.State2D = state;
        _colliders.Add(state);

        // Every collider may be queued at once (a body comes or goes); the two lists take turns, so both are sized
        // with the scene rather than growing in the step that first queues more than before.
        _queue.EnsureCapacity(_colliders.Count);
        _syncing.EnsureCapacity(_colliders.Count);
        state.Transform.AddListener(state);
        Queue(state);
    }

    /// <summary>A body came or went: every collider looks for its body again.</summary>
    public void TopologyChanged()
    {
        _topologyVersion++;
        QueueAll();
    }

    /// <summary>The body's Aether body is gone and took its fixtures: its colliders attach afresh at the next sync.</summary>
    public void ForgetFixturesOf(BodyState body)
    {
        foreach (var state in _colliders)
        {
            if (ReferenceEquals(state.Owner, body))
            {
                state.Fixture = null;
                state.Owner = null;
            }
        }
    }

    /// <summary>Lets the colliders go; their static bodies go back to the pool for the next world.</summary>
    public void Dispose()
    {
        _disposed = true;
        foreach (var c in _colliders)
        {
            if (c.StaticBody is { } body && c.Fixture is { } fixture)
            {
                StaticBodyPool.Give(_world, body, fixture);
            }

            c.StaticBody = null;
            c.Fixture = null;
            c.Collider.State2D = null;
            c.Transform.RemoveListener(c);
        }

        _colliders = SceneLists<ColliderState>.Give(_colliders);
        _queue = SceneLists<ColliderState>.Give(_queue);
        _syncing = SceneLists<ColliderState>.Give(_syncing);
    }

    /// <summary>
    /// Brings the colliders that changed since the last sync up to date, in the order they were added (so
    /// fixtures are made and removed in the same order, run after run). A live collider that cannot have its
    /// fixture yet (its body does not exist) waits in the queue.
    /// </summary>
    public void Sync()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        (_queue, _syncing) = (_syncing, _queue);
        if (_syncing.Count > 1)
        {
            _syncing.Sort(AddedFirst);
        }
        for (var i = 0; i < _syncing.Count; i++)
        {
            var state = _syncing[i];
            state.IsQueued = false;
            SyncCollider(state);
        }

        _syncing.Clear();
    }

    private void SyncCollider(ColliderState state)
    {
        var collider = state.Collider;
        if (collider.IsDestroyed)
        {
            RemoveFixture(state);
            collider.State2D = null;
            state.Transform.RemoveListener(state);
            _colliders.Remove(state);
            return;
        }

        if (!collider.IsLive)
        {
            RemoveFixture(state);
            return;
        }

        var transformVersion = collider.PlacementVersion;
        var stale = state.Fixture is null || state.SeenTopology != _topologyVersion || state.SeenTransform != transformVersion || state.Owner is { Body: null };
        if (!stale && state.SeenShape == collider.ShapeVersion)
        {
            return;
        }

        var owner = state.Owner;
        if (stale)
        {
            owner = ResolveOwner(collider);
            if (owner is null && collider.GameObject.GetComponentInParent<Rigidbody>() is not null)
            {
                // Its body does not exist yet (or is switched off): nothing to attach to until it does.
                RemoveFixture(state);
                Queue(state);
                return;
            }
        }

        if (state.Fixture is not null && !ReferenceEquals(owner, state.Owner))
        {
            RemoveFixture(state);
        }

        if (state.Fixture is not null && state.SeenShape != collider.ShapeVersion && state.BuiltTrigger != collider.IsTrigger)
        {
            // A contact cannot turn from a collision into a trigger half-way; end it and begin afresh.
            RemoveFixture(state);
        }

        state.Owner = owner;
        PlaceFixture(state);
        state.SeenTransform = transformVersion;
        state.SeenShape = collider.ShapeVersion;
        state.SeenTopology = _topologyVersion;
    }

    /// <summary>Colliders without a fixture are all in the queue: a ray cast between steps builds them first.</summary>
    public void BuildMissingFixtures()
    {
        for (var i = 0; i < _queue.Count; i++)
        {
            var state = _queue[i];
            if (state.Fixture is null && state.Collider.IsLive)
            {
                var owner = ResolveOwner(state.Collider);
                if (owner is null && state.Collider.GameObject.GetComponentInParent<Rigidbody>() is not null)
                {
                    continue;
                }

                state.Owner = owner;
                PlaceFixture(state);
                state.SeenTransform = state.Collider.PlacementVersion;
                state.SeenShape = state.Collider.ShapeVersion;
                state.SeenTopology = _topologyVersion;
            }
        }
    }

    /// <summary>
    /// While <paramref name="body"/> writes its pose to its object: the colliders it carries move with it and need
    /// no sync for that (see <see cref="ColliderState.TransformChanged"/>). Null when the writing is done.
    /// </summary>
    public void WritingBack(BodyState? body) => _writingBack = body;

    public bool IsWritingBack(BodyState? owner) => owner is not null && ReferenceEquals(owner, _writingBack);

    /// <summary>Looks at the collider again at the next sync.</summary>
    public void Queue(ColliderState state)
    {
        if (!state.IsQueued && !_disposed)
        {
            state.IsQueued = true;
            _queue.Add(state);
        }
    }

    private void QueueAll()
    {
        foreach (var state in _colliders)
        {
            Queue(state);
        }
    }

    private BodyState? ResolveOwner(Collider collider)
    {
        var rigidbody = collider.GameObject.GetComponentInParent<Rigidbody>();
        if (rigidbody?.State is not { } state)
        {
            return null;
        }

        if (state.Body is null && rigidbody.IsLive)
        {
            state.Sync();
        }

        return state.Body is { Enabled: true } ? state : null;
    }

    /// <summary>Creates the fixture, or brings its pose, outline and material up to date.</summary>
    private void PlaceFixture(ColliderState state)
    {
        var collider = state.Collider;
        var world = collider.Transform.LocalToWorldMatrix;
        // The fixture sits where the collider is drawn relative to its body's object. A kinematic body's
        // transform runs ahead of the body until the step, so the frame is the object's, not the body's pose.
        var frameTransform = state.Owner?.Rigidbody.Transform ?? collider.Transform;
        var p = frameTransform.Position;
        var framePosition = new Vector2(p.X, p.Y);
        var frameAngle = Angle2D(frameTransform.Rotation);

        var toFrame = world * Matrix4x4.CreateTranslation(-framePosition.X, -framePosition.Y, 0) * Matrix4x4.CreateRotationZ(-frameAngle);
        Span<Vector2> outline = stackalloc Vector2[MaxOutlinePoints];
        Span<Vector2> hull = stackalloc Vector2[MaxOutlinePoints];
        var count = collider.WriteOutline(toFrame, outline, out var circleCenter, out var radius);
        var hullCount = 0;
        if (count > 0)
        {
            hullCount = ConvexHull.Compute(outline[..count], hull);
            if (hullCount < 3)
            {
                hullCount = ThickenedBox(outline[..count], hull);
            }
        }
        else
        {
            radius = MathF.Max(radius, MinHalfExtent);
        }

        if (state.Fixture is null)
        {
            CreateFixture(state, framePosition, frameAngle, hull[..hullCount], circleCenter, radius);
            return;
        }

        if (state.StaticBody is { } staticBody && (Vector2.DistanceSquared(state.BuiltPosition, framePosition) > ShapeTolerance * ShapeTolerance || MathF.Abs(state.BuiltAngle - frameAngle) > AngleTolerance))
        {
            staticBody.SetTransform(ToAether(framePosition), frameAngle);
            state.BuiltPosition = framePosition;
            state.BuiltAngle = frameAngle;
        }

        var fixture = state.Fixture;
        if (state.SeenShape != collider.ShapeVersion)
        {
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
        }

        if (!state.SameOutline(hull[..hullCount], circleCenter, radius))
        {
            if (state.SharedShape is not null)
            {
                // Reshaped in place from now on: its own copy, so the pieces that share the outline keep theirs.
                StandingShapes.OwnCopy(fixture);
                state.SharedShape = null;
            }

            if (fixture.Shape is CircleShape circle)
            {
                circle.Radius = radius * ToPhysics;
                circle.Position = ToAether(circleCenter);
            }
            else if (fixture.Shape is PolygonShape polygon)
            {
                polygon.Vertices = FillVertices(_vertices, hull[..hullCount]);
            }

            state.ShapeChanged();

            state.RememberOutline(hull[..hullCount], circleCenter, radius);
            var body = fixture.Body;
            state.Owner?.ApplyMass();

            // Re-seat the fixture in the broad phase so the new outline is seen.
            body.SetTransform(body.Position, body.Rotation);
        }
    }

    private void CreateFixture(ColliderState state, Vector2 framePosition, float frameAngle, ReadOnlySpan<Vector2> hull, Vector2 circleCenter, float radius)
    {
        var collider = state.Collider;
        Body body;
        if (state.Owner is { Body: { } ownerBody })
        {
            body = ownerBody;
        }
        else
        {
            body = StaticBodyPool.Take(_world, ToAether(framePosition), frameAngle);
            _unlisted.Unlist(body);
            state.StaticBody = body;
            state.BuiltPosition = framePosition;
            state.BuiltAngle = frameAngle;
        }

        // A standing collider's own static body takes the shape shared by its outline (made from the scratch the first time).
        var shared = state.StaticBody is null ? null : StandingShapes.Find(hull, circleCenter, radius) ?? StandingShapes.Add(hull, circleCenter, radius, ScratchShape(hull, circleCenter, radius));
        var fixture = shared is null ? body.CreateFixture(ScratchShape(hull, circleCenter, radius)) : StandingShapes.Attach(body, shared);
        fixture.IsSensor = collider.IsTrigger;
        if (collider.IsTrigger && !TriggersInAether)
        {
            // Triggers pair with nothing in Aether; TriggerContacts finds their overlaps.
            fixture.CollisionCategories = Category.None;
            _triggers.TriggerMade();
        }

        fixture.Friction = collider.Friction;
        fixture.Restitution = collider.Bounciness;
        fixture.Tag = state;
        state.Fixture = fixture;
        state.BuiltTrigger = collider.IsTrigger;
        if (shared is null)
        {
            state.SharedShape = null;
            state.ShapeChanged();
            state.RememberOutline(hull, circleCenter, radius);
        }
        else
        {
            state.ShapeShared(shared);
        }

        state.Owner?.ApplyMass();
    }

    /// <summary>The scratch circle or polygon set to this outline, for Aether to copy into a fixture.</summary>
    private Shape ScratchShape(ReadOnlySpan<Vector2> hull, Vector2 circleCenter, float radius)
    {
        if (hull.Length == 0)
        {
            _circle.Radius = radius * ToPhysics;
            _circle.Position = ToAether(circleCenter);
            return _circle;
        }

        var vertices = FillVertices(_vertices, hull);
        if (_polygon is null)
        {
            _polygon = new PolygonShape(vertices, 1f);
        }
        else
        {
            _polygon.Vertices = vertices;
        }

        return _polygon;
    }

    private void RemoveFixture(ColliderState state)
    {
        if (state.Fixture is null)
        {
            return;
        }

        _triggers.EndPairsOf(state);
        var fixture = state.Fixture;
        state.Fixture = null;
        state.SharedShape = null;
        if (state.StaticBody is { } staticBody)
        {
            state.StaticBody = null;
            StaticBodyPool.Give(_world, staticBody, fixture);
            _unlisted.Removed();
        }
        else if (fixture.Body is { World: not null } body)
        {
            body.Remove(fixture);
            state.Owner?.ApplyMass();
        }

        state.Owner = null;
    }

    private static int ThickenedBox(ReadOnlySpan<Vector2> points, Span<Vector2> box)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var center = (min + max) * 0.5f;
        var half = Vector2.Max((max - min) * 0.5f, new Vector2(MinHalfExtent));
        box[0] = center + new Vector2(-half.X, -half.Y);
        box[1] = center + new Vector2(half.X, -half.Y);
        box[2] = center + new Vector2(half.X, half.Y);
        box[3] = center + new Vector2(-half.X, half.Y);
        return 4;
    }

    // Cached: sorting with a comparer object would make a new delegate for every sort.
    private static readonly Comparison<ColliderState> AddedFirst = static (x, y) => x.Order.CompareTo(y.Order);
}
