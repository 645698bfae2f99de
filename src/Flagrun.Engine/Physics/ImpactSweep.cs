using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;

namespace Flagrun.Engine.Physics;

/// <summary>
/// Finds where a physics step should be split so that nothing moving sinks into, or passes through, what it
/// hits. Aether's own time-of-impact pass is switched off (every body ignores it): it builds two vertex arrays
/// for every pair it checks, every step, and the stage is stepped fifty times a second. Instead each moving
/// body's motion is predicted and swept against the static and kinematic colliders ahead of it, with outlines
/// cached per collider; the world then steps up to the earliest impact, and on.
/// </summary>
internal sealed class ImpactSweep
{
    // An impact closer than this fraction of the step is left to the contact solver: splitting there gains nothing.
    private const float MinImpactFraction = 1e-3f;

    // Physics units per step (radians for turns); a body moving less cannot sink noticeably into anything.
    private const float MinSweepDistance = 0.01f;

    private readonly AWorld _world;
    private readonly QueryReportFixtureDelegate _sweepCallback;
    private readonly TOIInput _toiInput = new() { TMax = 1f };

    // Impact-search state, kept in fields so the broad-phase callback allocates nothing.
    private Body? _sweepBody;
    private ColliderState? _sweepState;
    private Sweep _sweep;
    private float _sweepTime;
    private float _sweepBest;

    public ImpactSweep(AWorld world)
    {
        _world = world;
        _sweepCallback = OnSweepCandidate;
    }

    /// <summary>The fraction of <paramref name="h"/> at which the first moving body would touch a collider, or 1.</summary>
    public float FirstImpact(List<BodyState> bodies, float h)
    {
        var best = 1f;
        foreach (var state in bodies)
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
    public static void CapSpeeds(List<BodyState> bodies, float dt)
    {
        foreach (var state in bodies)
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
}
