/*
 * Plays the part of an ad SDK whose answers a test controls through settable properties and
 * explicit completion calls. A load records its unit and either completes inside the call or stays
 * pending until the test completes it; completion sets the loaded flag and raises the matching
 * event. Showing uses up the loaded advert and leaves it on screen until the test closes it, which
 * raises the hidden event. Interstitial and rewarded adverts follow the same path with separate
 * state. Counters and last-seen arguments are kept for assertions, and the main calls are also
 * written to the call log when one is given.
 */
namespace Flagrun.Engine.Services.Testing;

/// <summary>How a fake unit answers a load.</summary>
public enum FakeAdLoad
{
    /// <summary>Loaded at once.</summary>
    Succeed = 0,

    /// <summary>Fails at once.</summary>
    Fail = 1,

    /// <summary>Waits for <see cref="FakeAds.CompleteInterstitialLoad"/> or <see cref="FakeAds.CompleteRewardedLoad"/>.</summary>
    Wait = 2,
}

/// <summary>
/// A scriptable ad SDK. Initialisation and loads answer at once unless told to wait; a shown advert stays up
/// until the test closes it, watches it to the end or closes it early.
/// </summary>
public sealed class FakeAds(ServiceCallLog? callLog = null) : AdSdkEvents, IAds
{
    /// <summary>
    /// True only between a load made in Wait mode and its completion.
    /// </summary>
    private bool _interLoadPending;
    private bool _rewardLoadPending;
    /// <summary>
    /// The unit of the latest load. Completion and close take no unit, so their events report this
    /// one, whereas display events carry the unit passed to the show call.
    /// </summary>
    private string _interUnit = "";
    private string _rewardUnit = "";

    /// <summary>False: <see cref="InitializeSdk"/> waits for <see cref="CompleteInitialization"/>.</summary>
    public bool InitializeAtOnce { get; set; } = true;

    /// <summary>
    /// Read at each load, so a test can change it between loads, for example to fail the first and
    /// let the second succeed.
    /// </summary>
    public FakeAdLoad InterstitialLoad { get; set; } = FakeAdLoad.Succeed;

    public FakeAdLoad RewardedLoad { get; set; } = FakeAdLoad.Succeed;

    /// <summary>A ready interstitial fails to display when shown.</summary>
    public bool InterstitialDisplayFails { get; set; }

    public bool RewardedDisplayFails { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Counts requests, not completions, so it rises even while initialisation is left waiting.
    /// </summary>
    public int InitializeRequests { get; private set; }

    public bool VerboseLogging { get; private set; }

    public string? SdkKey { get; private set; }

    public string? BannerUnit { get; private set; }

    public BannerPosition? BannerPosition { get; private set; }

    public Color? BannerColor { get; private set; }

    public int BannerShows { get; private set; }

    public bool IsInterstitialLoaded { get; private set; }

    public bool IsRewardedLoaded { get; private set; }

    public int InterstitialLoadRequests { get; private set; }

    public int RewardedLoadRequests { get; private set; }

    public bool IsInterstitialShowing { get; private set; }

    public bool IsRewardedShowing { get; private set; }

    public int InterstitialShows { get; private set; }

    public int RewardedShows { get; private set; }

    public void SetVerboseLogging(bool enabled)
    {
        VerboseLogging = enabled;
        callLog?.Add($"ads.SetVerboseLogging({enabled})");
    }

    /// <summary>
    /// The log entry leaves the key out; a test checks it through SdkKey.
    /// </summary>
    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        callLog?.Add("ads.SetSdkKey");
    }

    public void InitializeSdk()
    {
        InitializeRequests++;
        callLog?.Add("ads.InitializeSdk");
        if (InitializeAtOnce)
        {
            CompleteInitialization();
        }
    }

    /// <summary>
    /// The flag is set before the event, so a handler that reads IsInitialized already sees true.
    /// </summary>
    public void CompleteInitialization()
    {
        IsInitialized = true;
        RaiseSdkInitialized(new AdSdkConfiguration("Fake"));
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        BannerUnit = adUnitId;
        BannerPosition = position;
        callLog?.Add($"ads.CreateBanner({position})");
    }

    /// <summary>
    /// Only the colour is kept: neither the unit nor the call itself is recorded.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color) => BannerColor = color;

    public void ShowBanner(string adUnitId)
    {
        BannerShows++;
        callLog?.Add("ads.ShowBanner");
    }

    /// <summary>
    /// The unit is stored before the switch because an immediate completion raises its event with
    /// it. In the Succeed and Fail modes that event is raised before this method returns.
    /// </summary>
    public void LoadInterstitial(string adUnitId)
    {
        InterstitialLoadRequests++;
        _interUnit = adUnitId;
        callLog?.Add("ads.LoadInterstitial");
        switch (InterstitialLoad)
        {
            case FakeAdLoad.Succeed:
                CompleteInterstitialLoad(true);
                break;
            case FakeAdLoad.Fail:
                CompleteInterstitialLoad(false);
                break;
            default:
                _interLoadPending = true;
                break;
        }
    }

