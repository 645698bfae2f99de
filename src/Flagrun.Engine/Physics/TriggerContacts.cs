using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>
/// Trigger contacts, kept out of Aether's own contacts: Aether's sensor contacts rebuild both outlines for every
/// overlapping pair at every step. Trigger fixtures stay in Aether's broad phase (ray casts and queries see them)
/// but pair with nothing there. Instead this listens to the broad phase as Aether's contact manager does and keeps
/// its own list of trigger pairs near each other, made, ordered and dropped by the same rules and at the same
/// moments as Aether's contacts; before every Aether step it updates them as Aether's contact update would, with
/// the same exact overlap test on outlines built once per shape. So pairs begin and end at the same step and in
/// the same order as Aether's sensor contacts did, not while both bodies sleep, never between bodies a joint holds
/// together, and at once when a fixture or body leaves.
/// </summary>
internal sealed class TriggerContacts
{
    // Aether's overlap test: a distance under this (physics units) is touching.
    private const float TouchDistance = 10f * Settings.Epsilon;

    // Pairs kept room for besides two per trigger: a scene with few triggers still meets a handful at once.
    private const int MinPairRoom = 8;

    private readonly AWorld _world;
    private readonly ContactManager _contactManager;
    private readonly IBroadPhase _broadPhase;
    private readonly Action<ColliderState, ColliderState, bool> _record;
    private DistanceInput _input = new() { UseRadii = true };

    // Trigger pairs whose broad-phase boxes overlap, the newest first, as Aether lists its contacts. The list is the
    // last torn-down world's, with the room its stage's triggers needed.
    private List<Pair> _pairs = SceneLists<Pair>.Take();

    public TriggerContacts(AWorld world, Action<ColliderState, ColliderState, bool> record)
    {
        _world = world;
        _contactManager = world.ContactManager;
        _broadPhase = _contactManager.BroadPhase;
        _record = record;
        _contactManager.OnBroadphaseCollision += OnBroadPhasePair;
    }

    private int _triggersMade;

    /// <summary>Pairs near each other now, touching or not (for tests).</summary>
    public int Count => _pairs.Count;

    /// <summary>Room kept in the pair list, so pairs met during a step do not grow it (for tests).</summary>
    public int Capacity => _pairs.Capacity;

    /// <summary>
    /// A trigger fixture was made: the pair list keeps room for every trigger near two moving fixtures at once, so
    /// it is sized while the stage is built rather than grown in the step that first meets more pairs than before.
    /// </summary>
    public void TriggerMade() => _pairs.EnsureCapacity((2 * ++_triggersMade) + MinPairRoom);

