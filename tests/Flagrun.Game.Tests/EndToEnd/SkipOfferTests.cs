/*
 * Plays the second level to repeated defeat with the house adverts drawn on screen, then takes the
 * skip offer either to its end or only part of the way. Both tests share LoseThreeTimes, which
 * leaves the game on the fail screen where the offer appears. From there they drive the advert by
 * pointer and by stepped time, and check the saved progress, the events and the scenes loaded.
 */
using Flagrun.Engine.Services;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.HouseAds;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.EndToEnd;

/// <summary>The fail screen's skip offer on the frontier level, paid for with the house rewarded advert.</summary>
public sealed class SkipOfferTests : IDisposable
{
    private const int FRONTIER = 1;

    private readonly PlayerSession _session = new(houseAdverts: true);

    public SkipOfferTests()
    {
        // The session field is initialised before this body runs, so its resets are over when the
        // progress is written. With level 0 cleared, the launch opens on level 1.
        UserData.SetIsLevelCleared(0, true);
        UserData.Level = FRONTIER;
    }

    public void Dispose() => _session.Dispose();

    /// <summary>Launches onto the frontier level and loses it three times, retrying in between.</summary>
    private FailEndUi LoseThreeTimes()
    {
        _session.Launch();
        _session.WaitForTap();
        for (var loss = 1; loss <= Consts.SKIP_LEVEL_MIN_TRIALS; loss++)
        {
            _session.Tap(PlayerSession.AnyWhere);
            _session.LoseByRunningOn();
            Assert.True(_session.Host.StepUntil(() => _session.Game.failEndUiObject!.ActiveSelf, 100), $"loss {loss}: no fail screen");
            // Read anew on each pass, because Retry loads the scene again and the earlier screen
            // goes with it.
            var screen = _session.Fail;
            _session.WaitForButton(screen.retryButton!);
            // Checked before the offer is looked at, so a missing skip button on an early loss
            // cannot be put down to an advert that had not loaded.
            Assert.True(AdUtil.GetIsRewardAdReady(), "the house rewarded advert never loaded");
            if (loss == Consts.SKIP_LEVEL_MIN_TRIALS)
            {
                return screen;
            }

            Assert.False(screen.rewardButton!.GameObject.ActiveSelf, $"loss {loss} offered the skip");
            _session.Tap(screen.retryButton!);
            _session.WaitForTap();
        }

        // The last pass returns from inside the loop, but the compiler cannot know that, so the
        // method needs an ending here.
        throw new InvalidOperationException("unreachable");
    }

    [Fact]
    public void The_third_loss_offers_the_skip_and_the_advert_watched_to_the_end_skips_the_level()
    {
        var screen = LoseThreeTimes();
        Assert.Equal(Consts.SKIP_LEVEL_MIN_TRIALS, UserData.GetLevelTrials(FRONTIER));
        var skip = screen.rewardButton!;
        Assert.True(skip.GameObject.ActiveSelf);
        _session.WaitForButton(skip);

        // The second tap lands on the same spot with the advert already up, and must neither close
        // it nor disturb its countdown.
        _session.DoubleTap(skip);
        var advert = _session.AdCanvas.Rewarded;
        Assert.True(advert.IsShowing);
        Assert.Equal(string.Format(HouseAdRewarded.COUNTDOWN_FORMAT, 5), advert.CountdownText.Value);
        _session.Host.StepSeconds(2f);
        Assert.Equal(string.Format(HouseAdRewarded.COUNTDOWN_FORMAT, 3), advert.CountdownText.Value);
        Assert.Equal(FRONTIER, UserData.Level);

        // Two seconds have already been stepped, so this brings the total to the full watch time
        // plus a tenth. The level is skipped at that point, while the advert is still open.
        _session.Host.StepSeconds(LocalAds.REWARDED_WATCH_SECONDS - 2f + 0.1f);
        Assert.Equal(FRONTIER + 1, UserData.Level);
        Assert.True(UserData.GetIsLevelCleared(FRONTIER));
        Assert.Equal(1, UserData.AdRewardImpressions);
        Assert.Contains("ad_reward_display", _session.Events);
        // A skipped level counts as cleared in the saved progress but is not reported as a
        // success.
        Assert.DoesNotContain($"level_success(level={FRONTIER})", _session.Events);
        Assert.True(_session.Game.IsSkipped);

        // The player closes the advert over the closing mask and goes on with the level after the skipped one.
        _session.Tap(advert.CloseButton);
        var game = _session.WaitForTap(400);
        Assert.Equal(FRONTIER + 1, game.level);
        // The launch scene comes first, then the game scene four times: once from the launch, once
        // for each of the two retries, and once for the level after the skipped one.
        Assert.Equal([LaunchScene.NAME, GameScene.NAME, GameScene.NAME, GameScene.NAME, GameScene.NAME], _session.ScenesLoaded);
        // Still one after closing, so the reward is counted when the watch ends and not again on
        // the close.
        Assert.Equal(1, UserData.AdRewardImpressions);
        Assert.Equal(0, _session.Host.ServiceCalls.Calls.Count(c => c.StartsWith("gameServices.ReportScore(", StringComparison.Ordinal)));
        Assert.Empty(_session.Log.Errors);
    }

    [Fact]
    public void An_advert_closed_early_grants_nothing_and_leaves_Retry_and_the_map_working()
    {
        var screen = LoseThreeTimes();
        _session.WaitForButton(screen.rewardButton!);
        _session.Tap(screen.rewardButton!);
        _session.Host.StepSeconds(2f);
        // Two seconds in, the countdown still has time to run, so this close comes before the
        // reward is earned.
        _session.Tap(_session.AdCanvas.Rewarded.CloseButton);

        Assert.False(_session.AdCanvas.Rewarded.IsShowing);
        Assert.Equal(FRONTIER, UserData.Level);
        Assert.False(UserData.GetIsLevelCleared(FRONTIER));
        Assert.Equal(0, UserData.AdRewardImpressions);
        Assert.DoesNotContain("ad_reward_display", _session.Events);
        // The offer is withdrawn after an abandoned advert and the failure text is shown, so the
        // same fail screen gives no second try.
        Assert.False(screen.rewardButton!.GameObject.ActiveSelf);
        Assert.True(screen.rewardFailText!.GameObject.ActiveSelf);
        Assert.False(_session.Game.IsRewardAdPending);
        Assert.False(BgmManager.Instance!.Source!.IsPaused, "the music stayed paused");

        _session.Tap(screen.retryButton!);
        var game = _session.WaitForTap(100);
        Assert.True(game.isRetry);
        Assert.Equal(FRONTIER, game.level);
    }
}
