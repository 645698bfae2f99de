using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.UI;
using Flagrun.Game;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Bench;

/// <summary>
/// Frames of the game scene with a run screen open, headless, on one plain floor (so the stage's own cost stays
/// out of the figure): the whole frame plus the UI draw list the renderer would take. The success screen is measured after its entry timeline (the confetti still
/// falling, the owned coins counted), the trophy popup with its shine turning. Target: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class ScreensBench
{
    private const float FrameTime = 1f / 60f;
    private const int Level = 1;
    private const string StagePathFormat = "Bench/ScreenStages/stage_{0}";

    private HeadlessHost _host = null!;

    [Params("success", "popup", "fail")]
    public string Screen { get; set; } = "success";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(FrameTime);
        GameManager.StagePathFormat = StagePathFormat;
        for (var id = 0; id < Consts.LEVEL_TO_STAGE.Length; id++)
        {
            Resources.Register(string.Format(StagePathFormat, id), BuildStage);
        }

        GameSetup.Register();
        _ = GameAudio.Clips;
        _host.LoadScene(GameManager.GAME_SCENE_NAME);
        var game = GameManager.Instance!;
        game.LoadStageWithLevel(Level, false);
        _host.StepSeconds(2f);
        game.StartGame();
        if (Screen == "fail")
        {
            game.EndGame(false);
            _host.StepSeconds(2f);
        }
        else
        {
            CoinsManager.Instance!.AddCoins(25, true);
            FlagsManager.Instance!.flags = 10;
            game.EndGame(true);
            TrophiesManager.Instance!.achievedNow = Screen == "popup";
            game.ShowSuccessEndUi();
            _host.StepSeconds(4f);
        }

        // Warm: texts laid out, pools filled.
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameManager.StagePathFormat = GameManager.STAGE_PATH_FORMAT;
        _host.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        _host.Step();
        return UiDrawList.Build(_host.Scene).Commands.Length;
    }

    private static void BuildStage(GameObject root)
    {
        var floor = new GameObject("Floor", root.Transform) { Tag = TagName.FLOOR };
        floor.Transform.Position = new Vector3(990f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 4f);
    }
}
