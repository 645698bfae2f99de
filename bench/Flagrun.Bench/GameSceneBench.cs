using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game;

namespace Flagrun.Bench;

/// <summary>
/// One headless frame of the game scene during a run: the runner cruising on a long floor, the run manager,
/// the bookkeeping managers, the progress report every physics step, the HUD and the owned-coins counter.
/// Target: nothing allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBench
{
    private const string StagePathFormat = "Bench/GameSceneStages/stage_{0}";
    private const float FrameTime = 1f / 60f;
    private const float FloorLength = 4000f;

    // The runner is put back to the start before it reaches the floor's end.
    private const float RewindX = FloorLength - 500f;

    private HeadlessHost _host = null!;
    private Rigidbody _body = null!;
    private Vector3 _start;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(FrameTime);
        GameAudio.UseSilentClips = true;
        GameManager.StagePathFormat = StagePathFormat;
        for (var id = 0; id < 16; id++)
        {
            Resources.Register(string.Format(StagePathFormat, id), BuildStage);
        }

        GameSetup.Register();
        _host.LoadScene(GameScene.NAME);
        var game = GameManager.Instance;
        game.LoadStageWithLevel(1, true);
        _host.Step();
        game.StartGame();
        _body = game.player!.Rig;
        _start = _body.Position;
        _host.Step(120);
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
        if (_body.Position.X > RewindX)
        {
            _body.Position = _start;
        }

        _host.Step();
    }

    private static void BuildStage(GameObject root)
    {
        var floor = new GameObject("Floor", root.Transform) { Tag = TagName.FLOOR };
        floor.Transform.Position = new Vector3((FloorLength / 2f) - 10f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(FloorLength, 1f, 4f);
        floor.AddComponent<Floor>();
    }
}
