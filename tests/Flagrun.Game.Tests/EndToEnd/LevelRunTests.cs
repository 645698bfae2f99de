/*
 * Follows the player's route from the launch scene into a level, through winning or losing, and on
 * by way of the end screen's buttons. PlayerSession drives the scenes frame by frame and keeps
 * lists of loaded scenes, analytics events, haptics and log lines, which the tests compare with
 * what should have happened. Saved progress is written before the launch, because the launch
 * decides from it which level to open. Waits have a frame limit, so a step that does not happen
 * ends in a failed assertion.
 */
using Flagrun.Engine.Haptics;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.EndToEnd;

/// <summary>Level runs from the launch on, through the real scenes, tapped as a player taps them.</summary>
public sealed class LevelRunTests
{
    /// <summary>The touch schedule that wins a shipped level (the reference runs).</summary>
    private static (float X, float Hold)[] WinningSchedule(int level) =>
        (((float X, float Hold)[])ReferenceRunTests.Runs.Single(row => (int)row[0] == level)[1])!;

    [Fact]
    public void A_first_launch_shows_the_title_then_the_tutorial_behind_the_mask_and_waits_for_a_tap()
    {
        using var session = new PlayerSession();
        // Loads the launch scene by hand, so the time during which the title is shown can be
        // examined step by step.
        session.Host.LoadScene(LaunchScene.NAME);
        Assert.Equal(1, UserData.Launch);
        Assert.Contains("Launches count: 1", session.Log.Messages);

        // The title holds for its time, and the game scene follows with nothing but the launch counted.
        session.Host.StepSeconds(1f);
        Assert.Equal(LaunchScene.NAME, session.Scene.Name);
        Assert.True(session.Host.StepUntil(() => session.Scene.Name == GameScene.NAME, 60));
        Assert.Equal([LaunchScene.NAME, GameScene.NAME], session.ScenesLoaded);
        // The list is compared whole, so an event sent too early, such as a level start, fails
        // here.
        Assert.Equal(["app_launch", "mission_launches(count=1)"], session.Events);

        session.Host.Step();
        var game = session.Game;
        Assert.Equal(0, game.level);
        Assert.True(game.isTutorial);
        Assert.Equal(Define.STAGE_TEXT_TUTORIAL, game.titleText!.Value);
        Assert.True(game.titleText.GameObject.ActiveInHierarchy);
        Assert.True(game.transitionMask!.GameObject.ActiveInHierarchy);
        // At scale zero the disk has no size yet, which is the mask's starting point before it
        // opens.
        Assert.Equal(0f, game.transitionMask.disk!.Transform.LocalScale.X);

        // A touch while the title shows and the mask opens is nobody's.
        session.Tap(PlayerSession.AnyWhere);
        // The early tap must neither start the run nor be kept for later, so the state is still
        // Starting.
        Assert.Equal(GameManager.State.Starting, game.state);
        session.WaitForTap();
        Assert.False(game.titleText.GameObject.ActiveInHierarchy);
        // A tap is accepted once the title is gone, and the mask may need up to 100 more frames
        // before it is hidden.
        Assert.True(session.Host.StepUntil(() => !game.transitionMask.GameObject.ActiveInHierarchy, 100), "the mask never opened");

        session.Tap(PlayerSession.AnyWhere);
        Assert.Equal(GameManager.State.Playing, game.state);
        Assert.Equal(["app_launch", "mission_launches(count=1)", "level_start(level=0)"], session.Events);
        session.Host.Step(10);
        Assert.Equal(Player.PlayerStatus.Run, game.player!.Status);
    }

    [Fact]
    public void Winning_the_tutorial_shows_the_ending_and_the_count_up_and_Next_plays_the_next_level()
    {
        using var session = new PlayerSession();
        session.Launch();
        var game = session.WaitForTap();
        session.Tap(PlayerSession.AnyWhere);
        session.Play(WinningSchedule(0));

        // On failure the message gives the player's status and position, which tells where the
        // schedule went wrong.
        Assert.True(game.IsSuccess, $"{game.player!.Status} at {game.player.Transform.Position}");
        Assert.Equal(Player.PlayerStatus.Goal, game.player!.Status);
        Assert.Equal(1, UserData.Level);
        Assert.True(UserData.GetIsLevelCleared(0));
        Assert.Equal(1, UserData.GetLevelTrials(0));
        Assert.Contains("level_success(level=0)", session.Events);

        // The goal ending plays before the screen; the tutorial shows no interstitial.
        Assert.False(game.successEndUiObject!.ActiveSelf);
        Assert.True(session.Host.StepUntil(() => game.successEndUiObject.ActiveSelf, 600), "the success screen never opened");
        Assert.Equal(0, session.Host.Ads.InterstitialShows);
        var owned = UserData.Coin;
        var counter = CoinsManager.Instance!.allCoinsText!;
        var shown = new List<double>();
        // Samples the displayed total on each frame. Asking for more than ten samples keeps the
        // loop from stopping before a count has begun, and the result is ignored because the
        // assertions below judge the samples.
        session.Host.StepUntil(() =>
        {
            shown.Add(counter.CurrentValue);
            return counter.CurrentValue >= owned && !counter.IsCounting && shown.Count > 10;
        }, 600);
        Assert.Equal(owned, counter.CurrentValue);
        Assert.True(owned > 0, "the tutorial's coins were not counted");
        // A jump from the old total to the new one gives two distinct values, so at least three
        // are needed to prove a count.
        Assert.True(shown.Distinct().Count() > 2, "the total jumped instead of counting up: " + string.Join(",", shown.Distinct()));
        // Equal to its own sorted copy, so the displayed total did not drop at any point.
        Assert.Equal(shown.Order(), shown);

        // A tutorial offers no multiplier: Next only.
        var screen = session.Success;
        Assert.False(screen.rewardButton!.GameObject.ActiveSelf);
        session.WaitForButton(screen.nextButton!);
        // Taken just before the double tap, so the difference counts that tap alone. An increase
        // of exactly one means that the second touch had no effect.
        var selections = session.HapticsLog.Count(HapticKind.Selection);
        session.DoubleTap(screen.nextButton!);
        Assert.Equal(selections + 1, session.HapticsLog.Count(HapticKind.Selection));

        // Without a world map the player goes on with the level just unlocked, title and mask as on a fresh load.
        Assert.True(session.Host.StepUntil(() => session.ScenesLoaded.Count > 2, 200), "Next led nowhere");
        // The whole list is compared, so a second load caused by the double tap would show as a
        // fourth entry.
        Assert.Equal([LaunchScene.NAME, GameScene.NAME, GameScene.NAME], session.ScenesLoaded);
        game = session.Game;
        Assert.Equal(1, game.level);
        Assert.False(game.isRetry);
        Assert.Equal("WORLD 1-1", game.titleText!.Value);
        session.WaitForTap();
        session.Tap(PlayerSession.AnyWhere);
        Assert.Contains("level_start(level=1)", session.Events);
        Assert.Empty(session.Log.Errors);
    }