    /// <summary>
    /// Call right before an Aether step: does what the start of the step does to contacts (make those of new
    /// fixtures, then update every pair) and records the begins and ends.
    /// </summary>
    public void Update()
    {
        ref var hasNewFixture = ref WorldHasNewFixture(_world);
        if (hasNewFixture)
        {
            FindNewContacts(_contactManager);
            hasNewFixture = false;
        }

        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            var fixtureA = pair.A.Fixture!;
            var fixtureB = pair.B.Fixture!;
            var bodyA = fixtureA.Body;
            var bodyB = fixtureB.Body;
            if (!bodyA.Enabled || !bodyB.Enabled)
            {
                continue;
            }

            if (JointKeepsApart(bodyA, bodyB))
            {
                Drop(i--);
                continue;
            }

            if (!IsActive(bodyA) && !IsActive(bodyB))
            {
                // Both asleep: Aether leaves such a contact as it is.
                continue;
            }

            if (!_broadPhase.TestOverlap(fixtureA.Proxies[0].ProxyId, fixtureB.Proxies[0].ProxyId))
            {
                Drop(i--);
                continue;
            }

            var touching = Touching(fixtureA, pair.A, fixtureB, pair.B);
            if (touching != pair.Touching)
            {
                _pairs[i] = pair with { Touching = touching };
                _record(pair.A, pair.B, touching);
            }
        }
    }

    /// <summary>Drops every pair of the collider's fixture, as Aether drops its contacts when the fixture goes.</summary>
    public void EndPairsOf(ColliderState state)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            if (ReferenceEquals(_pairs[i].A, state) || ReferenceEquals(_pairs[i].B, state))
            {
                Drop(i--);
            }
        }
    }

    /// <summary>Drops every pair of the body's fixtures, as Aether does when the body goes, switches off or changes type.</summary>
    public void EndPairsOf(BodyState body)
    {
        if (body.Body is not { } aetherBody)
        {
            return;
        }

        for (var i = 0; i < _pairs.Count; i++)
        {
            if (ReferenceEquals(_pairs[i].A.Fixture?.Body, aetherBody) || ReferenceEquals(_pairs[i].B.Fixture?.Body, aetherBody))
            {
                Drop(i--);
            }
        }
    }

    /// <summary>Stops listening to the world and hands the emptied pair list on to the next world's triggers.</summary>
    public void Clear()
    {
        _contactManager.OnBroadphaseCollision -= OnBroadPhasePair;
        _pairs = SceneLists<Pair>.Give(_pairs);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool WorldHasNewFixture(AWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contactManager);

    /// <summary>Removes the pair; one that touched ends.</summary>
    private void Drop(int index)
    {
        var pair = _pairs[index];
        _pairs.RemoveAt(index);
        if (pair.Touching)
        {
            _record(pair.A, pair.B, false);
        }
    }

    /// <summary>The broad phase found two fixtures near each other: as Aether's contact manager, make their pair.</summary>
    private void OnBroadPhasePair(int proxyIdA, int proxyIdB)
    {
        var fixtureA = _broadPhase.GetProxy(proxyIdA).Fixture;
        var fixtureB = _broadPhase.GetProxy(proxyIdB).Fixture;
        if (!(fixtureA.IsSensor || fixtureB.IsSensor) || fixtureA.Tag is not ColliderState stateA || fixtureB.Tag is not ColliderState stateB)
        {
            return;
        }

        var bodyA = fixtureA.Body;
        var bodyB = fixtureB.Body;
        if (ReferenceEquals(bodyA, bodyB) || IndexOf(stateA, stateB) >= 0)
        {
            return;
        }

        if ((bodyA.BodyType != BodyType.Dynamic && bodyB.BodyType != BodyType.Dynamic) || JointKeepsApart(bodyB, bodyA))
        {
            return;
        }

        // Aether puts the fixture of the higher shape type (a polygon before a circle) first.
        _pairs.Insert(0, fixtureA.Shape.ShapeType >= fixtureB.Shape.ShapeType ? new Pair(stateA, stateB, false) : new Pair(stateB, stateA, false));
    }

    private bool Touching(Fixture fixtureA, ColliderState a, Fixture fixtureB, ColliderState b)
    {
        _input.ProxyA = a.Proxy;
        _input.ProxyB = b.Proxy;
        fixtureA.Body.GetTransform(out _input.TransformA);
        fixtureB.Body.GetTransform(out _input.TransformB);
        Distance.ComputeDistance(out var output, out _, _input);
        return output.Distance < TouchDistance;
    }

    private int IndexOf(ColliderState a, ColliderState b)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if ((ReferenceEquals(pair.A, a) && ReferenceEquals(pair.B, b)) || (ReferenceEquals(pair.A, b) && ReferenceEquals(pair.B, a)))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsActive(Body body) => body.Awake && body.BodyType != BodyType.Static;

    private static bool JointKeepsApart(Body a, Body b)
    {
        for (var edge = a.JointList; edge is not null; edge = edge.Next)
        {
            if (ReferenceEquals(edge.Other, b) && !edge.Joint.CollideConnected)
            {
                return true;
            }
        }

        return false;
    }

    private record struct Pair(ColliderState A, ColliderState B, bool Touching);
}
