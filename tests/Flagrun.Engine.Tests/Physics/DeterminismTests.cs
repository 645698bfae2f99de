/*
 * Plays one physics scene twice and requires both recorded trajectories to be identical. Run
 * builds the scene in a host of its own, which is disposed before the next run starts, and Driver
 * pushes the runner from inside the fixed steps. The test then compares the two traces.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class DeterminismTests
{
    /// <summary>Drives a body like the runner: forward drive, a jump now and then, with contacts all along.</summary>
    internal sealed class Driver : Behaviour
    {
        private int _step;

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            if (body.Velocity.X < 30)
            {
                body.AddForce(new Vector3(30, 0, 0), ForceMode.Acceleration);
            }

            if (++_step % 37 == 0)
            {
                // Adding 25 minus the present speed makes the upward speed 25 whatever it was: at
                // -5 the change is 30.
                body.AddForce(new Vector3(0, 25 - body.Velocity.Y, 0), ForceMode.VelocityChange);
            }
        }
    }

    private static List<(int, int, int)> Run()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 20; i++)
        {
            // Centres 12 apart with boxes 10 wide leave gaps of 2, and the heights cycle through
            // 0, -1 and -2.
            StaticBox($"floor{i}", new Vector3(i * 12, -(i % 3), 0), new Vector3(10, 1, 1), tag: "Floor");
        }

        var seesaw = DynamicBox("seesaw", new Vector3(60, 1, 0), new Vector3(8, 0.5f, 1));
        seesaw.GameObject.AddComponent<HingeJoint2D>().UseLimits = true;
        var runner = DynamicBox("runner", new Vector3(0, 2, 0), new Vector3(1, 2, 1), friction: 0);
        runner.Constraints = RigidbodyConstraints.FreezeRotation;
        runner.GameObject.AddComponent<Driver>();
        runner.GameObject.AddComponent<ContactLog>();

        var trace = new List<(int, int, int)>();
        for (var i = 0; i < 400; i++)
        {
            host.Step();
            var p = runner.Transform.Position;
            // Raw bits make the comparison exact, with no rounding or tolerance.
            trace.Add((BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(seesaw.Transform.Rotation.Z)));
        }

        return trace;
    }

    [Fact]
    public void The_same_run_twice_gives_the_same_trajectory_bit_for_bit()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
        // Two runs that never moved would also match, so the distance is checked too.
        Assert.True(BitConverter.Int32BitsToSingle(first[^1].Item1) > 100, "the runner got going");
    }
}
