using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Runner;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.Runner;

/// <summary>
/// Floor pieces laid end to end with their tops level, built as the stages build them. Where the runner's box
/// ends a step just short of the next piece, within the physics skin, the two skins used to touch side on: the
/// contact pushed back along the run and the runner stopped dead on flat ground for ever. Each track crosses
/// many seams, each met at another point of a step, so some fall in that band at every speed.
/// </summary>
public sealed class FloorSeamTests : IDisposable
{
    // The runner's collider is 2 tall and centred on its body here; it starts on the first piece.
    private const float HalfHeight = 1f;
    private const float StartX = 4f;
    private const float TrackStart = 20f;

    // Each piece is a little wider than the last, so the runner meets each seam at another point of its step.
    private const float WidthGrowth = 0.0137f;

    // Speeds in world units per second, and how much a step may change the runner's forward speed on flat ground.
    private const float Cruise = 30f;
    private const float SpeedTolerance = 1e-3f;

    private readonly HeadlessHost _host = new();
    private readonly RunScene _scene;

    public FloorSeamTests()
    {
        _scene = new RunScene(_host, new Vector3(StartX, HalfHeight, 0));
    }

    public void Dispose()
    {
        _scene.Dispose();
        _host.Dispose();
    }

    /// <summary>The pieces after the run-up, each given its left x and its width; level tops at y 0.</summary>
    public static TheoryData<string, float> Tracks()
    {
        var data = new TheoryData<string, float>();
        foreach (var track in new[] { "ground", "scaffold", "ground+block", "stone" })
        {
            // Cruising; after a seesaw throw on level 7; faster after a trampoline.
            foreach (var speed in new[] { Cruise, 31.6569f, 37.5f })
            {
                data.Add(track, speed);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_runner_crosses_every_seam_between_level_pieces_at_its_own_speed(string track, float speed)
    {
        var seams = new List<float>();
        var x = TrackStart;
        var pieces = new List<string> { Piece("ground", "run-up", -40, 0, TrackStart + 40, 11) };
        for (var k = 0; k < 60; k++)
        {
            seams.Add(x);
            var (kind, width, height) = track switch
            {
                "ground" => ("ground", 20f, 11f),
                "scaffold" => ("scaffold", 10f, 3f),
                "stone" => ("stone", 4f, 1f),
                _ => k % 2 == 0 ? ("block", 3f, 3f) : ("ground", 20f, 11f),
            };
            width += k * WidthGrowth;
            pieces.Add(Piece(kind, kind + "-" + k, x, 0, width, height));
            x += width;
        }

        // The last piece runs on to the goal, well past the last seam.
        pieces.Add(Piece("ground", "run-out", x, 0, 60, 11));
        Build(pieces, goalX: x + 60);
        var last = seams[^1];
        RunAt(speed);

        var previous = _scene.Body.Velocity.X;
        var steps = (int)((last + 5 - StartX) / speed / Time.FixedDeltaTime) + 10;
        for (var i = 0; i < steps && _scene.Body.Position.X < last + 5; i++)
        {
            _host.Step();
            var v = _scene.Body.Velocity.X;
            Assert.True(v >= previous - SpeedTolerance, $"{track} at {speed}: stopped at x {_scene.Body.Position.X} (seam at {NextSeam(seams, _scene.Body.Position.X)}), speed {previous} -> {v}");
            previous = v;
        }

        var p = _scene.Body.Position;
        Assert.True(p.X >= last + 5, $"{track} at {speed}: the runner is at {p}, short of the last seam {last}");
        Assert.Equal(MathF.Max(speed, Cruise), _scene.Body.Velocity.X, 2);
        Assert.InRange(p.Y - HalfHeight, 0f, 0.1f);
        Assert.True(_scene.Logic.isLanding);
        Assert.Equal(Player.PlayerStatus.Run, _scene.Player.Status);
    }

    /// <summary>The goal block's front meets the last ground at every point of a step.</summary>
    public static TheoryData<float> GoalSeams()
    {
        var data = new TheoryData<float>();
        for (var i = 0; i < 30; i++)
        {
            data.Add(MathF.Round(TrackStart + (i * 0.02f), 2));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GoalSeams))]
    public void The_runner_crosses_onto_the_goal_block_and_reaches_the_pole(float goalX)
    {
        Build([Piece("ground", "ground", -40, 0, goalX + 40, 11)], goalX);
        RunAt(Cruise);

        // The pole stands 6 past the block's front; a stall at the front never gets there.
        Assert.True(_host.StepUntil(() => _scene.Player.Status == Player.PlayerStatus.Goal, 120), $"goal at {goalX}: the runner is at {_scene.Body.Position}, {_scene.Player.Status}");
    }

    /// <summary>
    /// Pieces stepping up by <paramref name="rise"/> each: one lower than the runner's feet stand over their floor
    /// (the physics skin, 0.06) is run over; one higher is a wall as any, and stops the runner at its side.
    /// </summary>
    [Theory]
    [InlineData(0.02f, true)]
    [InlineData(0.05f, true)]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, false)]
    public void A_step_up_under_the_skin_is_run_over_and_a_higher_one_stops_the_runner(float rise, bool crosses)
    {
        var pieces = new List<string> { Piece("ground", "run-up", -40, 0, TrackStart + 40, 11) };
        var x = TrackStart;
        var top = 0f;
        for (var k = 0; k < 20; k++)
        {
            top += rise;
            var width = 20f + (k * WidthGrowth);
            pieces.Add(Piece("ground", "stair-" + k, x, top, width, 11 + top));
            x += width;
        }

        Build(pieces, goalX: x + 40, goalY: top, extra: Piece("ground", "run-out", x, top, 40, 11 + top));
        RunAt(Cruise);
        _host.StepUntil(() => _scene.Body.Position.X > x, (int)((x - StartX) / Cruise / Time.FixedDeltaTime) + 20);

        var p = _scene.Body.Position;
        if (crosses)
        {
            Assert.True(p.X > x, $"a step of {rise} stopped the runner at {p}");
            Assert.Equal(Cruise, _scene.Body.Velocity.X, 2);
            Assert.InRange(p.Y - HalfHeight - top, 0f, 0.1f);
        }
        else
        {
            // Pressed against the first riser, as against any wall.
            Assert.InRange(p.X, TrackStart - 0.6f, TrackStart - 0.5f);
            Assert.Equal(0f, _scene.Body.Velocity.X, 2);
            Assert.InRange(p.Y - HalfHeight, 0f, 0.1f);
        }
    }

    private static float NextSeam(List<float> seams, float x) => seams.FirstOrDefault(s => s > x, float.NaN);

    private static string Piece(string kind, string id, float x, float top, float width, float height) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{ "kind": "{{kind}}", "id": "{{id}}", "position": [{{x}}, {{top}}], "size": [{{width}}, {{height}}] }""");

    private void Build(List<string> pieces, float goalX, float goalY = 0f, string? extra = null)
    {
        if (extra is not null)
        {
            pieces.Add(extra);
        }

        var goal = string.Create(CultureInfo.InvariantCulture, $$"""{ "kind": "goal", "position": [{{goalX}}, {{goalY}}], "size": [24, {{11 + goalY}}], "pole": 18 }""");
        _scene.BuildStage(StageJson.File(StageJson.Group("Floors", [.. pieces]), goal: goal));
    }

    /// <summary>Starts the run and sets the forward speed, as a throw would leave it.</summary>
    private void RunAt(float speed)
    {
        _scene.Start();
        _scene.Body.Velocity = new Vector3(speed, 0, 0);
        _host.Step();
    }
}
