/*
 * Tests the local advert service together with the presenter that draws its adverts, from
 * simulated loading to the closing of a shown advert. The service's callbacks are recorded in one
 * list as an outcome and a unit name, so each test can check what was reported and in which order.
 * A test normally initialises the service, loads both units and clears the list through LoadBoth,
 * then shows an advert and steps the host or sends input. The presenter's canvas is inspected for
 * what the player would see.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.UI;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens.HouseAds;

namespace Flagrun.Game.Tests.Services;

public sealed class HouseAdsTests : IDisposable
{
    private const string INTER = "inter";
    private const string REWARD = "reward";
    private const string SCENE = "HouseAdsTestScene";

    private readonly HeadlessHost _host = new();
    private readonly HouseAdPresenter _presenter = new();
    private readonly LocalAds _ads;
    private readonly List<string> _events = [];

    public HouseAdsTests()
    {
        // The scene holds no more than a canvas, so there is no level in it and the interstitial
        // falls back to its general texts.
        SceneManager.Register(SCENE, static _ => new GameObject("Screen").AddComponent<Canvas>());
        _host.LoadScene(SCENE);
        _ads = new LocalAds(_presenter);
        // Interstitial and rewarded handlers write the same wording, so the unit name at the end
        // is what tells the two apart in the expected lists.
        _ads.InterstitialLoaded += u => _events.Add("loaded " + u);
        _ads.InterstitialLoadFailed += (u, _) => _events.Add("load failed " + u);
        _ads.InterstitialDisplayFailed += (u, _) => _events.Add("display failed " + u);
        _ads.InterstitialHidden += u => _events.Add("hidden " + u);
        _ads.RewardedAdLoaded += u => _events.Add("loaded " + u);
        _ads.RewardedAdDisplayed += u => _events.Add("displayed " + u);
        _ads.RewardedAdDisplayFailed += (u, _) => _events.Add("display failed " + u);
        _ads.RewardedAdReceivedReward += (u, _) => _events.Add("reward " + u);
        _ads.RewardedAdHidden += u => _events.Add("hidden " + u);
    }

    /// <summary>
    /// Looked up again on each use, and read by the tests only after an advert has been shown.
    /// </summary>
    private HouseAdCanvas Canvas => _presenter.Canvas!;

    public void Dispose()
    {
        _presenter.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Loads_wait_for_initialisation_and_take_their_simulated_time()
    {
        // A load asked for before initialisation is dropped, not queued: it has to be requested
        // again below, and one loaded event is all that is recorded.
        _ads.LoadInterstitial(INTER);
        _host.StepSeconds(1f);
        Assert.False(_ads.IsInterstitialReady(INTER));

        Initialize();
        _ads.LoadInterstitial(INTER);
        _host.StepSeconds(LocalAds.LOAD_SECONDS - 0.1f);
        Assert.False(_ads.IsInterstitialReady(INTER));
        // Together the two steps reach LOAD_SECONDS + 0.05 s, so readiness is pinned to within
        // 0.15 s around the load time.
        _host.StepSeconds(0.15f);

        Assert.True(_ads.IsInterstitialReady(INTER));
        Assert.Equal(["loaded inter"], _events);
    }

    [Fact]
    public void Loads_made_to_fail_report_the_failure_after_the_same_time()
    {
        Initialize();
        _ads.FailLoads = true;
        _ads.LoadRewardedAd(REWARD);
        _ads.LoadInterstitial(INTER);
        _host.StepSeconds(LocalAds.LOAD_SECONDS + 0.05f);

        // The constructor attaches no handler for failed rewarded loads, so only the
        // interstitial's failure is listed; the rewarded unit is checked through its readiness
        // instead.
        Assert.Equal(["load failed inter"], _events);
        Assert.False(_ads.IsRewardedAdReady(REWARD));
        Assert.False(_ads.IsInterstitialReady(INTER));
    }

    [Fact]
    public void The_interstitial_covers_the_screen_until_its_close_button_is_pressed()
    {
        LoadBoth();
        _ads.ShowInterstitial(INTER);

        var cover = Canvas.Interstitial;
        Assert.True(cover.GameObject.ActiveInHierarchy);
        Assert.True(Canvas.GetComponent<Canvas>()!.SortOrder > 0);
        Assert.Equal(new Vector2(Screen.Width, Screen.Height), cover.GetComponent<RectTransform>()!.Size);
        // Showing uses the loaded advert up, so another load is needed before the next showing.
        Assert.False(_ads.IsInterstitialReady(INTER));

        cover.CloseButton.Click();
        // The second click hits an advert that is already closed and must not report a second
        // hiding.
        cover.CloseButton.Click();

        Assert.False(cover.GameObject.ActiveInHierarchy);
        Assert.Equal(["hidden inter"], _events);
    }

    /// <summary>
    /// Each case is a label and an action that presses one kind of input. The presses stay down
    /// until ReleaseAll lifts them, and touch 3 has to be the same finger there.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>> ClosingPresses => new()
    {
        { "Esc or the pad's B", input => input.ButtonDown(InputButton.Cancel) },
        { "a click anywhere (Space and the pad's A press the mouse)", input => input.MouseDown(new Vector2(100f, 900f)) },
        { "a touch anywhere", input => input.TouchDown(3, new Vector2(700f, 300f)) },
    };

    [Theory]
    [MemberData(nameof(ClosingPresses))]
    public void The_interstitial_closes_on_a_press_once_its_short_grace_is_over(string _, Action<ScriptedInput> press)
    {
        LoadBoth();
        _ads.ShowInterstitial(INTER);
        var view = Canvas.Interstitial;

        // The press that was on its way as the break opened is not taken for a close.
        press(_host.Input);
        _host.Step();
        Assert.True(view.IsShowing);
        // Lifting the input makes the later press a new one; a button still held would not count
        // as pressed again.
        ReleaseAll();
        // The grace time passes with nothing pressed, so its end alone must not close the advert.
        _host.StepSeconds(HouseAdInterstitial.CLOSE_GRACE_SECONDS);
        Assert.True(view.IsShowing);

        press(_host.Input);
        _host.Step();

        Assert.False(view.IsShowing);
        Assert.False(view.GameObject.ActiveInHierarchy);
        Assert.Equal(["hidden inter"], _events);
    }

    [Fact]
    public void The_interstitial_counts_down_and_closes_by_itself_after_five_seconds()
    {
        LoadBoth();
        _ads.ShowInterstitial(INTER);
        var view = Canvas.Interstitial;
        Assert.Equal(string.Format(HouseAdInterstitial.COUNTDOWN_FORMAT, 5), view.CountdownText.Value);

        _host.StepSeconds(HouseAdInterstitial.SHOW_SECONDS - 1.5f);
        Assert.True(view.IsShowing);
        // The countdown rounds up: after 3.5 of 5 seconds, 1.5 remain and 2 is shown. The
        // following 1.6 s brings the total to 5.1 s, past the end.
        Assert.Equal(string.Format(HouseAdInterstitial.COUNTDOWN_FORMAT, 2), view.CountdownText.Value);
        _host.StepSeconds(1.6f);

        Assert.False(view.IsShowing);
        Assert.Equal(["hidden inter"], _events);
    }

    [Fact]
    public void The_interstitial_shows_the_levels_records_and_a_tip_not_an_advert()
    {
        // Gives each record of level 3 its own number, so a value printed in the wrong place would
        // show up in the text compared below.
        UserData.SetBestCoins(3, 27);
        UserData.SetAimCoins(3, 40);
        UserData.SetBestTrophies(3, 2);
        UserData.SetAimTrophies(3, 3);
        UserData.SetBestFlags(3, 7);
        UserData.SetLevelTrials(3, 5);

        var card = InterstitialCard.ForLevel(3, isTutorial: false);

        Assert.Equal("WORLD 1-3", card.Headline);
        Assert.Equal("Best coins  27 / 40\nTrophies  2 / 3    Flags  7 / 10\nTries  5", card.Records);
        Assert.StartsWith(InterstitialCard.TIP_PREFIX, card.Tip);
        // Neighbouring levels must get different tips, so the tip depends on the level number.
        Assert.NotEqual(InterstitialCard.TipFor(3), InterstitialCard.TipFor(4));

        // Off a run (no level in the scene) the break shows the owned coins.
        LoadBoth();
        _ads.ShowInterstitial(INTER);
        Assert.Equal(HouseAdInterstitial.HEADLINE, Canvas.Interstitial.HeadlineText.Value);
        Assert.DoesNotContain("world", Canvas.Interstitial.RecordsText.Value + Canvas.Interstitial.TipText.Value, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_rewarded_advert_counts_down_and_grants_only_at_zero()
    {
        LoadBoth();
        _ads.ShowRewardedAd(REWARD);
        var view = Canvas.Rewarded;
        Assert.Equal("Reward in 5", view.CountdownText.Value);

        _host.StepSeconds(2.1f);
        // 5 - 2.1 leaves 2.9 s, which is rounded up to 3.
        Assert.Equal("Reward in 3", view.CountdownText.Value);
        Assert.Equal(["displayed reward"], _events);

        // Subtracting the 2.1 s already run brings the total to 0.05 s past the watch time, when
        // the reward is reported while the advert is still open. Hiding is reported separately, on
        // the click.
        _host.StepSeconds(LocalAds.REWARDED_WATCH_SECONDS - 2.1f + 0.05f);
        Assert.Equal(HouseAdRewarded.REWARD_TEXT, view.CountdownText.Value);
        Assert.Equal(["displayed reward", "reward reward"], _events);

        view.CloseButton.Click();
        Assert.Equal(["displayed reward", "reward reward", "hidden reward"], _events);
    }

    [Theory]
    [MemberData(nameof(ClosingPresses))]
    public void A_watched_rewarded_advert_says_how_to_go_on_and_closes_on_a_press(string _, Action<ScriptedInput> press)
    {
        LoadBoth();
        _ads.ShowRewardedAd(REWARD);
        var view = Canvas.Rewarded;
        // The line on how to go on stays hidden during the countdown, since a press would not
        // close the advert yet.
        Assert.False(view.GoOnText.GameObject.ActiveInHierarchy);

        _host.StepSeconds(LocalAds.REWARDED_WATCH_SECONDS + 0.1f);
        Assert.True(view.GoOnText.GameObject.ActiveInHierarchy);
        Assert.Equal(HouseAdRewarded.GO_ON_TEXT, view.GoOnText.Value);
        Assert.True(view.IsShowing);

        press(_host.Input);
        _host.Step();

        Assert.False(view.IsShowing);
        Assert.Equal(["displayed reward", "reward reward", "hidden reward"], _events);

        // The next showing starts without the line.
        ReleaseAll();
        // The first showing used up the loaded advert, so a second one needs a fresh load and its
        // full load time.
        _ads.LoadRewardedAd(REWARD);
        _host.StepSeconds(LocalAds.LOAD_SECONDS + 0.05f);
        _ads.ShowRewardedAd(REWARD);
        Assert.True(view.IsShowing);
        Assert.False(view.GoOnText.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void During_the_countdown_a_stray_press_keeps_the_rewarded_advert_but_Esc_closes_it_without_reward()
    {
        LoadBoth();
        _ads.ShowRewardedAd(REWARD);
        _host.StepSeconds(1f);
        // Mouse and touch are both pressed in the middle of the countdown, where they must not
        // cost the player the reward; only Cancel, sent further down, ends the advert early.
        _host.Input.MouseDown(new Vector2(100f, 900f));
        _host.Input.TouchDown(3, new Vector2(700f, 300f));
        _host.Step();
        ReleaseAll();
        _host.Step();
        Assert.True(Canvas.Rewarded.IsShowing);

        _host.Input.ButtonDown(InputButton.Cancel);
        _host.Step();
        ReleaseAll();
        // Runs a whole watch time after the closing, so a countdown that went on in the background
        // would show up as a late reward.
        _host.StepSeconds(LocalAds.REWARDED_WATCH_SECONDS);

        Assert.False(Canvas.Rewarded.IsShowing);
        Assert.Equal(["displayed reward", "hidden reward"], _events);
    }

    [Fact]
    public void A_rewarded_advert_closed_early_reports_only_its_closing()
    {
        LoadBoth();
        _ads.ShowRewardedAd(REWARD);
        _host.StepSeconds(LocalAds.REWARDED_WATCH_SECONDS - 1f);
        Canvas.Rewarded.CloseButton.Click();
        // The advert was closed with 1 s left, so 2 s more goes past the moment the reward would
        // have been due.
        _host.StepSeconds(2f);

        Assert.Equal(["displayed reward", "hidden reward"], _events);
    }

    [Fact]
    public void The_banner_sits_at_the_bottom_centre_and_comes_back_in_every_scene()
    {
        Initialize();
        _ads.CreateBanner("banner", BannerPosition.BottomCenter);
        _ads.SetBannerBackgroundColor("banner", Color.White);
        _ads.ShowBanner("banner");

        AssertBanner();
        // The banner is not created or shown again after this load; the presenter has to bring it
        // back with the same colour, anchor and size.
        _host.LoadScene(SCENE);
        AssertBanner();

        void AssertBanner()
        {
            // Fetched from the presenter on each call, so the second check looks at the banner of
            // the newly loaded scene.
            var banner = _presenter.Canvas!.BannerImage;
            Assert.True(banner.GameObject.ActiveInHierarchy);
            Assert.Equal(Color.White, banner.Color);
            var rect = banner.RectTransform;
            Assert.Equal(new Vector2(0.5f, 0f), rect.AnchorMin);
            Assert.Equal(HouseAdCanvas.BannerSize, rect.Size);
        }
    }

    [Fact]
    public void An_advert_cut_off_by_a_scene_change_counts_as_closed()
    {
        LoadBoth();
        _ads.ShowInterstitial(INTER);
        _host.LoadScene(SCENE);

        // The cut-off is reported like a normal closing, so code waiting for the hidden event is
        // not left hanging.
        Assert.Equal(["hidden inter"], _events);
        // A presenter that has no canvas after the change passes too, as nothing is showing then.
        Assert.False(_presenter.Canvas?.IsShowingAdvert ?? false);
    }

    [Fact]
    public void Without_a_presenter_a_ready_advert_fails_to_display()
    {
        LoadBoth();
        // Taken away only after loading, so both adverts are ready and the failure comes from the
        // display step.
        _ads.Presenter = null;
        _ads.ShowInterstitial(INTER);
        _ads.ShowRewardedAd(REWARD);

        Assert.Equal(["display failed inter", "display failed reward"], _events);
    }

    private void Initialize()
    {
        _ads.InitializeSdk();
        // Initialisation takes simulated time, so it must be stepped through before a load is
        // accepted.
        _host.StepSeconds(LocalAds.INITIALIZE_SECONDS + 0.05f);
        Assert.True(_ads.IsInitialized);
    }

    /// <summary>
    /// Lifts each input that ClosingPresses can press, whichever was used, so one helper serves all
    /// its cases.
    /// </summary>
    private void ReleaseAll()
    {
        _host.Input.ButtonUp(InputButton.Cancel);
        _host.Input.MouseUp();
        _host.Input.TouchUp(3);
    }

    private void LoadBoth()
    {
        Initialize();
        _ads.LoadInterstitial(INTER);
        _ads.LoadRewardedAd(REWARD);
        // Both loads run side by side, so one load time covers the two. Clearing the list
        // afterwards leaves only what happens from the showing on.
        _host.StepSeconds(LocalAds.LOAD_SECONDS + 0.05f);
        _events.Clear();
    }
}
