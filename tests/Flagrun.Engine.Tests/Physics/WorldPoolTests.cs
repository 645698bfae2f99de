using System.Numerics;
using Flagrun.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class WorldPoolTests
{
    // Room, not state: how long each buffer and array is (a new world's island has none before its first step),
    // the solver's views of the island's arrays, and the collections' change counts, which only guard enumerations.
    private static readonly string[] Room =
    [
        "_stack", "_nodes", "_nodeCapacity", "_moveBuffer", "_moveCapacity", "_pairBuffer", "_pairCapacity",
        "Bodies", "_velocities", "_positions", "_locks", "_contacts", "_joints", "BodyCapacity", "ContactCapacity", "JointCapacity",
        "_velocityConstraints", "_positionConstraints", "_count", "_velocityConstraintsMultithreadThreshold",
        "_positionConstraintsMultithreadThreshold", "_generationStamp", "_contactManager",
    ];

    // Written by Aether as it takes a contact from its pool (the pair's kind, its friction mixed from the two
    // fixtures), whether the contact is new or has served before.
    private static readonly string[] SetOnTaking = ["_type", "<Friction>k__BackingField"];

    /// <summary>
    /// A stage bigger than the next: its tree grows well past its first 16 nodes, and a third of its pieces go
    /// while boxes rest on them, so its nodes come free in a shuffled order. Returns its world, kept on teardown.
    /// </summary>
    private static World PlayBusyStage()
    {
        World world;
        using (var host = new HeadlessHost())
        {
            var pieces = new List<GameObject>();
            for (var i = 0; i < 90; i++)
            {
                pieces.Add(StaticBox($"piece {i}", new Vector3(i * 1.5f, (i % 4) * 0.5f, 0), new Vector3(1.4f, 1, 1)));
            }

            for (var i = 0; i < 12; i++)
            {
                DynamicBox($"box {i}", new Vector3(i * 11f, 4, 0));
            }

            host.Step(40);
            for (var i = pieces.Count - 1; i >= 0; i -= 3)
            {
                EngineObject.Destroy(pieces[i]);
            }

            host.Step(10);
            world = PhysicsWorld.Of(SceneManager.ActiveScene).AetherWorld;
        }

        return world;
    }

    /// <summary>
    /// Boxes dropped on a floor, a wall and a trigger: each fixture's proxy number in the order they were made,
    /// the contacts and triggers in the order they were met, and where the boxes end, bit for bit.
    /// </summary>
    private static (List<string> Lines, World World) Drop()
    {
        using var host = new HeadlessHost();
        StaticBox("floor", Vector3.Zero, new Vector3(12, 1, 1));
        StaticBox("wall", new Vector3(4, 2, 0), new Vector3(1, 4, 1));
        StaticBox("gate", new Vector3(1, 1.5f, 0), new Vector3(1, 2, 1), trigger: true);
        var boxes = new List<Rigidbody>();
        var logs = new List<ContactLog>();
        for (var i = 0; i < 3; i++)
        {
            var box = DynamicBox($"box {i}", new Vector3((i * 1.2f) - 2f, 2 + i, 0));
            box.Velocity = new Vector3(6, 0, 0);
            boxes.Add(box);
            logs.Add(box.GameObject.AddComponent<ContactLog>());
        }

        host.Step(90);
        var world = PhysicsWorld.Of(SceneManager.ActiveScene).AetherWorld;
        var lines = new List<string>();
        foreach (var body in world.BodyList)
        {
            foreach (var fixture in body.FixtureList)
            {
                lines.Add($"proxy {fixture.Proxies[0].ProxyId}");
            }
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            lines.AddRange(logs[i].Lines.Select(line => $"box {i}: {line}"));
            var p = boxes[i].Transform.Position;
            lines.Add($"box {i} at {BitConverter.SingleToInt32Bits(p.X)}, {BitConverter.SingleToInt32Bits(p.Y)}");
        }

        return (lines, world);
    }

    [Fact]
    public void A_stage_built_on_the_world_of_a_bigger_one_plays_as_on_a_new_world()
    {
        WorldPool.Clear();
        StaticBodyPool.Clear();
        var (onNew, _) = Drop();

        var busy = PlayBusyStage();
        Assert.True(WorldPool.HasKept);
        var (onReused, reused) = Drop();

        Assert.Same(busy, reused);
        Assert.Equal(onNew, onReused);
    }

    [Fact]
    public void A_world_taken_back_is_field_for_field_a_new_one_with_more_room()
    {
        WorldPool.Clear();
        var gravity = new AVector2(0f, -37.5f);
        var fresh = WorldPool.Take(gravity);
        ContactStock.Fill(fresh.ContactManager);

        var busy = PlayBusyStage();
        var reused = WorldPool.Take(gravity);
        ContactStock.Fill(reused.ContactManager);

        Assert.Same(busy, reused);
        Assert.False(WorldPool.HasKept);
        Assert.Equal(AetherState.Of(fresh, [.. Room, .. SetOnTaking]), AetherState.Of(reused, [.. Room, .. SetOnTaking]));
        Assert.Equal(ContactStock.Stocked, ContactStock.Count(reused.ContactManager));

        // The old stage is referenced from nowhere: neither from the body stack nor from the island.
        Assert.All(Field<Body[]>(reused, "_stack"), body => Assert.Null(body));
        Assert.All(reused.Island.Bodies, body => Assert.Null(body));

        // Its tree is as a new tree that has grown: every node free, the free list running 0, 1, 2 … to the end.
        var tree = Field<DynamicTree<FixtureProxy>>(reused.ContactManager.BroadPhase, "_tree");
        var nodes = Field<Array>(tree, "_nodes");
        Assert.True(nodes.Length > 16, $"the busy stage's tree has {nodes.Length} nodes");
        Assert.Equal(0, Field<int>(tree, "_freeList"));
        Assert.Equal(-1, Field<int>(tree, "_root"));
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = nodes.GetValue(i)!;
            Assert.Equal(i + 1 < nodes.Length ? i + 1 : -1, Field<int>(node, "Parent"));
            Assert.Equal(-1, Field<int>(node, "Height"));
            Assert.Null(Field<FixtureProxy>(node, "UserData").Fixture);
        }
    }

    [Fact]
    public void A_new_world_meets_its_triggers_from_no_pairs_with_the_last_worlds_room()
    {
        // The last world is torn down while boxes stand in its coins: its trigger pairs are live.
        int room;
        using (var host = new HeadlessHost())
        {
            StaticBox("floor", Vector3.Zero, new Vector3(40, 1, 1));
            for (var i = 0; i < 20; i++)
            {
                StaticBox($"coin {i}", new Vector3(i * 2f - 19f, 1f, 0), new Vector3(1, 1, 1), trigger: true);
                DynamicBox($"box {i}", new Vector3(i * 2f - 19f, 1.2f, 0), new Vector3(0.5f, 0.5f, 1));
            }

            host.Step(3);
            var last = PhysicsWorld.Of(SceneManager.ActiveScene).Triggers;
            Assert.True(last.Count >= 20, $"{last.Count} pairs");
            room = last.Capacity;
        }

        using (var host = new HeadlessHost())
        {
            StaticBox("gate", new Vector3(0, 1, 0), new Vector3(1, 2, 1), trigger: true);
            var box = DynamicBox("box", new Vector3(-3, 1, 0));
            box.Velocity = new Vector3(20, 0, 0);
            var log = box.GameObject.AddComponent<ContactLog>();
            var triggers = PhysicsWorld.Of(SceneManager.ActiveScene).Triggers;
            Assert.Equal(0, triggers.Count);
            Assert.True(triggers.Capacity >= room, $"room for {triggers.Capacity} pairs, the last world had {room}");

            host.Step(30);

            Assert.Equal(["trigger-enter gate", "trigger-exit gate"], log.Lines);
        }
    }

    [Fact]
    public void A_kept_world_holds_nothing_of_the_stage_that_used_it()
    {
        WorldPool.Clear();
        var (piece, body) = PlayAndDrop();
        using var next = new HeadlessHost();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.True(WorldPool.HasKept);
        Assert.False(piece.IsAlive, "a standing piece of the torn-down stage is still reachable");
        Assert.False(body.IsAlive, "a moving body of the torn-down stage is still reachable");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Piece, WeakReference Body) PlayAndDrop()
    {
        using var host = new HeadlessHost();
        var piece = StaticBox("piece", Vector3.Zero, new Vector3(4, 1, 1));
        var box = DynamicBox("box", new Vector3(0, 2, 0));
        host.Step(30);
        return (new WeakReference(piece), new WeakReference(box));
    }

    [Fact]
    public void A_world_that_made_more_contacts_than_its_stock_comes_back_with_the_stock()
    {
        WorldPool.Clear();
        var world = WorldPool.Take(new AVector2(0f, -10f));
        ContactStock.Fill(world.ContactManager);
        var floor = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        floor.CreateRectangle(200f, 1f, 1f, AVector2.Zero);
        for (var i = 0; i < 2 * ContactStock.Stocked; i++)
        {
            world.CreateBody(new AVector2((i * 2f) - 64f, 1f), 0f, BodyType.Dynamic).CreateRectangle(1f, 1f, 1f, AVector2.Zero);
        }

        world.Step(0.02f);
        Assert.True(world.ContactManager.ContactCount > ContactStock.Stocked, $"{world.ContactManager.ContactCount} contacts");
        world.Clear();
        Assert.True(ContactStock.Count(world.ContactManager) > ContactStock.Stocked);

        WorldPool.Give(world);
        var reused = WorldPool.Take(new AVector2(0f, -10f));
        ContactStock.Fill(reused.ContactManager);

        Assert.Same(world, reused);
        Assert.Equal(ContactStock.Stocked, ContactStock.Count(reused.ContactManager));
    }

    [Fact]
    public void Gravity_set_on_a_torn_down_world_does_not_reach_the_scene_that_took_its_world_up()
    {
        WorldPool.Clear();
        PhysicsWorld old;
        using (new HeadlessHost())
        {
            StaticBox("floor", Vector3.Zero, new Vector3(4, 1, 1));
            old = PhysicsWorld.Of(SceneManager.ActiveScene);
        }

        using var host = new HeadlessHost();
        var ball = FreeBody("ball", new Vector3(0, 10, 0));
        var current = PhysicsWorld.Of(SceneManager.ActiveScene);
        Assert.Same(old.AetherWorld, current.AetherWorld);

        // A late write through a reference kept from the old scene.
        old.Gravity = new Vector3(0, 150f, 0);
        host.Step(10);

        Assert.Equal(PhysicsWorld.DefaultGravity.Y / PhysicsWorld.WorldUnitsPerPhysicsUnit, current.AetherWorld.Gravity.Y);
        Assert.True(ball.Transform.Position.Y < 10f, $"the ball rose to {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_world_that_still_holds_a_body_is_not_kept()
    {
        WorldPool.Clear();
        var world = new World(new AVector2(0f, -10f));
        world.CreateBody(AVector2.Zero, 0f, BodyType.Static);

        WorldPool.Give(world);

        Assert.False(WorldPool.HasKept);
        Assert.NotSame(world, WorldPool.Take(AVector2.Zero));
    }

    private static T Field<T>(object o, string name)
    {
        for (var type = o.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic) is { } field)
            {
                return (T)field.GetValue(o)!;
            }
        }

        throw new MissingFieldException(o.GetType().Name, name);
    }
}
