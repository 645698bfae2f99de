/*
 * Lets a box come to rest on a floor and checks when it falls asleep and what wakes it. RestingBox
 * builds the scene and plays 60 steps; the tests then read IsSleeping or disturb the box in one of
 * several ways and step again.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class SleepTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Rigidbody RestingBox(bool sleepingAllowed)
    {
        // The floor's top is at 0 and the box's centre at 0.5, so the box starts in place without
        // a fall.
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 1));
        var box = DynamicBox("box", new Vector3(0, 0.5f, 0));
        box.SleepingAllowed = sleepingAllowed;
        _host.Step(60);
        return box;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_resting_body_sleeps_only_if_allowed(bool allowed, bool asleep)
    {
        var box = RestingBox(allowed);

        Assert.Equal(asleep, box.IsSleeping);
    }

    public static TheoryData<string> Wakers => ["push", "velocity", "move", "teleport", "moved transform"];

    [Theory]
    [MemberData(nameof(Wakers))]
    public void Whatever_moves_a_sleeping_body_wakes_it_and_it_moves(string how)
    {
        var box = RestingBox(sleepingAllowed: true);
        Assert.True(box.IsSleeping);

        switch (how)
        {
            case "push": box.AddForce(new Vector3(0, 20, 0), ForceMode.VelocityChange); break;
            case "velocity": box.Velocity = new Vector3(0, 20, 0); break;
            case "move": box.MovePosition(new Vector3(0, 5, 0)); break;
            case "teleport": box.Position = new Vector3(0, 5, 0); break;
            default: box.Transform.Position = new Vector3(0, 5, 0); break;
        }

        _host.Step(2);

        Assert.False(box.IsSleeping);
        // Resting height is 0.5. A launch at 20 loses 3 per step to gravity and rises 0.34 + 0.28,
        // to about 1.12.
        Assert.True(box.Transform.Position.Y > 1f, $"{how}: the box stayed at y {box.Transform.Position.Y}");
    }
}
