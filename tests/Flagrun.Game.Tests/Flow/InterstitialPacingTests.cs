using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Flow;

public sealed class InterstitialPacingTests : IDisposable
{
    private readonly RunSceneFixture _run = new();

    public void Dispose() => _run.Dispose();

    // secondsSinceLaunch, seconds since the last interstitial closed (-1: none yet), plays since then.
    [Theory]
    [InlineData(false, false, 29, -1, 0, false)] // the launch wait
    [InlineData(false, false, 29, -1, 9, false)] // whatever the counter
    [InlineData(false, false, 30, -1, 0, true)] // the first eligible end screen
    [InlineData(false, false, 300, 29, 2, false)] // too soon, too few runs
    [InlineData(false, false, 300, 29, 3, true)] // three runs since the last
    [InlineData(false, false, 300, 30, 0, true)] // the interval has passed
    [InlineData(true, false, 300, -1, 5, false)] // a tutorial
    [InlineData(false, true, 300, -1, 5, false)] // a skipped level
    public void CheckShowInterAdNow_follows_the_pacing_table(
        bool tutorial, bool skipped, int sinceLaunch, int sinceInterAd, int plays, bool expected)
    {
        var game = _run.StartRun(level: 1);
        TimerUtils.StoreLaunch();
        if (sinceInterAd >= 0)
        {
            _run.Advance(sinceLaunch - sinceInterAd);
            TimerUtils.StoreNow(Define.TIME_KEY_INTER_AD);
            _run.Advance(sinceInterAd);
        }
        else
        {
            _run.Advance(sinceLaunch);
        }

        GameManager.PlaysCounter = plays;
        game.isTutorial = tutorial;
        if (skipped)
        {
            game.SkipLevel();
        }

        Assert.Equal(expected, game.CheckShowInterAdNow());
    }

    [Fact]
    public void First_eligible_end_screen_waits_for_the_interstitial_and_its_close_counts_it()
    {
        _run.Launch();
        var ads = _run.Host.Ads;
        _run.StartRun();
        _run.LoseRun();

        Assert.True(ads.IsInterstitialShowing);
        Assert.False(_run.FailEndUi.ActiveSelf);
        Assert.Equal(1, GameManager.PlaysCounter);

        ads.CloseInterstitial();

        Assert.True(_run.FailEndUi.ActiveSelf);
        Assert.Equal(0, GameManager.PlaysCounter);
        Assert.Equal(1, UserData.AdInterImpressions);
        Assert.True(TimerUtils.CheckTimeStored(Define.TIME_KEY_INTER_AD));
        Assert.Contains(_run.Host.Analytics.Events, e => e.Name == TrackingEvents.AD_INTER_DISPLAY);
        Assert.Contains(_run.Host.Analytics.Events, e => e.Name == TrackingEvents.MISSION_AD_INTER);
        Assert.False(_run.Game.IsInterAdPending);
    }

    [Fact]
    public void After_an_interstitial_the_third_quick_run_end_shows_the_next()
    {
        _run.Launch();
        var ads = _run.Host.Ads;
        _run.StartRun();
        _run.LoseRun();
        ads.CloseInterstitial();

        var shown = new List<bool>();
        for (var run = 0; run < 3; run++)
        {
            _run.Advance(5);
            _run.StartRun();
            _run.LoseRun();
            shown.Add(ads.IsInterstitialShowing);
            if (ads.IsInterstitialShowing)
            {
                ads.CloseInterstitial();
            }
        }

        Assert.Equal([false, false, true], shown);
        Assert.Equal(2, ads.InterstitialShows);
    }

    [Fact]
    public void Thirty_seconds_after_the_last_interstitial_one_run_is_enough()
    {
        _run.Launch();
        var ads = _run.Host.Ads;
        _run.StartRun();
        _run.LoseRun();
        ads.CloseInterstitial();

        _run.Advance(Consts.INTER_AD_INTERVAL_SECONDS);
        _run.StartRun();
        _run.LoseRun();

        Assert.True(ads.IsInterstitialShowing);
    }

