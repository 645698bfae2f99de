using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Flagrun.Engine.Physics;

/// <summary>
/// Trigger overlaps, kept out of Aether's contact pairing: Aether's sensor contacts rebuild both outlines
/// for every overlapping pair at every step. Trigger fixtures stay in Aether's broad phase (ray casts and queries
/// see them) but pair with nothing there. Instead, before every Aether step, each moving (dynamic) body's fixtures
/// are looked up in the broad phase and every pair with a trigger in it is tested with the same exact overlap
/// test as Aether's, on outlines built once per shape. Pairs begin and end where Aether's would: at the start of
/// the same step, with the same two fixtures in the same order, not while both bodies sleep or between bodies
/// a joint holds together, and at once when a fixture or body leaves.
/// </summary>
internal sealed class TriggerContacts
{
    // Aether's overlap test: a distance under this (physics units) is touching.
    private const float TouchDistance = 10f * Settings.Epsilon;

    private readonly AWorld _world;
    private readonly Action<ColliderState, ColliderState, bool> _record;
    private readonly QueryReportFixtureDelegate _queryCallback;
    private DistanceInput _input = new() { UseRadii = true };

    // Touching pairs, the newest first, as Aether lists its contacts.
    private readonly List<Pair> _pairs = [];
    private int _pass;

    // Lookup state, kept in fields so the broad-phase callback allocates nothing.
    private BodyState? _queryBody;
    private Fixture? _queryFixture;
    private ColliderState? _queryState;
    private ATransform _queryTransform;

    public TriggerContacts(AWorld world, Action<ColliderState, ColliderState, bool> record)
    {
        _world = world;
        _record = record;
        _queryCallback = OnCandidate;
    }

    /// <summary>Pairs touching now (for tests).</summary>
    public int Count => _pairs.Count;

    /// <summary>Tests every moving body against the triggers around it; records begins, then ends.</summary>
    public void Update(List<BodyState> bodies)
    {
        _pass++;
        for (var i = 0; i < bodies.Count; i++)
        {
            var state = bodies[i];
            if (state.Body is not { Enabled: true, BodyType: BodyType.Dynamic } body || body.World is null)
            {
                continue;
            }

            body.GetTransform(out _queryTransform);
            _queryBody = state;
            var fixtures = body.FixtureList;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (fixture.Tag is not ColliderState own)
                {
                    continue;
                }

                _queryFixture = fixture;
                _queryState = own;
                fixture.Shape.ComputeAABB(out var box, ref _queryTransform, 0);
                _world.QueryAABB(_queryCallback, ref box);
            }
        }

        _queryBody = null;
        _queryFixture = null;
        _queryState = null;

        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Seen != _pass && IsTested(pair))
            {
                _pairs.RemoveAt(i--);
                _record(pair.A, pair.B, false);
            }
        }
    }

    /// <summary>Ends every pair of the collider's fixture, as Aether ends its contacts when the fixture goes.</summary>
    public void EndPairsOf(ColliderState state)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (ReferenceEquals(pair.A, state) || ReferenceEquals(pair.B, state))
            {
                _pairs.RemoveAt(i--);
                _record(pair.A, pair.B, false);
            }
        }
    }

    /// <summary>Ends every pair of the body's fixtures, as Aether ends its contacts when the body goes, switches off or changes type.</summary>
    public void EndPairsOf(BodyState body)
    {
        if (body.Body is not { } aetherBody)
        {
            return;
        }

        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (ReferenceEquals(pair.A.Fixture?.Body, aetherBody) || ReferenceEquals(pair.B.Fixture?.Body, aetherBody))
            {
                _pairs.RemoveAt(i--);
                _record(pair.A, pair.B, false);
            }
        }
    }

    public void Clear() => _pairs.Clear();

    private bool OnCandidate(Fixture other)
    {
        var mine = _queryFixture!;
        var otherBody = other.Body;
        if (other.Tag is not ColliderState otherState || ReferenceEquals(otherBody, mine.Body) || !(mine.IsSensor || other.IsSensor) || !otherBody.Enabled)
        {
            return true;
        }

        var body = mine.Body;
        if (otherBody.BodyType == BodyType.Dynamic && otherBody.Tag is BodyState otherOwner && otherOwner.Order < _queryBody!.Order)
        {
            // Two moving bodies: the earlier one reports their pairs.
            return true;
        }

        if (!IsActive(body) && !IsActive(otherBody))
        {
            // Both asleep: Aether leaves such a contact as it is.
            return true;
        }

        if (JointKeepsApart(body, otherBody))
        {
            return true;
        }

        // The order Aether gives the pair: the polygon first, else the fixture that entered the broad phase first.
        var mineFirst = mine.Shape.ShapeType > other.Shape.ShapeType
            || (mine.Shape.ShapeType == other.Shape.ShapeType && mine.Proxies[0].ProxyId < other.Proxies[0].ProxyId);
        var a = mineFirst ? _queryState! : otherState;
        var b = mineFirst ? otherState : _queryState!;
        if (!Touching(a, b))
        {
            return true;
        }

        var index = IndexOf(a, b);
        if (index >= 0)
        {
            var pair = _pairs[index];
            pair.Seen = _pass;
            _pairs[index] = pair;
            return true;
        }

        _pairs.Insert(0, new Pair(a, b, _pass));
        _record(a, b, true);
        return true;
    }

    private bool Touching(ColliderState a, ColliderState b)
    {
        var fa = a.Fixture!;
        var fb = b.Fixture!;
        _input.ProxyA = a.Proxy;
        _input.ProxyB = b.Proxy;
        fa.Body.GetTransform(out _input.TransformA);
        fb.Body.GetTransform(out _input.TransformB);
        Distance.ComputeDistance(out var output, out _, _input);
        return output.Distance < TouchDistance;
    }

    private int IndexOf(ColliderState a, ColliderState b)
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            if (ReferenceEquals(_pairs[i].A, a) && ReferenceEquals(_pairs[i].B, b))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether this step's lookups can have seen the pair: so a pair not seen has stopped touching.</summary>
    private static bool IsTested(in Pair pair)
    {
        if (pair.A.Fixture?.Body is not { Enabled: true } bodyA || pair.B.Fixture?.Body is not { Enabled: true } bodyB)
        {
            return false;
        }

        return IsActive(bodyA) || IsActive(bodyB);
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

    private record struct Pair(ColliderState A, ColliderState B, int Seen);
}
