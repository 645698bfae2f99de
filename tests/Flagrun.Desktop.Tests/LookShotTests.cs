using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// What the player sees coming on the 540 × 960 window: a hazard a second before the runner reaches it, and the
/// runner at the top of a trampoline's throw. Shots are kept for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LookShotTests(WindowFixture window)
{
    /// <summary>Puts the runner on the ground at <paramref name="x"/> mid-run and lets the camera settle behind it.</summary>
    private static void RunFrom(LevelScene scene, float x, float y)
    {
        scene.Run(0f);
        var body = scene.Player.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(x, y, 0f);
        scene.Camera.Transform.Position = body.Position + scene.Camera.GetComponent<Game.Runner.Follower>()!.Offset;
    }

    [DisplayFact]
    public void A_spike_rock_shows_a_second_before_the_runner_reaches_it()
    {
        using var scene = new LevelScene(window);
        scene.LoadOpen(2);

        // Level 2's first spike rock stands at x 100 (98 at its foot); the run reaches x 68 after about 2.3 s.
        scene.Run(0f);
        Assert.True(scene.Host.StepUntil(() => scene.Player.Transform.Position.X >= 68f, 300), "the runner never got going");
        var runner = scene.Player.Transform.Position;
        var frame = scene.Shoot("look-spike-ahead.png");

        var rock = GameObject.Find("spike-rock-1")!;
        var at = scene.ToFrame(rock.Transform.Position, frame);
        Assert.True(at.X > 0 && at.X < frame.Width && at.Y > 0 && at.Y < frame.Height, $"the rock {100f - runner.X:0} ahead is at {at}, off the frame");
        var body = scene.ToFrame(runner + new Vector3(0f, 1f, 0f), frame);
        Assert.InRange(body.X, frame.Width * 0.2f, frame.Width * 0.45f);
    }

    [DisplayFact]
    public void The_runner_stays_in_the_frame_at_the_top_of_a_trampoline_throw()
    {
        using var scene = new LevelScene(window);
        scene.LoadOpen(5);

        // Level 5's straight trampoline stands at x 360 on ground whose top is 8.
        RunFrom(scene, 330f, 8f);
        var highest = 0f;
        Frame? top = null;
        for (var frame = 0; frame < 150; frame++)
        {
            scene.Host.Step();
            var y = scene.Player.Transform.Position.Y;
            if (y > highest + 0.01f)
            {
                highest = y;
            }
            else if (top is null && highest > 20f)
            {
                top = scene.Shoot("look-trampoline-top.png");
                var body = scene.ToFrame(scene.Player.Transform.Position + new Vector3(0f, 1f, 0f), top);
                Assert.True(body.X > 0 && body.X < top.Width && body.Y > 0 && body.Y < top.Height, $"the runner at the top is at {body}, off the frame");
            }
        }

        Assert.True(top is not null, $"the throw reached only {highest}");
    }
}
