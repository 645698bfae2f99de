/*
 * Exercises the static AdUtil against a fake advert SDK whose loads, displays and closings each
 * test can steer. Calls go into AdUtil, the fake answers through its callbacks, and the events
 * AdUtil raises are collected by name in one list, so tests can compare their order as well as
 * their number. Time moves only when the host is stepped, which is how the retry delays are
 * measured. Since AdUtil keeps its state in statics, it is reset before and after each test.
 */
using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.Services.Testing;
using Flagrun.Game.Screens.HouseAds;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Services;

public sealed class AdUtilTests : IDisposable
{
    /// <summary>
    /// Used both as the host's frame length and as the time added per step in GapsBetweenLoads; the
    /// two must agree or the measured gaps would be wrong.
    /// </summary>
    private const float FRAME = 0.05f;

    private readonly HeadlessHost _host = new(FRAME);
    private readonly List<string> _events = [];

    public AdUtilTests()
    {
        // xUnit constructs the class anew for each test, so this clears what an earlier test left
        // in the statics before the handlers are attached.
        AdUtil.Reset();
        AdUtil.OnATTFinished += () => _events.Add("ATTFinished");
        AdUtil.OnInterAdLoaded += () => _events.Add("InterLoaded");
        AdUtil.OnInterAdFailedToDisplay += () => _events.Add("InterFailedToDisplay");
        AdUtil.OnInterAdDismissed += () => _events.Add("InterDismissed");
        AdUtil.OnRewardAdLoaded += () => _events.Add("RewardLoaded");
        AdUtil.OnRewardAdFailedToLoad += () => _events.Add("RewardFailedToLoad");
        AdUtil.OnRewardAdFailedToDisplay += () => _events.Add("RewardFailedToDisplay");
        AdUtil.OnRewardAdRewarded += () => _events.Add("Rewarded");
        AdUtil.OnRewardAdHidden += () => _events.Add("RewardHidden");
    }

    private FakeAds Ads => _host.Ads;

    public void Dispose()
    {
        AdUtil.Reset();
        _host.Dispose();
    }

    [Fact]
    public void The_local_stand_in_draws_its_adverts_with_the_games_screens_once_the_game_is_set_up()
    {
        GameSetup.Register();
        var local = new LocalAds();
        ServicePorts.Ads = local;

        AdUtil.InitializeAdSdk();

        Assert.Same(HouseAdPresenter.Shared, local.Presenter);
    }

    [Fact]
    public void Init_starts_the_sdk_once_then_banner_interstitial_and_rewarded_in_order()
    {
        AdUtil.Init();
        // The second call must add nothing: the request count stays at 1 and the call list below
        // holds each step once.
        AdUtil.Init();

        Assert.Equal(1, Ads.InitializeRequests);
        Assert.Equal(
            ["ads.SetVerboseLogging(True)", "ads.SetSdkKey", "ads.InitializeSdk", "ads.CreateBanner(BottomCenter)",
             "ads.ShowBanner", "ads.LoadInterstitial", "ads.LoadRewardedAd"],
            _host.ServiceCalls.Calls);
        Assert.Equal(AdUtil.kAdSdkKey, Ads.SdkKey);
        Assert.Equal(Color.White, Ads.BannerColor);
        // The fake completes its loads inside the request, so both loaded events arrive before
        // ATTFinished, which closes the initialisation.
        Assert.Equal(["InterLoaded", "RewardLoaded", "ATTFinished"], _events);
        Assert.True(AdUtil.GetIsInterAdReady());
        Assert.True(AdUtil.GetIsRewardAdReady());
    }

    [Fact]
    public void An_sdk_that_reports_initialisation_later_is_waited_for()
    {
        Ads.InitializeAtOnce = false;
        AdUtil.Init();
        Assert.Equal(0, Ads.InterstitialLoadRequests);
        Assert.False(AdUtil.GetIsInterAdReady());

        Ads.CompleteInitialization();
        Assert.Equal(1, Ads.InterstitialLoadRequests);
        Assert.Equal(1, Ads.BannerShows);
    }

