/*
 * Checks that colliders take up the space their transform and settings describe: world bounds,
 * blocking walls, slope normals, ray hits on a flat sheet and static pieces moved by code. The
 * bounds cases read the collider straight after it is set up, while the blocking and landing tests
 * step the host and look at where bodies end. Two further tests check that point lists, sizes and
 * masses that make no usable shape or body are refused with an exception.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;
using PhysicsQueries = Flagrun.Engine.Physics.Physics;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class ShapeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so vectors come through member data. A quarter turn
    /// about z swaps width and height, and one about y swaps width and depth. The sphere takes the
    /// largest scale on each axis: 1.5 · 2 = 3 is its radius, 6 its size. The mesh gets no size
    /// from its row and keeps its default outline, which scale 2 brings to 2 by 2 with no depth.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3> BoundsCases => new()
    {
        // name, size or radius, centre, scale, euler angles, expected world size
        { "box", new Vector3(2, 4, 1), Vector3.Zero, Vector3.One, Vector3.Zero, new Vector3(2, 4, 1) },
        { "box", new Vector3(2, 4, 1), Vector3.Zero, new Vector3(3, 0.5f, 1), Vector3.Zero, new Vector3(6, 2, 1) },
        { "box", new Vector3(2, 4, 1), Vector3.Zero, Vector3.One, new Vector3(0, 0, 90), new Vector3(4, 2, 1) },
        { "box", new Vector3(2, 4, 1), Vector3.Zero, Vector3.One, new Vector3(0, 90, 0), new Vector3(1, 4, 2) },
        { "sphere", new Vector3(1.5f), Vector3.Zero, new Vector3(1, 2, 1), Vector3.Zero, new Vector3(6, 6, 6) },
        { "mesh", Vector3.One, Vector3.Zero, new Vector3(2, 2, 2), Vector3.Zero, new Vector3(2, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void World_bounds_follow_scale_and_rotation(string kind, Vector3 size, Vector3 center, Vector3 scale, Vector3 euler, Vector3 expected)
    {
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(10, 20, 0);
        go.Transform.LocalScale = scale;
        go.Transform.LocalEulerAngles = euler;
        Collider collider = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<MeshCollider>(),
        };
        collider.Center = center;
        if (collider is BoxCollider box)
        {
            box.Size = size;
        }
        else if (collider is SphereCollider sphere)
        {
            sphere.Radius = size.X;
        }

        var bounds = collider.Bounds;

        Assert.Equal(expected.X, bounds.Size.X, 3);
        Assert.Equal(expected.Y, bounds.Size.Y, 3);
        Assert.Equal(expected.Z, bounds.Size.Z, 3);
        Assert.Equal(10f, bounds.Center.X, 3);

        // A disabled collider reports default bounds rather than the last ones it had.
        collider.Enabled = false;
        Assert.Equal(default, collider.Bounds);
    }

    [Fact]
    public void A_box_on_a_scaled_and_turned_parent_blocks_where_it_is_drawn()
    {
        // Scaled 5 along its own x, turned upright, then stretched 2 along world x by the parent:
        // a wall 5 high and 2 thick around x = 5.
        var holder = new GameObject("holder");
        holder.Transform.LocalScale = new Vector3(2, 1, 1);
        var wall = StaticBox("wall", new Vector3(5, 0, 0), Vector3.One);
        wall.Transform.SetParent(holder.Transform);
        wall.Transform.LocalScale = new Vector3(5, 1, 1);
        wall.Transform.Rotation = EulerAngles.ToQuaternion(new Vector3(0, 0, 90));
        // The wall spans x 4 to 6 and y -2.5 to 2.5. At height 2 this body meets it only if the
        // turn is applied, and its centre stops at 3.5, half a unit before the face. The one at
        // 3.5 has its underside at 3 and clears the top; unhindered, 30 steps carry it 18 units.
        var runner = FreeBody("runner", new Vector3(0, 2, 0));
        runner.UseGravity = false;
        runner.Velocity = new Vector3(30, 0, 0);
        var over = FreeBody("over", new Vector3(0, 3.5f, 0));
        over.UseGravity = false;
        over.Velocity = new Vector3(30, 0, 0);

        _host.Step(30);

        Assert.InRange(runner.Transform.Position.X, 3.4f, 3.6f);
        Assert.True(over.Transform.Position.X > 10);
    }

    [Fact]
    public void A_triangle_slope_pushes_along_its_face()
    {
        var triangle = new GameObject("triangle") { Tag = "Triangle" };
        // The long side runs from (-5, 0) to (5, 10), so under the ball at x = 0 the surface is at
        // height 5.
        triangle.AddComponent<MeshCollider>().SetPoints([new Vector2(-5, 0), new Vector2(5, 0), new Vector2(5, 10)]);
        var ball = FreeBody("ball", new Vector3(0, 8, 0));
        var log = ball.GameObject.AddComponent<ContactLog>();

        _host.Step(30);

        Assert.Equal("enter triangle", log.Lines[0]);

        // The slope rises to the right at 45°: its normal points up and to the left.
        Assert.Equal(-MathF.Sqrt(0.5f), log.LastNormal.X, 2);
        Assert.Equal(MathF.Sqrt(0.5f), log.LastNormal.Y, 2);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void A_mesh_collider_refuses_point_counts_it_cannot_hold(int count)
    {
        var mesh = new GameObject("bad").AddComponent<MeshCollider>();
        // The points lie on the unit circle and differ from each other, so the count is what gets
        // refused, not repeated points. Two is below the three corners a polygon needs.
        var points = Enumerable.Range(0, count).Select(i => new Vector2(MathF.Cos(i), MathF.Sin(i))).ToArray();

        var error = Assert.Throws<ArgumentException>(() => mesh.SetPoints(points));
        Assert.Contains("'bad'", error.Message);
    }

    [Fact]
    public void Bad_sizes_are_refused_with_the_object_named()
    {
        var go = new GameObject("crate");
        // These three points lie on one line and enclose no area. Throws demands exactly
        // ArgumentException, while ThrowsAny below also accepts types derived from it.
        Assert.Contains("'crate'", Assert.Throws<ArgumentException>(() => go.AddComponent<MeshCollider>().SetPoints([Vector2.Zero, Vector2.One, new Vector2(2, 2)])).Message);
        Assert.Contains("'crate'", Assert.ThrowsAny<ArgumentException>(() => go.AddComponent<BoxCollider>().Size = new Vector3(-1, 1, 1)).Message);
        Assert.ThrowsAny<ArgumentException>(() => go.AddComponent<SphereCollider>().Radius = float.NaN);
        Assert.ThrowsAny<ArgumentException>(() => go.AddComponent<Rigidbody>().Mass = 0);
        // Uses the Rigidbody added on the line before: the refused mass throws after AddComponent
        // has already attached it.
        Assert.ThrowsAny<ArgumentException>(() => go.GetComponent<Rigidbody>()!.AddForce(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void A_flat_box_seen_edge_on_still_stops_a_ray()
    {
        var sheet = StaticBox("sheet", new Vector3(5, 0, 0), new Vector3(4, 4, 0));
        // Turned a quarter about y, the sheet has its zero depth along the ray. The range below
        // lets the hit come up to 0.1 before the plane at x = 5.
        sheet.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.InRange(hit.Distance, 4.9f, 5f);
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_met_where_it_now_is()
    {
        var floor = StaticBox("floor", new Vector3(0, -50, 0), new Vector3(10, 1, 1));
        var box = DynamicBox("box", new Vector3(0, 3, 0));
        // This step puts the floor into the world at its old place, so the move has to reach a
        // body that already exists. The moved floor's top is at 0.5, and the box comes to rest
        // with its centre near 1.
        _host.Step();

        floor.Transform.Position = Vector3.Zero;
        _host.Step(60);

        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.1f);
    }
}
