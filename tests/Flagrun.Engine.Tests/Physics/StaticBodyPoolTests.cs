using System.Numerics;
using Flagrun.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class StaticBodyPoolTests
{
    // The island slot is written each time an island takes the body in, before anything reads it; the fixture
    // list's change count only guards enumerations. Neither is state the simulation carries.
    private static readonly string[] Ignored = ["<IslandIndex>k__BackingField", "_generationStamp"];

    private static List<string> State(object o) => AetherState.Of(o, Ignored);

    [Fact]
    public void A_body_taken_back_from_the_pool_is_field_for_field_a_new_one()
    {
        StaticBodyPool.Clear();
        var position = new AVector2(3f, -2f);
        var world = new World(new AVector2(0f, -10f));
        var fresh = StaticBodyPool.Take(world, position, 0.5f);

        // A body that stood elsewhere, turned, moved, had a fixture and contacts, in another world.
        var old = new World(new AVector2(0f, -10f));
        var used = StaticBodyPool.Take(old, new AVector2(1f, 2f), 0.25f);
        var fixture = used.CreateFixture(new CircleShape(1f, 1f));
        fixture.Friction = 0f;
        var ball = old.CreateBody(new AVector2(1f, 3.5f), 0f, BodyType.Dynamic);
        ball.CreateFixture(new CircleShape(1f, 1f));
        for (var i = 0; i < 30; i++)
        {
            old.Step(0.02f);
        }

        used.SetTransform(new AVector2(-5f, 7f), 1.5f);
        StaticBodyPool.Give(old, used, fixture);
        Assert.Equal(1, StaticBodyPool.Count);

        var reused = StaticBodyPool.Take(world, position, 0.5f);

        Assert.Same(used, reused);
        Assert.Equal(0, StaticBodyPool.Count);
        Assert.Equal(State(fresh), State(reused));
        Assert.Same(world, reused.World);
        Assert.Empty(reused.FixtureList);
    }

    /// <summary>A box dropped on a floor and a wall; where it is after a second, bit for bit.</summary>
    private static (int X, int Y) Drop()
    {
        using var host = new HeadlessHost();
        StaticBox("floor", Vector3.Zero, new Vector3(10, 1, 1));
        StaticBox("wall", new Vector3(2, 2, 0), new Vector3(1, 4, 1));
        var box = DynamicBox("box", new Vector3(0.5f, 3, 0));
        box.Velocity = new Vector3(8, 0, 0);
        host.Step(60);
        var p = box.Transform.Position;
        return (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y));
    }

    [Fact]
    public void A_torn_down_scene_gives_its_standing_bodies_back_and_the_next_plays_on_them_as_on_new_ones()
    {
        StaticBodyPool.Clear();
        var onNew = Drop();

        // The box's body is its rigidbody's; only the floor's and the wall's are kept, and the second drop takes them.
        Assert.Equal(2, StaticBodyPool.Count);
        var onReused = Drop();

        Assert.Equal(onNew, onReused);
        Assert.Equal(2, StaticBodyPool.Count);
    }
}
