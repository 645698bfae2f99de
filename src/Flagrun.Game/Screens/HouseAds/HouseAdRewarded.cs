using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>
/// A house rewarded advert: a visible countdown; the reward is granted when it reaches zero. The close button
/// works at any time; closing early grants nothing.
/// </summary>
public sealed class HouseAdRewarded : Behaviour
{
    public static readonly Color BackgroundColor = Color.FromRgb(0x3b8f4e);

    public const string HEADLINE = "FLAGRUN";

    public const string COUNTDOWN_FORMAT = "Reward in {0}";

    public const string REWARD_TEXT = "Reward granted!";

    private const int COUNTDOWN_FONT_SIZE = 72;
    private static readonly Vector2 CountdownAnchor = new(0.5f, 0.45f);
    private static readonly Vector2 CountdownSize = new(960f, 160f);

    private Action? _onWatched;
    private Action? _onClosed;
    private float _remainingSeconds;
    private int _shownSeconds = -1;

    public Button CloseButton { get; private set; } = null!;

    public Text CountdownText { get; private set; } = null!;

    public bool IsShowing => _onClosed is not null;

    public float RemainingSeconds => _remainingSeconds;

    internal static HouseAdRewarded Create(Transform parent)
    {
        var cover = HouseAdViews.Frame("Rewarded", parent, BackgroundColor, HEADLINE, isAdvert: true, out _);
        var view = cover.AddComponent<HouseAdRewarded>();
        view.CountdownText = HouseAdViews.Label("Countdown", cover.Transform, string.Empty, COUNTDOWN_FONT_SIZE, Color.White, CountdownAnchor, Vector2.Zero, CountdownSize);

        view.CloseButton = HouseAdViews.CloseButton(cover.Transform, view.Close);
        cover.SetActive(false);
        return view;
    }

    public void Show(float watchSeconds, Action onWatched, Action onClosed)
    {
        _onWatched = onWatched;
        _onClosed = onClosed;
        _remainingSeconds = watchSeconds;
        _shownSeconds = -1;
        ShowCountdown();
        GameObject.SetActive(true);
    }

    public void Close()
    {
        var onClosed = _onClosed;
        if (onClosed is null)
        {
            return;
        }

        _onWatched = null;
        _onClosed = null;
        GameObject.SetActive(false);
        onClosed();
    }

    protected override void Update()
    {
        if (_onWatched is null)
        {
            return;
        }

        _remainingSeconds = MathF.Max(0f, _remainingSeconds - Time.DeltaTime);
        if (_remainingSeconds > 0f)
        {
            ShowCountdown();
            return;
        }

        var onWatched = _onWatched;
        _onWatched = null;
        CountdownText.Value = REWARD_TEXT;
        onWatched();
    }

    private void ShowCountdown()
    {
        // The text changes once a second, not every frame.
        var seconds = (int)MathF.Ceiling(_remainingSeconds);
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        CountdownText.Value = string.Format(COUNTDOWN_FORMAT, seconds);
    }
}
