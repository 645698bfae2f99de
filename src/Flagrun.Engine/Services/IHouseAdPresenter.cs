namespace Flagrun.Engine.Services;

/// <summary>
/// Draws the local adverts. The game supplies it, since only the game knows its screens; without one the local
/// adverts load but cannot be shown.
/// </summary>
public interface IHouseAdPresenter
{
    /// <summary>Puts the banner up for the rest of the process.</summary>
    void ShowBanner(BannerPosition position, Color background);

    /// <summary>Covers the screen until the player closes it; false if it cannot be shown now.</summary>
    bool ShowInterstitial(Action onClosed);

    /// <summary>
    /// Plays a rewarded advert that counts <paramref name="watchSeconds"/> down; <paramref name="onWatched"/> when
    /// the count reaches zero, <paramref name="onClosed"/> when the player closes it (at any time). False if it
    /// cannot be shown now.
    /// </summary>
    bool ShowRewarded(float watchSeconds, Action onWatched, Action onClosed);
}
