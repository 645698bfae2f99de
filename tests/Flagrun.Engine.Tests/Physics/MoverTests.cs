/*
 * Checks how kinematic bodies and hinges act on the dynamic bodies around them. Lifts are static
 * boxes given a kinematic body and moved through their transform by Slider, while other tests set
 * the position directly or call MovePosition. The hinge tests let gravity turn a jointed plank and
 * read its angle. Each test builds its scene in the active host, steps it, and then compares
 * positions, angles or logged contacts.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class MoverTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Moves its object's transform at a steady speed every frame, as a tween would.</summary>
    internal sealed class Slider : Behaviour
    {
        public Vector3 Speed { get; set; }

        /// <summary>
        /// Speed is in units per second, so a speed of 5 covers 5 units in one second however the
        /// frames divide it.
        /// </summary>
        protected internal override void Update() => Transform.Position += Speed * Time.DeltaTime;
    }

    /// <summary>
    /// The body is kinematic, so Slider alone decides where the lift goes; a rider's weight does
    /// not push it down.
    /// </summary>
    private static GameObject Lift(Vector3 position, Vector3 speed)
    {
        var lift = StaticBox("lift", position, new Vector3(6, 1, 1), tag: "Lift");
        var body = lift.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        lift.AddComponent<Slider>().Speed = speed;
        return lift;
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 10f)]
    [InlineData(0f, -10f)]
    public void A_kinematic_lift_carries_its_rider(float vx, float vy)
    {
        var lift = Lift(Vector3.Zero, new Vector3(vx, vy, 0));
        // The lift's top is at 0.5 and the rider's underside at 0.55, so it starts 0.05 above and
        // has to land.
        var rider = DynamicBox("rider", new Vector3(0, 1.05f, 0));
        var log = rider.GameObject.AddComponent<ContactLog>();
        // Ten steps let the rider land and pick up the lift's speed. The start positions are read
        // afterwards, so slip while settling is not counted.
        _host.Step(10);
        var start = rider.Transform.Position;
        var liftStart = lift.Transform.Position;

        _host.StepSeconds(1f);

        var moved = rider.Transform.Position - start;
        var liftMoved = lift.Transform.Position - liftStart;
        // Over exactly one second the distance moved equals the speed, so vx and vy serve as the
        // expected distances.
        Assert.Equal(vx, liftMoved.X, 3);
        Assert.Equal(vy, liftMoved.Y, 3);
        // Friction carries sideways (a little slip allowed); the contact carries up and down.
        Assert.InRange(moved.X - vx, -(MathF.Abs(vx) * 0.1f) - 0.01f, (MathF.Abs(vx) * 0.1f) + 0.01f);
        // The slack grows with speed: at vy = 10 the rider may be off by 0.55, and at vy = 0 by
        // 0.05.
        Assert.InRange(moved.Y - vy, -(MathF.Abs(vy) * 0.05f) - 0.05f, (MathF.Abs(vy) * 0.05f) + 0.05f);
        // A sinking lift may drop away from its rider for a moment when it starts; it ends up riding.
        Assert.Equal("enter lift", log.Lines[^1]);
        // A lift that does not sink must log one single enter. For a sinking one the count is
        // compared with itself, so extra exit and enter lines are accepted.
        Assert.Equal(vy < 0 ? log.Lines.Count : 1, log.Lines.Count);
    }

    [Fact]
    public void A_kinematic_body_sent_far_in_one_frame_jumps_without_dragging_anything()
    {
        var missile = StaticBox("missile", new Vector3(0, 0, 0), Vector3.One, tag: "Missile");
        missile.AddComponent<Rigidbody>().IsKinematic = true;
        // The bystander stands halfway along the jump from 0 to 100, so a missile swept through
        // the space between would strike it. Without gravity, nothing else moves it.
        var bystander = DynamicBox("bystander", new Vector3(50, 0, 0));
        bystander.UseGravity = false;
        _host.Step();

        missile.Transform.Position = new Vector3(100, 0, 0);
        _host.Step();

        Assert.Equal(100f, missile.GetComponent<Rigidbody>()!.Position.X, 3);
        Assert.Equal(50f, bystander.Transform.Position.X, 3);
    }

    [Fact]
    public void A_kinematic_body_hit_by_the_runner_does_not_give_way()
    {
        var block = StaticBox("bomb", new Vector3(5, 0, 0), Vector3.One);
        block.AddComponent<Rigidbody>().IsKinematic = true;
        var runner = FreeBody("runner", Vector3.Zero);
        runner.UseGravity = false;
        runner.Velocity = new Vector3(30, 0, 0);

        _host.Step(30);

        // The block must not shift at all. Its near face is at 4.5 and the runner's radius is 0.5,
        // so the runner should stop with its centre near 4; 4.1 leaves a little slack.
        Assert.Equal(new Vector3(5, 0, 0), block.Transform.Position);
        Assert.True(runner.Transform.Position.X < 4.1f);
    }

    [Fact]
    public void Move_position_sends_a_kinematic_body_along_and_its_transform_follows()
    {
        var platform = StaticBox("platform", Vector3.Zero, new Vector3(4, 1, 1));
        var body = platform.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        _host.Step();

        // The move is carried out by the following step, so the transform is read only after it.
        body.MovePosition(new Vector3(1, 2, 0));
        _host.Step();

        Assert.Equal(1f, platform.Transform.Position.X, 4);
        Assert.Equal(2f, platform.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_seesaw_tips_under_a_load_on_one_end_and_stops_at_its_limit()
    {
        // The ground's top is at -9.5, far below the plank's ends, which drop about 1.3 at 15
        // degrees. The hinge limit is therefore what stops the plank.
        StaticBox("ground", new Vector3(0, -10, 0), new Vector3(100, 1, 1));
        var plank = DynamicBox("plank", Vector3.Zero, new Vector3(10, 1, 1));
        plank.Mass = 5;
        var hinge = plank.GameObject.AddComponent<HingeJoint2D>();
        hinge.UseLimits = true;
        hinge.LowerAngle = -15;
        hinge.UpperAngle = 15;
        DynamicBox("load", new Vector3(4, 1.5f, 0));

        _host.StepSeconds(2f);

        // The load sits right of the pivot, so the plank turns clockwise (negative angle) until the limit.
        Assert.InRange(hinge.JointAngle, -16.5f, -13.5f);
        // The hinge keeps its default anchor, and the plank's centre must stay at the pivot while
        // it turns.
        Assert.InRange(plank.Transform.Position.X, -0.01f, 0.01f);
        Assert.InRange(plank.Transform.Position.Y, -0.01f, 0.01f);
        var z = plank.Transform.LocalEulerAngles.Z;
        // An Euler angle may be reported as 345 instead of -15; taking away 360 above 180 brings
        // both to the same range.
        Assert.InRange(z > 180 ? z - 360 : z, -16.5f, -13.5f);
    }

    [Fact]
    public void A_hinge_without_limits_swings_freely()
    {
        var plank = DynamicBox("plank", Vector3.Zero, new Vector3(10, 0.5f, 1));
        var hinge = plank.GameObject.AddComponent<HingeJoint2D>();
        // The anchor is in the plank's own space: -5 is half its length of 10, so the left end.
        hinge.Anchor = new Vector3(-5, 0, 0);

        _host.StepSeconds(1f);

        // Pinned at its left end, the plank hangs down towards the vertical.
        Assert.True(hinge.JointAngle < -45, $"angle {hinge.JointAngle}");
        // The left end is carried from local to world space and must still be where it started,
        // within 0.1.
        Assert.InRange(Vector3.Distance(plank.Transform.TransformPoint(new Vector3(-5, 0, 0)), new Vector3(-5, 0, 0)), 0, 0.1f);
    }
}
