/*
 * Checks how a camera maps world points to screen pixels and back, and how the main camera is
 * picked. The expected values are worked out by hand from the field of view, on a screen of 1080 ×
 * 1920 virtual pixels with (0, 0) at the bottom left and the depth in Z. Tests build their cameras
 * with MakeCamera inside the scene of a headless host. xUnit makes a new instance per test and
 * disposes it afterwards, so no camera or window size is meant to carry over.
 */
using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tagged as main unless told otherwise, so a test that needs a camera outside the search for
    /// Camera.Main must pass another tag.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler = default, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.LocalEulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Fact]
    public void A_camera_behind_the_origin_sees_known_points_at_known_pixels()
    {
        // Portrait 1080 × 1920; at 10 units ahead a 60° view is 2·10·tan 30° tall.
        var camera = MakeCamera(new Vector3(0, 0, -10));
        // tan 30° is about 0.577, so the view reaches 5.77 units up and, at 9:16, 3.25 units to
        // the side.
        var halfHeight = 10f * MathF.Tan(MathF.PI / 6f);
        var halfWidth = halfHeight * 1080f / 1920f;

        AssertClose(new Vector3(540, 960, 10), camera.WorldToScreenPoint(Vector3.Zero));
        AssertClose(new Vector3(540, 1920, 10), camera.WorldToScreenPoint(new Vector3(0, halfHeight, 0)));
        AssertClose(new Vector3(1080, 960, 10), camera.WorldToScreenPoint(new Vector3(halfWidth, 0, 0)));
        // The bottom left corner of the view is pixel (0, 0), so Y grows upwards.
        AssertClose(new Vector3(0, 0, 10), camera.WorldToScreenPoint(new Vector3(-halfWidth, -halfHeight, 0)));

        // Nearer things spread further from the centre.
        Assert.Equal(1920f, camera.WorldToScreenPoint(new Vector3(0, halfHeight / 2f, -5f)).Y, 2);

        // Behind the camera the depth is negative.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0);
    }

    [Fact]
    public void The_centre_ray_starts_on_the_near_plane_and_looks_ahead()
    {
        var camera = MakeCamera(new Vector3(1, 2, -10));
        camera.NearClipPlane = 0.5f;

        var ray = camera.ScreenPointToRay(new Vector2(540, 960));

        // Half a unit ahead of z = -10 is -9.5; x and y stay those of the camera because the
        // centre ray runs along its axis.
        AssertClose(new Vector3(1, 2, -9.5f), ray.Origin);
        AssertClose(Vector3.UnitZ, ray.Direction);
    }

    /// <summary>
    /// A plain view, one pitched and yawed, a very wide one and a narrow one with roll, so a
    /// mistake in rotation order or scaling shows in at least one of them.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { new Vector3(0, 0, -10), Vector3.Zero, 60f },
        { new Vector3(-6.74f, 5.5f, -6.74f), new Vector3(30, 45, 0), 60f },
        { new Vector3(0, 15, -10), new Vector3(45, 0, 0), 120f },
        { new Vector3(3, -2, 8), new Vector3(10, 200, 15), 35f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_screen_point_and_its_ray_lead_back_to_the_world_point(Vector3 position, Vector3 euler, float fov)
    {
        var camera = MakeCamera(position, euler, fov);
        // The first point lies on the view axis, where sideways errors cancel; the second is off
        // the axis and 12 units deep, given in camera space so that it is ahead in whichever pose.
        Vector3[] points = [camera.Transform.Position + (camera.Transform.Forward * 7f), camera.Transform.TransformPoint(new Vector3(1.5f, -2f, 12f))];

        foreach (var world in points)
        {
            var screen = camera.WorldToScreenPoint(world);
            var ray = camera.ScreenPointToRay(screen);
            var toPoint = world - ray.Origin;
            // The projection onto a unit direction is the distance along the ray. If the point is
            // off the ray, GetPoint(along) misses it by the sideways error.
            var along = Vector3.Dot(toPoint, ray.Direction);
            Assert.True(along > 0, "the point lies ahead of the ray");
            AssertClose(world, ray.GetPoint(along), 1e-3f);
            AssertClose(world, camera.ScreenToWorldPoint(screen), 1e-3f);
        }
    }

    [Fact]
    public void The_window_aspect_widens_the_view()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        var x = 10f * MathF.Tan(MathF.PI / 6f);
        // 960 × 720 is 4:3, so at 1920 virtual pixels high the screen becomes 2560 wide.
        Screen.SetWindowSize(960, 720);

        var screen = camera.WorldToScreenPoint(new Vector3(x, x, 0));

        // A landscape window is 2560 × 1920 virtual pixels; the vertical view is unchanged.
        Assert.Equal(2560f, Screen.Width);
        Assert.Equal(1920f, screen.Y, 2);
        // The half width is now 5.77 · 4/3 = 7.70 units, so x lies three quarters of the way out:
        // 1280 + 960 = 2240.
        Assert.Equal(1280f + (1280f * 1920f / 2560f), screen.X, 1);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_on_an_active_object()
    {
        Assert.Null(Camera.Main);

        // Three cameras that each fail one condition: the tag, the enabled flag, the active
        // object.
        var other = MakeCamera(Vector3.Zero, tag: "Untagged");
        var disabled = MakeCamera(Vector3.Zero);
        disabled.Enabled = false;
        var hidden = MakeCamera(Vector3.Zero);
        hidden.GameObject.SetActive(false);
        Assert.Null(Camera.Main);

        var main = MakeCamera(Vector3.Zero);
        Assert.Same(main, Camera.Main);

        EngineObject.DestroyImmediate(main.GameObject);
        Assert.Null(Camera.Main);
        // Activating the object is enough to make its camera eligible again, while the disabled
        // one, though made earlier, is still passed over.
        hidden.GameObject.SetActive(true);
        Assert.Same(hidden, Camera.Main);
        _ = other;
    }

    [Fact]
    public void Field_of_view_stays_in_a_usable_range()
    {
        // The scale of a perspective view depends on the tangent of half the angle, which is zero
        // at 0° and unbounded at 180°; the limits of 1 and 179 keep clear of both.
        var camera = MakeCamera(Vector3.Zero);

        camera.FieldOfView = 0f;
        Assert.Equal(1f, camera.FieldOfView);
        camera.FieldOfView = 500f;
        Assert.Equal(179f, camera.FieldOfView);
        camera.FieldOfView = float.NaN;
        Assert.Equal(179f, camera.FieldOfView);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        // A NaN in either vector makes the comparison false, so it fails the test instead of
        // slipping through.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
