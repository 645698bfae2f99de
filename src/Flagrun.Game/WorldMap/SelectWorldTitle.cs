/*
 * Animates a banner whose cycle is driven by its own activation. Awake measures the travel
 * distance, records the resting positions and parks the pieces off to the right; enabling runs
 * Show, which ends by calling Hide, which deactivates the object. Disabling then parks the pieces
 * again for the next run. SetWorldID only picks the digit, so it belongs before activation.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The world banner shown on arrival through a warp: the title word's pieces slide in from the right one after
/// another, then the world's digit, hold, and slide out to the left. Disabled, it waits off screen to the right.
/// </summary>
public class SelectWorldTitle : Behaviour
{
    /// <summary>
    /// Each slide time is per piece, and pieces move in turn. With five word pieces and the number,
    /// a run takes 6 × 0.25 + 0.5 + 6 × 0.15 = 2.9 seconds.
    /// </summary>
    public const float SLIDE_IN_SECONDS = 0.25f;
    public const float HOLD_SECONDS = 0.5f;
    public const float SLIDE_OUT_SECONDS = 0.15f;

    public Image?[] worldImages = new Image?[5];
    public GameObject? numbers;
    public Image?[] numberImages = new Image?[3];

    private Vector2[] _worldDefaultPositions = new Vector2[5];
    private Vector2 _numberDefaultPosition;
    private bool _isPositionStored;
    private float _moveDistance;

    public float MoveDistance => _moveDistance;

    protected override void Awake()
    {
        // Canvas units, which is what the pieces move in; the screen width when the banner is not under a canvas.
        _moveDistance = Transform.Root.GetComponent<RectTransform>() is { } root && root.Size.X > 0f ? root.Size.X : Screen.Width;
        // Needs _moveDistance, so it runs after the measurement above.
        PrepareAnimation();
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable() => PrepareAnimation();

    public void SetWorldID(int worldID)
    {
        // Ids count from 0 and match the image index; an id outside the array turns every digit
        // off.
        for (var i = 0; i < numberImages.Length; i++)
        {
            numberImages[i]?.GameObject.SetActive(i == worldID);
        }
    }

    public void PrepareAnimation()
    {
        if (_worldDefaultPositions.Length != worldImages.Length)
        {
            _worldDefaultPositions = new Vector2[worldImages.Length];
        }

        for (var i = 0; i < worldImages.Length; i++)
        {
            if (Rect(worldImages[i]) is not { } rect)
            {
                continue;
            }

            // Resting positions are read only on the first pass. Later passes find the pieces
            // wherever the slide left them, and storing that would shift the banner further on
            // each run.
            if (!_isPositionStored)
            {
                _worldDefaultPositions[i] = rect.AnchoredPosition;
            }

            rect.AnchoredPosition = _worldDefaultPositions[i] + new Vector2(_moveDistance, 0f);
        }

        if (numbers?.GetComponent<RectTransform>() is { } numberRect)
        {
            if (!_isPositionStored)
            {
                _numberDefaultPosition = numberRect.AnchoredPosition;
            }

            numberRect.AnchoredPosition = _numberDefaultPosition + new Vector2(_moveDistance, 0f);
        }

        _isPositionStored = true;
    }

    public void Show()
    {
        var sequence = Tweens.Sequence();
        for (var i = 0; i < worldImages.Length; i++)
        {
            // A missing piece adds no step, so the next one follows without a gap.
            if (Rect(worldImages[i]) is { } rect)
            {
                sequence.Append(rect.TweenAnchorPosX(_worldDefaultPositions[i].X, SLIDE_IN_SECONDS).SetEase(Ease.OutCubic));
            }
        }

        if (numbers?.GetComponent<RectTransform>() is { } numberRect)
        {
            sequence.Append(numberRect.TweenAnchorPosX(_numberDefaultPosition.X, SLIDE_IN_SECONDS).SetEase(Ease.OutCubic));
        }

        sequence.AppendInterval(HOLD_SECONDS).AppendCallback(Hide).SetTarget(this);
    }

    public void Hide()
    {
        var sequence = Tweens.Sequence();
        for (var i = 0; i < worldImages.Length; i++)
        {
            if (Rect(worldImages[i]) is { } rect)
            {
                // The exit is one travel distance left of rest: with rest at 100 and a distance of
                // 1000, a piece waits at 1100, stops at 100 and leaves to -900.
                sequence.Append(rect.TweenAnchorPosX(_worldDefaultPositions[i].X - _moveDistance, SLIDE_OUT_SECONDS).SetEase(Ease.InCubic));
            }
        }

        if (numbers?.GetComponent<RectTransform>() is { } numberRect)
        {
            sequence.Append(numberRect.TweenAnchorPosX(_numberDefaultPosition.X - _moveDistance, SLIDE_OUT_SECONDS).SetEase(Ease.InCubic));
        }

        // Deactivation comes last because it triggers OnDisable, which moves the pieces back to
        // the right at once.
        sequence.AppendCallback(() => GameObject.SetActive(false)).SetTarget(this);
    }

    private static RectTransform? Rect(Image? image) => image?.GameObject.GetComponent<RectTransform>();
}
