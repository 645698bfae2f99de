/*
 * Follows a run through GameManager from scene load to the way out: a stage is loaded, the state
 * goes from Starting through Waiting and Playing to Ending, and the run is then retried, skipped
 * or left for the map. Most tests reach Waiting through the fixture and call StartGame and EndGame
 * themselves, so neither touches nor a real goal are involved. Results are read from the managers,
 * from UserData and from the host's recorded scores and events. Each test builds its own fixture,
 * since that resets the process-wide run state.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Flow;

public class GameManagerTests
{
    private static readonly string[] OpeningLog = ["game is started."];

    [Fact]
    public void A_scene_opened_directly_plays_level_0_behind_the_title_and_opens_the_mask_after_a_second()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadGameScene();
        var mask = game.transitionMask!;
        var sounds = SoundManager.Instance!;

        // No level was handed over before the first frame, so this frame loads the stage by
        // itself, with level 0.
        flow.Host.Step();
        Assert.Equal(0, game.level);
        Assert.True(game.isTutorial);
        Assert.Equal(Define.STAGE_TEXT_TUTORIAL, game.titleText!.Value);
        Assert.True(mask.GameObject.ActiveSelf);
        Assert.False(mask.IsDiskOpen);
        Assert.Equal(GameManager.State.Starting, game.state);

        // Waiting begins when the mask starts to open, not when it is fully open; the checks after
        // the next step cover the end of the opening.
        flow.Host.StepSeconds(GameManager.OPEN_MASK_DELAY);
        Assert.Equal(GameManager.State.Waiting, game.state);
        Assert.False(game.titleText.GameObject.ActiveSelf);
        Assert.True(sounds.GetSource(Define.SE_NAME_TRANSITION)!.IsPlaying);

        flow.Host.StepSeconds(TransitionMask.TRANSITION_MASK_DURATION + 0.1f);
        Assert.True(mask.IsDiskOpen);
        Assert.False(mask.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_retry_shows_no_title_and_no_mask_opening_and_waits_at_once()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadGameScene();
        // The level is handed over before the first frame, so one step is enough to reach Waiting,
        // without the title delay.
        game.LoadStageWithLevel(3, true);

        flow.Host.Step();
        Assert.Equal(GameManager.State.Waiting, game.state);
        Assert.False(game.titleText!.GameObject.ActiveSelf);
        Assert.False(game.transitionMask!.GameObject.ActiveSelf);
        Assert.False(SoundManager.Instance!.GetSource(Define.SE_NAME_TRANSITION)!.IsPlaying);
    }

    [Fact]
    public void RetryGame_reloads_the_scene_and_hands_the_same_level_to_the_new_run_manager()
    {
        using var flow = new FlowFixture();
        var first = flow.LoadWaiting(7);
        first.StartGame();
        first.EndGame(false);

        first.RetryGame();
        // The reload takes effect in a later frame. Comparing the instance first makes sure the
        // state is read from the new manager and not from the ended one.
        Assert.True(flow.Host.StepUntil(() => GameManager.Instance != first && GameManager.Instance!.state == GameManager.State.Waiting, 10));
        var second = GameManager.Instance!;
        Assert.Equal(7, second.level);
        Assert.True(second.isRetry);
        // Only the first run has ended so far. The second end below raises the static plays
        // counter to 2, although it is called on another manager.
        Assert.Equal(1, UserData.GetLevelTrials(7));

        // The plays counter outlives the scene.
        second.StartGame();
        second.EndGame(false);
        Assert.Equal(2, GameManager.PlaysCounter);
    }

    [Theory]
    [InlineData("world 1 stage 2", 2, "WORLD 1-2")]
    [InlineData("the second tutorial", 5, Define.STAGE_TEXT_TUTORIAL)]
    [InlineData("world 3 stage 1", 11, "WORLD 3-1")]
    public void The_title_names_the_world_stage_or_the_tutorial(string _, int level, string title)
    {
        using var flow = new FlowFixture();
        var game = flow.LoadGameScene();
        game.LoadStageWithLevel(level, false);
        // No frame has run yet, so the title must be set within the load call itself.
        Assert.Equal(title, game.titleText!.Value);
    }

    [Fact]
    public void Only_one_stage_is_loaded_per_scene_and_the_first_frame_keeps_the_handed_level()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadGameScene();
        game.LoadStageWithLevel(4, false);
        var stage = game.StageObject;
        // Both this second load and the first frame's own load must be ignored once a stage is
        // present. Otherwise level 9 or level 0 would replace level 4, or a second stage would
        // stand beside the first.
        game.LoadStage(9);
        flow.Host.Step();

        Assert.Equal(4, game.level);
        Assert.Same(stage, game.StageObject);
        Assert.Single(flow.Host.Scene.FindObjectsOfType<FixtureStage>());
        Assert.Equal(LevelUtils.ConvertLevelToThemeId(4), ThemeManager.Instance!.themeId);
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(6.5f, 6.5f)]
    public void The_start_marker_raises_the_runner_by_its_height(float? startY, float expectedY)
    {
        // The marker height is set after the fixture's constructor has cleared it and before the
        // stage is built, which is when the template reads it. Null builds a stage without a
        // marker.
        using var flow = new FlowFixture { StartY = startY };
        var game = flow.LoadGameScene();
        var runner = game.player!.Transform;
        // Taken before the load, because loading the stage is what moves the runner. The marker's
        // height is added to this position, and X and Z must stay the same.
        var before = runner.Position;
        game.LoadStageWithLevel(2, false);

        Assert.Equal(before with { Y = before.Y + expectedY }, runner.Position);
    }

    [Fact]
    public void StartGame_shows_the_hud_rings_the_start_raises_the_event_and_reports_the_level()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadWaiting(3);
        var starts = 0;
        game.onGameStart += () => starts++;
        // Capturing starts after the load, so only lines written by the two start calls are
        // compared.
        using var log = Log.Capture();

        game.StartGame();
        // The second call comes in state Playing and must do nothing: one event, one log line, one
        // reported level start.
        game.StartGame();

        Assert.Equal(1, starts);
        Assert.Equal(GameManager.State.Playing, game.state);
        Assert.True(game.GetIsInGame());
        Assert.True(game.gameUiObject!.ActiveSelf);
        Assert.False(game.totalCoinsDisplay!.ActiveSelf);
        Assert.True(SoundManager.Instance!.GetSource(Define.SE_NAME_START_GAME)!.IsPlaying);
        Assert.Equal(OpeningLog, log.Lines.Select(l => l.Message).Where(m => m.StartsWith("game is", StringComparison.Ordinal)));
        Assert.Equal(["level_start(level=3)"], flow.Events);
    }

    /// <summary>
    /// The stored level rises by one only when the level just won equals it: 3 on 3 gives 4, while
    /// winning 2 with 5 stored leaves 5. The cleared mark, the trial, the score and the event are
    /// due in both cases.
    /// </summary>
    [Theory]
    [InlineData("newest level", 3, 3, 4, true)]
    [InlineData("lower level", 2, 5, 5, false)]
    public void A_won_run_raises_the_players_level_only_on_the_newest_level(string _, int level, int stored, int expectedLevel, bool levelUp)
    {
        using var flow = new FlowFixture();
        UserData.Level = stored;
        var game = flow.LoadWaiting(level);
        game.StartGame();
        game.EndGame(true);

        Assert.Equal(expectedLevel, UserData.Level);
        Assert.Equal(levelUp, game.IsLevelUp);
        Assert.True(UserData.GetIsLevelCleared(level));
        Assert.Equal(1, UserData.GetLevelTrials(level));
        // The score sent is the level just played, not the raised one: winning level 3 reports 3
        // although 4 is now stored.
        Assert.Contains((SocialIDs.LEADERBOARD_LEVEL, (long)level), flow.Host.GameServices.Scores);
        Assert.Contains($"level_success(level={level})", flow.Events);
    }

    [Fact]
    public void A_failed_run_counts_a_trial_and_saves_the_collected_coins_but_no_records()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadWaiting(3);
        var coins = CoinsManager.Instance!;
        coins.SetTotalCoins(5);
        var trophies = TrophiesManager.Instance!;
        trophies.SetTotalTrophies(2);
        game.StartGame();
        coins.IncrementCoins(true);
        coins.IncrementCoins(true);
        trophies.AcquireTrophy(0);
        trophies.AcquireTrophy(1);

        game.EndGame(false);

        Assert.Equal(1, UserData.GetLevelTrials(3));
        Assert.Equal(2, UserData.Coin);
        // The two coins went into the player's total above, but the per-level bests belong to won
        // runs and stay at 0, as does the trophy record.
        Assert.Equal(0, UserData.GetBestCoins(3));
        Assert.Equal(0, UserData.GetBestTrophies(3));
        Assert.Equal(0, UserData.Level);
        Assert.False(UserData.GetIsLevelCleared(3));
        Assert.False(game.gameUiObject!.ActiveSelf);
        Assert.Empty(flow.Host.GameServices.Scores);
        Assert.Equal(["level_start(level=3)", "level_fail(level=3)"], flow.Events);
    }

    [Fact]
    public void A_second_EndGame_in_the_same_scene_changes_nothing()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadWaiting(2);
        var ends = new List<bool>();
        game.onGameEnd += ends.Add;
        game.StartGame();
        CoinsManager.Instance!.IncrementCoins(false);

        game.EndGame(false);
        // Asks for the opposite result on purpose: if the second call got through, it would show
        // as a win, a raised level, a second trial or coins saved twice.
        game.EndGame(true);

        Assert.Equal([false], ends);
        Assert.Equal(1, GameManager.PlaysCounter);
        Assert.Equal(1, UserData.GetLevelTrials(2));
        Assert.Equal(1, UserData.Coin);
        Assert.False(game.IsSuccess);
        Assert.Equal(0, UserData.Level);
    }

    [Fact]
    public void A_failed_run_opens_the_fail_screen_after_the_delay_with_the_coin_total()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadWaiting(3);
        var fail = new GameObject("FailEndUi");
        // Switched off before it is handed over, so that finding it active later can only come
        // from the run's end.
        fail.SetActive(false);
        game.failEndUiObject = fail;
        game.StartGame();
        game.EndGame(false);

        // The delay is checked from both sides, 0.1 s before it and 0.1 s after it.
        flow.Host.StepSeconds(GameManager.FAIL_END_UI_DELAY - 0.1f);
        Assert.False(fail.ActiveSelf);
        flow.Host.StepSeconds(0.2f);
        Assert.True(fail.ActiveSelf);
        Assert.True(game.totalCoinsDisplay!.ActiveSelf);
        Assert.True(SoundManager.Instance!.GetSource(Define.SE_NAME_FAIL)!.IsPlaying);
    }

    [Fact]
    public void A_won_run_stops_the_music_and_waits_for_the_goal_ending_to_open_the_success_screen()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadWaiting(1);
        var success = new GameObject("SuccessEndUi");
        success.SetActive(false);
        game.successEndUiObject = success;
        var bgm = BgmManager.Instance!;
        Assert.True(bgm.Source!.IsPlaying);
        game.StartGame();
        CoinsManager.Instance!.IncrementCoins(false);
        // One coin times a bonus of 4 must give the saved total of 4, which shows that the factor
        // is applied when coins are banked.
        CoinsManager.Instance.bonus = 4;

        game.EndGame(true);
        // Two seconds pass to show that a win alone opens nothing; the call below stands in for
        // the goal ending's hand-over.
        flow.Host.StepSeconds(2f);
        Assert.False(bgm.Source.IsPlaying);
        Assert.False(success.ActiveSelf);

        game.ShowInterAdBeforeShowSuccessEndUi();
        Assert.True(success.ActiveSelf);
        Assert.Equal(4, UserData.Coin);
        Assert.Same(bgm.successAudioClip, bgm.Source.Clip);
        Assert.True(bgm.Source.IsPlaying);
    }

    [Fact]
    public void Leaving_for_the_map_closes_the_mask_on_the_runner_then_loads_the_map_with_the_runs_outcome()
    {
        using var flow = new FlowFixture();
        UserData.Level = 4;
        var game = flow.LoadWaiting(4);
        var handovers = new List<(int, bool, bool)>();
        void OnEntered(int level, bool levelUp, bool clear) => handovers.Add((level, levelUp, clear));
        // The event is static and outlives the fixture, so the handler is removed in the finally
        // block. Left in place, it would still be called by later tests.
        GameManager.SelectSceneEntered += OnEntered;
        try
        {
            game.StartGame();
            game.EndGame(true);
            game.SelectGame();
            Assert.True(game.transitionMask!.GameObject.ActiveSelf);

            Assert.True(flow.Host.StepUntil(() => flow.Host.Scene.Name == GameManager.SELECT_SCENE_NAME, 200));
            // Winning level 4 with 4 stored is a level-up, so the map gets the level played, 4,
            // with both flags true, and is told once.
            Assert.Equal([(4, true, true)], handovers);
        }
        finally
        {
            GameManager.SelectSceneEntered -= OnEntered;
        }
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void Without_the_map_leaving_plays_the_furthest_level_instead_of_stopping_on_the_closed_mask(bool won, int nextLevel)
    {
        using var flow = new FlowFixture();
        // Removes the map for this test only; the next fixture's constructor registers it again.
        SceneManager.Unregister(GameManager.SELECT_SCENE_NAME);
        UserData.Level = 4;
        var game = flow.LoadWaiting(4);
        game.StartGame();
        game.EndGame(won);
        game.SelectGame();

        // A new manager alone is not enough: its level is read below, so the wait goes on until
        // its stage is loaded. A win on 4 leads to 5, a loss back to 4, and neither counts as a
        // retry.
        Assert.True(flow.Host.StepUntil(() => GameManager.Instance != game && GameManager.Instance!.IsStageLoaded, 300), "no new game scene");
        Assert.Equal(GameManager.GAME_SCENE_NAME, flow.Host.Scene.Name);
        Assert.Equal(nextLevel, GameManager.Instance!.level);
        Assert.False(GameManager.Instance.isRetry);
    }

    [Fact]
    public void Without_a_mask_leaving_loads_the_map_at_once()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadWaiting(2);
        game.transitionMask = null;
        game.StartGame();
        game.EndGame(false);

        game.SelectGame();

        // Five frames leave no room for a closing animation, so the scene change must not wait for
        // the missing mask.
        Assert.True(flow.Host.StepUntil(() => flow.Host.Scene.Name == GameManager.SELECT_SCENE_NAME, 5));
    }

    [Fact]
    public void The_mask_centres_on_the_middle_of_the_runners_body()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadWaiting(2);
        var runner = game.player!;
        var collider = runner.GetComponent<Collider>()!;
        // The runner's position is at its feet, so half the collider's height is added to reach
        // the middle of the body before projecting to the screen.
        var expected = Camera.Main!.WorldToScreenPoint(runner.Transform.Position + new Vector3(0f, collider.Bounds.Size.Y / 2f, 0f));

        var disk = game.transitionMask!.disk!.Transform.Position;
        Assert.Equal(expected.X, disk.X, 2);
        Assert.Equal(expected.Y, disk.Y, 2);

        // The camera looks at the runner, so the window opens on it.
        Assert.InRange(disk.X, Screen.Width * 0.25f, Screen.Width * 0.75f);
        Assert.InRange(disk.Y, Screen.Height * 0.25f, Screen.Height * 0.75f);
    }

    [Fact]
    public void SkipLevel_counts_the_level_cleared_without_a_score_or_an_event()
    {
        using var flow = new FlowFixture();
        UserData.Level = 6;
        var game = flow.LoadWaiting(6);
        game.StartGame();
        CoinsManager.Instance!.IncrementCoins(false);
        // The failed end saves the coin to the total but sets no best; the best of 1 checked below
        // therefore comes from the skip.
        game.EndGame(false);
        // Counted after the start and fail events were sent, so that only events caused by the
        // skip could change the number.
        var eventsBefore = flow.Events.Count();

        game.SkipLevel();

        Assert.True(game.IsSkipped);
        Assert.True(game.IsLevelUp);
        Assert.Equal(7, UserData.Level);
        Assert.True(UserData.GetIsLevelCleared(6));
        Assert.Equal(1, UserData.GetBestCoins(6));
        Assert.Empty(flow.Host.GameServices.Scores);
        Assert.Equal(eventsBefore, flow.Events.Count());
        Assert.True(game.ShouldPlayClearAnimation);
        Assert.False(game.CheckShowInterAdNow());
    }

    [Fact]
    public void The_tutorial_panel_is_created_centred_in_the_canvas_and_skipped_without_a_template()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadWaiting(0);
        game.tutorialTemplate = null;
        Assert.Null(game.CreateTutorialPanel());

        // The template moves its root to (5, 5) on purpose; ending at zero proves that the panel
        // is centred after it was built.
        game.tutorialTemplate = new Template("Tests/TutorialPanel", static root => root.Transform.LocalPosition = new Vector3(5f, 5f, 0f));
        var panel = game.CreateTutorialPanel()!;
        Assert.Same(game.canvas!.Transform, panel.Transform.Parent);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
    }
}
