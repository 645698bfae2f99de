/*
 * Checks that collider changes reach the physics world, and that changes which need no work cause
 * none. Scenes are built in a headless host, stepped until they settle, changed, and stepped
 * again. The outcome is read from outside: from the contact log of a body, from the count of
 * queued colliders, or from rays cast down onto the shapes. The small builders at the end of the
 * class set up the triggers for the case table.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;
using PhysicsQueries = Flagrun.Engine.Physics.Physics;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>
/// The physics sync visits only colliders that told it of a change; each case moves a trigger in one way after
/// the scene has settled and expects a resting ball to be entered (or, for a turn that cannot move the shape, not).
/// </summary>
public sealed class ColliderSyncTests
{
    /// <summary>
    /// Build puts the collider on the trigger object, or first hangs that object under the given
    /// parent. Change runs once the scene has settled, and Enters says whether the ball must then
    /// be inside the trigger.
    /// </summary>
    public sealed record Case(string Name, Func<GameObject, Transform, Collider> Build, Action<Transform, Collider> Change, bool Enters)
    {
        /// <summary>
        /// Gives the test runner a readable name for each case.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly Vector3 Away = new(6, 0.5f, 0);

    /// <summary>
    /// The ball rests at x = 0, the trigger object starts at x = 6 and the parent at x = 3. Swung
    /// by its parent, the child goes from 3 + 3 = 6 to 3 - 3 = 0. The off-centre ball sits at 6 + 6
    /// = 12 and turns to 6 - 6 = 0. The long box covers 5 to 19 before its turn and -7 to 7 after
    /// it. Grown to 6.5, the sphere reaches the ball 6 away. The centred ball turns in place, so
    /// nothing may enter.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("moved itself", (go, _) => Ball(go, Vector3.Zero), (t, _) => t.Position = new Vector3(0, 0.5f, 0), true),
        new("moved with its parent", (go, parent) => Ball(Child(go, parent, Vector3.Zero), Vector3.Zero), (t, _) => t.Parent!.Position = new Vector3(0, 0.5f, 0), true),
        new("swung round by its parent", (go, parent) => Ball(Child(go, parent, new Vector3(3, 0, 0)), Vector3.Zero), (t, _) => t.Parent!.Rotation = HalfTurn(Vector3.UnitY), true),
        new("an off-centre ball turned about its object", (go, _) => Ball(go, new Vector3(6, 0, 0)), (t, _) => t.Rotation = HalfTurn(Vector3.UnitY), true),
        new("a centred ball turned about its object", (go, _) => Ball(go, Vector3.Zero), (t, _) => t.Rotation = HalfTurn(Vector3.UnitY), false),
        new("a long box turned about its object", (go, _) => Box(go, new Vector3(14, 0.5f, 1)), (t, _) => t.Rotation = HalfTurn(Vector3.UnitZ), true),
        new("grown", (go, _) => Ball(go, Vector3.Zero), (_, c) => ((SphereCollider)c).Radius = 6.5f, true),
        new("switched on", (go, _) => Off(Ball(go, new Vector3(-6, 0, 0))), (_, c) => c.Enabled = true, true),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_trigger_changed_after_the_scene_settled_is_placed_again(Case c)
    {
        using var host = new HeadlessHost();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 1));
        var ball = FreeBody("ball", new Vector3(0, 0.5f, 0));
        // Contacts of a sleeping body with static shapes are not updated, so the ball is kept
        // awake through the 30 quiet steps to notice the trigger afterwards.
        ball.SleepingAllowed = false;
        var log = ball.GameObject.AddComponent<ContactLog>();
        var parent = new GameObject("parent").Transform;
        parent.Position = Away - new Vector3(3, 0, 0);
        var trigger = new GameObject("trigger");
        trigger.Transform.Position = Away;
        var collider = c.Build(trigger, parent);
        host.Step(30);
        // Proves that the trigger starts out clear of the ball, so a later entry can only come
        // from the change.
        Assert.DoesNotContain("trigger-enter trigger", log.Lines);

        c.Change(trigger.Transform, collider);
        host.Step(2);

        Assert.Equal(c.Enters, log.Lines.Contains("trigger-enter trigger"));
    }

    [Fact]
    public void Colliders_riding_a_moving_body_are_not_synced_again_for_the_ride()
    {
        using var host = new HeadlessHost();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 1));
        var slider = DynamicBox("slider", new Vector3(0, 0.5f, 0), friction: 0f);
        // The rider has a collider but no body of its own, so its shape belongs to the slider's
        // body and is carried along by it.
        var rider = new GameObject("rider");
        rider.Transform.Parent = slider.Transform;
        rider.Transform.LocalPosition = new Vector3(0, 2, 0);
        Ball(rider, Vector3.Zero);
        // Lets the colliders just created be placed first, so that the count below sees only what
        // the ride itself causes.
        host.Step(5);
        slider.Velocity = new Vector3(20, 0, 0);

        var world = PhysicsWorld.Of(SceneManager.ActiveScene).Colliders;
        for (var step = 0; step < 20; step++)
        {
            host.Step();
            Assert.Equal(0, world.QueuedCount);
        }

        // Without this check a slider that never moved would pass the loop above and prove
        // nothing.
        Assert.True(slider.Transform.Position.X > 5f, $"the slider stayed at {slider.Transform.Position.X}");
    }

    [Fact]
    public void A_collider_moved_on_its_moving_body_is_placed_again()
    {
        using var host = new HeadlessHost();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 1));
        var body = DynamicBox("body", new Vector3(0, 0.5f, 0));
        body.SleepingAllowed = false;
        var hand = new GameObject("hand");
        hand.Transform.Parent = body.Transform;
        // The hand starts at a height of 8.5, well above the target at 4.5. Setting its local
        // height to 4 later puts it right on the target, while the body itself stays on the floor.
        hand.Transform.LocalPosition = new Vector3(0, 8, 0);
        hand.AddComponent(new SphereCollider { Radius = 0.5f });
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0, 4.5f, 0);
        target.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        // The log sits on the body's object, which also hears of contacts made by colliders on its
        // children.
        var log = body.GameObject.AddComponent<ContactLog>();
        host.Step(30);
        Assert.DoesNotContain("trigger-enter target", log.Lines);

        hand.Transform.LocalPosition = new Vector3(0, 4, 0);
        host.Step(2);

        Assert.Contains("trigger-enter target", log.Lines);
    }

    /// <summary>Where a ray straight down at <paramref name="x"/> first meets something.</summary>
    private static float TopAt(float x)
    {
        Assert.True(PhysicsQueries.Raycast(new Vector3(x, 50, 0), -Vector3.UnitY, out var hit), $"nothing under x {x}");
        return hit.Point.Y;
    }

    [Fact]
    public void Fixtures_made_in_one_step_each_keep_their_own_outline_and_a_later_change_touches_no_other()
    {
        // Aether copies the shape it is given into each fixture; the sync hands it the same circle and polygon
        // every time, set afresh for each collider.
        using var host = new HeadlessHost();
        // Top is the height at which a downward ray should hit: centre plus radius, or half the
        // box height. The pieces stand 10 apart and the widest reaches 3 to each side, so each ray
        // meets only its own piece.
        var pieces = new (Collider Collider, float X, float Top)[]
        {
            (new SphereCollider { Radius = 1f }, 0f, 1f),
            (new SphereCollider { Radius = 3f }, 10f, 3f),
            (new BoxCollider { Size = new Vector3(2, 2, 1) }, 20f, 1f),
            (new BoxCollider { Size = new Vector3(6, 8, 1) }, 30f, 4f),
            (new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 2, 0) }, 40f, 2.5f),
            (Trapezoid(), 50f, 1.5f),
        };
        foreach (var (collider, x, _) in pieces)
        {
            var go = new GameObject("piece " + x);
            go.Transform.Position = new Vector3(x, 0, 0);
            go.AddComponent(collider);
        }

        // All six fixtures are made in this single step, the situation in which a shared shape
        // could leak from one to the next.
        host.Step();
        foreach (var (_, x, top) in pieces)
        {
            Assert.Equal(top, TopAt(x), 3);
        }

        ((SphereCollider)pieces[0].Collider).Radius = 2f;
        ((BoxCollider)pieces[2].Collider).Size = new Vector3(2, 5, 1);
        host.Step();
        Assert.Equal(2f, TopAt(0), 3);
        Assert.Equal(2.5f, TopAt(20), 3);
        // Skips the first three pieces, two of which were changed. The untouched one among them,
        // at x = 10, is checked on its own below.
        foreach (var (_, x, top) in pieces[3..])
        {
            Assert.Equal(top, TopAt(x), 3);
        }

        Assert.Equal(3f, TopAt(10), 3);
    }

    private static MeshCollider Trapezoid()
    {
        var mesh = new MeshCollider();
        // The points go round the outline in order, from a base 2 wide at y = 0 to a top 1 wide at
        // y = 1.5.
        mesh.SetPoints([new(-1, 0), new(1, 0), new(0.5f, 1.5f), new(-0.5f, 1.5f)]);
        return mesh;
    }

    /// <summary>
    /// About Y or Z this turns an offset of +x into -x, which is what carries the shapes in the
    /// cases across to the ball.
    /// </summary>
    private static Quaternion HalfTurn(Vector3 axis) => Quaternion.CreateFromAxisAngle(axis, MathF.PI);

    /// <summary>
    /// The local position is set after the parent, replacing the place the object was given before.
    /// Returning the object lets the call be nested inside a collider builder.
    /// </summary>
    private static GameObject Child(GameObject go, Transform parent, Vector3 at)
    {
        go.Transform.Parent = parent;
        go.Transform.LocalPosition = at;
        return go;
    }

    private static Collider Ball(GameObject go, Vector3 center) => go.AddComponent(new SphereCollider { Radius = 0.5f, Center = center, IsTrigger = true });

    private static Collider Box(GameObject go, Vector3 size) => go.AddComponent(new BoxCollider { Size = size, Center = new Vector3(6, 0, 0), IsTrigger = true });

    /// <summary>
    /// Leaves the object at x = 6 with its collider off. With a centre of -6 the shape already lies
    /// over the ball, so switching it on is the only change needed.
    /// </summary>
    private static Collider Off(Collider c)
    {
        c.Enabled = false;
        c.Transform.Position = new Vector3(6, 0.5f, 0);
        return c;
    }
}
