using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>
/// Fast bodies against thin colliders: the step is split at the impact, so a body meets the surface, neither
/// passing through nor sinking in, and the landing is reported once.
/// </summary>
public sealed class ImpactTests : IDisposable
{
    // How far a body may ever get into a surface.
    private const float Sink = 0.05f;

    // A resting body stands off a surface by the polygons' skin (0.06 world units); this much, at most.
    private const float Gap = 0.1f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, float, float, float, bool, float> Landings => new()
    {
        // case, drop height (bottom above the floor's top), starting vertical speed, floor thickness, on a lift, lift speed
        { "an ordinary jump's landing", 12f, 0f, 1f, false, 0f },
        { "a long fall onto a thin floor", 200f, 0f, 0.2f, false, 0f },
        { "a dive at the speed cap onto a sliver", 37f, -400f, 0.05f, false, 0f },
        { "a fall onto a still lift", 60f, 0f, 0.2f, true, 0f },
        { "a fall onto a rising lift", 60f, -150f, 0.2f, true, 30f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_falling_body_lands_on_the_surface(string what, float height, float speed, float thickness, bool onLift, float liftSpeed)
    {
        var floor = StaticBox("floor", new Vector3(0, -thickness / 2, 0), new Vector3(40, thickness, 1));
        Rigidbody? lift = null;
        if (onLift)
        {
            lift = floor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        }

        var body = Runner(new Vector3(0, height, 0));
        body.Velocity = new Vector3(0, speed, 0);
        var log = body.GameObject.AddComponent<ContactLog>();

        var lowest = float.MaxValue;
        for (var i = 0; i < 200; i++)
        {
            lift?.MovePosition(lift.Position + new Vector3(0, liftSpeed * Time.FixedDeltaTime, 0));
            _host.Step();
            lowest = MathF.Min(lowest, body.Position.Y - Top(floor, thickness));
        }

        Assert.True(lowest > -Sink, $"{what}: sank {-lowest} into the floor");
        Assert.InRange(body.Position.Y - Top(floor, thickness), 0f, Gap);
        Assert.Equal(["enter floor"], log.Lines);
    }

    public static TheoryData<float, float> Walls => new()
    {
        // speed, wall thickness
        { 100f, 0.5f },
        { 300f, 0.1f },
        { 400f, 0.02f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_fast_body_stops_at_a_thin_wall(float speed, float thickness)
    {
        StaticBox("wall", new Vector3(20 + (thickness / 2), 0, 0), new Vector3(thickness, 20, 1));
        var body = Runner(new Vector3(0, -1, 0));
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0, 0);

        _host.Step(30);

        // The runner's front is half a unit ahead of its centre.
        Assert.InRange(body.Position.X, 19.5f - Gap, 19.5f + Sink);
        Assert.Equal(0f, body.Velocity.X, 2);
    }

    [Fact]
    public void A_body_passing_over_a_seam_keeps_its_speed_and_height()
    {
        StaticBox("a", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 1));
        StaticBox("b", new Vector3(20, -0.5f, 0), new Vector3(20, 1, 1));
        var body = Runner(Vector3.Zero, friction: 0);
        body.Velocity = new Vector3(60, 0, 0);

        _host.Step(15);

        Assert.True(body.Position.X > 15, "the runner did not cross the seam");
        Assert.Equal(60f, body.Velocity.X, 3);
        Assert.InRange(body.Position.Y, 0f, Gap);
    }

    private static float Top(GameObject floor, float thickness) => floor.Transform.Position.Y + (thickness / 2);

    private static Rigidbody Runner(Vector3 feet, float friction = Collider.DefaultFriction)
    {
        var go = new GameObject("runner");
        go.Transform.Position = feet;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 1);
        box.Center = new Vector3(0, 1, 0);
        box.Friction = friction;
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        return body;
    }
}
