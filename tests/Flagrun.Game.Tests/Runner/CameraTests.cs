/*
 * Checks where the camera stands: Follower trails the runner during the run, and Circler swings
 * round the target after a win. Build sets the screen shape, adds both components to one camera
 * object and steps the host once, after which Follower has chosen its offset and Circler holds its
 * starting angles and distance. The tests then start the run, move the body or end the game, and
 * compare camera positions, offsets and angles. A loss disables both components, while a win
 * disables Follower and leaves Circler orbiting.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Runner;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.Runner;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public CameraTests() => TabletUtils.Reset();

    public void Dispose()
    {
        TabletUtils.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The yaw given here is the scene's own, before the screen shape adjusts it. The single step
    /// at the end is what lets the components wake, so the values returned are already adjusted.
    /// </summary>
    private (RunScene Scene, Follower Follower, Circler Circler) Build(int width, int height, float cameraYaw = 20f)
    {
        Screen.SetWindowSize(width, height);
        var scene = new RunScene(_host);
        scene.Ground();
        var camera = new GameObject("camera") { Tag = TagName.MAIN_CAMERA };
        camera.Transform.LocalEulerAngles = new Vector3(15, cameraYaw, 0);

        // Both on the object before either wakes, as in the scene file.
        var follower = new Follower { target = scene.Player.GameObject };
        var circler = new Circler();
        camera.AddComponent(follower);
        camera.AddComponent(circler);
        _host.Step();
        return (scene, follower, circler);
    }

    public static TheoryData<string, int, int, float, float, float> Shapes => new()
    {
        // screen, width, height, bearing, distance, camera yaw after adjustment (scene yaw 20)
        { "tall phone", 1080, 2340, -135f, 11f, 20f },
        { "classic 16:9", 1080, 1920, -130f, 11f, 15f },
        { "tablet 4:3", 1536, 2048, -130f, 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_camera_starts_at_the_offset_for_its_screen_and_hands_the_orbit_its_start(string screen, int width, int height, float bearing, float distance, float yaw)
    {
        var (scene, follower, circler) = Build(width, height);

        Assert.Equal(bearing, follower.horizontalAngle);
        Assert.Equal(distance, follower.distance);
        Assert.True(MathF.Abs(yaw - follower.Transform.LocalEulerAngles.Y) < 1e-3f, screen);
        // The orbit runs at twice the follow distance, so 11 becomes 22 on the phones and 10
        // becomes 20 on the tablet.
        Assert.Equal(2 * distance, circler.distance);
        Assert.Equal(bearing, circler.horizontalStartAngle);
        Assert.Equal(30f, circler.verticalStartAngle);
        Assert.Same(scene.Player.GameObject, circler.target);
        // The offset is worked out again from elevation 30, the bearing and the distance, which
        // ties the follower's three settings to the position it really uses.
        var expected = CameraOrbit.Offset(30f * MathF.PI / 180f, bearing * MathF.PI / 180f, distance);
        Assert.True(Vector3.Distance(expected, follower.Offset) < 1e-4f, screen);
        scene.Dispose();
    }

    /// <summary>
    /// With distance 11, elevation 30 and bearing -135, the height is 11 * sin 30 = 5.5 and the
    /// ground distance 11 * cos 30 = 9.53. Its share along X and along Z is 9.53 * -0.707 = -6.74.
    /// </summary>
    [Fact]
    public void The_default_offset_is_behind_left_of_and_above_the_runner()
    {
        var (scene, follower, _) = Build(1080, 2340);

        Assert.Equal(-6.74f, follower.Offset.X, 2);
        Assert.Equal(5.5f, follower.Offset.Y, 2);
        Assert.Equal(-6.74f, follower.Offset.Z, 2);
        scene.Dispose();
    }

    [Fact]
    public void Following_eases_after_each_frame_only_during_the_run()
    {
        var (scene, follower, circler) = Build(1080, 2340);
        var camera = follower.Transform;
        var placed = camera.Position;
        // The runner is moved before the run starts, so a follower that was already active would
        // show itself by moving the camera.
        scene.Body.Position += new Vector3(10, 0, 0);
        _host.Step();
        Assert.Equal(placed, camera.Position);

        scene.Start();
        var before = camera.Position;
        var aim = scene.Player.Transform.Position + follower.Offset;
        _host.Step();
        // The aim is taken again after the step because the runner moved during it. Both distances
        // are then measured to the same point.
        aim = scene.Player.Transform.Position + follower.Offset;
        Assert.True(Vector3.Distance(camera.Position, aim) < Vector3.Distance(before, aim));
        // More than half a unit must be left after one ordinary frame, which tells easing from a
        // snap.
        Assert.True(Vector3.Distance(camera.Position, aim) > 0.5f);

        scene.Game.EndGame(false);
        Assert.False(follower.Enabled);
        Assert.False(circler.Enabled);
        var stopped = camera.Position;
        _host.Step(20);
        Assert.Equal(stopped, camera.Position);
        scene.Dispose();
    }

    /// <summary>
    /// Frames of 0.2 s and 0.5 s must both end exactly on the aim, with no remaining gap and no
    /// overshoot, even with the runner moved 10 ahead.
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    public void A_long_frame_snaps_the_camera_onto_its_aim(float frameTime)
    {
        var (scene, follower, _) = Build(1080, 2340);
        scene.Start();
        scene.Body.Position += new Vector3(10, 0, 0);

        _host.FrameTime = frameTime;
        _host.Step();

        var aim = scene.Player.Transform.Position + follower.Offset;
        Assert.True(Vector3.Distance(aim, follower.Transform.Position) < 1e-4f);
        scene.Dispose();
    }

    [Fact]
    public void A_won_run_swings_the_camera_round_the_target_in_two_seconds_then_holds()
    {
        var (scene, follower, circler) = Build(1080, 2340);
        scene.Start();
        var rotationBefore = follower.Transform.Rotation;

        scene.Game.EndGame(true);
        Assert.True(circler.Enabled && circler.IsOrbiting);
        Assert.False(follower.Enabled);
        Assert.Equal(22f, circler.distance);

        // Half of the two-second swing gives the midpoints: elevation from 30 to 10 passes 20, and
        // bearing from -135 to -30 passes -82.5.
        _host.StepSeconds(1f);
        Assert.True(circler.IsSwinging);
        Assert.Equal(20f, circler.AnglesDegrees.X, 1);
        Assert.Equal(-82.5f, circler.AnglesDegrees.Y, 1);
        Assert.NotEqual(rotationBefore, follower.Transform.Rotation);

        // The extra 0.02 s carries the clock past the two-second mark, so the swing has ended and
        // not merely come close to its end.
        _host.StepSeconds(1.02f);
        Assert.False(circler.IsSwinging);
        Assert.Equal(10f, circler.AnglesDegrees.X, 3);
        Assert.Equal(-30f, circler.AnglesDegrees.Y, 3);
        var held = follower.Transform.Rotation;
        var offset = circler.Offset;
        Assert.Equal(22f, offset.Length(), 3);

        // Two more seconds show that the finished orbit rests: neither the rotation nor the offset
        // may change at all.
        _host.StepSeconds(2f);
        Assert.Equal(held, follower.Transform.Rotation);
        Assert.Equal(offset, circler.Offset);
        scene.Dispose();
    }

    [Fact]
    public void A_lost_run_leaves_the_camera_where_it_was()
    {
        var (scene, follower, circler) = Build(1080, 2340);
        scene.Start();
        // Ten frames of running put the camera in motion first, so holding still after the loss is
        // a real stop.
        _host.Step(10);

        scene.Game.EndGame(false);
        var stopped = follower.Transform.Position;
        _host.StepSeconds(3f);

        Assert.False(circler.IsOrbiting);
        Assert.Equal(stopped, follower.Transform.Position);
        scene.Dispose();
    }
}
