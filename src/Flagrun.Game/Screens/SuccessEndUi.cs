using System.Collections;
using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Screens;

/// <summary>
/// The result screen of a cleared level. When its object becomes active it fills its parts from the run, flies
/// them in one after another, counts the collected and bonus coins into the owned total with flying coins,
/// offers a rewarded advert that multiplies the run's coins, opens the trophy popup for a completed trophy set,
/// and leaves for the world map.
/// </summary>
public partial class SuccessEndUi : Behaviour
{
    /// <summary>The base duration a of the entry timeline, in seconds.</summary>
    public float animDuration = 0.5f;

    public const float FIRST_PART_DELAY = 0.2f;
    public const float HIDE_SECONDS = 0.3f;
    public const float FLAG_INTERVAL = 0.05f;

    // Fractions of a: the gaps between the parts and their move times.
    public const float TITLE_LEVEL_GAP = 0.3f;
    public const float COINS_GAP = 0.6f;
    public const float FLAGS_MOVE = 0.4f;
    public const float BONUS_GAP = 0.3f;
    public const float TROPHY_ACQUIRED_TIME = 0.6f;
    public const float TROPHY_MISSED_TIME = 0.3f;
    public const float BUTTON_GAP = 2f;

    // Tablets are short for the phone layout: the parts move down.
    public const float TABLET_TITLE_SHIFT = 150f;
    public const float TABLET_ROW_SHIFT = 25f;
    public const float TABLET_BUTTON_SHIFT = 250f;

    /// <summary>How long a reward too large for the counter's own steps takes to count up, in seconds.</summary>
    public const float REWARD_COUNT_SECONDS = 1f;

    public const string AIM_COINS_FORMAT = "/{0}";
    public const string BONUS_FORMAT = "+{0}";
    public const string REWARD_FORMAT = "x{0}";
    public const int BONUS_DIGITS = 3;

    public GameObject? titleLevel;
    public Text? levelText;
    public GameObject? titleResult;
    public GameObject? coins;
    public Text? collectCoinsText;
    public Text? aimCoinsText;
    public GameObject? bonus;
    public FlagsUI? flags;
    public GameObject? bonusCoins;
    public Text? bonusText;
    public TrophiesUI? trophies;
    public Button? rewardButton;
    public Text? rewardText;
    public Button? noButton;
    public Button? nextButton;
    public Text? rewardFailText;
    public Template? coinParticleTemplate;
    public TrophyPopup? trophyPopup;
    public GameObject? confettiEffectsObject;
    public GameObject? allCoinsText;

    private bool _isButtonsEnable = true;
    private bool _isRewardEnable = true;
    private bool _isCallbacksSet;
    private CoinFlight? _coinFlight;
    private bool _isRewardCounting;
    private RewardOffer? _offer;

    public bool IsButtonsEnable => _isButtonsEnable;

    public bool IsRewardEnable => _isRewardEnable;

    /// <summary>When the reward (or Next) button starts its move-in, in seconds after activation.</summary>
    public float ButtonsStartTime { get; private set; }

    public RewardOffer Offer => _offer ??= new RewardOffer(this);

    /// <summary>The coins in flight to the owned total; null without a coin template.</summary>
    public CoinFlight? CoinFlight => _coinFlight;

    /// <summary>True while the owned total is still counting up or coins are still flying to it.</summary>
    public bool IsCoinCountRunning =>
        _isRewardCounting || (_coinFlight?.IsFlying ?? false) || (allCoinsText?.GetComponent<FormattedTextCounter>()?.IsCounting ?? false);

    // Made with the screen, so the coins' flight builds nothing while it plays.
    protected override void Awake() => _coinFlight = coinParticleTemplate is null ? null : new CoinFlight(coinParticleTemplate, Transform);

    protected override void OnEnable()
    {
        SetValuesAndConstructParts();
        ShowConfettiEffect();
        ShowPartsAnimation();
    }

    public void SetValuesAndConstructParts()
    {
        SetTextValues();
        ConstructFlagsUi();
        ConstructTrophiesUi();
        SetButtonCallbacks();
        CheckRewardEnable();
        CheckTablet();
    }

    public void SetTextValues()
    {
        var game = GameManager.Instance!;
        var coinsManager = CoinsManager.Instance!;
        if (levelText is not null)
        {
            levelText.Value = StageUtils.TitleText(game.level, game.isTutorial);
        }

        if (collectCoinsText is not null)
        {
            collectCoinsText.Value = coinsManager.GetCollectCoins().ToString(CultureInfo.InvariantCulture);
        }

        if (aimCoinsText is not null)
        {
            aimCoinsText.Value = string.Format(CultureInfo.InvariantCulture, AIM_COINS_FORMAT, coinsManager.GetTotalCoins());
        }

        if (bonusText is not null)
        {
            bonusText.Value = string.Format(BONUS_FORMAT, NumberUtils.DoubleToFormatString(coinsManager.GetBonusCoins(), BONUS_DIGITS));
        }

        if (rewardText is not null)
        {
            rewardText.Value = string.Format(CultureInfo.InvariantCulture, REWARD_FORMAT, coinsManager.rewardEffect);
        }
    }

