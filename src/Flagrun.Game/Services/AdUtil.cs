using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game.Services;

/// <summary>
/// The ad SDK for the game: initialised once per process, a banner for good, one interstitial and one rewarded
/// advert kept loaded (reloaded after every use, with a back-off after a failed load), and the SDK's callbacks
/// turned into parameterless events. When to show what is the run manager's business.
/// </summary>
public static class AdUtil
{
    public const string kAdSdkKey = BuildSettings.AD_SDK_KEY;
    public const string kBannerAdUnitId = BuildSettings.AD_UNIT_BANNER;
    public const string kInterAdUnitId = BuildSettings.AD_UNIT_INTER;
    public const string kRewardAdUnitId = BuildSettings.AD_UNIT_REWARD;

    /// <summary>Reload delays double per consecutive failure up to 2^6 = 64 s.</summary>
    public const int RETRY_MAX_EXPONENT = 6;

    private static readonly object RetryTimers = new();
    private static bool _isInitialized;
    private static int _interRetryAttempts;
    private static int _rewardRetryAttempts;

    /// <summary>The SDK whose callbacks are attached, so a reset can detach them.</summary>
    private static IAds? _sdk;

    public static event Action OnATTFinished = delegate { };

    public static event Action OnInterAdLoaded = delegate { };

    public static event Action OnInterAdFailedToDisplay = delegate { };

    public static event Action OnInterAdDismissed = delegate { };

    public static event Action OnRewardAdLoaded = delegate { };

    public static event Action OnRewardAdFailedToLoad = delegate { };

    public static event Action OnRewardAdFailedToDisplay = delegate { };

    public static event Action OnRewardAdRewarded = delegate { };

    public static event Action OnRewardAdHidden = delegate { };

    public static bool IsInitialized => _isInitialized;

    internal static int InterRetryAttempts => _interRetryAttempts;

    internal static int RewardRetryAttempts => _rewardRetryAttempts;