    /// <summary>
    /// State is settled before the event is raised, so a handler may show the advert or start
    /// another load at once. A new load left waiting from a handler keeps its pending flag, because
    /// nothing here clears it afterwards. No pending load is required, so a test can also call this
    /// directly.
    /// </summary>
    public void CompleteInterstitialLoad(bool success)
    {
        _interLoadPending = false;
        IsInterstitialLoaded = success;
        if (success)
        {
            RaiseInterstitialLoaded(_interUnit);
        }
        else
        {
            RaiseInterstitialLoadFailed(_interUnit, new AdError(204, "no fill"));
        }
    }

    /// <summary>
    /// The unit is not compared: one loaded advert answers for any id. An advert loaded while
    /// another is showing becomes ready only once that one is closed.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => IsInterstitialLoaded && !IsInterstitialShowing;

    public bool IsInterstitialLoadPending => _interLoadPending;

    public void ShowInterstitial(string adUnitId)
    {
        callLog?.Add("ads.ShowInterstitial");
        if (!IsInterstitialReady(adUnitId))
        {
            RaiseInterstitialDisplayFailed(adUnitId, new AdError(-1, "not ready"));
            return;
        }

        // The advert is used up before the display outcome is decided, so after a failed display a
        // new load is needed, and the show counter stays unchanged.
        IsInterstitialLoaded = false;
        if (InterstitialDisplayFails)
        {
            RaiseInterstitialDisplayFailed(adUnitId, new AdError(-2, "display failed"));
            return;
        }

        InterstitialShows++;
        IsInterstitialShowing = true;
    }

    /// <summary>The player closes the interstitial on screen.</summary>
    public void CloseInterstitial()
    {
        if (!IsInterstitialShowing)
        {
            throw new InvalidOperationException("no interstitial is showing");
        }

        // Cleared before the event, so a handler that shows the next loaded interstitial is not
        // turned away as not ready.
        IsInterstitialShowing = false;
        RaiseInterstitialHidden(_interUnit);
    }

    /// <summary>
    /// Works as the interstitial load does, with its own mode, unit and pending flag, so the two
    /// kinds can be scripted independently.
    /// </summary>
    public void LoadRewardedAd(string adUnitId)
    {
        RewardedLoadRequests++;
        _rewardUnit = adUnitId;
        callLog?.Add("ads.LoadRewardedAd");
        switch (RewardedLoad)
        {
            case FakeAdLoad.Succeed:
                CompleteRewardedLoad(true);
                break;
            case FakeAdLoad.Fail:
                CompleteRewardedLoad(false);
                break;
            default:
                _rewardLoadPending = true;
                break;
        }
    }

    /// <summary>
    /// Flags first, event last, so a handler sees the finished state. Passing false also discards
    /// an advert loaded earlier.
    /// </summary>
    public void CompleteRewardedLoad(bool success)
    {
        _rewardLoadPending = false;
        IsRewardedLoaded = success;
        if (success)
        {
            RaiseRewardedAdLoaded(_rewardUnit);
        }
        else
        {
            RaiseRewardedAdLoadFailed(_rewardUnit, new AdError(204, "no fill"));
        }
    }

    public bool IsRewardedAdReady(string adUnitId) => IsRewardedLoaded && !IsRewardedShowing;

    public bool IsRewardedLoadPending => _rewardLoadPending;

    /// <summary>
    /// An advert that is not ready gives a display-failed event instead of an exception, and the
    /// loaded flag is left as it was.
    /// </summary>
    public void ShowRewardedAd(string adUnitId)
    {
        callLog?.Add("ads.ShowRewardedAd");
        if (!IsRewardedAdReady(adUnitId))
        {
            RaiseRewardedAdDisplayFailed(adUnitId, new AdError(-1, "not ready"));
            return;
        }

        IsRewardedLoaded = false;
        if (RewardedDisplayFails)
        {
            RaiseRewardedAdDisplayFailed(adUnitId, new AdError(-2, "display failed"));
            return;
        }

        RewardedShows++;
        IsRewardedShowing = true;
        // Raised last, when the counter and the showing flag are already set. The interstitial
        // path raises no such event.
        RaiseRewardedAdDisplayed(adUnitId);
    }

    /// <summary>Watched to the end: the reward, then the close.</summary>
    public void WatchRewardedToEnd()
    {
        if (!IsRewardedShowing)
        {
            throw new InvalidOperationException("no rewarded advert is showing");
        }

        // The reward and revenue events come while the advert still counts as showing;
        // CloseRewarded then clears that and raises the hidden event. Code that decides on the
        // reward when the advert closes depends on this order.
        RaiseRewardedAdReceivedReward(_rewardUnit, new AdReward("coins", 1));
        RaiseRewardedAdRevenuePaid(_rewardUnit);
        CloseRewarded();
    }

    /// <summary>Closed before the end: only the close.</summary>
    public void CloseRewarded()
    {
        if (!IsRewardedShowing)
        {
            throw new InvalidOperationException("no rewarded advert is showing");
        }

        // Cleared first, so a second close throws instead of raising the hidden event twice.
        IsRewardedShowing = false;
        RaiseRewardedAdHidden(_rewardUnit);
    }
}
