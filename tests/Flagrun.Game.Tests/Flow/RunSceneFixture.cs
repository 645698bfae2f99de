using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Flow;

/// <summary>
/// A headless host with a small run scene: the run manager with its end screens and coin display, the managers
/// it calls, music playing, empty stage templates, a clock the test moves, fake adverts, and the process-wide
/// values of the run flow as in a new process.
/// </summary>
public sealed class RunSceneFixture : IDisposable
{
    public const string SCENE_NAME = "EndOfRunTestScene";

    /// <summary>Empty stages under a path of their own, so the real stage files stay registered for other tests.</summary>
    public const string STAGE_PATH_FORMAT = "Tests/EndingStages/stage_{0}";

    public static readonly DateTime T0 = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    public RunSceneFixture()
    {
        Host = new HeadlessHost();
        GameAudio.UseSilentClips = true;
        RunFlowState.Reset();
        TimerUtils.UtcNow = () => Now;
        RegisterStages();
        GameManager.StagePathFormat = STAGE_PATH_FORMAT;
        SceneManager.Register(SCENE_NAME, BuildScene);
    }

    public HeadlessHost Host { get; }

    public DateTime Now { get; set; } = T0;

    public GameManager Game => GameManager.Instance!;

    public GameObject FailEndUi => Game.failEndUiObject!;

    public GameObject SuccessEndUi => Game.successEndUiObject!;

    public AudioSource Music => BgmManager.Instance!.Source!;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    /// <summary>Launch as the launch scene does (ads started, launch time stored), then wait out the launch wait.</summary>
    public void Launch(bool waitOutLaunch = true)
    {
        TimerUtils.StoreLaunch();
        AdUtil.Init();
        if (waitOutLaunch)
        {
            Advance(Consts.INTER_AD_LAUNCH_WAIT_SECONDS);
        }
    }

    /// <summary>A fresh run scene with <paramref name="level"/> loaded and started, the music playing.</summary>
    public GameManager StartRun(int level = 1)
    {
        Host.LoadScene(SCENE_NAME);
        var game = GameManager.Instance!;
        game.LoadStageWithLevel(level, true);
        Host.Step();
        game.StartGame();
        return game;
    }

    /// <summary>Ends the run lost and waits for the fail-screen step.</summary>
    public void LoseRun()
    {
        Game.EndGame(false);
        Host.StepSeconds(GameManager.FAIL_END_UI_DELAY + 0.05f);
    }

    public void Dispose()
    {
        RunFlowState.Reset();
        Host.Dispose();
    }

    /// <summary>Every stage template, empty.</summary>
    public static void RegisterStages()
    {
        foreach (var stageId in Consts.LEVEL_TO_STAGE)
        {
            Resources.Register(string.Format(STAGE_PATH_FORMAT, stageId), static _ => { });
        }
    }

    public static void BuildScene(Scene scene)
    {
        var managers = new GameObject("Managers");
        var game = managers.AddComponent<GameManager>();
        game.failEndUiObject = Inactive("FailEndUi");
        game.successEndUiObject = Inactive("SuccessEndUi");
        game.totalCoinsDisplay = Inactive("TotalCoins");
        game.gameUiObject = Inactive("GameUi");

        managers.AddComponent<ThemeManager>();
        var clips = GameAudio.Clips;
        var music = new GameObject("Music", managers.Transform);
        music.AddComponent<AudioSource>().Loop = true;
        var bgm = music.AddComponent<BgmManager>();
        MusicHandover.Attach(music, bgm, clips.Music);
        var sounds = new GameObject("SoundManager", managers.Transform).AddComponent<SoundManager>();
        sounds.seAudioNames = [.. clips.EffectNames];
        sounds.seAudioClips = [.. clips.EffectClips];
        managers.AddComponent<CoinsManager>();
        managers.AddComponent<TrophiesManager>();
        managers.AddComponent<FlagsManager>();
        managers.AddComponent<AchievementManager>();
    }

    private static GameObject Inactive(string name)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        return obj;
    }
}
