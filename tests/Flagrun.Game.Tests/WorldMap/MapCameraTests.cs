/*
 * Checks the map's camera rig and its arrows on bare objects, without loading the map scene. The
 * follower gives the resting position, the swooper takes the lens there and hands over to the
 * follower, and an arrow pops its cone in. xUnit creates the class anew for each test, so each
 * gets its own host, and the running tweens are killed after it.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

public sealed class MapCameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        Tweens.KillAll();
    }

    [Fact]
    public void With_the_default_rig_the_camera_sits_five_and_a_half_up_and_about_nine_and_a_half_back()
    {
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(10f, 2f, -4f);
        var follower = new GameObject("camera").AddComponent<SelectFollower>();
        follower.target = target;
        follower.SetToStartPosition();
        // The pitch of 30 degrees fixes the offset: on a line of length 11, the height is 11 × sin
        // 30 = 5.5 and the distance back is 11 × cos 30 = 9.526.
        var offset = follower.Transform.Position - target.Transform.Position;
        Assert.Equal(0f, offset.X, 3);
        Assert.Equal(5.5f, offset.Y, 3);
        Assert.Equal(9.526f, offset.Z, 2);
        Assert.Equal(30f, follower.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void The_default_swoop_ends_on_the_first_frame_the_lens_is_at_63_degrees_or_less()
    {
        var cameraObject = new GameObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        // This is the angle the swoop heads for. From 120 down to 60, 95 % of the way is 120 -
        // 0.95 × 60 = 63.
        camera.FieldOfView = 60f;
        var follower = cameraObject.AddComponent<SelectFollower>();
        var swooper = cameraObject.AddComponent<SelectCameraSwooper>();
        var finished = 0;
        swooper.OnSwoopFinished += () => finished++;
        _host.Step();
        Assert.False(follower.Enabled);
        Assert.Equal(120f, camera.FieldOfView);
        _host.StepSeconds(1f);
        var lastAbove = 120f;
        // Keeps the angle of the last frame on which the swooper was still enabled, so the two
        // assertions below bracket the threshold: above 63 before the final step, at most 63 after
        // it.
        while (swooper.Enabled)
        {
            lastAbove = camera.FieldOfView;
            _host.Step();
        }

        Assert.True(lastAbove > 63f);
        Assert.True(camera.FieldOfView <= 63f);
        Assert.Equal(1, finished);
        Assert.True(follower.Enabled);
    }

    [Fact]
    public void Showing_an_arrow_twice_pops_it_in_once()
    {
        var arrow = new GameObject("arrow").AddComponent<SelectArrow>();
        var cone = new GameObject("cone", arrow.Transform);
        arrow.cone = cone;
        _host.Step();
        Assert.False(cone.ActiveSelf);
        arrow.SetVisible(true);
        _host.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, cone.Transform.LocalScale);
        // Repeating the same state must not restart the pop, so the scale is read at once, without
        // a step in between.
        arrow.SetVisible(true);
        Assert.Equal(Vector3.One, cone.Transform.LocalScale);
        arrow.SetVisible(false);
        Assert.False(cone.ActiveSelf);
    }
}
