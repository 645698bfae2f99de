using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using static Flagrun.Engine.Physics.AetherMath;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>
/// The stage's physics: the one place that knows Aether.Physics2D (with its helpers in this folder: the body,
/// collider and joint states and syncs, the impact sweep, the trigger contacts, the contact dispatch). One per scene, stepped by the engine
/// after every FixedUpdate pass. Each step, in order:
/// <list type="number">
/// <item>changes since the last step are applied (new, moved, resized, disabled or destroyed colliders and
/// bodies; objects whose transform was moved by code are teleported), with exit callbacks for ended contacts;</item>
/// <item>queued forces are added, freeze constraints applied, kinematic bodies given the velocity that reaches
/// their transform in this step;</item>
/// <item>the Aether step, split at the first impact a moving body would make in it (see <see cref="StepWorld"/>),
/// each part starting with the trigger test, and a body's <see cref="Rigidbody.ContactFilter"/> asked before each
/// solve which of its touching contacts push; dynamic bodies' transforms are written back;</item>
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

    // Rounds of "apply changes, send exits" after the callbacks; handlers that keep changing colliders settle by then.
    private const int MaxSettleRounds = 8;

    // Impacts the step is split at, at most; what is left after them is stepped whole.
    private const int MaxImpactSplits = 8;

    private readonly Scene _scene;
    private readonly AWorld _world;
    private readonly ColliderSync _colliders;
    private readonly List<BodyState> _bodies = [];
    private readonly JointSync _joints;
    // The last torn-down world's list, with the room its stage needed.
    private List<ContactEvent> _events = SceneLists<ContactEvent>.Take();
    private readonly ContactDispatch _dispatch = new();
    private readonly ImpactSweep _impacts;
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private Vector3 _gravity = DefaultGravity;
    private int _bodiesMade;
    private bool _dispatching;

    // Aether's defaults, except that forces are not cleared after each step: the adapter never applies Aether
    // forces (pushes are velocity changes), and clearing them visits every body, static ones included.
    private SolverIterations _iterations = new()
    {
        PositionIterations = Settings.PositionIterations,
        VelocityIterations = Settings.VelocityIterations,
        TOIPositionIterations = Settings.TOIPositionIterations,
        TOIVelocityIterations = Settings.TOIVelocityIterations,
        AutoClearForces = false,
    };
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
        _world = WorldPool.Take(ToAether(_gravity));

        // Every body ignores Aether's time-of-impact pass (ImpactSweep does that work), yet the pass would still
        // visit every body and contact each step to find nothing. It is a process-wide setting; every world here wants it off.
        Settings.ContinuousPhysics = false;

        // Single-threaded solving keeps runs identical bit for bit.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        ContactStock.Fill(_world.ContactManager);
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        _rayCallback = OnRayHit;
        _impacts = new ImpactSweep(_world);
        Triggers = new TriggerContacts(_world, RecordTrigger);
        _colliders = new ColliderSync(_world, Triggers);
        _joints = new JointSync(_world);
    }

    /// <summary>World units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = new Vector3(value.X, value.Y, 0);

            // A torn-down world's Aether world may already be the next scene's (see WorldPool).
            if (!_disposed)
            {
                _world.Gravity = ToAether(_gravity);
            }
        }
    }

    public Scene Scene => _scene;

    internal AWorld AetherWorld => _world;

    internal TriggerContacts Triggers { get; }

    internal ColliderSync Colliders => _colliders;

    /// <summary>The scene's stage world, created on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => scene.GetOrAddSystem(static s => new PhysicsWorld(s));

    public void FixedStep(float deltaTime)
    {
        if (_disposed)
        {
            return;
        }

        // Room for every stocked contact and trigger pair to begin or end in one step; a no-op once the stage is built.
        _events.EnsureCapacity(ContactStock.Stocked + Triggers.Capacity);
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

        // Nothing is told of contacts ended by the teardown, including those of the static bodies kept for the next world.
        _world.ContactManager.BeginContact = null;
        _world.ContactManager.EndContact = null;
        _world.ContactManager.PreSolve = null;
        _colliders.Dispose();

        foreach (var b in _bodies)
        {
            b.Rigidbody.State = null;
        }

        _joints.Dispose();
        _bodies.Clear();
        _events = SceneLists<ContactEvent>.Give(_events);
        Triggers.Clear();
        _world.Clear();

        // The next scene's world starts from this one's room (its broad phase's nodes, its island's arrays).
        WorldPool.Give(_world);
    }

    internal void Add(Collider collider) => _colliders.Add(collider);

    internal void Add(Rigidbody body)
    {
        var state = new BodyState(this, body, _bodiesMade++);
        body.State = state;
        _bodies.Add(state);
        _colliders.TopologyChanged();
    }

    internal void Add(HingeJoint2D hinge) => _joints.Add(hinge);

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
            _colliders.BuildMissingFixtures();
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
            _colliders.Sync();
            _joints.Sync();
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
                _colliders.TopologyChanged();
                continue;
            }

            state.Sync();
        }
    }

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
            UpdateTriggers();
            _world.Step(part, ref _iterations);
            remaining -= part;
            split = true;
        }

        UpdateTriggers();
        _world.Step(remaining, ref _iterations);
        if (split)
        {
            ImpactSweep.CapSpeeds(_bodies, dt);
        }
    }

    private void UpdateTriggers()
    {
        if (!_colliders.TriggersInAether)
        {
            Triggers.Update();
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        Record(contact, begin: true);

        // Returning false would cancel the contact: bodies would pass through each other.
        return true;
    }

    private void OnEndContact(Contact contact) => Record(contact, begin: false);

    /// <summary>Asks the bodies' contact filters, if any, whether a touching contact pushes in this step.</summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (!contact.IsTouching || contact.FixtureA?.Tag is not ColliderState a || contact.FixtureB?.Tag is not ColliderState b)
        {
            return;
        }

        var filterA = a.Owner?.Rigidbody.ContactFilter;
        var filterB = b.Owner?.Rigidbody.ContactFilter;
        if (filterA is null && filterB is null)
        {
            return;
        }

        contact.GetWorldManifold(out var normal, out var points);
        var point = new Vector3(ToWorld(points[0]), 0);
        var towardsB = new Vector3(normal.X, normal.Y, 0);
        if (!Keeps(filterA, a.Collider, b.Collider, new ContactPoint(point, -towardsB)) || !Keeps(filterB, b.Collider, a.Collider, new ContactPoint(point, towardsB)))
        {
            // For this step only: Aether enables every contact again as it next updates it.
            contact.Enabled = false;
        }
    }

    private static bool Keeps(IContactFilter? filter, Collider self, Collider other, ContactPoint contact)
    {
        if (filter is null)
        {
            return true;
        }

        try
        {
            return filter.KeepContact(self, other, contact);
        }
        catch (Exception ex)
        {
            EngineErrors.Report(ex, filter, nameof(IContactFilter.KeepContact));
            return true;
        }
    }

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
