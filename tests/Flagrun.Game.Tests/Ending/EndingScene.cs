using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;
using Flagrun.Game.Tests.Flow;

namespace Flagrun.Game.Tests.Ending;

/// <summary>
/// The run scene with a runner on a real body and a goal: base at (100, 0), a 10-unit pole at x 100, the lift at
/// the base, the block's top reaching x 106 (so the jump-off x is 103), and a camera with its orbit.
/// </summary>
public sealed class EndingScene : IDisposable
{
    public const string SCENE_NAME = "EndingTestScene";
    public const float GOAL_X = 100f;
    public const float FLAG_HEIGHT = 10f;
    public const float TOP_RIGHT_X = 106f;
    public const float JUMP_TARGET_X = (GOAL_X + TOP_RIGHT_X) / 2f;

    /// <summary>Half the runner's 2-unit height: it hangs this far in front of the pole.</summary>
    public const float RUNNER_HALF_HEIGHT = 1f;

    private readonly RunSceneFixture _run = new();

    public EndingScene()
    {
        SceneManager.Register(SCENE_NAME, Build);
        _run.Host.LoadScene(SCENE_NAME);
        var game = GameManager.Instance!;
        game.LoadStageWithLevel(2, true);
        _run.Host.Step();
        game.StartGame();
        Runner = GameObject.Find("Runner")!;
        Ending = Runner.GetComponent<PlayerEnding>()!;
        Goal = GameObject.FindFirstObjectOfType<Goal>()!;
    }

    public RunSceneFixture Run => _run;

    public HeadlessHost Host => _run.Host;

    public GameObject Runner { get; }

    public PlayerEnding Ending { get; }

    public Goal Goal { get; }

    public GameObject Lift => Goal.lift!;

    /// <summary>Puts the runner on the pole at <paramref name="height"/> above the base and starts the ending.</summary>
    public void CatchAt(float height)
    {
        Runner.Transform.Position = new Vector3(GOAL_X - 0.6f, height, 0f);
        GameManager.Instance!.EndGame(true);
        Ending.goal = Goal;
        Ending.Enabled = true;
    }

    public void Dispose() => _run.Dispose();

    private static void Build(Scene scene)
    {
        RunSceneFixture.BuildScene(scene);

        var runner = new GameObject("Runner") { Tag = TagName.PLAYER };
        var body = runner.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var box = runner.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f * RUNNER_HALF_HEIGHT, 1f);
        box.Center = new Vector3(0f, RUNNER_HALF_HEIGHT, 0f);
        runner.AddComponent<PlayerParticles>();
        runner.AddComponent<PlayerEnding>().Enabled = false;
        runner.Transform.Position = new Vector3(0f, 50f, 0f);

        var goalObject = new GameObject("Goal");
        goalObject.Transform.Position = new Vector3(GOAL_X, 0f, 0f);
        var goal = goalObject.AddComponent<Goal>();

        var block = new GameObject("Body", goalObject.Transform);
        var top = block.AddComponent<BoxCollider>();
        top.Size = new Vector3(12f, 1f, 1f);
        top.Center = new Vector3(TOP_RIGHT_X - GOAL_X - 6f, -0.5f, 0f);
        goal.topCollider = top;

        var flag = new GameObject("Flag", goalObject.Transform);
        var pole = flag.AddComponent<BoxCollider>();
        pole.Size = new Vector3(0.2f, FLAG_HEIGHT, 1f);
        pole.Center = new Vector3(0f, FLAG_HEIGHT / 2f, 0f);
        pole.IsTrigger = true;
        goal.flag = flag;
        goal.flagCollider = pole;
        goal.lift = new GameObject("Lift", goalObject.Transform);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<Circler>();
    }
}
