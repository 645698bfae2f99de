using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.Services;

/// <summary>
/// House adverts: the ad SDK of the desktop build. Nothing leaves the machine; loads take a short simulated time
/// and the game's <see cref="Presenter"/> draws the banner, the interstitial and the rewarded advert. Loads can be
/// made to fail (<see cref="FailLoads"/>) to exercise the caller's back-off.
/// </summary>
public sealed class LocalAds : AdSdkEvents, IAds
{
    public const string MEDIATION_NAME = "House adverts";

    /// <summary>Seconds the SDK takes to report itself initialised.</summary>
    public const float INITIALIZE_SECONDS = 0.1f;

    /// <summary>Seconds a load takes, success or failure.</summary>
    public const float LOAD_SECONDS = 0.5f;

    /// <summary>Seconds a rewarded advert must play before it grants its reward.</summary>
    public const float REWARDED_WATCH_SECONDS = 5f;

    public const int ERROR_NO_FILL = 204;
    public const int ERROR_NOT_READY = -5201;
    public const int ERROR_NO_PRESENTER = -5202;

    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    private BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    private Color _bannerColor = Color.White;
    private bool _initializing;

    public LocalAds(IHouseAdPresenter? presenter = null) => Presenter = presenter;

    /// <summary>What a rewarded advert watched to the end grants; the game names its own reward.</summary>
    public AdReward Reward { get; set; } = new("reward", 1);

    public IHouseAdPresenter? Presenter { get; set; }

    /// <summary>While set, every load fails after its simulated time.</summary>
    public bool FailLoads { get; set; }

    public bool IsInitialized { get; private set; }

    public bool VerboseLogging { get; private set; }

    /// <summary>Set, never shown: the house adverts need no key, but keep the one the build passes.</summary>
    public bool HasSdkKey { get; private set; }

    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void InitializeSdk()
    {
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        Tweens.DelayedCall(INITIALIZE_SECONDS, CompleteInitialization);
    }

    public void CreateBanner(string adUnitId, BannerPosition position) => _bannerPosition = position;

    public void SetBannerBackgroundColor(string adUnitId, Color color) => _bannerColor = color;

    public void ShowBanner(string adUnitId) => Presenter?.ShowBanner(_bannerPosition, _bannerColor);

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, isRewarded: false);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    public void ShowInterstitial(string adUnitId)
    {
        var unit = UnitFor(adUnitId);
        if (!CanShow(unit, out var error))
        {
            RaiseInterstitialDisplayFailed(adUnitId, error);
            return;
        }

        unit.IsLoaded = false;
        unit.IsShowing = true;
        if (!Presenter!.ShowInterstitial(() => OnInterstitialClosed(unit)))
        {
            unit.IsShowing = false;
            RaiseInterstitialDisplayFailed(adUnitId, new AdError(ERROR_NO_PRESENTER, "the screen cannot show an advert now"));
        }
    }

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, isRewarded: true);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    public void ShowRewardedAd(string adUnitId)
    {
        var unit = UnitFor(adUnitId);
        if (!CanShow(unit, out var error))
        {
            RaiseRewardedAdDisplayFailed(adUnitId, error);
            return;
        }

        unit.IsLoaded = false;
        unit.IsShowing = true;
        unit.IsRewardGranted = false;
        if (!Presenter!.ShowRewarded(REWARDED_WATCH_SECONDS, () => OnRewardedWatched(unit), () => OnRewardedClosed(unit)))
        {
            unit.IsShowing = false;
            RaiseRewardedAdDisplayFailed(adUnitId, new AdError(ERROR_NO_PRESENTER, "the screen cannot show an advert now"));
            return;
        }

        RaiseRewardedAdDisplayed(adUnitId);
    }

    private void CompleteInitialization()
    {
        _initializing = false;
        IsInitialized = true;
        RaiseSdkInitialized(new AdSdkConfiguration(MEDIATION_NAME));
    }

    private Unit UnitFor(string adUnitId)
    {
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new Unit(adUnitId);
            _units[adUnitId] = unit;
        }

        return unit;
    }

    private bool IsReady(string adUnitId) => _units.TryGetValue(adUnitId, out var unit) && unit.IsLoaded && !unit.IsShowing;

    private bool CanShow(Unit unit, out AdError error)
    {
        if (!unit.IsLoaded || unit.IsShowing)
        {
            error = new AdError(ERROR_NOT_READY, "no advert is loaded");
            return false;
        }

        if (Presenter is null)
        {
            error = new AdError(ERROR_NO_PRESENTER, "nothing can draw the advert");
            return false;
        }

        error = default;
        return true;
    }

    private void Load(string adUnitId, bool isRewarded)
    {
        var unit = UnitFor(adUnitId);

        // Like a mediation SDK: nothing loads before initialisation, and a unit loads one advert at a time.
        if (!IsInitialized || unit.IsLoading || unit.IsLoaded)
        {
            return;
        }

        unit.IsLoading = true;
        Tweens.DelayedCall(LOAD_SECONDS, () => CompleteLoad(unit, isRewarded));
    }

    private void CompleteLoad(Unit unit, bool isRewarded)
    {
        unit.IsLoading = false;
        if (FailLoads)
        {
            var error = new AdError(ERROR_NO_FILL, "no house advert to fill the unit");
            if (isRewarded)
            {
                RaiseRewardedAdLoadFailed(unit.Id, error);
            }
            else
            {
                RaiseInterstitialLoadFailed(unit.Id, error);
            }

            return;
        }

        unit.IsLoaded = true;
        if (isRewarded)
        {
            RaiseRewardedAdLoaded(unit.Id);
        }
        else
        {
            RaiseInterstitialLoaded(unit.Id);
        }
    }

    private void OnInterstitialClosed(Unit unit)
    {
        if (!unit.IsShowing)
        {
            return;
        }

        unit.IsShowing = false;
        RaiseInterstitialHidden(unit.Id);
    }

    private void OnRewardedWatched(Unit unit)
    {
        // Only while it is still on screen, and once.
        if (!unit.IsShowing || unit.IsRewardGranted)
        {
            return;
        }

        unit.IsRewardGranted = true;
        RaiseRewardedAdReceivedReward(unit.Id, Reward);
    }

    private void OnRewardedClosed(Unit unit)
    {
        if (!unit.IsShowing)
        {
            return;
        }

        unit.IsShowing = false;
        RaiseRewardedAdHidden(unit.Id);
    }

    private sealed class Unit(string id)
    {
        public string Id { get; } = id;

        public bool IsLoading { get; set; }

        public bool IsLoaded { get; set; }

        public bool IsShowing { get; set; }

        public bool IsRewardGranted { get; set; }
    }
}
