/*
 * Casts rays through small hand-placed scenes and checks which collider comes back, at what
 * distance and with which normal. Row builds a line of boxes for the theories, and its flag
 * decides whether the scene's 3D physics world is enabled first, so the same expectations run with
 * and without it. The facts place their own objects. No test here steps the host: rays are cast
 * straight after objects are made or changed, so the queries must take in such changes by
 * themselves.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;
using PhysicsQueries = Flagrun.Engine.Physics.Physics;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class QueryTests : IDisposable
{
    private const int Clickable = 8;
    private const int Other = 9;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Three unit boxes at x = 3, 6 and 9: default layer, then "Other", then "Clickable".</summary>
    private static void Row(bool volumes)
    {
        if (volumes)
        {
            PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        }

        StaticBox("near", new Vector3(3, 0, 0), Vector3.One);
        StaticBox("middle", new Vector3(6, 0, 0), Vector3.One).Layer = Other;
        StaticBox("far", new Vector3(9, 0, 0), Vector3.One, trigger: true).Layer = Clickable;
    }

    /// <summary>
    /// The boxes are one unit wide, so the faces towards the origin lie half a unit before the
    /// centres: 3 - 0.5 = 2.5, then 5.5 and 8.5. With both layer bits set the middle box wins
    /// because it is nearer than the far one. A mask of 0 selects no layer, so the ray must report
    /// no hit.
    /// </summary>
    [Theory]
    [InlineData(false, PhysicsQueries.AllLayers, "near", 2.5f)]
    [InlineData(false, 1 << Other, "middle", 5.5f)]
    [InlineData(false, 1 << Clickable, "far", 8.5f)]
    [InlineData(false, (1 << Clickable) | (1 << Other), "middle", 5.5f)]
    [InlineData(false, 0, null, 0f)]
    [InlineData(true, PhysicsQueries.AllLayers, "near", 2.5f)]
    [InlineData(true, 1 << Other, "middle", 5.5f)]
    [InlineData(true, 1 << Clickable, "far", 8.5f)]
    [InlineData(true, (1 << Clickable) | (1 << Other), "middle", 5.5f)]
    [InlineData(true, 0, null, 0f)]
    public void A_ray_hits_the_nearest_collider_on_the_masked_layers(bool volumes, int mask, string? expected, float distance)
    {
        Row(volumes);

        var hit = PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var info, 100f, mask);

        Assert.Equal(expected is not null, hit);
        if (hit)
        {
            Assert.Equal(expected, info.Collider.GameObject.Name);
            Assert.Equal(distance, info.Distance, 3);
            Assert.Equal(distance, info.Point.X, 3);
            Assert.Equal(-1f, info.Normal.X, 3);
        }
    }

    [Theory]
    [InlineData(false, 5f, false)]
    [InlineData(false, 100f, true)]
    [InlineData(true, 5f, false)]
    [InlineData(true, 100f, true)]
    public void A_ray_stops_at_its_length_and_can_skip_triggers(bool volumes, float length, bool reachesFar)
    {
        Row(volumes);

        Assert.Equal(reachesFar, PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out _, length, 1 << Clickable));
        // The mask leaves just the far box, which is a trigger, so skipping triggers leaves
        // nothing to hit even at a length of 100.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, 1 << Clickable, hitTriggers: false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabled_colliders_are_not_hit(bool volumes)
    {
        Row(volumes);
        // One box is switched off through its collider, the other through its whole object. The
        // default mask and trigger setting then let the ray go on to the far trigger box.
        GameObject.Find("near")!.GetComponent<BoxCollider>()!.Enabled = false;
        GameObject.Find("middle")!.SetActive(false);

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX, out var info));
        Assert.Equal("far", info.Collider.GameObject.Name);
    }

    [Fact]
    public void A_tap_ray_from_the_camera_hits_the_first_volume_in_depth_and_not_one_it_starts_in()
    {
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        var arrow = StaticBox("arrow", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        arrow.Layer = Clickable;
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0, 0, 5);
        ball.AddComponent<SphereCollider>().Radius = 1;
        // Spans z from -12 to -8, so the ray below starts inside it at z = -10.
        var around = StaticBox("around", new Vector3(0, 0, -10), new Vector3(4, 4, 4));

        var ray = new Ray(new Vector3(0.2f, 0.1f, -10), Vector3.UnitZ);
        Assert.True(PhysicsQueries.Raycast(ray, out var first));
        Assert.Equal("ball", first.Collider.GameObject.Name);
        // The ray strikes off centre: the normal's z is -√(1 - 0.2² - 0.1²), about -0.975, which
        // rounds to -1 at one decimal.
        Assert.Equal(-1f, first.Normal.Z, 1);
        // The ball stays on the default layer, so the mask drops it. The arrow's near face is at z
        // = 9, and 9 - (-10) = 19.
        Assert.True(PhysicsQueries.Raycast(ray, out var masked, float.PositiveInfinity, 1 << Clickable));
        Assert.Equal("arrow", masked.Collider.GameObject.Name);
        Assert.Equal(19f, masked.Distance, 3);
        Assert.True(around);
    }

    [Fact]
    public void A_rotated_box_is_hit_on_its_turned_face()
    {
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        var box = StaticBox("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        box.Transform.LocalEulerAngles = new Vector3(0, 45, 0);

        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));

        // The corner faces the viewer: √2 in front of the centre.
        Assert.Equal(10f - MathF.Sqrt(2), hit.Distance, 3);
    }

    [Fact]
    public void A_stage_ray_sees_a_collider_made_this_frame_and_ignores_zero_directions()
    {
        StaticBox("floor", new Vector3(0, -5, 0), new Vector3(10, 1, 1));

        Assert.True(PhysicsQueries.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(4.5f, hit.Distance, 3);
        // The 3D world is not enabled here, so the ray runs in the x-y plane, where a direction
        // along z has no length.
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.False(PhysicsQueries.Raycast(Vector3.Zero, -Vector3.UnitY, out _, 0f));
    }
}
