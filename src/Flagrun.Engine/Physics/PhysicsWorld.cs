using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using static Flagrun.Engine.Physics.AetherMath;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>
/// The stage's physics: the one place that knows Aether.Physics2D (with its helpers in this folder: the body,
/// collider and joint states, the impact sweep, the trigger contacts). One per scene, stepped by the engine
/// after every FixedUpdate pass. Each step, in order:
/// <list type="number">
/// <item>changes since the last step are applied (new, moved, resized, disabled or destroyed colliders and
/// bodies; objects whose transform was moved by code are teleported), with exit callbacks for ended contacts;</item>
/// <item>queued forces are added, freeze constraints applied, kinematic bodies given the velocity that reaches
/// their transform in this step;</item>
/// <item>the Aether step, split at the first impact a moving body would make in it (see <see cref="StepWorld"/>),
/// each part starting with the trigger test; dynamic bodies' transforms are written back;</item>
/// <item>contact and trigger callbacks are sent, in the order the contacts began or ended;</item>
/// <item>collider changes made inside those callbacks are applied, and their exit callbacks sent.</item>
/// </list>
/// Aether runs in physics units of <see cref="WorldUnitsPerPhysicsUnit"/> world units: its speed cap of
/// 2 units per step would otherwise stop the stage at 100 world units per second. Everything outside these
/// files speaks world units.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    public const float WorldUnitsPerPhysicsUnit = 4f;

    public static readonly Vector3 DefaultGravity = new(0, -150f, 0);

    // Radians; outlines within ColliderState.ShapeTolerance and poses within this are the same, so rounding rebuilds nothing.
    private const float AngleTolerance = 1e-5f;

    // A degenerate outline (a box seen edge-on) still gets this half-thickness, in world units.
    private const float MinHalfExtent = 0.01f;

    // Rounds of "apply changes, send exits" after the callbacks; handlers that keep changing colliders settle by then.
    private const int MaxSettleRounds = 8;

    // Impacts the step is split at, at most; what is left after them is stepped whole.
    private const int MaxImpactSplits = 8;

    private const float ShapeTolerance = ColliderState.ShapeTolerance;

    private const int MaxOutlinePoints = ColliderState.MaxOutlinePoints;

    private readonly Scene _scene;
    private readonly AWorld _world;
    private readonly List<ColliderState> _colliders = [];
    private List<ColliderState> _queue = [];
    private List<ColliderState> _syncing = [];
    private readonly List<BodyState> _bodies = [];
    private readonly List<JointState> _joints = [];
    private readonly List<ContactEvent> _events = [];
    private readonly ContactDispatch _dispatch = new();
    private readonly ImpactSweep _impacts;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private Body? _ground;
    private Vector3 _gravity = DefaultGravity;
    private int _topologyVersion;
    private int _bodiesMade;
    private int _collidersAdded;
    private bool _dispatching;
    private bool _disposed;

    // Ray-cast state, kept in fields so the callback allocates nothing.
    private int _rayMask;
    private bool _rayHitsTriggers;
    private ColliderState? _rayBest;
    private float _rayBestFraction;
    private AVector2 _rayBestPoint;
    private AVector2 _rayBestNormal;

    private PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new AWorld(ToAether(_gravity));

        // Single-threaded solving keeps runs identical bit for bit.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _rayCallback = OnRayHit;
        _impacts = new ImpactSweep(_world);
        Triggers = new TriggerContacts(_world, RecordTrigger);
    }

    /// <summary>World units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = new Vector3(value.X, value.Y, 0);
            _world.Gravity = ToAether(_gravity);
        }
    }

    public Scene Scene => _scene;

    internal AWorld AetherWorld => _world;

    internal TriggerContacts Triggers { get; }

    /// <summary>The scene's stage world, created on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetOrAddSystem(static s => new PhysicsWorld(s));

    public void FixedStep(float deltaTime)
    {
        if (_disposed)
        {
            return;
        }

        Settle();
        PrepareBodies(deltaTime);
        StepWorld(deltaTime);
        WriteBackBodies();

        // Only callbacks can have changed colliders since the first pass.
        if (_events.Count > 0)
        {
            DispatchEvents();
            Settle();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var c in _colliders)
        {
            c.Collider.State2D = null;
            c.Transform.RemoveListener(c);
        }

        foreach (var b in _bodies)
        {
            b.Rigidbody.State = null;
        }

        foreach (var j in _joints)
        {
            j.Hinge.State = null;
        }

        _colliders.Clear();
        _queue.Clear();
        _bodies.Clear();
        _joints.Clear();
        _events.Clear();
        Triggers.Clear();
        _world.ContactManager.BeginContact = null;
        _world.ContactManager.EndContact = null;
        _world.Clear();
    }

    internal void Add(Collider collider)
    {
        var state = new ColliderState(collider, this, _collidersAdded++);
        collider.State2D = state;
        _colliders.Add(state);
        state.Transform.AddListener(state);
        Queue(state);
    }

    internal void Add(Rigidbody body)
    {
        var state = new BodyState(this, body, _bodiesMade++);
        body.State = state;
        _bodies.Add(state);
        _topologyVersion++;
        QueueAll();
    }

    internal void Add(HingeJoint2D hinge)
    {
        var state = new JointState(hinge);
        hinge.State = state;
        _joints.Add(state);
    }

    /// <summary>The body's Aether body is gone and took its fixtures: its colliders attach afresh at the next sync.</summary>
    internal void ForgetFixturesOf(BodyState body)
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

    /// <summary>Closest collider along the ray's x–y part; z of the ray is ignored.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        var dir = new Vector2(direction.X, direction.Y);
        var length = dir.Length();
        if (_disposed || length < 1e-6f || !(maxDistance > 0))
        {
            return false;
        }

        dir /= length;
        maxDistance = MathF.Min(maxDistance, 1e6f);
        if (!_dispatching)
        {
            BuildMissingFixtures();
        }

        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        _rayBest = null;
        _rayBestFraction = 1f;
        var from = new AVector2(origin.X * ToPhysics, origin.Y * ToPhysics);
        var to = new AVector2((origin.X + (dir.X * maxDistance)) * ToPhysics, (origin.Y + (dir.Y * maxDistance)) * ToPhysics);
        _world.RayCast(_rayCallback, from, to);
        if (_rayBest is null)
        {
            return false;
        }

        hit = new RaycastHit
        {
            Collider = _rayBest.Collider,
            Point = new Vector3(_rayBestPoint.X * WorldUnitsPerPhysicsUnit, _rayBestPoint.Y * WorldUnitsPerPhysicsUnit, origin.Z),
            Normal = new Vector3(_rayBestNormal.X, _rayBestNormal.Y, 0),
            Distance = _rayBestFraction * maxDistance,
        };
        _rayBest = null;
        return true;
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not ColliderState state)
        {
            return -1f;
        }

        var c = state.Collider;
        if (!c.IsLive || (_rayMask & (1 << c.Layer)) == 0 || (c.IsTrigger && !_rayHitsTriggers))
        {
            return -1f;
        }

        _rayBest = state;
        _rayBestFraction = fraction;
        _rayBestPoint = point;
        _rayBestNormal = normal;
        return fraction;
    }

    // ---- applying changes ------------------------------------------------------------------------

    private void Settle()
    {
        for (var round = 0; round < MaxSettleRounds; round++)
        {
            SyncBodies();
            SyncColliders();
            SyncJoints();
            if (_events.Count == 0)
            {
                return;
            }

            DispatchEvents();
        }
    }

    private void SyncBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var state = _bodies[i];
            if (state.Rigidbody.IsDestroyed)
            {
                state.DestroyBody();
                state.Rigidbody.State = null;
                _bodies.RemoveAt(i--);
                _topologyVersion++;
                QueueAll();
                continue;
            }

            state.Sync();
        }
    }

    /// <summary>
    /// Brings the colliders that changed since the last sync up to date, in the order they were added (so
    /// fixtures are made and removed in the same order, run after run). A live collider that cannot have its
    /// fixture yet (its body does not exist) waits in the queue.
    /// </summary>
    private void SyncColliders()
    {
        if (_queue.Count == 0)
        {
            return;
        }

        (_queue, _syncing) = (_syncing, _queue);
        _syncing.Sort(AddedFirst.Instance);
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
    private void BuildMissingFixtures()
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

    /// <summary>Looks at the collider again at the next sync.</summary>
    internal void Queue(ColliderState state)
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
            if (fixture.Shape is CircleShape circle)
            {
                circle.Radius = radius * ToPhysics;
                circle.Position = ToAether(circleCenter);
            }
            else if (fixture.Shape is PolygonShape polygon)
            {
                polygon.Vertices = ToVertices(hull[..hullCount]);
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
            body = _world.CreateBody(ToAether(framePosition), frameAngle, BodyType.Static);
            body.IgnoreCCD = true;
            state.StaticBody = body;
            state.BuiltPosition = framePosition;
            state.BuiltAngle = frameAngle;
        }

        Shape shape = hull.Length == 0
            ? new CircleShape(radius * ToPhysics, 1f) { Position = ToAether(circleCenter) }
            : new PolygonShape(ToVertices(hull), 1f);
        var fixture = body.CreateFixture(shape);
        fixture.IsSensor = collider.IsTrigger;
        if (collider.IsTrigger)
        {
            // Triggers pair with nothing in Aether; TriggerContacts finds their overlaps.
            fixture.CollisionCategories = Category.None;
        }

        fixture.Friction = collider.Friction;
        fixture.Restitution = collider.Bounciness;
        fixture.Tag = state;
        state.Fixture = fixture;
        state.ShapeChanged();
        state.BuiltTrigger = collider.IsTrigger;
        state.RememberOutline(hull, circleCenter, radius);
        state.Owner?.ApplyMass();
    }

    private void RemoveFixture(ColliderState state)
    {
        if (state.Fixture is null)
        {
            return;
        }

        Triggers.EndPairsOf(state);
        var fixture = state.Fixture;
        state.Fixture = null;
        if (state.StaticBody is { } staticBody)
        {
            state.StaticBody = null;
            _world.Remove(staticBody);
        }
        else if (fixture.Body is { World: not null } body)
        {
            body.Remove(fixture);
            state.Owner?.ApplyMass();
        }

        state.Owner = null;
    }

    private void SyncJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var state = _joints[i];
            var hinge = state.Hinge;
            var own = hinge.IsDestroyed ? null : hinge.GameObject.GetComponent<Rigidbody>()?.State?.Body;
            var other = hinge.ConnectedBody?.State?.Body;
            var wanted = hinge.IsLive && own is not null && (hinge.ConnectedBody is null || other is not null);
            if (state.Joint is { } joint && (!wanted || !ReferenceEquals(joint.BodyB, own) || !ReferenceEquals(joint.BodyA, other ?? _ground) || own!.World is null))
            {
                if (joint.World is not null)
                {
                    _world.Remove(joint);
                }

                state.Joint = null;
            }

            if (hinge.IsDestroyed)
            {
                hinge.State = null;
                _joints.RemoveAt(i--);
                continue;
            }

            if (wanted && state.Joint is null)
            {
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

    private Body Ground() => _ground ??= _world.CreateBody(AVector2.Zero, 0, BodyType.Static);

    // ---- the step --------------------------------------------------------------------------------

    private void PrepareBodies(float dt)
    {
        foreach (var state in _bodies)
        {
            state.BeforeStep(dt);
        }
    }

    private void WriteBackBodies()
    {
        foreach (var state in _bodies)
        {
            state.AfterStep();
        }
    }

    /// <summary>
    /// One Aether step of <paramref name="dt"/>, split at the first impact a moving body would make in it (see
    /// <see cref="ImpactSweep"/>): a landing meets the floor's surface rather than sinking into it, and nothing
    /// passes through a thin collider. Triggers are tested before each part, where Aether tests its contacts.
    /// </summary>
    private void StepWorld(float dt)
    {
        var remaining = dt;
        var split = false;
        for (var round = 0; round < MaxImpactSplits; round++)
        {
            var t = _impacts.FirstImpact(_bodies, remaining);
            if (t >= 1f)
            {
                break;
            }

            var part = remaining * t;
            Triggers.Update(_bodies);
            _world.Step(part);
            remaining -= part;
            split = true;
        }

        Triggers.Update(_bodies);
        _world.Step(remaining);
        if (split)
        {
            ImpactSweep.CapSpeeds(_bodies, dt);
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        Record(contact, begin: true);

        // Returning false would cancel the contact: bodies would pass through each other.
        return true;
    }

    private void OnEndContact(Contact contact) => Record(contact, begin: false);

    private void Record(Contact contact, bool begin)
    {
        if (contact.FixtureA?.Tag is not ColliderState a || contact.FixtureB?.Tag is not ColliderState b)
        {
            return;
        }

        var e = new ContactEvent
        {
            A = a,
            B = b,
            BodyA = a.Owner?.Rigidbody,
            BodyB = b.Owner?.Rigidbody,
            Begin = begin,
            Trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor,
        };

        if (begin && !e.Trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            e.Count = Math.Min(contact.Manifold.PointCount, 2);
            e.Normal = new Vector2(normal.X, normal.Y);
            e.P0 = ToWorld(points[0]);
            e.P1 = ToWorld(points[1]);
        }

        _events.Add(e);
    }

    private void RecordTrigger(ColliderState a, ColliderState b, bool begin) => _events.Add(new ContactEvent
    {
        A = a,
        B = b,
        BodyA = a.Owner?.Rigidbody,
        BodyB = b.Owner?.Rigidbody,
        Begin = begin,
        Trigger = true,
    });

    private void DispatchEvents()
    {
        if (_events.Count == 0 || _dispatching)
        {
            return;
        }

        _dispatching = true;
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];

                // Aether's normal points from A to B; each side is told the normal pointing towards itself.
                Send(e.A.Collider, e.BodyA, e.B.Collider, e.BodyB, in e, -e.Normal);
                Send(e.B.Collider, e.BodyB, e.A.Collider, e.BodyA, in e, e.Normal);
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private void Send(Collider self, Rigidbody? selfBody, Collider other, Rigidbody? otherBody, in ContactEvent e, Vector2 normalToSelf)
    {
        if (e.Trigger)
        {
            _dispatch.Send(self, selfBody, other, e.Begin ? ContactKind.TriggerEnter : ContactKind.TriggerExit);
            return;
        }

        var n = new Vector3(normalToSelf, 0);
        _dispatch.Collision.Set(other, otherBody, e.Count, new ContactPoint(new Vector3(e.P0, 0), n), new ContactPoint(new Vector3(e.P1, 0), n));
        _dispatch.Send(self, selfBody, other, e.Begin ? ContactKind.CollisionEnter : ContactKind.CollisionExit);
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

    private sealed class AddedFirst : IComparer<ColliderState>
    {
        public static readonly AddedFirst Instance = new();

        public int Compare(ColliderState? x, ColliderState? y) => x!.Order.CompareTo(y!.Order);
    }

    private struct ContactEvent
    {
        public ColliderState A;
        public ColliderState B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public bool Begin;
        public bool Trigger;
        public int Count;
        public Vector2 Normal;
        public Vector2 P0;
        public Vector2 P1;
    }
}