    public void ConstructFlagsUi()
    {
        if (flags is null)
        {
            return;
        }

        flags.SetFlags(FlagsManager.Instance!.flags);
        AlignFlagsAndBonusText();
    }

    /// <summary>The flags and the bonus coins stand side by side, flags left, centred together.</summary>
    public void AlignFlagsAndBonusText()
    {
        if (flags is null || bonusCoins is null)
        {
            return;
        }

        var flagsWidth = UiSizes.Width(flags);
        var bonusWidth = UiSizes.Width(bonusCoins);
        var center = (flagsWidth + bonusWidth) / 2f;
        flags.Transform.SetLocalPosX((flagsWidth / 2f) - center);
        bonusCoins.Transform.SetLocalPosX(center - (bonusWidth / 2f));
    }

    public void ConstructTrophiesUi()
    {
        if (trophies is null)
        {
            return;
        }

        trophies.ConstructTrophiesDisplay(TrophiesManager.Instance!.GetTotalTrophies());
        trophies.HideTrophiesForAnimation();
    }

    public void SetButtonCallbacks()
    {
        // Listeners are added once, however often the screen is shown.
        if (_isCallbacksSet)
        {
            return;
        }

        _isCallbacksSet = true;
        rewardButton?.OnClick.AddListener(RewardButton_OnClicked);
        noButton?.OnClick.AddListener(NoButton_OnClicked);
        nextButton?.OnClick.AddListener(NoButton_OnClicked);
    }

    public void CheckRewardEnable()
    {
        var game = GameManager.Instance!;
        _isRewardEnable = game.GetRewardAdEnable() && CoinsManager.Instance!.GetCollectCoins() > 0 && !game.isTutorial;
        if (_isRewardEnable)
        {
            return;
        }

        rewardButton?.GameObject.SetActive(false);
        noButton?.GameObject.SetActive(false);
        nextButton?.GameObject.SetActive(true);
    }

    public void CheckTablet()
    {
        if (!TabletUtils.CheckTablet())
        {
            return;
        }

        // Missing parts are skipped rather than stopping the screen.
        EndUiMoves.Lower(titleLevel, TABLET_TITLE_SHIFT);
        EndUiMoves.Lower(titleResult, TABLET_TITLE_SHIFT);
        EndUiMoves.Lower(coins, TABLET_ROW_SHIFT);
        EndUiMoves.Lower(bonus, TABLET_ROW_SHIFT);
        EndUiMoves.Lower(trophies, TABLET_ROW_SHIFT);
        EndUiMoves.Lower(rewardButton, TABLET_BUTTON_SHIFT);
        EndUiMoves.Lower(noButton, TABLET_BUTTON_SHIFT);
        EndUiMoves.Lower(nextButton, TABLET_BUTTON_SHIFT);
        EndUiMoves.Lower(rewardFailText, TABLET_BUTTON_SHIFT);
    }

    public void ShowAddCollectCoins()
    {
        var added = CoinsManager.Instance!.ShowAddCollectCoinsToAll();
        ShowCoinParticle(added, PositionOf(collectCoinsText));
    }

    public void ShowAddBonusCoins()
    {
        var added = CoinsManager.Instance!.ShowAddBonusCoinsToAll();
        ShowCoinParticle(added, PositionOf(bonusText));
    }

    public void ShowAddRewardCoins()
    {
        var counter = allCoinsText?.GetComponent<FormattedTextCounter>();
        var shown = counter?.CurrentValue ?? 0;
        var added = CoinsManager.Instance!.ShowAddRewardCoinsToAll();
        ShowCoinParticle(added, PositionOf(rewardButton));
        if (counter is not null && added > 0)
        {
            CountWholeWay(counter, shown, UserData.Coin);
        }
    }

