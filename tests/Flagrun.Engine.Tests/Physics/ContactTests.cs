/*
 * Tests the collision and trigger callbacks that physics sends to components on both sides of a
 * contact. Most tests drop a box on a static floor, step the host, and compare the exact list of
 * lines written by a log on each object, so a missing, repeated or misordered callback fails.
 * Later tests change colliders or bodies inside a callback or between steps, and check both what
 * is reported and where the bodies end up.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each one starts
    /// with its own host.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The floor reaches up to y = 0.5, so the box rests with its centre near 1. A height of 1.05
    /// starts it just above that and makes it land almost at once.
    /// </summary>
    private (Rigidbody Box, ContactLog BoxLog, GameObject Floor, ContactLog FloorLog) BoxAboveFloor(float height = 3f)
    {
        var floor = StaticBox("floor", Vector3.Zero, new Vector3(40, 1, 1), tag: "Floor");
        var floorLog = floor.AddComponent<ContactLog>();
        var box = DynamicBox("box", new Vector3(0, height, 0));
        var boxLog = box.GameObject.AddComponent<ContactLog>();
        return (box, boxLog, floor, floorLog);
    }

    [Fact]
    public void A_landing_begins_once_with_normals_pointing_at_each_side_and_leaving_ends_once()
    {
        var (box, boxLog, _, floorLog) = BoxAboveFloor();

        _host.Step(60);

        Assert.Equal(["enter floor"], boxLog.Lines);
        Assert.Equal(["enter box"], floorLog.Lines);
        // A box lying flat on a floor touches at two points, the ends of its lower edge.
        Assert.Equal(2, boxLog.LastCount);
        Assert.Equal(0f, boxLog.LastNormal.X, 4);
        Assert.Equal(1f, boxLog.LastNormal.Y, 4);
        // Each side gets the normal that points towards itself: up for the box, down for the
        // floor.
        Assert.Equal(-1f, floorLog.LastNormal.Y, 4);
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.1f);

        box.Velocity = new Vector3(0, 60, 0);
        _host.Step(10);

        Assert.Equal(["enter floor", "exit floor"], boxLog.Lines);
        Assert.Equal(["enter box", "exit box"], floorLog.Lines);
    }

    [Fact]
    public void Contact_points_lie_on_the_touching_faces()
    {
        var (box, boxLog, _, _) = BoxAboveFloor();
        var points = new List<Vector3>();
        // The points are copied out while the callback runs, so the checks below do not depend on
        // the collision object afterwards.
        boxLog.OnEnter = c =>
        {
            for (var i = 0; i < c.ContactCount; i++)
            {
                points.Add(c.GetContact(i).Point);
            }
        };

        _host.Step(60);

        Assert.Equal(2, points.Count);
        Assert.All(points, p => Assert.InRange(p.Y, 0.3f, 0.7f));
        // The box is 1 wide and lands centred on x = 0, so its corners touch near -0.5 and 0.5.
        Assert.All(points, p => Assert.InRange(MathF.Abs(p.X), 0.4f, 0.6f));
        // A new collision holds no contacts, so even index 0 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Collision().GetContact(0));
    }

    [Fact]
    public void A_wall_hit_has_a_sideways_normal()
    {
        var wall = StaticBox("wall", new Vector3(5, 0, 0), new Vector3(1, 10, 1), tag: "Wall");
        var runner = FreeBody("runner", Vector3.Zero);
        runner.UseGravity = false;
        runner.Velocity = new Vector3(30, 0, 0);
        var log = runner.GameObject.AddComponent<ContactLog>();

        _host.Step(20);

        Assert.Equal(["enter wall"], log.Lines);
        // The wall is to the right of the runner, so the normal towards the runner points left.
        Assert.Equal(-1f, log.LastNormal.X, 3);
        Assert.Equal(1, log.LastCount);
        Assert.True(wall);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_to_both_sides_and_does_not_push()
    {
        // The trigger spans y = 4 to 6, right in the path of a runner falling from 10.
        var coin = StaticBox("coin", new Vector3(0, 5, 0), new Vector3(2, 2, 2), tag: "Coin", trigger: true);
        var coinLog = coin.AddComponent<ContactLog>();
        var runner = FreeBody("runner", new Vector3(0, 10, 0));
        var log = runner.GameObject.AddComponent<ContactLog>();

        _host.Step(60);

        Assert.Equal(["trigger-enter coin", "trigger-exit coin"], log.Lines);
        Assert.Equal(["trigger-enter runner", "trigger-exit runner"], coinLog.Lines);
        // Falling on below zero shows that the trigger did not hold the runner up.
        Assert.True(runner.Transform.Position.Y < 0);
    }

    /// <summary>
    /// Writes three names for the other side: the object of its collider, the object the collision
    /// reports, and the object of its body, or "static" if it has none.
    /// </summary>
    internal sealed class BodyLog : Behaviour
    {
        public List<string> Lines { get; } = [];

        protected internal override void OnCollisionEnter(Collision collision) =>
            Lines.Add($"{collision.Collider.GameObject.Name}/{collision.GameObject.Name}/{collision.Rigidbody?.GameObject.Name ?? "static"}");
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_body_object()
    {
        var floor = StaticBox("floor", Vector3.Zero, new Vector3(40, 1, 1));
        var floorLog = floor.AddComponent<BodyLog>();
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 3, 0);
        var rigidbody = body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<BodyLog>();
        // The body's object has no collider of its own; only this child touches the floor. The
        // same landing must therefore be reported on both the child and the body's object.
        var foot = new GameObject("foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var footLog = foot.AddComponent<BodyLog>();

        _host.Step(60);

        // The other side is named by its collider's object, then by its body's object.
        Assert.Equal(["floor/floor/static"], bodyLog.Lines);
        Assert.Equal(["floor/floor/static"], footLog.Lines);
        Assert.Equal(["foot/body/body"], floorLog.Lines);
        // The foot's underside is 0.5 + 0.1 = 0.6 below the body's centre, so over a floor top at
        // 0.5 the body rests near 1.1.
        Assert.InRange(rigidbody.Transform.Position.Y, 1.05f, 1.2f);
    }

    /// <summary>
    /// The first three values take away the floor's side of the contact, the last two the box's
    /// side.
    /// </summary>
    public enum Removal
    {
        Disable,
        Deactivate,
        Destroy,
        DestroyBody,
        DeactivateBody,
    }

    [Theory]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.DestroyBody)]
    [InlineData(Removal.DeactivateBody)]
    public void A_floor_that_goes_away_inside_the_landing_callback_ends_the_contact_and_lets_the_box_fall(Removal removal)
    {
        var (box, boxLog, floor, floorLog) = BoxAboveFloor();
        // The removal happens in the middle of the physics step that reports the landing, while
        // callbacks for the same contact may still be due.
        boxLog.OnEnter = _ =>
        {
            switch (removal)
            {
                case Removal.Disable:
                    floor.GetComponent<BoxCollider>()!.Enabled = false;
                    break;
                case Removal.Deactivate:
                    floor.SetActive(false);
                    break;
                case Removal.Destroy:
                    EngineObject.DestroyImmediate(floor);
                    break;
                case Removal.DestroyBody:
                    // Destroys only the body component; the box's object, collider and log stay.
                    EngineObject.DestroyImmediate(box);
                    break;
                default:
                    box.GameObject.SetActive(false);
                    break;
            }
        };

        _host.Step(60);

        if (removal == Removal.DeactivateBody)
        {
            // An inactive object hears nothing more; the floor still sees the contact end.
            Assert.Equal(["enter box", "exit box"], floorLog.Lines);
            Assert.Equal(["enter floor"], boxLog.Lines);
            // Without this the next landing would run the handler again and switch the box off
            // once more.
            boxLog.OnEnter = null;
            box.GameObject.SetActive(true);
            _host.Step(2);
            Assert.Equal(["enter box", "exit box", "enter box"], floorLog.Lines);
            return;
        }

        if (removal == Removal.DestroyBody)
        {
            // The box is static now; the floor sees the contact end.
            Assert.Equal(["enter box", "exit box"], floorLog.Lines);
            Assert.Equal(["enter floor", "exit floor"], boxLog.Lines);
            return;
        }

        Assert.Equal(["enter floor", "exit floor"], boxLog.Lines);
        Assert.True(box.Transform.Position.Y < -5, $"box at {box.Transform.Position.Y}");
        // Only the three floor removals get here. A collider that is disabled or on an inactive
        // object must report default bounds; a missing or destroyed one is not asked and counts as
        // default.
        Assert.Equal(default, floor.GetComponent<BoxCollider>() is { } c && c ? c.Bounds : default);
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_steps_begins_again()
    {
        var (_, boxLog, floor, _) = BoxAboveFloor(1.05f);
        _host.Step(5);
        var collider = floor.GetComponent<BoxCollider>()!;

        // A step runs while the collider is off and more follow once it is on, so the log must
        // show an exit and then a second enter, although the box hardly moved.
        collider.Enabled = false;
        _host.Step();
        collider.Enabled = true;
        _host.Step(3);

        Assert.Equal(["enter floor", "exit floor", "enter floor"], boxLog.Lines);
    }

    [Fact]
    public void A_trigger_spent_inside_its_enter_callback_reports_exit_and_never_again()
    {
        var pad = StaticBox("pad", new Vector3(0, 5, 0), new Vector3(2, 1, 1), trigger: true);
        var runner = FreeBody("runner", new Vector3(0, 8, 0));
        var log = runner.GameObject.AddComponent<ContactLog>();
        // The handler switches the pad off and also throws the runner back up. The contact thus
        // has two reasons to end, yet only one exit may be reported.
        log.OnTrigger = other =>
        {
            other.Enabled = false;
            runner.Velocity = new Vector3(0, 100, 0);
        };

        _host.Step(120);

        Assert.Equal(["trigger-enter pad", "trigger-exit pad"], log.Lines);
    }

    [Fact]
    public void A_throwing_handler_does_not_lose_later_callbacks_when_errors_are_logged()
    {
        // This host logs exceptions instead of throwing them on, so the broken handler ends up in
        // the captured log and does not stop the test. The steps below run on it and not on the
        // shared host.
        using var host = new HeadlessHost(rethrow: false);
        using var capture = Log.Capture();
        var (_, boxLog, _, floorLog) = BoxAboveFloor();
        boxLog.OnEnter = _ => throw new InvalidOperationException("broken piece");

        host.Step(60);

        // The box's handler threw, but the floor's callback for the same landing must still
        // arrive.
        Assert.Equal(["enter box"], floorLog.Lines);
        Assert.Contains(capture.Errors, e => e.Contains("ContactLog.CollisionEnter failed") && e.Contains("broken piece"));
    }

    [Fact]
    public void A_resized_collider_keeps_its_contact()
    {
        var (box, boxLog, floor, _) = BoxAboveFloor(1.05f);
        _host.Step(10);

        // Growing the floor from 1 to 3 high lifts its top from 0.5 to 1.5, into the box. The box
        // is pushed up to rest near 2, and the log must show neither an exit nor a second enter.
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(40, 3, 1);
        _host.Step(30);

        Assert.Equal(["enter floor"], boxLog.Lines);
        Assert.InRange(box.Transform.Position.Y, 1.9f, 2.2f);
    }

    [Fact]
    public void A_body_added_under_existing_colliders_takes_them_over()
    {
        var floor = StaticBox("floor", Vector3.Zero, new Vector3(40, 1, 1));
        var crate = StaticBox("crate", new Vector3(0, 3, 0), Vector3.One);
        var log = floor.AddComponent<ContactLog>();
        _host.Step(5);
        // With no body the crate is static and has not moved at all, hence the exact comparison.
        Assert.Equal(3f, crate.Transform.Position.Y);

        // The collider the crate already has must now move with the new body: it falls, lands and
        // rests near 1.
        crate.AddComponent<Rigidbody>();
        _host.Step(60);

        Assert.Equal(["enter crate"], log.Lines);
        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.1f);
    }

    [Fact]
    public void A_frictionless_runner_crosses_the_seams_of_level_floors_without_catching()
    {
        for (var i = 0; i < 10; i++)
        {
            // Ten floors, each 4 wide and placed 4 apart, meet edge to edge from x = -2 to 38.
            StaticBox($"floor{i}", new Vector3(i * 4, 0, 0), new Vector3(4, 1, 1), tag: "Floor");
        }

        // At 2 high and centred on 1.5, the runner starts with its underside exactly level with
        // the floor tops at 0.5.
        var runner = DynamicBox("runner", new Vector3(0, 1.5f, 0), new Vector3(1, 2, 1), friction: 0);
        runner.Constraints = RigidbodyConstraints.FreezeRotation;
        var log = runner.GameObject.AddComponent<ContactLog>();
        _host.Step(10);
        runner.Velocity = new Vector3(30, 0, 0);
        var slowest = float.MaxValue;
        // The last floor begins at x = 34 and the runner is half a unit wide to each side, so by
        // the time its centre gets there it has touched all ten.
        while (runner.Transform.Position.X < 34)
        {
            _host.Step();
            slowest = MathF.Min(slowest, runner.Velocity.X);
        }

        // Catching on a seam would cost speed, so the lowest speed seen in the whole run is
        // checked, not just the last one.
        Assert.True(slowest > 29.9f, $"slowed to {slowest}");
        Assert.Equal(10, log.Lines.Count(l => l.StartsWith("enter", StringComparison.Ordinal)));
    }
}
