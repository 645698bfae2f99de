using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Navigation;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.WorldMap;

namespace Flagrun.Bench;

/// <summary>
/// The world map scene built from the shipped map file, headless (frame time 1/60 s):
/// <list type="bullet">
/// <item><c>Frame</c>: one frame in a steady state (<c>Phase</c>): <c>idle</c> — the walker standing at a marker
/// with the board closed; <c>board</c> — the board open over it; <c>walking</c> — the walker steered by the stick
/// between two markers, turning back before either; each warmed by 240 frames;</item>
/// <item><c>PathQuery</c>: a path between two markers of the second island (over the bridge), one of 6 pairs each call;</item>
/// <item><c>Enter</c>: loading the map scene to the end of its first frame, as a finished run returns to it.</item>
/// </list>
/// Targets: nothing allocated per steady frame; a path query under 0.1 ms; entering under 200 ms.
/// </summary>
[MemoryDiagnoser]
public class MapSceneBench
{
    private const float FrameTime = 1f / 60f;
    private const int WarmFrames = 240;

    // From halfway between two markers the walker turns back after this many frames (about 17 units each way),
    // so it never meets a trigger and the board stays as it is.
    private const int WalkLegFrames = 20;

    private readonly NavMeshPath _path = new();
    private HeadlessHost _host = null!;
    private Vector3[] _markers = null!;
    private int _frame;
    private int _call;

    [Params("idle", "board", "walking")]
    public string Phase { get; set; } = "idle";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(FrameTime);
        GameSetup.Register();
        _ = GameAudio.Clips;
        UserData.Level = 8;
        Enter();
        _host.StepSeconds(4f);
        var levels = _host.Scene.FindFirstObjectOfType<SelectLevelsList>()!;
        _markers = [.. Enumerable.Range(5, 6).Select(levels.GetSelectLevelPosition)];
        if (Phase == "idle")
        {
            SelectManager.Instance!.HideSelectUi();
        }
        else if (Phase == "walking")
        {
            var walker = _host.Scene.FindFirstObjectOfType<SelectPlayer>()!;
            walker.SetPositionWithoutNavigation((_markers[3] + _markers[4]) * 0.5f);
            _host.StepSeconds(2f);
        }

        for (var i = 0; i < WarmFrames; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Phase == "walking")
        {
            // Out along the route and back.
            var leg = (_frame++ / WalkLegFrames) % 2 == 0 ? 1f : -1f;
            _host.Input.SetAxes(new Vector2(0.47f * leg, 0.88f * leg));
        }

        _host.Step();
    }

    [Benchmark]
    public int PathQuery()
    {
        var i = _call++ % (_markers.Length - 1);
        NavigationWorld.Of(_host.Scene).Mesh!.CalculatePath(_markers[i], _markers[i + 1], _path);
        return _path.Corners.Count;
    }

    [Benchmark]
    public void Enter()
    {
        _host.LoadScene(SelectScene.NAME);
        SelectManager.Instance!.StartWithLevel(5, false);
        SelectManager.Instance.PlayBgm();
        _host.Step();
    }
}
