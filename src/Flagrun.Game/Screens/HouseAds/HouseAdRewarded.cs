using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>
/// A house rewarded advert: a visible countdown; the reward is granted when it reaches zero. The close button
/// and Esc (the pad's B) work at any time; closing early grants nothing. Once the reward is granted a line says
/// how to go on, and a press anywhere closes it too, so the player is never left looking for the corner.
/// </summary>
public sealed class HouseAdRewarded : Behaviour
{
    public static readonly Color BackgroundColor = Color.FromRgb(0x3b8f4e);

    public const string HEADLINE = "FLAGRUN";

    public const string COUNTDOWN_FORMAT = "Reward in {0}";

    public const string REWARD_TEXT = "Reward granted!";

    public const string GO_ON_TEXT = "Tap, Space or Esc to go on";

    private const int COUNTDOWN_FONT_SIZE = 72;
    private static readonly Vector2 CountdownAnchor = new(0.5f, 0.45f);
    private static readonly Vector2 CountdownSize = new(960f, 160f);
    private static readonly Vector2 GoOnAnchor = new(0.5f, 0.08f);
    private static readonly Vector2 GoOnSize = new(1000f, 80f);
    private static readonly Color GoOnColor = new(1f, 1f, 1f, 0.8f);

    private Action? _onWatched;
    private Action? _onClosed;
    private float _remainingSeconds;
    private int _shownSeconds = -1;

    public Button CloseButton { get; private set; } = null!;

    public Text CountdownText { get; private set; } = null!;

    /// <summary>How to go on; shown once the reward is granted.</summary>
    public Text GoOnText { get; private set; } = null!;

    public bool IsShowing => _onClosed is not null;

    public float RemainingSeconds => _remainingSeconds;

    internal static HouseAdRewarded Create(Transform parent)
    {
        var cover = HouseAdViews.Frame("Rewarded", parent, BackgroundColor, HEADLINE, isAdvert: true, out _);
        var view = cover.AddComponent<HouseAdRewarded>();
        view.CountdownText = HouseAdViews.Label("Countdown", cover.Transform, string.Empty, COUNTDOWN_FONT_SIZE, Color.White, CountdownAnchor, Vector2.Zero, CountdownSize);
        view.GoOnText = UiKit.Label("GoOn", cover.Transform, GoOnAnchor, Vector2.Zero, GoOnSize, GO_ON_TEXT, UiPalette.NOTE_FONT_SIZE, GoOnColor, TextAnchor.MiddleCenter, bold: false);
        view.GoOnText.GameObject.SetActive(false);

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
        GoOnText.GameObject.SetActive(false);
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

    // While it shows, Esc is the advert's: it closes it and reaches nothing beneath.
    protected override void OnEnable() => BackStack.Of(GameObject.Scene).Opened(this);

    protected override void OnDisable() => BackStack.Of(GameObject.Scene).Closed(this);

    protected override void Update()
    {
        if (_onClosed is null)
        {
            return;
        }

        if (BackStack.Of(GameObject.Scene).TakesCancel(this) || (_onWatched is null && HouseAdViews.IsPressedAnywhere()))
        {
            Close();
            return;
        }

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
        GoOnText.GameObject.SetActive(true);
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
