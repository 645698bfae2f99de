/*
 * Steps single bodies through the headless host and compares speed, position and angle with values
 * worked out by hand. The expectations rest on a fixed step of 0.02 seconds, so 50 steps make one
 * second, and on a default gravity of -150. Tests that look at something other than falling turn
 * gravity off first. Pusher is the one helper behaviour: it applies forces from inside FixedUpdate
 * and records what the body's velocity reads around them.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(50)]
    public void A_body_falls_at_the_rate_gravity_gives(int steps)
    {
        var body = FreeBody("ball", new Vector3(0, 100, 0));

        _host.Step(steps);

        // Semi-implicit Euler: each step adds g·dt to the speed, then moves by the new speed.
        var dv = -150f * Time.FixedDeltaTime;
        // The speed changes by -150 · 0.02 = -3 per step. After 10 steps it is -30, and the drop
        // is 0.06 · (1 + 2 + … + 10) = 3.3, so the body is at 96.7.
        Assert.Equal(dv * steps, body.Velocity.Y, 3);
        Assert.Equal(100f + (dv * Time.FixedDeltaTime * steps * (steps + 1) / 2f), body.Transform.Position.Y, 2);
        Assert.Equal(0f, body.Velocity.X);
    }

    /// <summary>
    /// Adds the same force twice in one FixedUpdate, which shows that forces sum up, and reads the
    /// velocity on both sides, which shows that they do not act at once.
    /// </summary>
    internal sealed class Pusher : Behaviour
    {
        public Vector3 Force { get; set; }

        public ForceMode Mode { get; set; }

        public List<Vector3> Before { get; } = [];

        public List<Vector3> After { get; } = [];

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            Before.Add(body.Velocity);
            body.AddForce(Force, Mode);
            body.AddForce(Force, Mode);
            After.Add(body.Velocity);
        }
    }

    /// <summary>
    /// Two forces act per step on a mass of 2. VelocityChange gives 2 · 25 = 50, Acceleration 2 ·
    /// 30 · 0.02 = 1.2, Impulse 2 · 25 / 2 = 25 and Force 2 · 30 / 2 · 0.02 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 25f, 50f)]
    [InlineData(ForceMode.Acceleration, 30f, 1.2f)]
    [InlineData(ForceMode.Impulse, 25f, 25f)]
    [InlineData(ForceMode.Force, 30f, 0.6f)]
    public void Forces_wait_for_the_coming_step_and_add_up(ForceMode mode, float force, float perStep)
    {
        var body = FreeBody("runner", Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2f;
        var pusher = body.GameObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(0, force, 0);
        pusher.Mode = mode;

        _host.Step(2);

        // Read in the same FixedUpdate, the velocity still shows the value from before the forces.
        Assert.Equal(Vector3.Zero, pusher.After[0]);
        // Index 1 is the second FixedUpdate, where the first step's forces have taken effect and
        // the second step's have not.
        Assert.Equal(perStep, pusher.Before[1].Y, 4);
        Assert.Equal(perStep, pusher.After[1].Y, 4);
        Assert.Equal(2 * perStep, body.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(30f, 100f)]
    [InlineData(0f, -185f)]
    [InlineData(300f, 0f)]
    public void Fast_bodies_keep_their_speed(float vx, float vy)
    {
        var body = FreeBody("runner", Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(vx, vy, 0);

        _host.Step(50);

        Assert.Equal(vx, body.Velocity.X, 3);
        Assert.Equal(vy, body.Velocity.Y, 3);
        // Fifty steps last one second, so the distance from the origin equals the speed. At -185
        // the body covers 3.7 units in a single step.
        Assert.Equal(vx, body.Transform.Position.X, 1);
        Assert.Equal(vy, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_trampoline_launch_climbs_as_high_as_the_speed_allows()
    {
        var body = FreeBody("runner", Vector3.Zero);
        body.Velocity = new Vector3(30, 100, 0);
        var top = 0f;
        // The speed drops by 3 per step, so the body peaks at step 33 and is falling again when
        // the loop ends; hence the running maximum. Summed in steps of 0.02 the peak is about
        // 32.3, a little under the 33.3 of the formula, and the range allows for both.
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            top = MathF.Max(top, body.Transform.Position.Y);
        }

        // v²/2g = 33.3 world units; a capped body would stop near 100²/4 per second less.
        Assert.InRange(top, 32f, 34f);
    }

    /// <summary>
    /// The two numbers are only compared with zero, to say whether that axis moves. Free motion
    /// over 20 steps is 4 units in x from the velocity and 12.6 down from gravity.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, -1f)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY, 0f, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, -1f)]
    public void Frozen_axes_do_not_move(RigidbodyConstraints constraints, float movesX, float movesY)
    {
        var body = FreeBody("runner", new Vector3(5, 5, 0));
        body.Constraints = constraints;
        body.Velocity = new Vector3(10, 0, 0);

        _host.Step(20);

        var p = body.Transform.Position;
        Assert.Equal(movesX != 0, MathF.Abs(p.X - 5) > 1e-4f);
        Assert.Equal(movesY != 0, MathF.Abs(p.Y - 5) > 1e-4f);
        if (movesX == 0)
        {
            Assert.Equal(0f, body.Velocity.X);
        }
    }

    [Fact]
    public void Frozen_rotation_keeps_the_body_upright()
    {
        var free = FreeBody("free", new Vector3(0, 0, 0));
        var held = FreeBody("held", new Vector3(10, 0, 0));
        held.Constraints = RigidbodyConstraints.FreezeRotation;
        free.UseGravity = held.UseGravity = false;
        // Drag would slow the spin. Without it 90 degrees per second for 25 steps, half a second,
        // gives 45 degrees.
        free.AngularDrag = held.AngularDrag = 0;
        free.AngularVelocity = held.AngularVelocity = 90f;

        _host.Step(25);

        Assert.Equal(45f, free.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(0f, held.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Setting_the_position_teleports_at_once_and_moving_the_transform_at_the_next_step()
    {
        var body = FreeBody("runner", Vector3.Zero);
        body.UseGravity = false;
        _host.Step();

        body.Position = new Vector3(40, 7, 0);
        Assert.Equal(new Vector3(40, 7, 0), body.Position);
        Assert.Equal(new Vector3(40, 7, 0), body.Transform.Position);

        // Writing the transform goes past the body, which takes the new place over when the next
        // step runs.
        body.Transform.Position = new Vector3(-3, 2, 1);
        _host.Step();
        Assert.Equal(new Vector3(-3, 2, 1), body.Position);
    }

    [Fact]
    public void Settings_made_before_the_first_step_hold()
    {
        var body = FreeBody("runner", Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(30, 0, 0);
        body.AddForce(new Vector3(0, 10, 0), ForceMode.VelocityChange);
        // The set velocity reads back at once, while the added force stays out of it until the
        // step.
        Assert.Equal(new Vector3(30, 0, 0), body.Velocity);

        _host.Step();

        Assert.Equal(new Vector3(30, 10, 0), body.Velocity);
    }

    [Fact]
    public void Gravity_is_a_setting_of_the_scene()
    {
        Assert.Equal(new Vector3(0, -150, 0), Flagrun.Engine.Physics.Physics.Gravity);
        var body = FreeBody("ball", Vector3.Zero);
        // Changed after the body is made, yet it must still apply: -10 over 50 steps, one second,
        // gives a speed of -10.
        Flagrun.Engine.Physics.Physics.Gravity = new Vector3(0, -10, 0);

        _host.Step(50);

        Assert.Equal(-10f, body.Velocity.Y, 3);
    }
}
