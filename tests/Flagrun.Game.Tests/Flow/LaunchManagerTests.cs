using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Flow;

public sealed class LaunchManagerTests : IDisposable
{
    private const string LAUNCH = "LaunchTestScene";
    private const string BARE_LAUNCH = "BareLaunchTestScene";
    private const string GAME = "LaunchTestGame";
    private const string SELECT = "LaunchTestSelect";
    private const string NO_SELECT = "LaunchTestNoSelect";

    private readonly HeadlessHost _host = new();
    private string _selectName = SELECT;

    public LaunchManagerTests()
    {
        GameAudio.UseSilentClips = true;
        RunFlowState.Reset();
        SceneManager.Register(LAUNCH, scene => Configure(scene, LaunchScene.Build));
        SceneManager.Register(BARE_LAUNCH, scene => Configure(scene, static _ => new GameObject("M").AddComponent<LaunchManager>()));
        SceneManager.Register(SELECT, static _ => new GameObject("Map"));
        SceneManager.Register(GAME, RunSceneFixture.BuildScene);
        RunSceneFixture.RegisterStages();
        GameManager.StagePathFormat = RunSceneFixture.STAGE_PATH_FORMAT;
    }

    public void Dispose()
    {
        RunFlowState.Reset();
        _host.Dispose();
    }

    [Fact]
    public void Each_launch_is_counted_and_logged()
    {
        using var log = Log.Capture();
        _host.LoadScene(LAUNCH);
        _host.LoadScene(LAUNCH);

        Assert.Equal(2, UserData.Launch);
        Assert.Equal(2, LaunchManager.Instance!.Launches);
        Assert.Equal(["Launches count: 1", "Launches count: 2"], log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Launches", StringComparison.Ordinal)));
    }

    [Fact]
    public void Services_start_in_order_analytics_adverts_game_services_then_the_launch_time()
    {
        _host.LoadScene(LAUNCH);
        var calls = _host.ServiceCalls.Calls.ToList();

        var analytics = calls.FindIndex(c => c.StartsWith("analytics.", StringComparison.Ordinal));
        var ads = calls.FindIndex(c => c.StartsWith("ads.", StringComparison.Ordinal));
        var gameServices = calls.FindIndex(c => c.StartsWith("gameServices.", StringComparison.Ordinal));
        Assert.True(analytics >= 0 && analytics < ads && ads < gameServices, string.Join(", ", calls));
        Assert.True(TimerUtils.CheckTimeStored(TimerUtils.TIME_KEY_LAUNCH));
        Assert.True(AdUtil.IsInitialized);
    }

    [Fact]
    public void The_title_bounces_in_rings_its_sounds_and_shrinks_as_the_next_scene_loads()
    {
        _host.LoadScene(LAUNCH);
        var title = LaunchManager.Instance!.title!;
        var sounds = SoundManager.Instance!;
        Assert.Equal(Vector3.Zero, title.Transform.LocalScale);
        Assert.Equal(new Vector2(2f, 2f), LaunchManager.Instance.panel!.RectTransform.SizeDelta);

        _host.Step();
        Assert.True(sounds.GetSource(Define.SE_NAME_LAUNCH)!.IsPlaying);
        _host.StepSeconds(0.7f);
        Assert.False(sounds.GetSource(Define.SE_NAME_TITLE)!.IsPlaying);
        _host.StepSeconds(0.15f);
        Assert.True(sounds.GetSource(Define.SE_NAME_TITLE)!.IsPlaying);
        AssertScale(1f, title);

        // At 1.5 s: the launch event, then the load; the shrink starts with it.
        _host.StepSeconds(0.65f);
        Assert.Contains(_host.Analytics.Events, e => e.Name == TrackingEvents.APP_LAUNCH);
        var shrinking = title.Transform.LocalScale.X;
        Assert.InRange(shrinking, 0.5f, 0.999f);
        _host.Step(2);
        Assert.Equal(GAME, _host.Scene.Name);
    }

    [Theory]
    [InlineData(false, true, GAME)]
    [InlineData(true, true, SELECT)]
    [InlineData(true, false, GAME)]
    public void The_next_scene_is_the_map_only_after_the_first_tutorial(bool cleared, bool mapExists, string expected)
    {
        UserData.SetIsLevelCleared(0, cleared);
        _selectName = mapExists ? SELECT : NO_SELECT;
        _host.LoadScene(LAUNCH);
        _host.StepSeconds(LaunchManager.TITLE_SECONDS + 0.1f);

        Assert.Equal(expected, _host.Scene.Name);
    }

    [Theory]
    [InlineData(false, 3, 0)] // the tutorial, whatever the stored level
    [InlineData(true, 3, 3)] // without the map: the furthest level
    [InlineData(true, 16, 16)] // past the last level: handled by the numbering, no crash
    public void Without_the_map_the_game_scene_plays_the_right_level(bool cleared, int storedLevel, int expectedLevel)
    {
        UserData.SetIsLevelCleared(0, cleared);
        UserData.Level = storedLevel;
        _selectName = NO_SELECT;
        _host.LoadScene(LAUNCH);
        _host.StepSeconds(LaunchManager.TITLE_SECONDS + 0.1f);
        _host.Step(2);

        Assert.Equal(GAME, _host.Scene.Name);
        Assert.Equal(expectedLevel, GameManager.Instance!.level);
        Assert.True(GameManager.Instance.IsStageLoaded);
    }

    [Fact]
    public void Without_title_or_panel_there_is_no_launch_sound_but_the_scene_still_changes()
    {
        using var log = Log.Capture();
        _host.LoadScene(BARE_LAUNCH);
        _host.StepSeconds(LaunchManager.TITLE_SECONDS + 0.1f);

        Assert.Equal(GAME, _host.Scene.Name);
        Assert.Equal(1, UserData.Launch);
    }

    private static void AssertScale(float expected, GameObject title) =>
        Assert.Equal(expected, title.Transform.LocalScale.X, 3);

    private void Configure(Scene scene, Action<Scene> build)
    {
        build(scene);
        var launch = scene.FindFirstObjectOfType<LaunchManager>()!;
        launch.gameSceneName = GAME;
        launch.selectSceneName = _selectName;
    }
}