    [Fact]
    public void A_due_interstitial_that_is_not_ready_is_skipped_and_nothing_is_counted()
    {
        var ads = _run.Host.Ads;
        ads.InterstitialLoad = Engine.Services.Testing.FakeAdLoad.Wait;
        _run.Launch();
        _run.StartRun();
        _run.LoseRun();

        Assert.True(_run.FailEndUi.ActiveSelf);
        Assert.Equal(0, ads.InterstitialShows);
        Assert.Equal(1, GameManager.PlaysCounter);
        Assert.Equal(0, UserData.AdInterImpressions);
        Assert.False(TimerUtils.CheckTimeStored(Define.TIME_KEY_INTER_AD));
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_opens_the_screen_and_leaves_counter_and_timer()
    {
        var ads = _run.Host.Ads;
        ads.InterstitialDisplayFails = true;
        _run.Launch();
        _run.StartRun();
        _run.LoseRun();

        Assert.True(_run.FailEndUi.ActiveSelf);
        Assert.Equal(1, GameManager.PlaysCounter);
        Assert.False(TimerUtils.CheckTimeStored(Define.TIME_KEY_INTER_AD));
        Assert.Equal(0, UserData.AdInterImpressions);
        Assert.DoesNotContain(_run.Host.Analytics.Events, e => e.Name == TrackingEvents.AD_INTER_DISPLAY);

        // The failure reloaded the unit, so the next end screen tries again.
        ads.InterstitialDisplayFails = false;
        _run.StartRun();
        _run.LoseRun();
        Assert.True(ads.IsInterstitialShowing);
    }

    [Fact]
    public void A_won_run_opens_the_success_screen_after_the_interstitial()
    {
        _run.Launch();
        var ads = _run.Host.Ads;
        var game = _run.StartRun();
        game.EndGame(true);
        game.ShowInterAdBeforeShowSuccessEndUi();

        Assert.False(_run.SuccessEndUi.ActiveSelf);
        ads.CloseInterstitial();
        Assert.True(_run.SuccessEndUi.ActiveSelf);
        Assert.True(_run.Music.IsPlaying);
        Assert.Same(BgmManager.Instance!.successAudioClip, _run.Music.Clip);
    }

    [Fact]
    public void A_tutorial_run_never_shows_an_interstitial()
    {
        _run.Launch();
        _run.StartRun(level: 0);
        Assert.True(_run.Game.isTutorial);
        _run.LoseRun();

        Assert.Equal(0, _run.Host.Ads.InterstitialShows);
        Assert.True(_run.FailEndUi.ActiveSelf);
    }

    [Fact]
    public void The_plays_counter_outlives_the_scene()
    {
        _run.Launch(waitOutLaunch: false);
        for (var run = 0; run < 4; run++)
        {
            _run.StartRun();
            _run.LoseRun();
        }

        Assert.Equal(4, GameManager.PlaysCounter);
        Assert.Equal(0, _run.Host.Ads.InterstitialShows);
    }

    [Fact]
    public void A_scene_left_with_an_interstitial_pending_leaves_no_handler_behind()
    {
        _run.Launch();
        var ads = _run.Host.Ads;
        _run.StartRun();
        _run.LoseRun();
        Assert.True(ads.IsInterstitialShowing);

        _run.StartRun();
        ads.CloseInterstitial();

        // The new scene's manager had nothing pending: its fail screen stays shut and nothing is counted.
        Assert.False(_run.FailEndUi.ActiveSelf);
        Assert.Equal(0, UserData.AdInterImpressions);
    }

    [Fact]
    public void A_second_end_screen_asked_for_while_the_interstitial_shows_opens_with_the_first()
    {
        _run.Launch();
        var ads = _run.Host.Ads;
        var game = _run.StartRun();
        var opened = new List<string>();
        game.TryShowInterAdWithCallback(() => opened.Add("first"));
        game.TryShowInterAdWithCallback(() => opened.Add("second"));
        game.TryShowInterAdWithCallback(null);
        Assert.Empty(opened);

        ads.CloseInterstitial();

        Assert.Equal(["first", "second"], opened);
        Assert.Equal(1, ads.InterstitialShows);
        Assert.Equal(1, UserData.AdInterImpressions);
    }
}