    [Fact]
    public void The_sdk_key_is_never_written_to_the_log()
    {
        using var log = Log.Capture();
        AdUtil.Init();
        // Set after Init, so the first interstitial loads and can be shown, while the reload after
        // closing fails. The captured log thus covers start, showing and a failed load.
        Ads.InterstitialLoad = FakeAdLoad.Fail;
        AdUtil.ShowInterAd();
        Ads.CloseInterstitial();

        // Without this check, an empty log would let the next assertion pass without proving
        // anything.
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, line => line.Message.Contains(AdUtil.kAdSdkKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Showing_with_nothing_loaded_raises_failed_to_display_at_once_and_shows_nothing()
    {
        // Waiting loads stay unanswered, so neither advert is ready when it is shown.
        Ads.RewardedLoad = FakeAdLoad.Wait;
        Ads.InterstitialLoad = FakeAdLoad.Wait;
        AdUtil.Init();
        _events.Clear();

        AdUtil.ShowRewardAd();
        AdUtil.ShowInterAd();

        Assert.Equal(["RewardFailedToDisplay", "InterFailedToDisplay"], _events);
        Assert.Equal(0, Ads.RewardedShows);
        Assert.Equal(0, Ads.InterstitialShows);
    }

    [Fact]
    public void Failed_loads_back_off_doubling_to_64_seconds_and_a_success_starts_again_at_2()
    {
        Ads.InterstitialLoad = FakeAdLoad.Fail;
        AdUtil.Init();
        // Init makes the first request, so reaching 8 requests gives 7 gaps. The delay doubles
        // from 2 s and is held at 64 s from the sixth gap on.
        var gaps = GapsBetweenLoads(() => Ads.InterstitialLoadRequests, loads: 8);
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], gaps);
        Assert.DoesNotContain("InterFailedToDisplay", _events);

        Ads.InterstitialLoad = FakeAdLoad.Succeed;
        // The next retry is due 64 s after the eighth request, and this time it succeeds, which
        // puts the attempt counter back to 0.
        _host.StepSeconds(64f);
        Assert.True(AdUtil.GetIsInterAdReady());
        Assert.Equal(0, AdUtil.InterRetryAttempts);

        // Shown and closed, the unit reloads at once; that load fails and waits only 2 s.
        Ads.InterstitialLoad = FakeAdLoad.Fail;
        AdUtil.ShowInterAd();
        Ads.CloseInterstitial();
        Assert.Equal(1, AdUtil.InterRetryAttempts);
        // Asks for just one more request than have been made, so the list holds a single gap: 2 s,
        // not the 64 s reached before the success.
        Assert.Equal([2], GapsBetweenLoads(() => Ads.InterstitialLoadRequests, loads: Ads.InterstitialLoadRequests + 1));
    }

    [Fact]
    public void Rewarded_failed_loads_back_off_too_and_are_reported()
    {
        Ads.RewardedLoad = FakeAdLoad.Fail;
        AdUtil.Init();
        var gaps = GapsBetweenLoads(() => Ads.RewardedLoadRequests, loads: 4);

        Assert.Equal([2, 4, 8], gaps);
        // Four reports match four requests: the one from Init and three retries.
        Assert.Equal(4, _events.Count(e => e == "RewardFailedToLoad"));
    }

    [Fact]
    public void A_display_failure_reloads_at_once()
    {
        AdUtil.Init();
        Ads.InterstitialDisplayFails = true;
        Ads.RewardedDisplayFails = true;
        var interLoads = Ads.InterstitialLoadRequests;
        var rewardLoads = Ads.RewardedLoadRequests;
        _events.Clear();

        AdUtil.ShowInterAd();
        AdUtil.ShowRewardAd();

        // The loaded event comes ahead of the display failure because the reload is requested, and
        // answered by the fake, before AdUtil raises its own failure event.
        Assert.Equal(["InterLoaded", "InterFailedToDisplay", "RewardLoaded", "RewardFailedToDisplay"], _events);
        Assert.Equal(interLoads + 1, Ads.InterstitialLoadRequests);
        Assert.Equal(rewardLoads + 1, Ads.RewardedLoadRequests);
    }

    [Theory]
    [InlineData(true, new[] { "Rewarded", "RewardLoaded", "RewardHidden" })]
    [InlineData(false, new[] { "RewardLoaded", "RewardHidden" })]
    public void A_rewarded_advert_grants_only_when_watched_to_the_end(bool watched, string[] expected)
    {
        AdUtil.Init();
        _events.Clear();
        var loads = Ads.RewardedLoadRequests;

        AdUtil.ShowRewardAd();
        if (watched)
        {
            Ads.WatchRewardedToEnd();
        }
        else
        {
            Ads.CloseRewarded();
        }

        Assert.Equal(expected, _events);
        Assert.Equal(loads + 1, Ads.RewardedLoadRequests);
    }

    [Fact]
    public void ExecWithDelay_runs_after_the_delay_across_a_scene_change_and_ignores_null()
    {
        SceneManager.Register("AdUtilTestScene", static _ => { });
        var ran = 0;
        AdUtil.ExecWithDelay(() => ran++, 1f);
        // A null action has to pass without throwing, now and when its second is up.
        AdUtil.ExecWithDelay(null, 1f);

        _host.StepSeconds(0.5f);
        _host.LoadScene("AdUtilTestScene");
        Assert.Equal(0, ran);
        // 0.5 s before the scene change and 0.55 s after it make 1.05 s, just past the delay, so
        // the wait must carry on over the change and not start again.
        _host.StepSeconds(0.55f);
        Assert.Equal(1, ran);
    }

    /// <summary>Whole seconds between successive load requests, stepping until <paramref name="loads"/> were made.</summary>
    private List<int> GapsBetweenLoads(Func<int> requests, int loads)
    {
        var gaps = new List<int>();
        // Counting starts from the requests already made, so the list holds one gap per further
        // request. A retry has to be pending on entry, as the loop ends only when the wanted count
        // is reached.
        var seen = requests();
        var since = 0f;
        while (seen < loads)
        {
            _host.Step();
            since += FRAME;
            if (requests() != seen)
            {
                seen = requests();
                // Rounding absorbs the float error of many 0.05 s additions and a retry landing a
                // frame off: 41 frames give about 2.05, recorded as 2.
                gaps.Add((int)MathF.Round(since));
                since = 0f;
            }
        }

        return gaps;
    }
}
