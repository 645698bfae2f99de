using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Services;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.HouseAds;
using Flagrun.Game.Services;
using Flagrun.Game.Templates.Stages;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.EndToEnd;

/// <summary>
/// The whole game as a player meets it on a fresh install: the game's own scene registry (no world map yet), the
/// launch scene first, the shipped stages, an empty store, a clock the test moves, and either the host's fake
/// adverts or the house adverts drawn on screen. Everything is driven through the pointer, as a finger would.
/// </summary>
public sealed class PlayerSession : IDisposable
{
    public static readonly Vector2 AnyWhere = new(540f, 960f);

    public static readonly DateTime T0 = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly List<string> _scenesLoaded = [];

    public PlayerSession(bool houseAdverts = false)
    {
        Host = new HeadlessHost();
        Haptics.Backend = HapticsLog;
        Host.GameServices.IsLocalUserAuthenticated = true;
        GameAudio.UseSilentClips = true;
        GameAudio.Reset();
        TabletUtils.Reset();
        TimerUtils.Reset();
        TimerUtils.UtcNow = () => Now;
        AdUtil.Reset();
        TrackingUtil.Reset();
        MissionUtil.Reset();
        LocalizationUtil.Reset();
        GameManager.PlaysCounter = 0;
        GameManager.StagePathFormat = GameManager.STAGE_PATH_FORMAT;
        GameSetup.Register();

        // Other fixtures stand in a map and stand-in stages; the game as shipped has neither.
        SceneManager.Unregister(GameManager.SELECT_SCENE_NAME);
        foreach (var stageId in StageTemplates.EmbeddedStageIds())
        {
            StageScene.UseShippedStage(stageId);
        }

        for (var level = 0; level < Consts.LEVEL_TO_STAGE.Length; level++)
        {
            var stageId = LevelUtils.ConvertLevelToResourceId(level);
            if (!StageTemplates.EmbeddedStageIds().Contains(stageId))
            {
                Resources.Unregister(StageTemplates.PATH_PREFIX + stageId);
            }
        }

        if (houseAdverts)
        {
            Presenter = new HouseAdPresenter();
            ServicePorts.Ads = new LocalAds(Presenter);
        }

        SceneManager.SceneLoaded += OnSceneLoaded;
        Log = Engine.Log.Capture();
    }

    public HeadlessHost Host { get; }

    public HouseAdPresenter? Presenter { get; }

    public RecordingHapticsBackend HapticsLog { get; } = new();

    public LogCapture Log { get; }

    public DateTime Now { get; set; } = T0;

    public GameManager Game => GameManager.Instance!;

    public Scene Scene => Host.Scene;

    /// <summary>Names of the scenes loaded since the session began, in order.</summary>
    public IReadOnlyList<string> ScenesLoaded => _scenesLoaded;

    public IEnumerable<string> Events => Host.Analytics.Events.Select(e => e.ToString());

    public SuccessEndUi Success => Game.successEndUiObject!.GetComponent<SuccessEndUi>()!;

    public FailEndUi Fail => Game.failEndUiObject!.GetComponent<FailEndUi>()!;

    public HouseAdCanvas AdCanvas => Presenter!.Canvas!;

    /// <summary>Opens the game as it opens on the device, and waits out its title.</summary>
    public void Launch()
    {
        Host.LoadScene(LaunchScene.NAME);
        Assert.True(Host.StepUntil(() => Scene.Name == GameScene.NAME, 200), "the launch scene never left");
    }

    /// <summary>Waits for the tap-to-start state of a freshly shown level.</summary>
    public GameManager WaitForTap(int maxFrames = 200)
    {
        Assert.True(Host.StepUntil(() => Scene.Name == GameScene.NAME && Game.state == GameManager.State.Waiting, maxFrames), $"never waited for the tap ({Game.state})");
        return Game;
    }

    /// <summary>A finger down and up on one spot, a frame apart.</summary>
    public void Tap(Vector2 at)
    {
        Host.Input.Press(at);
        Host.Step();
        Host.Input.Release();
        Host.Step();
    }

    /// <summary>A tap in the middle of a button as it is drawn now.</summary>
    public void Tap(Selectable button) => Tap(button.GetComponent<RectTransform>()!.WorldCenter);

    /// <summary>Two taps on a button in quick succession, as an impatient thumb does.</summary>
    public void DoubleTap(Selectable button)
    {
        var at = button.GetComponent<RectTransform>()!.WorldCenter;
        Tap(at);
        Tap(at);
    }

    /// <summary>Waits until a button is shown, can be pressed and has finished moving in.</summary>
    public void WaitForButton(Selectable button, int maxFrames = 400)
    {
        var rect = button.GetComponent<RectTransform>()!;
        var last = new Vector2(float.NaN);
        var still = 0;
        var ready = Host.StepUntil(
            () =>
            {
                var at = rect.WorldCenter;
                still = button.GameObject.ActiveInHierarchy && button.IsInteractable() && at == last ? still + 1 : 0;
                last = at;
                return still >= 3;
            },
            maxFrames);
        Assert.True(ready, $"{button.GameObject.Name} never came in");
    }

    /// <summary>
    /// Plays the running run with a schedule of touches: a touch starts when the runner passes its x and lasts its
    /// hold time. Stops when the run is no longer playing.
    /// </summary>
    public void Play((float X, float Hold)[] schedule, int maxFrames = 3000, Action? eachFrame = null)
    {
        var player = Game.player!;
        var next = 0;
        var releaseAt = float.MaxValue;
        for (var frame = 0; frame < maxFrames && Game.state == GameManager.State.Playing; frame++)
        {
            if (next < schedule.Length && player.Transform.Position.X >= schedule[next].X)
            {
                Host.Input.Press(AnyWhere);
                releaseAt = Time.TimeSinceStart + schedule[next].Hold;
                next++;
            }
            else if (Time.TimeSinceStart >= releaseAt)
            {
                Host.Input.Release();
                releaseAt = float.MaxValue;
            }

            Host.Step();
            eachFrame?.Invoke();
        }

        Host.Input.Release();
    }

    /// <summary>Runs without a single touch until the run ends (the stages all start with a gap or a hazard).</summary>
    public void LoseByRunningOn()
    {
        Assert.True(Host.StepUntil(() => Game.state == GameManager.State.Ending, 3000), "the runner never died");
        Assert.False(Game.IsSuccess);
    }

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    public void Dispose()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Log.Dispose();
        Presenter?.Dispose();
        foreach (var stageId in StageTemplates.EmbeddedStageIds())
        {
            StageScene.UseShippedStage(stageId);
        }

        AdUtil.Reset();
        TrackingUtil.Reset();
        MissionUtil.Reset();
        TimerUtils.Reset();
        TabletUtils.Reset();
        GameManager.PlaysCounter = 0;
        Haptics.Backend = new NullHapticsBackend();
        Host.Dispose();
        Tweens.KillAll();
    }

    private void OnSceneLoaded(Scene scene) => _scenesLoaded.Add(scene.Name);
}
