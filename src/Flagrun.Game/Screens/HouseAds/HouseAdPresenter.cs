using Flagrun.Engine;
using Flagrun.Engine.Services;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>
/// Draws the house adverts of the desktop build on a canvas above every screen of the current scene. The banner
/// is put back into each scene that loads; an advert cut off by a scene change counts as closed, so the SDK
/// never waits on a screen that no longer exists.
/// </summary>
public sealed class HouseAdPresenter : IHouseAdPresenter, IDisposable
{
    /// <summary>Above the game's screens and the transition mask.</summary>
    public const int SORT_ORDER = 1000;

    public const string CANVAS_NAME = "HouseAdCanvas";

    private HouseAdCanvas? _canvas;
    private bool _bannerShown;
    private BannerPosition _bannerPosition;
    private Color _bannerColor = Color.White;
    private Action? _onShowingCut;

    public HouseAdPresenter() => SceneManager.SceneLoaded += OnSceneLoaded;

    /// <summary>The presenter the game gives the house adverts.</summary>
    public static HouseAdPresenter Shared { get; } = new();

    /// <summary>The canvas in the current scene, if one has been made there.</summary>
    public HouseAdCanvas? Canvas => _canvas is not null && _canvas != null ? _canvas : null;

    /// <summary>Stops following scene loads.</summary>
    public void Dispose() => SceneManager.SceneLoaded -= OnSceneLoaded;

    public void ShowBanner(BannerPosition position, Color background)
    {
        _bannerShown = true;
        _bannerPosition = position;
        _bannerColor = background;
        EnsureCanvas().ShowBanner(position, background);
    }

    public bool ShowInterstitial(Action onClosed)
    {
        var canvas = EnsureCanvas();
        if (canvas.IsShowingAdvert)
        {
            return false;
        }

        _onShowingCut = onClosed;
        canvas.Interstitial.Show(() => Finish(onClosed));
        return true;
    }

    public bool ShowRewarded(float watchSeconds, Action onWatched, Action onClosed)
    {
        var canvas = EnsureCanvas();
        if (canvas.IsShowingAdvert)
        {
            return false;
        }

        _onShowingCut = onClosed;
        canvas.Rewarded.Show(watchSeconds, onWatched, () => Finish(onClosed));
        return true;
    }

    private void Finish(Action onClosed)
    {
        _onShowingCut = null;
        onClosed();
    }

    private HouseAdCanvas EnsureCanvas()
    {
        if (Canvas is { } existing && existing.GameObject.Scene == SceneManager.ActiveScene)
        {
            return existing;
        }

        _canvas = HouseAdCanvas.Create();
        return _canvas;
    }

    private void OnSceneLoaded(Scene scene)
    {
        _canvas = null;
        if (_onShowingCut is { } cut)
        {
            _onShowingCut = null;
            cut();
        }

        if (_bannerShown)
        {
            EnsureCanvas().ShowBanner(_bannerPosition, _bannerColor);
        }
    }
}
