using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Scenes;
using Flagrun.Game.Stages;

namespace Flagrun.Bench;

/// <summary>
/// One headless frame of the game scene during a run: the runner, the run manager, the bookkeeping managers, the
/// progress report every physics step, the HUD and the owned-coins counter. On "floor" the runner cruises on one
/// long floor; on "level 1" it runs level 1's shipped stage, touched at the reference run's points so it clears
/// the gaps, and is put back to the start before the goal. Target: nothing allocated per frame once warm beyond
/// the physics step's own (see <see cref="BarePhysicsBench"/>).
/// </summary>
[MemoryDiagnoser]
public class GameSceneBench
{
    private const string StagePathFormat = "Bench/GameSceneStages/stage_{0}";
    private const float FrameTime = 1f / 60f;
    private const float FloorLength = 4000f;

    // The runner is put back to the start before it reaches the floor's end.
    private const float RewindX = FloorLength - 500f;

    // On level 1: before the goal's approach, so the run never ends.
    private const float LevelRewindX = 800f;

    private static readonly Vector2 TouchAt = new(540, 960);

    // Level 1's reference run: a touch when the runner passes x, held for the given seconds.
    private static readonly (float X, float Hold)[] LevelTouches = [(110, 1f), (215, 0.3f), (318, 1f), (525, 0.3f), (645, 1f)];

    private HeadlessHost _host = null!;
    private Rigidbody _body = null!;
    private Vector3 _start;
    private int _nextTouch;
    private float _releaseAt = float.MaxValue;

    [Params("floor", "level 1")]
    public string Stage { get; set; } = "floor";

    private bool OnLevel => Stage != "floor";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(FrameTime);
        GameAudio.UseSilentClips = true;
        if (!OnLevel)
        {
            GameManager.StagePathFormat = StagePathFormat;
            for (var id = 0; id < 16; id++)
            {
                Resources.Register(string.Format(StagePathFormat, id), BuildStage);
            }
        }

        GameSetup.Register();
        _host.LoadScene(GameScene.NAME);
        var game = GameManager.Instance!;
        game.LoadStageWithLevel(1, true);
        _host.Step();
        game.StartGame();
        _body = game.player!.Rig;
        _start = _body.Position;

        // Warm over more than one lap of the level, so every piece has been met once.
        _host.Step(120);
        for (var i = 0; i < (OnLevel ? 3000 : 0); i++)
        {
            RunningFrame();
        }

        if (game.state != GameManager.State.Playing)
        {
            throw new InvalidOperationException($"The benchmark run ended ({game.state}, {game.player.Status}) at {_body.Position}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameManager.StagePathFormat = GameManager.STAGE_PATH_FORMAT;
        _host.Dispose();
    }

    [Benchmark]
    public void RunningFrame()
    {
        var x = _body.Position.X;
        if (x > (OnLevel ? LevelRewindX : RewindX))
        {
            _body.Position = _start;
            _nextTouch = 0;
            x = _start.X;
        }

        if (OnLevel)
        {
            Touch(x);
        }

        _host.Step();
    }

    private void Touch(float x)
    {
        if (_nextTouch < LevelTouches.Length && x >= LevelTouches[_nextTouch].X)
        {
            _host.Input.Press(TouchAt);
            _releaseAt = Time.TimeSinceStart + LevelTouches[_nextTouch].Hold;
            _nextTouch++;
        }
        else if (Time.TimeSinceStart >= _releaseAt)
        {
            _host.Input.Release();
            _releaseAt = float.MaxValue;
        }
    }

    private static void BuildStage(GameObject root)
    {
        var floor = new GameObject("Floor", root.Transform) { Tag = TagName.FLOOR };
        floor.Transform.Position = new Vector3((FloorLength / 2f) - 10f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(FloorLength, 1f, 4f);
        floor.AddComponent<Floor>();
    }
}

/// <summary>The physics step's own allocation, to subtract from the game scene's: one box resting on one floor.</summary>
[MemoryDiagnoser]
public class BarePhysicsBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1f / 60f);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 4f);
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<Rigidbody>();
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();
}