    /// <summary>
    /// A multiplied reward is often far larger than the total it joins (83K becoming 137K): the counter's own
    /// count then covers only its last steps and the total seems to jump. Such a count is run here instead,
    /// from the shown value all the way to the total over <see cref="REWARD_COUNT_SECONDS"/>.
    /// </summary>
    private void CountWholeWay(FormattedTextCounter counter, double from, double to)
    {
        var change = to - from;
        var unit = FormattedTextCounter.CalculateCountUnit(from, change);
        if (change <= 0 || (unit > 0 && unit * CoinsManager.ALL_COINS_COUNT_STEPS >= change))
        {
            return;
        }

        // Switching the counter off and on ends its own count (at its target); the tween then counts from the
        // value that was on screen.
        counter.Enabled = false;
        counter.Enabled = true;
        counter.SetValueWithoutAnimation(from);
        _isRewardCounting = true;
        Tweens.Value(0f, 1f, REWARD_COUNT_SECONDS, t => counter.SetValueWithoutAnimation(Math.Round(from + (change * t))))
            .OnComplete(() =>
            {
                counter.SetValueWithoutAnimation(to);
                _isRewardCounting = false;
            })
            .SetTarget(counter.GameObject);
    }

    /// <summary>Four coins fly per doubling of the amount: none for 1, 4 for 2–3, 8 for 4–7.</summary>
    public static int CoinParticleCount(int num) => CoinFlight.CountFor(num);

    public void ShowCoinParticle(int num, Vector2 startPosition)
    {
        if (allCoinsText is null)
        {
            return;
        }

        var end = allCoinsText.Transform.Position;
        StartCoroutine(GenerateCoinParticle(CoinParticleCount(num), startPosition, new Vector2(end.X, end.Y)));
    }

    /// <summary>One coin a frame, scattered around the start, popping and flying to the owned-coins display.</summary>
    public IEnumerator GenerateCoinParticle(int frames, Vector2 startOrigin, Vector2 endPosition) =>
        _coinFlight?.Fly(frames, startOrigin, endPosition) ?? Enumerable.Empty<object>().GetEnumerator();

    /// <summary>
    /// Opens the popup for a completed trophy set once the coins have been counted in, so it never covers the
    /// count; the buttons wait for it from now on.
    /// </summary>
    public void CheckTrophyPopup()
    {
        if (!TrophiesManager.Instance!.achievedNow || trophyPopup is null)
        {
            return;
        }

        _isButtonsEnable = false;
        StartCoroutine(ShowTrophyPopupAfterCount());
    }

    private IEnumerator ShowTrophyPopupAfterCount()
    {
        while (IsCoinCountRunning)
        {
            yield return null;
        }

        ShowTrophyPopup();
    }

    public void ShowTrophyPopup()
    {
        if (trophyPopup is null)
        {
            return;
        }

        _isButtonsEnable = false;
        trophyPopup.OnPopupClosed -= TrophyPopup_OnClosed;
        trophyPopup.OnPopupClosed += TrophyPopup_OnClosed;
        trophyPopup.GameObject.SetActive(true);
    }

    public void TrophyPopup_OnClosed() => _isButtonsEnable = true;

    public void RingJumpSoundEffect() => SoundManager.Ring(Define.SE_NAME_JUMP);

    public void RingHapticFeedback() => Haptics.LightImpact();

    public void RewardButton_OnClicked()
    {
        if (!_isButtonsEnable)
        {
            return;
        }

        _isButtonsEnable = false;
        Haptics.Selection();
        SoundManager.Ring(Define.SE_NAME_START_BUTTON);
        ShowRewardAd();
    }

    public void ShowRewardAd() => GameManager.Instance!.TryShowRewardAdWithCallbacks(RewardAd_OnSucceeded, RewardAd_OnFailed);

    public void RewardAd_OnSucceeded()
    {
        // One answer per offer: a repeated grant must not pay the coins twice.
        if (!Offer.Grant())
        {
            return;
        }

        _isButtonsEnable = true;
        CoinsManager.Instance?.SaveRewardCoins();
        RingHapticFeedback();
        ShowAddRewardCoins();
    }

    public void RewardAd_OnFailed()
    {
        if (Offer.Current != RewardOffer.State.Offered)
        {
            return;
        }

        _isButtonsEnable = true;
        Offer.Fail(animDuration);
    }

    /// <summary>No and Next: leave for the world map.</summary>
    public void NoButton_OnClicked()
    {
        if (!_isButtonsEnable)
        {
            return;
        }

        _isButtonsEnable = false;
        Haptics.Selection();
        SoundManager.Ring(Define.SE_NAME_START_BUTTON);
        HidePartsAnimation();
        GameManager.Instance?.SelectGame();
    }

    private void OnCoinsArrived()
    {
        RingHapticFeedback();
        ShowAddCollectCoins();
    }

    private void OnBonusArrived()
    {
        RingHapticFeedback();
        ShowAddBonusCoins();
    }

    private void ShowNoButton() => Offer.ShowNoButton(animDuration);

    private static Vector2 PositionOf(Component? part)
    {
        if (part is null)
        {
            return Vector2.Zero;
        }

        var p = part.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
