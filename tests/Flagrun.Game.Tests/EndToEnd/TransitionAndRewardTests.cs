/*
 * Wins level 1 with a recorded schedule of touches and checks what follows the win: the coin
 * multiplier paid by the host's fake rewarded advert, and the passage to level 2. Both tests
 * repeat taps on purpose, so that a reward, a scene load or a level start triggered twice would
 * show up in the counts.
 */
using Flagrun.Engine;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.EndToEnd;

/// <summary>A won level 1 with the coin multiplier, and touches that land while the game is between screens.</summary>
public sealed class TransitionAndRewardTests : IDisposable
{
    private readonly PlayerSession _session = new();

    public TransitionAndRewardTests()
    {
        UserData.SetIsLevelCleared(0, true);
        UserData.Level = 1;
    }

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Each row holds a level number and its touch schedule as plain objects, hence the casts.
    /// Single throws if a level has no row or more than one.
    /// </summary>
    private static (float X, float Hold)[] WinningSchedule(int level) =>
        (((float X, float Hold)[])ReferenceRunTests.Runs.Single(row => (int)row[0] == level)[1])!;

    /// <summary>Level 1 from the launch, won, up to its success screen.</summary>
    private SuccessEndUi WinLevelOne()
    {
        _session.Launch();
        _session.WaitForTap();
        _session.Tap(PlayerSession.AnyWhere);
        _session.Play(WinningSchedule(1));
        Assert.True(_session.Game.IsSuccess, $"{_session.Game.player!.Status} at {_session.Game.player.Transform.Position}");
        Assert.True(_session.Host.StepUntil(() => _session.Game.successEndUiObject!.ActiveSelf, 600), "the success screen never opened");
        return _session.Success;
    }

    [Fact]
    public void The_multiplier_advert_is_shown_once_for_a_double_tap_and_its_reward_is_counted_in()
    {
        var screen = WinLevelOne();
        var coins = CoinsManager.Instance!;
        Assert.True(coins.GetCollectCoins() > 0);
        _session.WaitForButton(screen.rewardButton!);
        Assert.Equal(string.Format(SuccessEndUi.REWARD_FORMAT, coins.rewardEffect), screen.rewardText!.Value);

        _session.DoubleTap(screen.rewardButton!);
        Assert.Equal(1, _session.Host.Ads.RewardedShows);
        // Read after the advert opens and before it is watched, so the difference afterwards is
        // the advert's reward alone.
        var before = UserData.Coin;
        _session.Host.Ads.WatchRewardedToEnd();

        // The advert adds only the shares beyond the first. With 10 coins collected, a bonus of 1
        // and an effect of 3, it adds 10 * 1 * (3 - 1) = 20, not 30.
        var reward = coins.GetCollectCoins() * coins.bonus * (coins.rewardEffect - 1);
        Assert.Equal(before + reward, UserData.Coin);
        Assert.Equal(1, UserData.AdRewardImpressions);
        // The total on screen counts up over several frames, so the test waits until it has
        // reached the saved balance and stopped.
        Assert.True(_session.Host.StepUntil(() => coins.allCoinsText!.CurrentValue == UserData.Coin && !coins.allCoinsText.IsCounting, 600));
        Assert.False(screen.rewardButton!.GameObject.ActiveSelf);
        Assert.False(screen.noButton!.GameObject.ActiveSelf);

        _session.WaitForButton(screen.nextButton!);
        // The second tap must not move the game on twice, which would end on level 3 instead of 2.
        _session.DoubleTap(screen.nextButton!);
        var game = _session.WaitForTap(400);
        Assert.Equal(2, game.level);
        Assert.Equal(1, _session.Host.Ads.RewardedShows);
        Assert.Equal(before + reward, UserData.Coin);
    }

    [Fact]
    public void Touches_during_the_goal_ending_the_closing_mask_and_the_opening_of_the_next_level_do_nothing()
    {
        _session.Launch();
        _session.WaitForTap();
        _session.Tap(PlayerSession.AnyWhere);
        _session.Play(WinningSchedule(1));
        // Held so that the loop further down can tell this level's manager from the next one,
        // since both scenes have the same name.
        var game = _session.Game;
        var player = game.player!;

        // The goal ending: the runner stays on the pole whatever the finger does.
        while (!game.successEndUiObject!.ActiveSelf)
        {
            // Bounds the loop by frames. Each pass costs two, one for the finger down and one for
            // the release.
            Assert.True(Time.FrameCount < 20_000, "the success screen never opened");
            _session.Tap(PlayerSession.AnyWhere);
            Assert.NotEqual(Player.PlayerStatus.Jump, player.Status);
        }

        var screen = _session.Success;
        _session.WaitForButton(screen.noButton!);
        // The position is stored because the button belongs to a scene about to be replaced, while
        // the taps go on landing where it was.
        var noAt = screen.noButton!.GetComponent<Engine.UI.RectTransform>()!.WorldCenter;
        _session.Tap(noAt);
        var loads = _session.ScenesLoaded.Count;
        var levelStarts = _session.Events.Count(e => e.StartsWith("level_start", StringComparison.Ordinal));

        // The mask closes and the next level opens behind its title: every tap there is nobody's.
        var taps = 0;
        // The state is checked before each tap, so tapping stops once the new level is waiting and
        // no tap from here starts its run.
        while (_session.Scene.Name != GameScene.NAME || _session.Game == game || _session.Game.state != GameManager.State.Waiting)
        {
            Assert.True(taps < 400, "the next level never waited for its tap");
            _session.Tap(taps % 2 == 0 ? noAt : PlayerSession.AnyWhere);
            taps++;
        }

        Assert.Equal(loads + 1, _session.ScenesLoaded.Count);
        // No level start is recorded merely by loading level 2, as it still waits for its tap.
        Assert.Equal(levelStarts, _session.Events.Count(e => e.StartsWith("level_start", StringComparison.Ordinal)));
        Assert.Equal(0, _session.Host.Ads.RewardedShows);
        Assert.Equal(2, _session.Game.level);
        // One trial for level 1 shows that the stray taps did not begin another run of it.
        Assert.Equal(1, UserData.GetLevelTrials(1));
    }
}
