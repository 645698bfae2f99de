using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Scenes;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Tests.Flow;

/// <summary>The behaviour on a fixture stage's root: a goal and a start marker, either of which may be left out.</summary>
public sealed class FixtureStage : Behaviour, IStageMarkers
{
    public Transform? goal;
    public Transform? start;

    public Transform? GoalTransform => goal;

    public Transform? StartTransform => start;
}

/// <summary>
/// A headless host with the game scene registered, silent clips, fixture stages in place of the real ones and
/// the process-wide values of the run flow as in a new process. Each fixture stage is a root with a
/// <see cref="FixtureStage"/>, a goal at <see cref="GoalX"/> and a start marker at <see cref="StartY"/> (null leaves
/// a marker out), on one long floor.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public const string STAGE_PATH_FORMAT = "Tests/FlowStages/stage_{0}";

    private const float DEFAULT_FLOOR_LENGTH = 2000f;

    // Read by the fixture stage template when it is built, so each test can shape its stage.
    private static float? _goalX = 500f;
    private static float? _startY;
    private static float _floorLength = DEFAULT_FLOOR_LENGTH;
    private static bool _registered;

    public FlowFixture()
    {
        Host = new HeadlessHost();
        Haptics.Backend = HapticsLog;
        Host.GameServices.IsLocalUserAuthenticated = true;
        GameAudio.UseSilentClips = true;
        GameAudio.Reset();
        RunFlowState.Reset();
        GameManager.StagePathFormat = STAGE_PATH_FORMAT;
        GoalX = 500f;
        StartY = null;
        FloorLength = DEFAULT_FLOOR_LENGTH;
        RegisterStages();
        GameSetup.Register();
        SceneManager.Register(GameManager.SELECT_SCENE_NAME, static _ => new GameObject("Map"));
    }

    public HeadlessHost Host { get; }

    /// <summary>Length of the fixture stages' floor from 10 units behind the start; past its end the runner falls.</summary>
    public float FloorLength
    {
        get => _floorLength;
        set => _floorLength = value;
    }

    public RecordingHapticsBackend HapticsLog { get; } = new();

    public float? GoalX
    {
        get => _goalX;
        set => _goalX = value;
    }

    public float? StartY
    {
        get => _startY;
        set => _startY = value;
    }

    public GameManager Game => GameManager.Instance!;

    public IEnumerable<string> Events => Host.Analytics.Events.Select(e => e.ToString());

    /// <summary>Loads the game scene at once; the first frame has not run yet.</summary>
    public GameManager LoadGameScene()
    {
        Host.LoadScene(GameScene.NAME);
        return GameManager.Instance!;
    }

    /// <summary>A fresh load handed a level as the map does, then run until the run waits for the tap.</summary>
    public GameManager LoadWaiting(int level, bool retry = false)
    {
        var game = LoadGameScene();
        game.LoadStageWithLevel(level, retry);
        Assert.True(Host.StepUntil(() => game.state == GameManager.State.Waiting, 200));
        return game;
    }

    public void Dispose()
    {
        Haptics.Backend = new NullHapticsBackend();
        RunFlowState.Reset();
        Host.Dispose();
        Tweens.KillAll();
    }

    private static void RegisterStages()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        for (var id = 0; id < Consts.LEVEL_TO_STAGE.Length; id++)
        {
            Resources.Register(string.Format(STAGE_PATH_FORMAT, id), BuildStage);
        }
    }

    private static void BuildStage(GameObject root)
    {
        var stage = root.AddComponent<FixtureStage>();

        AddFloor(root);
        if (_goalX is { } x)
        {
            var goal = new GameObject("Goal", root.Transform);
            goal.Transform.Position = new Vector3(x, 0f, 0f);
            stage.goal = goal.Transform;
        }

        if (_startY is { } y)
        {
            var start = new GameObject("Start", root.Transform);
            start.Transform.Position = new Vector3(0f, y, 0f);
            stage.start = start.Transform;
        }
    }

    // One long floor whose top is the runner's feet.
    private static void AddFloor(GameObject root)
    {
        var floor = new GameObject("Floor", root.Transform) { Tag = TagName.FLOOR };
        floor.Transform.Position = new Vector3((_floorLength / 2f) - 10f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(_floorLength, 1f, 4f);
        floor.AddComponent<Floor>();
    }
}
