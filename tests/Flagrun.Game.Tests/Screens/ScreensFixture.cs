using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Screens;

/// <summary>
/// A headless game scene with its run screens, on a plain fixture stage (one floor, no goal), with silent
/// clips and recorded haptics. Window size and the process-wide screen shape are put back on dispose.
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public const string STAGE_PATH_FORMAT = "Tests/ScreenStages/stage_{0}";
    public const string BROKEN_STAGE_FORMAT = "Tests/BrokenStages/stage_{0}";
    public const string BROKEN_STAGE_FAULT = "stage_3.json: objects[4] (Coin): field 'x' is missing.";

    private static bool _registered;

    public ScreensFixture(int windowWidth = 1080, int windowHeight = 1920)
    {
        Host = new HeadlessHost();
        Screen.SetWindowSize(windowWidth, windowHeight);
        Haptics.Backend = HapticsLog;
        GameAudio.UseSilentClips = true;
        RunFlowState.Reset();
        GameManager.StagePathFormat = STAGE_PATH_FORMAT;
        RegisterStages();
        GameSetup.Register();
        SceneManager.Register(GameManager.SELECT_SCENE_NAME, static _ => new GameObject("Map"));
    }

    public HeadlessHost Host { get; }

    public RecordingHapticsBackend HapticsLog { get; } = new();

    public GameManager Game => GameManager.Instance!;

    public SuccessEndUi Success => Find<SuccessEndUi>();

    public FailEndUi Fail => Find<FailEndUi>();

    /// <summary>The advert wrapper started, as the launch does: the fake SDK loads a rewarded advert at once.</summary>
    public void ReadyRewardAd()
    {
        AdUtil.Init();
        Assert.True(AdUtil.GetIsRewardAdReady(), "no rewarded advert is ready");
    }

    /// <summary>Loads the game scene with a level and runs until the run waits for the tap.</summary>
    public GameManager LoadWaiting(int level)
    {
        Host.LoadScene(GameScene.NAME);
        var game = GameManager.Instance!;
        game.LoadStageWithLevel(level, false);
        Assert.True(Host.StepUntil(() => game.state == GameManager.State.Waiting, 200), "the run never waited for its tap");
        return game;
    }

    /// <summary>A run that ended at the goal with these results; the success screen opens at once.</summary>
    public SuccessEndUi OpenSuccess(int level, int collected, int totalCoins, int bonusRank, bool[] trophies, bool trophiesAchieved = false)
    {
        var game = LoadWaiting(level);
        game.StartGame();
        var coins = CoinsManager.Instance!;
        coins.SetTotalCoins(totalCoins);
        coins.AddCoins(collected, false);
        coins.bonus = Math.Max(1, bonusRank);
        FlagsManager.Instance!.flags = bonusRank;
        var trophiesManager = TrophiesManager.Instance!;
        trophiesManager.SetTotalTrophies(trophies.Length);
        trophiesManager.InitTrophiesFlagArr();
        for (var i = 0; i < trophies.Length; i++)
        {
            if (trophies[i])
            {
                trophiesManager.AcquireTrophy(i);
            }
        }

        game.EndGame(true);
        trophiesManager.achievedNow = trophiesAchieved;
        game.ShowSuccessEndUi();
        return Success;
    }

    /// <summary>A lost run on <paramref name="level"/>; steps until the fail screen is open.</summary>
    public FailEndUi OpenFail(int level)
    {
        var game = LoadWaiting(level);
        game.StartGame();
        game.EndGame(false);
        Assert.True(Host.StepUntil(() => Fail.GameObject.ActiveSelf, 200), "the fail screen never opened");
        return Fail;
    }

    public static T Find<T>() where T : Component
    {
        foreach (var root in SceneManager.ActiveScene.RootObjects)
        {
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException(typeof(T).Name + " is not in the scene.");
    }

    public void Dispose()
    {
        Haptics.Backend = new NullHapticsBackend();
        RunFlowState.Reset();
        Host.Dispose();
        Tweens.KillAll();
        Screen.SetWindowSize(1080, 1920);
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
            Resources.Register(string.Format(BROKEN_STAGE_FORMAT, id), static _ => throw new InvalidDataException(BROKEN_STAGE_FAULT));
        }
    }

    private static void BuildStage(GameObject root)
    {
        var floor = new GameObject("Floor", root.Transform) { Tag = TagName.FLOOR };
        floor.Transform.Position = new Vector3(990f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 4f);
    }
}
