/*
 * Checks that the runner stays in the picture while CameraAim turns the camera, on a tall phone, a
 * 16:9 phone and a 4:3 tablet. Build puts together a run scene and a camera carrying Follower,
 * CameraAim and Circler, then steps once. The tests drive the run through the headless host and
 * turn world points into fractions of the screen with OnScreen. Screen size and the TabletUtils
 * values are process-wide, so the window size is set before the scene is built and TabletUtils is
 * reset around each test.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Runner;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.Runner;

public sealed class CameraAimTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 1f / 60f);

    /// <summary>
    /// xUnit makes a new instance for each test case, so this reset and the one in Dispose keep one
    /// screen shape from carrying over into the next.
    /// </summary>
    public CameraAimTests() => TabletUtils.Reset();

    public void Dispose()
    {
        TabletUtils.Reset();
        _host.Dispose();
    }

    public static TheoryData<string, int, int> Shapes => new()
    {
        { "9:19.5 phone", 1080, 2340 },
        { "9:16 phone", 1080, 1920 },
        { "4:3 tablet", 1536, 2048 },
    };

    /// <summary>The game scene's camera, as it builds it, on a flat run.</summary>
    private (RunScene Scene, Camera Camera) Build(int width, int height)
    {
        // The size comes first, because the scene and the camera's components are then created and
        // woken under the shape being tested.
        Screen.SetWindowSize(width, height);
        var scene = new RunScene(_host);
        scene.Ground();
        var target = scene.Player.GameObject;
        var cameraObject = new GameObject("camera") { Tag = TagName.MAIN_CAMERA };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraAim.FIELD_OF_VIEW;
        var follower = new Follower { target = target };
        // The angles and distance are the follower's own starting values, read before it joins the
        // camera object, so the camera begins at the offset that those values describe.
        var offset = CameraOrbit.Offset(follower.verticalAngle * CameraOrbit.DEG_TO_RAD, follower.horizontalAngle * CameraOrbit.DEG_TO_RAD, follower.distance);
        cameraObject.Transform.Position = target.Transform.Position + offset;
        cameraObject.Transform.Rotation = CameraAim.Rotation(cameraObject.Transform.Position, target.Transform.Position, offset, 0f);
        cameraObject.AddComponent(follower);
        cameraObject.AddComponent(new CameraAim { target = target });
        cameraObject.AddComponent<Circler>();
        _host.Step();
        return (scene, camera);
    }

    /// <summary>
    /// Gives a world point as fractions of the screen, where 0 to 1 is in view and Y grows upwards.
    /// The depth is checked first, since a point behind the camera could still divide out to a
    /// plausible position.
    /// </summary>
    private static Vector2 OnScreen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        Assert.True(s.Z > 0f, $"{world} is behind the camera");
        return new Vector2(s.X / Screen.Width, s.Y / Screen.Height);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_runner_stands_near_the_middle_and_runs_near_a_third_with_the_way_ahead_in_view(string screen, int width, int height)
    {
        var (scene, camera) = Build(width, height);
        var body = new Vector3(0f, 1f, 0f);
        // Measured one unit above the runner's position, so the check is on its body and not on
        // its feet.
        var rest = OnScreen(camera, scene.Player.Transform.Position + body);
        Assert.InRange(rest.X, 0.3f, 0.6f);

        scene.Start();
        _host.StepSeconds(2f);
        var runner = scene.Player.Transform.Position;
        var running = OnScreen(camera, runner + body);
        Assert.True(running.X is > 0.22f and < 0.42f, $"{screen}: the running runner is at {running.X:0.00} of the width");

        // A second of running ahead, on the runner's ground, is on screen.
        var ahead = OnScreen(camera, runner + new Vector3(Consts.PLAYER_SPEED_FORWARD, 0f, 0f));
        Assert.True(ahead.X is > 0f and < 1f && ahead.Y is > 0f and < 1f, $"{screen}: a second ahead shows at {ahead}");
        scene.Dispose();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_trampoline_throw_keeps_the_runner_in_the_frame(string screen, int width, int height)
    {
        var (scene, camera) = Build(width, height);
        scene.Start();
        _host.StepSeconds(1f);

        // The trampoline's throw: straight up at 100 while the run goes on.
        scene.Body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        var highest = 0f;
        // 120 frames at 1/60 s cover two seconds of the throw. Head and feet are checked in each
        // frame, so a brief exit from the picture fails too.
        for (var frame = 0; frame < 120; frame++)
        {
            _host.Step();
            var runner = scene.Player.Transform.Position;
            highest = MathF.Max(highest, runner.Y);
            var head = OnScreen(camera, runner + new Vector3(0f, 2f, 0f));
            var feet = OnScreen(camera, runner);
            Assert.True(head.Y < 1f && feet.Y > 0f && feet.X is > 0f and < 1f, $"{screen}: frame {frame} the runner at {runner} shows from {feet} to {head}");
        }

        // Without this a throw that never left the ground would pass the framing checks for
        // nothing.
        Assert.True(highest > 20f, $"the throw reached only {highest}");
        scene.Dispose();
    }

    [Fact]
    public void The_aim_holds_once_the_run_is_lost()
    {
        var (scene, camera) = Build(1080, 2340);
        scene.Start();
        _host.StepSeconds(1f);
        var turning = camera.Transform.Rotation;
        _host.Step();
        // The aim must still be turning just before the run ends, or the equality below would
        // prove nothing.
        Assert.NotEqual(turning, camera.Transform.Rotation);

        scene.Game.EndGame(false);
        var held = camera.Transform.Rotation;
        // Lifting the body by 10 gives an aim that still tracked the runner a reason to turn
        // during the next 20 frames.
        scene.Body.Position += new Vector3(0f, 10f, 0f);
        _host.Step(20);
        Assert.Equal(held, camera.Transform.Rotation);
        scene.Dispose();
    }
}