    /// <summary>First call only.</summary>
    public static void Init()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        InitializeAdSdk();
    }

    public static bool GetIsInterAdReady() => ServicePorts.Ads.IsInterstitialReady(kInterAdUnitId);

    public static void ShowInterAd()
    {
        if (GetIsInterAdReady())
        {
            ServicePorts.Ads.ShowInterstitial(kInterAdUnitId);
        }
        else
        {
            OnInterAdFailedToDisplay();
        }
    }

    public static bool GetIsRewardAdReady() => ServicePorts.Ads.IsRewardedAdReady(kRewardAdUnitId);

    public static void ShowRewardAd()
    {
        if (GetIsRewardAdReady())
        {
            ServicePorts.Ads.ShowRewardedAd(kRewardAdUnitId);
        }
        else
        {
            OnRewardAdFailedToDisplay();
        }
    }

    /// <summary>Invokes <paramref name="action"/> after <paramref name="delay"/> seconds; the timer outlives scene changes.</summary>
    public static void ExecWithDelay(Action? action, float delay)
    {
        if (action is null)
        {
            return;
        }

        Tweens.DelayedCall(delay, action).SetTarget(RetryTimers);
    }

    /// <summary>Seconds before the next load after <paramref name="attempts"/> failures in a row: 2, 4, … 64, 64.</summary>
    public static float RetryDelaySeconds(int attempts) => MathF.Pow(2f, Math.Min(RETRY_MAX_EXPONENT, attempts));

    /// <summary>What our house rewarded advert grants; the screen that asked for it multiplies the run's coins.</summary>
    public static readonly AdReward HOUSE_AD_REWARD = new("coins", 1);

    /// <summary>The screens that draw the house adverts of the local ad stand-in; the game's setup plugs them in.</summary>
    public static IHouseAdPresenter? HouseAdPresenter { get; set; }

    internal static void InitializeAdSdk()
    {
        var sdk = ServicePorts.Ads;
        _sdk = sdk;

        // The desktop build's house adverts are drawn by the game's own screens.
        if (sdk is LocalAds local)
        {
            local.Presenter ??= HouseAdPresenter;
            local.Reward = HOUSE_AD_REWARD;
        }

        sdk.SetVerboseLogging(true);
        sdk.SetSdkKey(kAdSdkKey);

        // Subscribed before the call: an SDK may report itself initialised before the call returns.
        sdk.SdkInitialized += OnAdSdkInitialized;
        sdk.InitializeSdk();
    }

    internal static void OnAdSdkInitialized(AdSdkConfiguration configuration)
    {
        Log.Info("AdUtil: ad SDK initialised (" + configuration.MediationName + ").");
        SetBannerAd();
        InitializeInterAd();
        InitializeRewardAd();
        OnATTFinished();
    }

    internal static void SetBannerAd()
    {
        Log.Info("AdUtil: setting the banner.");
        var sdk = ServicePorts.Ads;
        sdk.CreateBanner(kBannerAdUnitId, BannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(kBannerAdUnitId, Color.White);
        sdk.ShowBanner(kBannerAdUnitId);
    }

    internal static void InitializeInterAd()
    {
        Log.Info("AdUtil: setting up the interstitial.");
        var sdk = ServicePorts.Ads;
        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        sdk.InterstitialDisplayFailed += OnInterstitialDisplayFailedEvent;
        sdk.InterstitialHidden += OnInterstitialHiddenEvent;
        LoadInterAd();
    }

    internal static void InitializeRewardAd()
    {
        Log.Info("AdUtil: setting up the rewarded advert.");
        var sdk = ServicePorts.Ads;
        sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed += OnRewardedAdLoadFailedEvent;
        sdk.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.RewardedAdDisplayFailed += OnRewardedAdDisplayFailedEvent;
        sdk.RewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.RewardedAdHidden += OnRewardedAdHiddenEvent;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        sdk.RewardedAdRevenuePaid += OnRewardedAdRevenuePaidEvent;
        LoadRewardAd();
    }

    internal static void LoadInterAd() => ServicePorts.Ads.LoadInterstitial(kInterAdUnitId);

    internal static void LoadRewardAd() => ServicePorts.Ads.LoadRewardedAd(kRewardAdUnitId);

    /// <summary>Detaches from the SDK and forgets everything, as a new process would (tests).</summary>
    internal static void Reset()
    {
        if (_sdk is { } sdk)
        {
            sdk.SdkInitialized -= OnAdSdkInitialized;
            sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
            sdk.InterstitialLoadFailed -= OnInterstitialLoadFailedEvent;
            sdk.InterstitialDisplayFailed -= OnInterstitialDisplayFailedEvent;
            sdk.InterstitialHidden -= OnInterstitialHiddenEvent;
            sdk.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
            sdk.RewardedAdLoadFailed -= OnRewardedAdLoadFailedEvent;
            sdk.RewardedAdDisplayed -= OnRewardedAdDisplayedEvent;
            sdk.RewardedAdDisplayFailed -= OnRewardedAdDisplayFailedEvent;
            sdk.RewardedAdClicked -= OnRewardedAdClickedEvent;
            sdk.RewardedAdHidden -= OnRewardedAdHiddenEvent;
            sdk.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
            sdk.RewardedAdRevenuePaid -= OnRewardedAdRevenuePaidEvent;
        }

        Tweens.Kill(RetryTimers);
        _sdk = null;
        _isInitialized = false;
        _interRetryAttempts = 0;
        _rewardRetryAttempts = 0;
        OnATTFinished = delegate { };
        OnInterAdLoaded = delegate { };
        OnInterAdFailedToDisplay = delegate { };
        OnInterAdDismissed = delegate { };
        OnRewardAdLoaded = delegate { };
        OnRewardAdFailedToLoad = delegate { };
        OnRewardAdFailedToDisplay = delegate { };
        OnRewardAdRewarded = delegate { };
        OnRewardAdHidden = delegate { };
    }

    /// <summary>One more failure in a row: the next load waits longer.</summary>
    private static void ScheduleReload(ref int attempts, string advert, AdError error, Action load)
    {
        attempts++;
        var delay = RetryDelaySeconds(attempts);
        Log.Info($"AdUtil: {advert} failed to load ({error.Code}); retrying in {delay} s.");
        ExecWithDelay(load, delay);
    }

    private static void OnInterstitialLoadedEvent(string adUnitId)
    {
        _interRetryAttempts = 0;
        OnInterAdLoaded();
    }

    private static void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        ScheduleReload(ref _interRetryAttempts, "interstitial", error, LoadInterAd);
    }

    private static void OnInterstitialDisplayFailedEvent(string adUnitId, AdError error)
    {
        LoadInterAd();
        OnInterAdFailedToDisplay();
    }

    private static void OnInterstitialHiddenEvent(string adUnitId)
    {
        LoadInterAd();
        OnInterAdDismissed();
    }

    private static void OnRewardedAdLoadedEvent(string adUnitId)
    {
        _rewardRetryAttempts = 0;
        OnRewardAdLoaded();
    }

    private static void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        ScheduleReload(ref _rewardRetryAttempts, "rewarded advert", error, LoadRewardAd);
        OnRewardAdFailedToLoad();
    }

    private static void OnRewardedAdDisplayedEvent(string adUnitId)
    {
    }

    private static void OnRewardedAdDisplayFailedEvent(string adUnitId, AdError error)
    {
        LoadRewardAd();
        OnRewardAdFailedToDisplay();
    }

    private static void OnRewardedAdClickedEvent(string adUnitId)
    {
    }

    private static void OnRewardedAdHiddenEvent(string adUnitId)
    {
        LoadRewardAd();
        OnRewardAdHidden();
    }

    // The reward's label and amount mean nothing to the game.
    private static void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward) => OnRewardAdRewarded();

    private static void OnRewardedAdRevenuePaidEvent(string adUnitId)
    {
    }
}
