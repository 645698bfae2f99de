using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;

namespace Flagrun.Engine.Physics;

/// <summary>
/// The stage's physics: the one place that knows Aether.Physics2D. One per scene, stepped by the engine
/// after every FixedUpdate pass. Each step, in order:
/// <list type="number">
/// <item>changes since the last step are applied (new, moved, resized, disabled or destroyed colliders and
/// bodies; objects whose transform was moved by code are teleported), with exit callbacks for ended contacts;</item>
/// <item>queued forces are added, freeze constraints applied, kinematic bodies given the velocity that reaches
/// their transform in this step;</item>
/// <item>the Aether step, split at the first impact a moving body would make in it (see <see cref="StepWorld"/>);
/// dynamic bodies' transforms are written back;</item>
/// <item>contact and trigger callbacks are sent, in the order the contacts began or ended;</item>
/// <item>collider changes made inside those callbacks are applied, and their exit callbacks sent.</item>
/// </list>
/// Aether runs in physics units of <see cref="WorldUnitsPerPhysicsUnit"/> world units: its speed cap of
/// 2 units per step would otherwise stop the stage at 100 world units per second. Everything outside this
/// file speaks world units.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    public const float WorldUnitsPerPhysicsUnit = 4f;

    public static readonly Vector3 DefaultGravity = new(0, -150f, 0);

    private const float ToPhysics = 1f / WorldUnitsPerPhysicsUnit;

    // Outlines that differ by less than this (world units) are the same shape: rounding in the transform sync must not rebuild fixtures.
    private const float ShapeTolerance = 1e-3f;

    // Radians; as above, for static poses.
    private const float AngleTolerance = 1e-5f;

    // A degenerate outline (a box seen edge-on) still gets this half-thickness, in world units.
    private const float MinHalfExtent = 0.01f;

    // A kinematic body asked to move further than this (physics units) in one step jumps there instead of
    // sweeping everything on its way; just under Aether's per-step speed cap of 2.
    private const float KinematicJumpDistance = 1.8f;

    // Rounds of "apply changes, send exits" after the callbacks; handlers that keep changing colliders settle by then.
    private const int MaxSettleRounds = 8;

    private const int MaxOutlinePoints = 8;

    // Impacts the step is split at, at most; what is left after them is stepped whole.
    private const int MaxImpactSplits = 8;

    // An impact closer than this fraction of the step is left to the contact solver: splitting there gains nothing.
    private const float MinImpactFraction = 1e-3f;

    // Physics units per step (radians for turns); a body moving less cannot sink noticeably into anything.
    private const float MinSweepDistance = 0.01f;

    private readonly Scene _scene;
    private readonly AWorld _world;
    private readonly List<ColliderState> _colliders = [];
    private readonly List<BodyState> _bodies = [];
    private readonly List<JointState> _joints = [];
    private readonly List<ContactEvent> _events = [];
    private readonly Collision _collision = new();
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _sweepCallback;
    private readonly TOIInput _toiInput = new() { TMax = 1f };
    private Body? _ground;
    private Vector3 _gravity = DefaultGravity;
    private int _topologyVersion;
    private bool _dispatching;
    private bool _disposed;

    // Ray-cast state, kept in fields so the callback allocates nothing.
    private int _rayMask;
    private bool _rayHitsTriggers;
    private ColliderState? _rayBest;
    private float _rayBestFraction;
    private AVector2 _rayBestPoint;
    private AVector2 _rayBestNormal;

    // Impact-search state, kept in fields so the broad-phase callback allocates nothing.
    private Body? _sweepBody;
    private ColliderState? _sweepState;
    private Sweep _sweep;
    private float _sweepTime;
    private float _sweepBest;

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
        _sweepCallback = OnSweepCandidate;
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
        _bodies.Clear();
        _joints.Clear();
        _events.Clear();
        _world.ContactManager.BeginContact = null;
        _world.ContactManager.EndContact = null;
        _world.Clear();
    }

    internal void Add(Collider collider)
    {
        var state = new ColliderState(collider);
        collider.State2D = state;
        _colliders.Add(state);
    }

    internal void Add(Rigidbody body)
    {
        var state = new BodyState(this, body);
        body.State = state;
        _bodies.Add(state);
        _topologyVersion++;
    }

    internal void Add(HingeJoint2D hinge)
    {
        var state = new JointState(hinge);
        hinge.State = state;
        _joints.Add(state);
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
                continue;
            }

            state.Sync();
        }
    }

    private void SyncColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var state = _colliders[i];
            var collider = state.Collider;
            if (collider.IsDestroyed)
            {
                RemoveFixture(state);
                collider.State2D = null;
                _colliders.RemoveAt(i--);
                continue;
            }

            if (!collider.IsLive)
            {
                RemoveFixture(state);
                continue;
            }

            var transformVersion = state.Transform.Version;
            var stale = state.Fixture is null || state.SeenTopology != _topologyVersion || state.SeenTransform != transformVersion || state.Owner is { Body: null };
            if (!stale && state.SeenShape == collider.ShapeVersion)
            {
                // Nothing moved or changed: the common case, kept cheap.
                continue;
            }

            var owner = state.Owner;
            if (stale)
            {
                owner = ResolveOwner(collider);
                if (owner is null && collider.GameObject.GetComponentInParent<Rigidbody>() is not null)
                {
                    // Its body does not exist yet (or is switched off): nothing to attach to.
                    RemoveFixture(state);
                    continue;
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
            state.SeenTransform = state.Transform.Version;
            state.SeenShape = collider.ShapeVersion;
            state.SeenTopology = _topologyVersion;
        }
    }

    private void BuildMissingFixtures()
    {
        foreach (var state in _colliders)
        {
            if (state.Fixture is null && state.Collider.IsLive)
            {
                var owner = ResolveOwner(state.Collider);
                if (owner is null && state.Collider.GameObject.GetComponentInParent<Rigidbody>() is not null)
                {
                    continue;
                }

                state.Owner = owner;
                PlaceFixture(state);
                state.SeenTransform = state.Collider.Transform.Version;
                state.SeenShape = state.Collider.ShapeVersion;
                state.SeenTopology = _topologyVersion;
            }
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
    /// One Aether step of <paramref name="dt"/>, split at the first impact a moving body would make in it.
    /// Aether's own time-of-impact pass is switched off (every body ignores it): it builds two vertex arrays
    /// for every pair it checks, every step, and the stage is stepped fifty times a second. Instead each
    /// moving body's motion is predicted and swept against the static and kinematic colliders ahead of it,
    /// with outlines cached per collider; the world is stepped up to the earliest impact, then on. A landing
    /// therefore meets the floor's surface rather than sinking into it, and nothing passes through a thin collider.
    /// </summary>
    private void StepWorld(float dt)
    {
        var remaining = dt;
        var split = false;
        for (var round = 0; round < MaxImpactSplits; round++)
        {
            var t = FirstImpact(remaining);
            if (t >= 1f)
            {
                break;
            }

            var part = remaining * t;
            _world.Step(part);
            remaining -= part;
            split = true;
        }

        _world.Step(remaining);
        if (split)
        {
            CapSpeeds(dt);
        }
    }

    /// <summary>The fraction of <paramref name="h"/> at which the first moving body would touch a collider, or 1.</summary>
    private float FirstImpact(float h)
    {
        var best = 1f;
        foreach (var state in _bodies)
        {
            if (state.Body is not { Enabled: true, Awake: true, BodyType: BodyType.Dynamic } body || body.World is null)
            {
                continue;
            }

            var v = PredictVelocity(body, h);
            var move = v * h;
            if (move.LengthSquared() > Settings.MaxTranslationSquared)
            {
                move *= Settings.MaxTranslation / move.Length();
            }

            var turn = body.FixedRotation ? 0f : Math.Clamp(body.AngularVelocity * Math.Clamp(1f - (h * body.AngularDamping), 0f, 1f) * h, -Settings.MaxRotation, Settings.MaxRotation);
            if (move.LengthSquared() < MinSweepDistance * MinSweepDistance && MathF.Abs(turn) < MinSweepDistance)
            {
                continue;
            }

            var center = body.WorldCenter;
            _sweep = new Sweep
            {
                LocalCenter = body.LocalCenter,
                C0 = center,
                C = center + move,
                A0 = body.Rotation,
                A = body.Rotation + turn,
            };
            _sweepBody = body;
            _sweepTime = h;
            _sweepBest = best;
            _sweep.GetTransform(out var from, 0f);
            _sweep.GetTransform(out var to, 1f);
            var fixtures = body.FixtureList;
            for (var i = 0; i < fixtures.Count; i++)
            {
                var fixture = fixtures[i];
                if (fixture.IsSensor || fixture.Tag is not ColliderState own)
                {
                    continue;
                }

                fixture.Shape.ComputeAABB(out var box, ref from, 0);
                fixture.Shape.ComputeAABB(out var end, ref to, 0);
                box.Combine(ref end);
                _sweepState = own;
                _world.QueryAABB(_sweepCallback, ref box);
            }

            best = _sweepBest;
        }

        _sweepBody = null;
        _sweepState = null;
        return best;
    }

    /// <summary>
    /// The velocity the body will move with in a step of <paramref name="h"/>: gravity and damping as Aether
    /// applies them, less any push into what it already touches (the contact solver takes that out).
    /// </summary>
    private AVector2 PredictVelocity(Body body, float h)
    {
        var v = body.LinearVelocity;
        if (!body.IgnoreGravity)
        {
            v += h * _world.Gravity;
        }

        v *= Math.Clamp(1f - (h * body.LinearDamping), 0f, 1f);
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching || !contact.Enabled || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
            {
                continue;
            }

            contact.GetWorldManifold(out var normal, out _);

            // Aether's normal points from A to B; this one points from the other body towards this one.
            var n = ReferenceEquals(contact.FixtureA.Body, body) ? -normal : normal;
            var relative = v - edge.Other.LinearVelocity;
            var approach = (relative.X * n.X) + (relative.Y * n.Y);
            if (approach < 0)
            {
                v -= approach * n;
            }
        }

        return v;
    }

    private bool OnSweepCandidate(Fixture other)
    {
        var otherBody = other.Body;
        if (other.IsSensor || otherBody is null || ReferenceEquals(otherBody, _sweepBody) || otherBody.BodyType == BodyType.Dynamic || !otherBody.Enabled || other.Tag is not ColliderState otherState)
        {
            return true;
        }

        var own = _sweepState!;
        if (Touching(_sweepBody!, own.Fixture!, other))
        {
            // Already in contact: the solver keeps them apart.
            return true;
        }

        var center = otherBody.WorldCenter;
        var sweepB = new Sweep
        {
            LocalCenter = otherBody.LocalCenter,
            C0 = center,
            C = center + (otherBody.LinearVelocity * _sweepTime),
            A0 = otherBody.Rotation,
            A = otherBody.Rotation + (otherBody.AngularVelocity * _sweepTime),
        };
        _toiInput.ProxyA = own.Proxy;
        _toiInput.ProxyB = otherState.Proxy;
        _toiInput.SweepA = _sweep;
        _toiInput.SweepB = sweepB;
        var input = _toiInput;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
        if (output.State == TOIOutputState.Touching && output.T > MinImpactFraction && output.T < _sweepBest)
        {
            _sweepBest = output.T;
        }

        return true;
    }

    private static bool Touching(Body body, Fixture mine, Fixture other)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (((ReferenceEquals(c.FixtureA, mine) && ReferenceEquals(c.FixtureB, other)) || (ReferenceEquals(c.FixtureA, other) && ReferenceEquals(c.FixtureB, mine))) && c.IsTouching && c.Enabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A split step moves each part under Aether's cap of 2 units; the whole step keeps that cap.</summary>
    private void CapSpeeds(float dt)
    {
        foreach (var state in _bodies)
        {
            if (state.Body is not { BodyType: BodyType.Dynamic } body)
            {
                continue;
            }

            var v = body.LinearVelocity;
            var move = v * dt;
            if (move.LengthSquared() > Settings.MaxTranslationSquared)
            {
                body.LinearVelocity = v * (Settings.MaxTranslation / move.Length());
            }

            var turn = body.AngularVelocity * dt;
            if (MathF.Abs(turn) > Settings.MaxRotation)
            {
                body.AngularVelocity *= Settings.MaxRotation / MathF.Abs(turn);
            }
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
        var kind = e.Trigger ? (e.Begin ? Callback.TriggerEnter : Callback.TriggerExit) : (e.Begin ? Callback.CollisionEnter : Callback.CollisionExit);
        if (!e.Trigger)
        {
            var n = new Vector3(normalToSelf, 0);
            _collision.Set(other, otherBody, e.Count, new ContactPoint(new Vector3(e.P0, 0), n), new ContactPoint(new Vector3(e.P1, 0), n));
        }

        Notify(self.GameObject, kind, other);
        if (selfBody is not null && !ReferenceEquals(selfBody.GameObject, self.GameObject))
        {
            Notify(selfBody.GameObject, kind, other);
        }
    }

    private void Notify(GameObject target, Callback kind, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsAwake: true, IsDestroyed: false } behaviour)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case Callback.CollisionEnter:
                        behaviour.OnCollisionEnter(_collision);
                        break;
                    case Callback.CollisionExit:
                        behaviour.OnCollisionExit(_collision);
                        break;
                    case Callback.TriggerEnter:
                        behaviour.OnTriggerEnter(other);
                        break;
                    default:
                        behaviour.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                EngineErrors.Report(ex, behaviour, kind.ToString());
            }
        }
    }

    // ---- conversions -----------------------------------------------------------------------------

    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    private static AVector2 ToAether(Vector2 world) => new(world.X * ToPhysics, world.Y * ToPhysics);

    private static AVector2 ToAether(Vector3 world) => new(world.X * ToPhysics, world.Y * ToPhysics);

    private static Vector2 ToWorld(AVector2 physics) => new(physics.X * WorldUnitsPerPhysicsUnit, physics.Y * WorldUnitsPerPhysicsUnit);

    private static AVertices ToVertices(ReadOnlySpan<Vector2> points)
    {
        var vertices = new AVertices(points.Length);
        foreach (var p in points)
        {
            vertices.Add(ToAether(p));
        }

        return vertices;
    }

    /// <summary>The turn about z of a rotation, from whichever of its x and y axes is less foreshortened in the x–y plane.</summary>
    internal static float Angle2D(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        return (x.X * x.X) + (x.Y * x.Y) >= (y.X * y.X) + (y.Y * y.Y) ? MathF.Atan2(x.Y, x.X) : MathF.Atan2(-y.X, y.Y);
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

    private static float WrapAngle(float radians)
    {
        while (radians > MathF.PI)
        {
            radians -= 2 * MathF.PI;
        }

        while (radians < -MathF.PI)
        {
            radians += 2 * MathF.PI;
        }

        return radians;
    }

    private enum Callback
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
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

    /// <summary>A collider's fixture and what it was built from.</summary>
    internal sealed class ColliderState(Collider collider)
    {
        private readonly Vector2[] _outline = new Vector2[MaxOutlinePoints];
        private int _outlineCount;
        private Vector2 _circleCenter;
        private float _radius;

        public Collider Collider { get; } = collider;

        public Transform Transform { get; } = collider.Transform;

        public Fixture? Fixture { get; set; }

        /// <summary>Set for a static collider: its own static body, placed at the object.</summary>
        public Body? StaticBody { get; set; }

        public BodyState? Owner { get; set; }

        public bool BuiltTrigger { get; set; }

        public Vector2 BuiltPosition { get; set; }

        public float BuiltAngle { get; set; }

        public int SeenTransform { get; set; } = -1;

        public int SeenShape { get; set; } = -1;

        public int SeenTopology { get; set; } = -1;

        /// <summary>The fixture's outline as the impact sweep reads it.</summary>
        public DistanceProxy Proxy { get; private set; }

        /// <summary>Builds the outline when the fixture's shape is made or changed, not when a sweep first meets it.</summary>
        public void ShapeChanged() => Proxy = new DistanceProxy(Fixture!.Shape, 0);

        public void RememberOutline(ReadOnlySpan<Vector2> hull, Vector2 circleCenter, float radius)
        {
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

    /// <summary>A rigidbody's Aether body, its queued changes and what was last written to its transform.</summary>
    internal sealed class BodyState(PhysicsWorld owner, Rigidbody rigidbody)
    {
        private Quaternion _baseRotation = Quaternion.Identity;
        private float _baseAngle;
        private int _writtenVersion = -1;
        private AVector2 _frozenPosition;
        private bool _moved;

        public Rigidbody Rigidbody { get; } = rigidbody;

        public Body? Body { get; private set; }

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
                body.Enabled = rb.IsLive;
            }

            if (!rb.IsLive)
            {
                return;
            }

            var type = IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
            if (body.BodyType != type)
            {
                body.BodyType = type;
                ApplyMass();
            }

            body.FixedRotation = (rb.Constraints & RigidbodyConstraints.FreezeRotationZ) != 0;
            body.IgnoreGravity = !rb.UseGravity || (rb.Constraints & RigidbodyConstraints.FreezePositionY) != 0;
            body.LinearDamping = rb.Drag;
            body.AngularDamping = rb.AngularDrag;

            if (!IsKinematic && rb.Transform.Version != _writtenVersion)
            {
                // Moved by code since the last step: the body jumps to the transform.
                TakePoseFromTransform();
            }
        }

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
                var target3 = rb.MoveTarget ?? rb.Transform.Position;
                _moved = rb.MoveTarget is not null;
                rb.MoveTarget = null;
                var target = ToAether(target3);
                var targetAngle = (rb.Constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? body.Rotation : Angle2D(rb.Transform.Rotation);
                var delta = target - body.Position;
                if (delta.Length() > KinematicJumpDistance)
                {
                    body.SetTransform(target, targetAngle);
                    body.LinearVelocity = AVector2.Zero;
                    body.AngularVelocity = 0;
                }
                else
                {
                    body.LinearVelocity = delta * (1f / dt);
                    body.AngularVelocity = WrapAngle(targetAngle - body.Rotation) / dt;
                }

                rb.QueuedVelocityChange = Vector3.Zero;
                return;
            }

            if (rb.MoveTarget is { } jump)
            {
                rb.MoveTarget = null;
                body.SetTransform(ToAether(jump), body.Rotation);
            }

            var v = body.LinearVelocity + ToAether(rb.QueuedVelocityChange);
            rb.QueuedVelocityChange = Vector3.Zero;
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

                if (p != body.Position)
                {
                    body.SetTransform(p, body.Rotation);
                }

                body.LinearVelocity = v;
            }

            WriteTransform(body);
        }

        public Vector3 GetVelocity()
        {
            if (Body is not { } body)
            {
                return Rigidbody.PendingVelocity;
            }

            var v = body.LinearVelocity;
            return new Vector3(v.X * WorldUnitsPerPhysicsUnit, v.Y * WorldUnitsPerPhysicsUnit, 0);
        }

        public void SetVelocity(Vector3 velocity)
        {
            if (Body is { } body)
            {
                body.LinearVelocity = ToAether(velocity);
            }
        }

        public float GetAngularVelocity() => Body is { } body ? body.AngularVelocity * RadToDeg : Rigidbody.PendingAngularVelocity;

        public void SetAngularVelocity(float degreesPerSecond)
        {
            if (Body is { } body)
            {
                body.AngularVelocity = degreesPerSecond * DegToRad;
            }
        }

        public Vector3 GetPosition()
        {
            if (Body is not { } body)
            {
                return Rigidbody.Transform.Position;
            }

            var p = body.Position;
            return new Vector3(p.X * WorldUnitsPerPhysicsUnit, p.Y * WorldUnitsPerPhysicsUnit, Rigidbody.Transform.Position.Z);
        }

        public void Teleport(Vector3 position)
        {
            if (Body is not { } body)
            {
                Rigidbody.Transform.Position = position;
                return;
            }

            body.SetTransform(ToAether(position), body.Rotation);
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
            if (body.World is not null)
            {
                owner._world.Remove(body);
            }

            Body = null;
            foreach (var state in owner._colliders)
            {
                if (ReferenceEquals(state.Owner, this))
                {
                    state.Fixture = null;
                    state.Owner = null;
                }
            }
        }

        private void Create()
        {
            var rb = Rigidbody;
            var t = rb.Transform;
            var angle = Angle2D(t.Rotation);
            var body = owner._world.CreateBody(ToAether(t.Position), angle, IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);

            // The runner, movers and seesaws must react at once whenever anything moves them.
            body.SleepingAllowed = false;

            // Impacts are found by the world's own sweep (StepWorld), not by Aether's pass.
            body.IgnoreCCD = true;
            body.Tag = this;
            body.LinearVelocity = ToAether(rb.PendingVelocity);
            body.AngularVelocity = rb.PendingAngularVelocity * DegToRad;
            Body = body;
            _baseRotation = t.Rotation;
            _baseAngle = angle;
            _writtenVersion = t.Version;
        }

        private void TakePoseFromTransform()
        {
            var t = Rigidbody.Transform;
            var angle = Angle2D(t.Rotation);
            Body!.SetTransform(ToAether(t.Position), angle);
            _baseRotation = t.Rotation;
            _baseAngle = angle;
            _writtenVersion = t.Version;
        }

        private void WriteTransform(Body body)
        {
            var t = Rigidbody.Transform;
            var p = body.Position;
            t.Position = new Vector3(p.X * WorldUnitsPerPhysicsUnit, p.Y * WorldUnitsPerPhysicsUnit, t.Position.Z);
            if (!body.FixedRotation && body.Rotation != _baseAngle)
            {
                t.Rotation = Quaternion.Concatenate(_baseRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation - _baseAngle));
            }

            _writtenVersion = t.Version;
        }
    }

    /// <summary>A hinge component's Aether joint.</summary>
    internal sealed class JointState(HingeJoint2D hinge)
    {
        public HingeJoint2D Hinge { get; } = hinge;

        public RevoluteJoint? Joint { get; set; }

        public float JointAngleDegrees() => Joint is { } j ? j.JointAngle * RadToDeg : 0f;
    }
}