    [Fact]
    public void A_lost_run_shows_the_fail_screen_and_Retry_plays_the_level_again_at_once()
    {
        using var session = new PlayerSession();
        UserData.SetIsLevelCleared(0, true);
        // Starts on level 1 because it can be lost by running on, which the tutorial cannot.
        UserData.Level = 1;
        session.Launch();
        var game = session.WaitForTap();
        Assert.Equal(1, game.level);
        session.Tap(PlayerSession.AnyWhere);
        session.LoseByRunningOn();

        // A loss is counted as a trial but leaves the current level and its cleared mark alone.
        Assert.Equal(1, UserData.GetLevelTrials(1));
        Assert.Equal(1, UserData.Level);
        Assert.False(UserData.GetIsLevelCleared(1));
        Assert.Contains("level_fail(level=1)", session.Events);
        Assert.True(session.Host.StepUntil(() => game.failEndUiObject!.ActiveSelf, 100), "the fail screen never opened");

        var screen = session.Fail;
        session.WaitForButton(screen.retryButton!);
        Assert.False(screen.rewardButton!.GameObject.ActiveSelf, "a first loss offered the skip");
        session.DoubleTap(screen.retryButton!);
        Assert.True(session.Host.StepUntil(() => session.ScenesLoaded.Count > 2, 100), "Retry led nowhere");
        // Gives a second load from the double tap time to appear before the list of scenes is
        // checked.
        session.Host.Step(30);
        Assert.Equal([LaunchScene.NAME, GameScene.NAME, GameScene.NAME], session.ScenesLoaded);

        game = session.Game;
        Assert.Equal(1, game.level);
        Assert.True(game.isRetry);
        // A retry is ready for a tap without the opening sequence, so the title and the mask are
        // already hidden.
        Assert.Equal(GameManager.State.Waiting, game.state);
        Assert.False(game.titleText!.GameObject.ActiveInHierarchy);
        Assert.False(game.transitionMask!.GameObject.ActiveInHierarchy);
        session.Tap(PlayerSession.AnyWhere);
        Assert.Equal(GameManager.State.Playing, game.state);
        // One start event for each run, the lost one and the retry; reloading the scene adds none
        // by itself.
        Assert.Equal(2, session.Events.Count(e => e == "level_start(level=1)"));
    }

    [Fact]
    public void The_map_button_of_the_fail_screen_leads_back_into_the_frontier_level()
    {
        using var session = new PlayerSession();
        UserData.SetIsLevelCleared(0, true);
        UserData.Level = 1;
        session.Launch();
        session.WaitForTap();
        session.Tap(PlayerSession.AnyWhere);
        session.LoseByRunningOn();
        Assert.True(session.Host.StepUntil(() => session.Game.failEndUiObject!.ActiveSelf, 100));

        var screen = session.Fail;
        session.WaitForButton(screen.noButton!);
        session.DoubleTap(screen.noButton!);
        // Allows up to 400 frames, since this way back includes the scene change and the opening
        // that a retry leaves out.
        var game = session.WaitForTap(400);

        Assert.Equal([LaunchScene.NAME, GameScene.NAME, GameScene.NAME], session.ScenesLoaded);
        Assert.Equal(1, game.level);
        // This is what separates the button from Retry: the same level is loaded, but as a fresh
        // visit.
        Assert.False(game.isRetry);
        Assert.Empty(session.Log.Errors);
    }

    [Theory]
    [InlineData(16, "all levels cleared")]
    [InlineData(99, "a save from elsewhere")]
    [InlineData(-4, "a broken save")]
    public void A_saved_level_outside_the_table_opens_a_playable_scene_without_a_crash(int savedLevel, string why)
    {
        using var session = new PlayerSession();
        UserData.SetIsLevelCleared(0, true);
        UserData.Level = savedLevel;
        session.Launch();
        // Long enough for the title to pass and the game scene to load before its state is read.
        session.Host.StepSeconds(3f);

        var game = session.Game;
        Assert.True(game.IsStageLoaded, why);
        // Either outcome is accepted, a stage to play or the error panel, but not a scene that
        // shows neither.
        Assert.True(game.StageObject is not null || game.stageErrorUi!.GameObject.ActiveSelf, why);
    }
}
