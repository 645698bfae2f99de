/*
 * Holds the advert events and a protected raising method for each, because C# lets only the
 * declaring class invoke an event. A derived class such as LocalAds updates its own state and then
 * calls the matching method, which runs the subscribers synchronously on the caller's thread. With
 * no subscribers a raise does nothing, and an exception from a handler reaches the raiser and
 * skips the handlers after it.
 */
namespace Flagrun.Engine.Services;

/// <summary>The events of <see cref="IAds"/> with the raising side, shared by the local adverts and the test fake.</summary>
public abstract class AdSdkEvents
{
    /// <summary>
    /// The one event without a unit id. LocalAds sets IsInitialized before raising it, so a handler
    /// can start loads straight away.
    /// </summary>
    public event Action<AdSdkConfiguration>? SdkInitialized;

    public event Action<string>? InterstitialLoaded;

    public event Action<string, AdError>? InterstitialLoadFailed;

    /// <summary>
    /// In LocalAds a presenter that refuses has already used up the loaded advert, while a missing
    /// presenter leaves it loaded.
    /// </summary>
    public event Action<string, AdError>? InterstitialDisplayFailed;

    public event Action<string>? InterstitialHidden;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, AdError>? RewardedAdLoadFailed;

    public event Action<string>? RewardedAdDisplayed;

    public event Action<string, AdError>? RewardedAdDisplayFailed;

    public event Action<string>? RewardedAdClicked;

    public event Action<string>? RewardedAdHidden;

    public event Action<string, AdReward>? RewardedAdReceivedReward;

    public event Action<string>? RewardedAdRevenuePaid;

    protected void RaiseSdkInitialized(AdSdkConfiguration configuration) => SdkInitialized?.Invoke(configuration);

    protected void RaiseInterstitialLoaded(string unit) => InterstitialLoaded?.Invoke(unit);

    protected void RaiseInterstitialLoadFailed(string unit, AdError error) => InterstitialLoadFailed?.Invoke(unit, error);

    protected void RaiseInterstitialDisplayFailed(string unit, AdError error) => InterstitialDisplayFailed?.Invoke(unit, error);

    protected void RaiseInterstitialHidden(string unit) => InterstitialHidden?.Invoke(unit);

    protected void RaiseRewardedAdLoaded(string unit) => RewardedAdLoaded?.Invoke(unit);

    protected void RaiseRewardedAdLoadFailed(string unit, AdError error) => RewardedAdLoadFailed?.Invoke(unit, error);

    protected void RaiseRewardedAdDisplayed(string unit) => RewardedAdDisplayed?.Invoke(unit);

    protected void RaiseRewardedAdDisplayFailed(string unit, AdError error) => RewardedAdDisplayFailed?.Invoke(unit, error);

    protected void RaiseRewardedAdClicked(string unit) => RewardedAdClicked?.Invoke(unit);

    protected void RaiseRewardedAdHidden(string unit) => RewardedAdHidden?.Invoke(unit);

    protected void RaiseRewardedAdReceivedReward(string unit, AdReward reward) => RewardedAdReceivedReward?.Invoke(unit, reward);

    protected void RaiseRewardedAdRevenuePaid(string unit) => RewardedAdRevenuePaid?.Invoke(unit);
}
