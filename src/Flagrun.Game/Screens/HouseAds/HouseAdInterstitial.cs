using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>
/// Our stand-in for an interstitial: a short break between runs that shows the level's records and a tip rather
/// than an advert for the game being played. Esc, the pad's B, Space, a click or a touch anywhere closes it, and
/// it closes by itself after <see cref="SHOW_SECONDS"/>.
/// </summary>
public sealed class HouseAdInterstitial : Behaviour
{
    public static readonly Color BackgroundColor = Color.FromRgb(0x2a5caa);

    /// <summary>The headline when no level is being played.</summary>
    public const string HEADLINE = "FLAGRUN";

    public const float SHOW_SECONDS = 5f;

    /// <summary>A press already on its way when the break opens (the tap that ended the run) does not close it.</summary>
    public const float CLOSE_GRACE_SECONDS = 0.25f;

    public const string COUNTDOWN_FORMAT = "Tap, Space or Esc to go on  ·  {0}";

    // The card under the headline: the records, then the tip.
    private static readonly Vector2 CardAnchor = new(0.5f, 0.36f);
    private static readonly Vector2 CardSize = new(860f, 560f);
    private static readonly Vector2 RecordsPosition = new(0f, 120f);
    private static readonly Vector2 RecordsSize = new(780f, 260f);
    private static readonly Vector2 TipPosition = new(0f, -150f);
    private static readonly Vector2 TipSize = new(780f, 220f);
    private const int RECORDS_FONT_SIZE = 50;
    private const int TIP_FONT_SIZE = 44;
    private static readonly Vector2 CountdownAnchor = new(0.5f, 0.08f);
    private static readonly Vector2 CountdownSize = new(1000f, 80f);
    private static readonly Color CountdownColor = new(1f, 1f, 1f, 0.8f);

    private Action? _onClosed;
    private float _shownTimer;
    private int _shownSeconds = -1;

    public Button CloseButton { get; private set; } = null!;

    public Text HeadlineText { get; private set; } = null!;

    public Text RecordsText { get; private set; } = null!;

    public Text TipText { get; private set; } = null!;

    public Text CountdownText { get; private set; } = null!;

    public bool IsShowing => _onClosed is not null;

    /// <summary>Seconds left before the break closes by itself.</summary>
    public float RemainingSeconds => MathF.Max(0f, SHOW_SECONDS - _shownTimer);

    internal static HouseAdInterstitial Create(Transform parent)
    {
        UiSprites.Register();
        var cover = HouseAdViews.Frame("Interstitial", parent, BackgroundColor, HEADLINE, isAdvert: false, out var headline);
        var view = cover.AddComponent<HouseAdInterstitial>();
        view.HeadlineText = headline;

        var card = UiKit.Element("Card", cover.Transform, CardAnchor, Vector2.Zero, CardSize);
        UiKit.Sliced(card, UiSprites.PANEL).RaycastTarget = false;
        view.RecordsText = UiKit.Label("Records", card.Transform, RecordsPosition, RecordsSize, string.Empty, RECORDS_FONT_SIZE, UiPalette.InkDark, TextAnchor.MiddleCenter, bold: true);
        view.TipText = UiKit.Label("Tip", card.Transform, TipPosition, TipSize, string.Empty, TIP_FONT_SIZE, UiPalette.InkMuted);
        view.CountdownText = UiKit.Label("Countdown", cover.Transform, CountdownAnchor, Vector2.Zero, CountdownSize, string.Empty, UiPalette.NOTE_FONT_SIZE, CountdownColor, TextAnchor.MiddleCenter, bold: false);

        view.CloseButton = HouseAdViews.CloseButton(cover.Transform, view.Close);
        cover.SetActive(false);
        return view;
    }

    public void Show(Action onClosed) => Show(InterstitialCard.ForCurrentRun(), onClosed);

    public void Show(InterstitialCard card, Action onClosed)
    {
        _onClosed = onClosed;
        _shownTimer = 0f;
        _shownSeconds = -1;
        HeadlineText.Value = card.Headline;
        RecordsText.Value = card.Records;
        TipText.Value = card.Tip;
        ShowCountdown();
        GameObject.SetActive(true);
    }

    /// <summary>Closes the break; a second call finds nothing to close.</summary>
    public void Close()
    {
        var onClosed = _onClosed;
        if (onClosed is null)
        {
            return;
        }

        _onClosed = null;
        GameObject.SetActive(false);
        onClosed();
    }

    // While it shows, Esc is the break's: it closes the break and does not also pause the run beneath.
    protected override void OnEnable() => BackStack.Of(GameObject.Scene).Opened(this);

    protected override void OnDisable() => BackStack.Of(GameObject.Scene).Closed(this);

    protected override void Update()
    {
        if (_onClosed is null)
        {
            return;
        }

        _shownTimer += Time.DeltaTime;
        if (_shownTimer >= SHOW_SECONDS || (_shownTimer >= CLOSE_GRACE_SECONDS && IsClosePressed()))
        {
            Close();
            return;
        }

        ShowCountdown();
    }

    /// <summary>Esc or the pad's B, or a fresh press anywhere.</summary>
    private bool IsClosePressed()
    {
        return BackStack.Of(GameObject.Scene).TakesCancel(this) || HouseAdViews.IsPressedAnywhere();
    }

    private void ShowCountdown()
    {
        // The text changes once a second, not every frame.
        var seconds = (int)MathF.Ceiling(RemainingSeconds);
        if (seconds == _shownSeconds)
        {
            return;
        }

        _shownSeconds = seconds;
        CountdownText.Value = string.Format(COUNTDOWN_FORMAT, seconds);
    }
}
