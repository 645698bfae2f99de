namespace Flagrun.Engine.Services;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter = 0,
    TopCenter = 1,
}

/// <summary>What the ad SDK reports when it has finished initialising.</summary>
public sealed record AdSdkConfiguration(string MediationName);

/// <summary>Why a load or a display failed.</summary>
public readonly record struct AdError(int Code, string Message);

/// <summary>The reward a rewarded advert grants; the game ignores label and amount.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>
/// The ad mediation SDK: one banner, interstitial and rewarded units addressed by their ids. Loads and displays
/// answer through the events, later or at once; every event comes on the main thread.
/// </summary>
public interface IAds
{
    void SetVerboseLogging(bool enabled);

    void SetSdkKey(string sdkKey);

    /// <summary>Starts initialisation; <see cref="SdkInitialized"/> follows, possibly before this returns.</summary>
    void InitializeSdk();

    bool IsInitialized { get; }

    event Action<AdSdkConfiguration>? SdkInitialized;

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    event Action<string>? InterstitialLoaded;

    event Action<string, AdError>? InterstitialLoadFailed;

    event Action<string, AdError>? InterstitialDisplayFailed;

    /// <summary>A shown interstitial was closed.</summary>
    event Action<string>? InterstitialHidden;

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    event Action<string>? RewardedAdLoaded;

    event Action<string, AdError>? RewardedAdLoadFailed;

    event Action<string>? RewardedAdDisplayed;

    event Action<string, AdError>? RewardedAdDisplayFailed;

    event Action<string>? RewardedAdClicked;

    /// <summary>A shown rewarded advert was closed, watched to the end or not.</summary>
    event Action<string>? RewardedAdHidden;

    /// <summary>The rewarded advert was watched to the end; comes before its <see cref="RewardedAdHidden"/>.</summary>
    event Action<string, AdReward>? RewardedAdReceivedReward;

    event Action<string>? RewardedAdRevenuePaid;
}
