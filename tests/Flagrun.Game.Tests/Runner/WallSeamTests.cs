using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Runner;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.Runner;

/// <summary>
/// A piece's front is a wall under a top slab, built as the stages build it. A runner pressed against the front
/// whose feet come down between the slab's top and the wall's top used to stand on that hidden seam and run in
/// place for ever.
/// </summary>
public sealed class WallSeamTests : IDisposable
{
    private const float FrontX = 10f;

    // The runner's collider is 2 tall and centred on its body here.
    private const float HalfHeight = 1f;

    private readonly HeadlessHost _host = new();
    private readonly RunScene _scene;

    public WallSeamTests()
    {
        _scene = new RunScene(_host, new Vector3(4, HalfHeight, 0));
    }

    public void Dispose()
    {
        _scene.Dispose();
        _host.Dispose();
    }

    // A tap from the ground lifts the feet about 2.29, so the seams of tops from 2.64 to 2.8 (0.5 under them)
    // lie just under the top of the climb: where a foot coming down can catch. (Lower, the slab's underside is
    // at the runner's head and the tap cannot lift it at all.)
    public static TheoryData<string, float> Pieces()
    {
        var data = new TheoryData<string, float>();
        for (var top = 2.64f; top < 2.81f; top += 0.01f)
        {
            var t = MathF.Round(top, 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
            data.Add($$"""{ "kind": "ground", "id": "wall", "position": [10, {{t}}], "size": [40, 14] }""", MathF.Round(top, 2));
            data.Add($$"""{ "kind": "block", "id": "wall", "position": [10, {{t}}], "size": [3, 3] }""", MathF.Round(top, 2));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_jump_that_ends_just_under_the_top_never_hangs_at_the_front(string piece, float topY)
    {
        _scene.BuildStage(StageJson.File(StageJson.Group("Floors", StageJson.Ground("ground", -40, 200), piece), goal: """{ "kind": "goal", "position": [300, 0], "size": [24, 11], "pole": 18 }"""));
        _scene.Start();

        // Run into the front and stop there, then tap.
        Assert.True(_host.StepUntil(() => _scene.Body.Position.X > FrontX - 1f && _scene.Body.Velocity.X < 0.1f, 60));
        _scene.Player.Input_OnTouchBegan(Vector3.Zero);
        _host.Step();
        _scene.Player.Input_OnTouchEnded(Vector3.Zero);
        _host.Step(60);

        // Either up on the top and running on, or back on the ground stopped by the front as by any wall.
        var p = _scene.Body.Position;
        var feet = p.Y - HalfHeight;
        var onTop = p.X > FrontX + 1f && feet > 0.1f ? MathF.Abs(feet - topY) < 0.1f : p.X > FrontX + 3f;
        var onGround = p.X < FrontX && feet < 0.1f;
        Assert.True(onTop || onGround, $"{piece}: the runner hangs at {p}");
        Assert.True(_scene.Logic.isLanding, $"{piece}: {p} {_scene.Player.Status}");
        Assert.Equal(Player.PlayerStatus.Run, _scene.Player.Status);
    }
}
