using Flagrun.Engine;
using Flagrun.Engine.Services.Testing;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Flow;

public sealed class RewardAndSkipTests : IDisposable
{
    private readonly RunSceneFixture _run = new();
    private readonly List<string> _outcomes = [];

    public RewardAndSkipTests() => _run.Launch();

    public void Dispose() => _run.Dispose();

    public enum Advert
    {
        WatchedToEnd,
        NotReady,
        DisplayFails,
        ClosedEarly,
    }

    [Theory]
    [InlineData(Advert.WatchedToEnd, "reward", 1)]
    [InlineData(Advert.NotReady, "fail", 0)]
    [InlineData(Advert.DisplayFails, "fail", 0)]
    [InlineData(Advert.ClosedEarly, "fail", 0)]
    public void A_rewarded_advert_ends_in_exactly_one_continuation_with_the_music_back(
        Advert advert, string outcome, int impressions)
    {
        var ads = _run.Host.Ads;
        var game = _run.StartRun();
        if (advert == Advert.NotReady)
        {
            ads.RewardedLoad = FakeAdLoad.Wait;
            ads.ShowRewardedAd(AdUtil.kRewardAdUnitId);
            ads.CloseRewarded();
        }

        ads.RewardedDisplayFails = advert == Advert.DisplayFails;
        Assert.True(_run.Music.IsPlaying);

        game.TryShowRewardAdWithCallbacks(() => _outcomes.Add("reward"), () => _outcomes.Add("fail"));
        if (ads.IsRewardedShowing)
        {
            Assert.True(_run.Music.IsPaused);
            Assert.Empty(_outcomes);
            if (advert == Advert.WatchedToEnd)
            {
                ads.WatchRewardedToEnd();
            }
            else
            {
                ads.CloseRewarded();
            }
        }

        Assert.Equal([outcome], _outcomes);
        Assert.True(_run.Music.IsPlaying);
        Assert.False(game.IsRewardAdPending);
        Assert.Equal(impressions, UserData.AdRewardImpressions);
        Assert.Equal(impressions, _run.Host.Analytics.Events.Count(e => e.Name == TrackingEvents.AD_REWARD_DISPLAY));

        // Rewarded adverts leave the interstitial pacing alone.
        Assert.Equal(0, GameManager.PlaysCounter);
        Assert.False(TimerUtils.CheckTimeStored(Define.TIME_KEY_INTER_AD));
    }

    [Fact]
    public void Handlers_are_gone_after_the_advert_so_a_later_advert_calls_nothing_twice()
    {
        var ads = _run.Host.Ads;
        var game = _run.StartRun();
        game.TryShowRewardAdWithCallbacks(() => _outcomes.Add("reward"), () => _outcomes.Add("fail"));
        ads.WatchRewardedToEnd();

        // An advert shown by someone else afterwards reaches no continuation of this one.
        AdUtil.ShowRewardAd();
        ads.WatchRewardedToEnd();

        Assert.Equal(["reward"], _outcomes);
        Assert.Equal(1, UserData.AdRewardImpressions);
    }

    [Fact]
    public void A_second_request_while_one_is_showing_is_ignored()
    {
        var ads = _run.Host.Ads;
        var game = _run.StartRun();
        using var log = Log.Capture();
        game.TryShowRewardAdWithCallbacks(() => _outcomes.Add("first"), () => _outcomes.Add("first failed"));
        game.TryShowRewardAdWithCallbacks(() => _outcomes.Add("second"), () => _outcomes.Add("second failed"));
        ads.WatchRewardedToEnd();

        Assert.Equal(["first"], _outcomes);
        Assert.Equal(1, ads.RewardedShows);
        Assert.Equal(1, UserData.AdRewardImpressions);
    }

    [Fact]
    public void Without_a_success_continuation_nothing_happens()
    {
        var game = _run.StartRun();
        game.TryShowRewardAdWithCallbacks(null, () => _outcomes.Add("fail"));

        Assert.Empty(_outcomes);
        Assert.Equal(0, _run.Host.Ads.RewardedShows);
        Assert.True(_run.Music.IsPlaying);
    }

    [Theory]
    [InlineData(3, 3, true, 4)] // the newest level: the player's level goes up
    [InlineData(2, 3, false, 3)] // an older level
    public void SkipLevel_clears_the_level_without_a_score_or_an_analytics_event(
        int level, int playerLevel, bool levelUp, int storedLevel)
    {
        UserData.Level = playerLevel;
        var game = _run.StartRun(level);
        game.EndGame(false);
        var eventsBefore = _run.Host.Analytics.Events.Count;
        var reportsBefore = _run.Host.GameServices.ReportRequests;

        game.SkipLevel();

        Assert.True(game.IsSkipped);
        Assert.Equal(levelUp, game.IsLevelUp);
        Assert.Equal(storedLevel, UserData.Level);
        Assert.True(UserData.GetIsLevelCleared(level));
        Assert.True(game.ShouldPlayClearAnimation);
        Assert.False(game.CheckShowInterAdNow());
        Assert.DoesNotContain(_run.Host.Analytics.Events.Skip(eventsBefore), e => e.Name.StartsWith("level_", StringComparison.Ordinal));
        Assert.Equal(reportsBefore, _run.Host.GameServices.ReportRequests);
    }

    [Fact]
    public void The_fail_screens_skip_flow_goes_through_a_watched_rewarded_advert()
    {
        UserData.Level = 4;
        var ads = _run.Host.Ads;
        var game = _run.StartRun(4);
        game.EndGame(false);
        game.TryShowRewardAdWithCallbacks(game.SkipLevel, () => _outcomes.Add("fail"));
        ads.WatchRewardedToEnd();

        Assert.True(game.IsSkipped);
        Assert.Equal(5, UserData.Level);
        Assert.Empty(_outcomes);
    }
}
