/*
 * Checks when static colliders share one Aether shape and when they get their own. The store of
 * shapes is static, so each test clears it before building anything. The first test works on the
 * store and bare Aether worlds; the others step a headless host and compare the shapes by
 * reference through FixtureOf.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class StandingShapesTests
{
    /// <summary>
    /// The collider needs its 2D state and fixture by now, so the host-based tests step before they
    /// call this.
    /// </summary>
    private static Fixture FixtureOf(GameObject go) => go.GetComponent<Collider>()!.State2D!.Fixture!;

    [Fact]
    public void A_fixture_on_a_shared_shape_is_field_for_field_one_aether_made_with_its_own_copy()
    {
        StandingShapes.Clear();
        System.Numerics.Vector2[] hull = [new(-1f, -0.5f), new(1f, -0.5f), new(1f, 0.5f), new(-1f, 0.5f)];
        // Aether's lengths are a quarter of the engine's, hence the division by 4.
        var vertices = new AVertices(hull.Select(p => new AVector2(p.X / 4f, p.Y / 4f)));
        var own = new World(AVector2.Zero).CreateBody(new AVector2(2f, 1f)).CreateFixture(new PolygonShape(vertices, 1f));

        var entry = StandingShapes.Add(hull, default, 0f, new PolygonShape(vertices, 1f))!;
        var shared = StandingShapes.Attach(new World(AVector2.Zero).CreateBody(new AVector2(2f, 1f)), entry);

        Assert.Equal(AetherState.Of(own, []), AetherState.Of(shared, []));
        Assert.Same(entry, StandingShapes.Find(hull, default, 0f));
        // The lookup compares corners exactly: a difference of about 0.0000001 in one of them is
        // already another outline.
        Assert.Null(StandingShapes.Find([.. hull[..3], new(-1f, 0.5000001f)], default, 0f));
    }

    [Fact]
    public void Standing_pieces_of_one_outline_share_a_shape_and_moving_or_other_pieces_keep_their_own()
    {
        StandingShapes.Clear();
        using var host = new HeadlessHost();
        var a = StaticBox("a", new Vector3(0, 0, 0), new Vector3(2, 1, 1));
        var b = StaticBox("b", new Vector3(5, 3, 0), new Vector3(2, 1, 1));
        var taller = StaticBox("taller", new Vector3(9, 0, 0), new Vector3(2, 1.5f, 1));
        var coin = StaticBox("coin", new Vector3(0, 4, 0), new Vector3(2, 1, 1), trigger: true);
        var mover = DynamicBox("mover", new Vector3(0, 8, 0), new Vector3(2, 1, 1));
        host.Step(2);

        Assert.Same(FixtureOf(a).Shape, FixtureOf(b).Shape);
        // Being a trigger is a property of the fixture, not of the shape, so the coin can share
        // the solid boxes' outline.
        Assert.Same(FixtureOf(a).Shape, FixtureOf(coin).Shape);
        Assert.NotSame(FixtureOf(a).Shape, FixtureOf(taller).Shape);
        Assert.NotSame(FixtureOf(a).Shape, FixtureOf(mover.GameObject).Shape);
        Assert.True(FixtureOf(coin).IsSensor);
        Assert.False(FixtureOf(a).IsSensor);
    }

    [Fact]
    public void A_reshaped_standing_piece_takes_its_own_copy_and_leaves_the_others_outline_as_it_was()
    {
        StandingShapes.Clear();
        using var host = new HeadlessHost();
        var a = StaticBox("a", new Vector3(0, 0, 0), new Vector3(2, 1, 1));
        var b = StaticBox("b", new Vector3(5, 0, 0), new Vector3(2, 1, 1));
        host.Step(2);
        var shared = (PolygonShape)FixtureOf(b).Shape;
        // Copied before the resize, so a change made in place to the shared shape would show up in
        // the comparison.
        var corners = shared.Vertices.ToArray();

        a.GetComponent<BoxCollider>()!.Size = new Vector3(4, 1, 1);
        host.Step(2);

        Assert.NotSame(shared, FixtureOf(a).Shape);
        Assert.Same(shared, FixtureOf(b).Shape);
        Assert.Equal(corners, shared.Vertices.ToArray());
        // Half of width 4 is 2, which is 0.5 in Aether's lengths.
        Assert.Equal(0.5f, ((PolygonShape)FixtureOf(a).Shape).Vertices.Max(v => v.X), 4);

        // A ball dropped on the widened end lands on it, not through where it ended before.
        var ball = FreeBody("ball", new Vector3(1.6f, 3, 0));
        host.Step(60);
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
    }
}
