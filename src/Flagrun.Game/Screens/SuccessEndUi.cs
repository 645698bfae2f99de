using System.Collections;
using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Rendering;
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
public class SuccessEndUi : Behaviour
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

    /// <summary>Particles per doubling of the coins counted in.</summary>
    public const int PARTICLES_PER_DOUBLING = 4;

    // Coin particles scatter over this fraction of the screen width around their start.
    public const float PARTICLE_SPREAD_X = 0.25f;
    public const float PARTICLE_SPREAD_Y = 0.1f;
    public const float PARTICLE_POP_SCALE = 1.1f;
    public const float PARTICLE_POP_SECONDS = 0.02f;
    public const float PARTICLE_FLY_SECONDS = 0.4f;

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

    private readonly List<(GameObject Coin, Action Hide)> _coinParticles = [];
    public TrophyPopup? trophyPopup;
    public GameObject? confettiEffectsObject;
    public GameObject? allCoinsText;

    private bool _isButtonsEnable = true;
    private bool _isRewardEnable = true;
    private bool _isCallbacksSet;
    private bool _isRewardSettled;
    private bool _isRewardGranted;

    public bool IsButtonsEnable => _isButtonsEnable;

    public bool IsRewardEnable => _isRewardEnable;

    /// <summary>When the reward (or Next) button starts its move-in, in seconds after activation.</summary>
    public float ButtonsStartTime { get; private set; }

    /// <summary>About as many coins as are in the air at once at 60 frames a second (one leaves each frame).</summary>
    private const int COIN_PARTICLES_KEPT = 28;

    protected override void Awake()
    {
        // Made with the screen, so the coins' flight builds nothing while it plays.
        if (coinParticleTemplate is not null)
        {
            while (_coinParticles.Count < COIN_PARTICLES_KEPT)
            {
                NewCoinParticle(coinParticleTemplate).Coin.SetActive(false);
            }
        }
    }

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
        var game = GameManager.Instance;
        var coinsManager = CoinsManager.Instance;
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

        flags.SetFlags(FlagsManager.Instance.flags);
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

        trophies.ConstructTrophiesDisplay(TrophiesManager.Instance.GetTotalTrophies());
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
        var game = GameManager.Instance;
        _isRewardEnable = game.GetRewardAdEnable() && CoinsManager.Instance.GetCollectCoins() > 0 && !game.isTutorial;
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

    /// <summary>
    /// Confetti one unit in front of the main camera. It is placed before it starts, so the first burst leaves from
    /// there, and it rides with the camera, which keeps swinging round the runner while the screen is open.
    /// </summary>
    public void ShowConfettiEffect()
    {
        if (confettiEffectsObject is null)
        {
            return;
        }

        if (Camera.Main is { } camera)
        {
            var t = camera.Transform;
            confettiEffectsObject.Transform.SetParent(t, worldPositionStays: true);
            confettiEffectsObject.Transform.Position = t.Position + t.Forward;
            confettiEffectsObject.Transform.Rotation = t.Rotation;
        }

        confettiEffectsObject.SetActive(true);
    }

    public void ShowPartsAnimation()
    {
        var a = animDuration;
        var delay = FIRST_PART_DELAY;

        // The sound track is its own timeline; it has no entry for the flags, so from the bonus on it runs ahead.
        var sounds = Tweens.Sequence().AppendInterval(FIRST_PART_DELAY).SetTarget(this);

        if (titleLevel is not null)
        {
            EndUiMoves.SlideInFromLeft(titleLevel, a).SetDelay(delay).SetEase(Ease.InOutBounce).OnComplete(RingHapticFeedback);
            sounds.AppendCallback(RingJumpSoundEffect).AppendInterval(TITLE_LEVEL_GAP * a);
            delay += TITLE_LEVEL_GAP * a;
        }

        if (titleResult is not null)
        {
            EndUiMoves.SlideInFromRight(titleResult, a).SetDelay(delay).SetEase(Ease.InOutBounce).OnComplete(RingHapticFeedback);
            sounds.AppendCallback(RingJumpSoundEffect).AppendInterval(a);
            delay += a;
        }

        if (coins is not null)
        {
            EndUiMoves.SlideInLocalFromWorldX(coins, -UiSizes.Width(coins), a).SetDelay(delay).SetEase(Ease.InOutBounce).OnComplete(OnCoinsArrived);
            sounds.AppendCallback(RingJumpSoundEffect).AppendInterval(COINS_GAP * a);
            delay += COINS_GAP * a;
        }

        if (flags is not null)
        {
            flags.ShowAnimation(delay, FLAGS_MOVE * a, FLAG_INTERVAL);
            delay += (FLAGS_MOVE * a) + (Math.Max(0, flags.GetFlagsCount() - 1) * FLAG_INTERVAL);
        }

        if (bonusCoins is not null)
        {
            EndUiMoves.SlideInLocalFromWorldX(bonusCoins, Screen.Width + (UiSizes.Width(bonusCoins) / 2f), a)
                .SetDelay(delay).SetEase(Ease.InOutBounce).OnComplete(OnBonusArrived);
            sounds.AppendCallback(RingJumpSoundEffect).AppendInterval(BONUS_GAP * a);
            delay += BONUS_GAP * a;
        }

        if (trophies is not null)
        {
            var trophiesManager = TrophiesManager.Instance;
            var total = trophiesManager.GetTotalTrophies();
            var sum = 0f;
            for (var i = 0; i < total; i++)
            {
                var acquired = trophiesManager.GetIsTrophyAcquired(i);
                var duration = a * (acquired ? TROPHY_ACQUIRED_TIME : TROPHY_MISSED_TIME);
                trophies.ShowTrophyAnimationWithDelay(i, acquired, duration, delay + sum);
                sum += duration;
            }

            sounds.AppendCallback(RingJumpSoundEffect).AppendInterval(sum);
            delay += sum;
        }

        if (trophyPopup is not null)
        {
            Tweens.Sequence().AppendInterval(delay).AppendCallback(CheckTrophyPopup).SetTarget(this);
        }

        ButtonsStartTime = delay;
        var leaveButton = _isRewardEnable ? rewardButton : nextButton;
        if (leaveButton is not null)
        {
            EndUiMoves.RiseFromBottom(leaveButton.GameObject, a).SetDelay(delay).SetEase(Ease.InOutBounce);
            sounds.AppendCallback(RingJumpSoundEffect).AppendInterval(BUTTON_GAP * a);
        }

        if (_isRewardEnable && rewardButton is not null)
        {
            delay += BUTTON_GAP * a;
        }

        if (_isRewardEnable && noButton is not null)
        {
            // No appears once the offer has been on screen for a while, fading its label in.
            noButton.GameObject.SetActive(false);
            Tweens.Sequence().AppendInterval(delay).AppendCallback(ShowNoButton).SetTarget(this);
        }

        if (EndUiMoves.IsShown(rewardFailText))
        {
            rewardFailText!.GameObject.SetActive(false);
        }

        if (trophyPopup is not null && trophyPopup.GameObject.ActiveSelf)
        {
            trophyPopup.GameObject.SetActive(false);
        }
    }

    public void HidePartsAnimation()
    {
        var width = Screen.Width;
        if (titleLevel is not null)
        {
            EndUiMoves.SlideOutLeft(titleLevel, HIDE_SECONDS).SetEase(Ease.InOutBounce);
        }

        EndUiMoves.SlideToLocalX(titleResult, width + (UiSizes.Width(titleResult) / 2f), HIDE_SECONDS);
        EndUiMoves.SlideToLocalX(coins, -UiSizes.Width(coins), HIDE_SECONDS);
        EndUiMoves.SlideToLocalX(bonus, width + (UiSizes.Width(bonus) / 2f), HIDE_SECONDS);
        if (trophies is not null)
        {
            trophies.GetComponent<RectTransform>()?.TweenAnchorPosX(-width - (UiSizes.Width(trophies) / 2f), HIDE_SECONDS);
        }

        if (EndUiMoves.IsShown(rewardButton))
        {
            EndUiMoves.SinkButton(rewardButton!, HIDE_SECONDS);
        }

        if (EndUiMoves.IsShown(noButton))
        {
            noButton!.Interactable = false;
            if (noButton.GameObject.GetComponentInChildren<Text>() is { } label)
            {
                TweenExt.FadeTextAlpha(label, 0f, HIDE_SECONDS);
            }
        }

        if (EndUiMoves.IsShown(nextButton))
        {
            EndUiMoves.SinkButton(nextButton!, HIDE_SECONDS);
        }

        if (EndUiMoves.IsShown(rewardFailText))
        {
            rewardFailText!.TweenFade(0f, HIDE_SECONDS);
        }
    }

    public void ShowAddCollectCoins()
    {
        var added = CoinsManager.Instance.ShowAddCollectCoinsToAll();
        ShowCoinParticle(added, PositionOf(collectCoinsText));
    }

    public void ShowAddBonusCoins()
    {
        var added = CoinsManager.Instance.ShowAddBonusCoinsToAll();
        ShowCoinParticle(added, PositionOf(bonusText));
    }

    public void ShowAddRewardCoins()
    {
        var added = CoinsManager.Instance.ShowAddRewardCoinsToAll();
        ShowCoinParticle(added, PositionOf(rewardButton));
    }

    /// <summary>Four coins fly per doubling of the amount: none for 1, 4 for 2–3, 8 for 4–7.</summary>
    public static int CoinParticleCount(int num) => num > 0 ? PARTICLES_PER_DOUBLING * (int)Math.Floor(Math.Log2(num)) : 0;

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
    public IEnumerator GenerateCoinParticle(int frames, Vector2 startOrigin, Vector2 endPosition)
    {
        if (coinParticleTemplate is null)
        {
            yield break;
        }

        while (frames > 0)
        {
            var (particle, hide) = FreeCoinParticle(coinParticleTemplate);
            particle.SetActive(true);
            var width = Screen.Width;
            var dx = (Random.Shared.NextSingle() - 0.5f) * 2f * PARTICLE_SPREAD_X * width;
            var dy = (Random.Shared.NextSingle() - 0.5f) * 2f * PARTICLE_SPREAD_Y * width;
            var t = particle.Transform;
            t.LocalScale = Vector3.One;
            t.Position = new Vector3(startOrigin.X + dx, startOrigin.Y + dy, 0f);
            Tweens.Sequence()
                .Append(t.TweenLocalScale(Vector3.One * PARTICLE_POP_SCALE, PARTICLE_POP_SECONDS))
                .Append(t.TweenLocalScale(Vector3.One, PARTICLE_FLY_SECONDS))
                .SetTarget(t);
            Tweens.Sequence()
                .AppendInterval(PARTICLE_POP_SECONDS)
                .Append(t.TweenPosition(new Vector3(endPosition.X, endPosition.Y, 0f), PARTICLE_FLY_SECONDS))
                .AppendCallback(hide)
                .SetTarget(t);
            RingHapticFeedback();
            SoundManager.Ring(Define.SE_NAME_COIN);
            yield return null;
            frames--;
        }
    }

    /// <summary>A coin that has landed (hidden), or a new one: coins are kept for the next flight, so a flight
    /// builds nothing once the screen has shown its first.</summary>
    private (GameObject Coin, Action Hide) FreeCoinParticle(Template template)
    {
        for (var i = 0; i < _coinParticles.Count; i++)
        {
            var entry = _coinParticles[i];
            if (entry.Coin && !entry.Coin.ActiveSelf)
            {
                return entry;
            }
        }

        return NewCoinParticle(template);
    }

    private (GameObject Coin, Action Hide) NewCoinParticle(Template template)
    {
        var coin = Resources.Instantiate(template, Transform);
        var made = (coin, (Action)(() => coin.SetActive(false)));
        _coinParticles.Add(made);
        return made;
    }

    public void CheckTrophyPopup()
    {
        if (TrophiesManager.Instance.achievedNow)
        {
            ShowTrophyPopup();
        }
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

    public void ShowRewardAd() => GameManager.Instance.TryShowRewardAdWithCallbacks(RewardAd_OnSucceeded, RewardAd_OnFailed);

    public void RewardAd_OnSucceeded()
    {
        // One answer per offer: a repeated grant must not pay the coins twice.
        if (_isRewardSettled)
        {
            return;
        }

        _isRewardSettled = true;
        _isRewardGranted = true;
        _isButtonsEnable = true;
        CoinsManager.Instance.SaveRewardCoins();
        RingHapticFeedback();
        ShowAddRewardCoins();
        RemoveButton(rewardButton);
        RemoveButton(noButton);
        nextButton?.GameObject.SetActive(true);
    }

    public void RewardAd_OnFailed()
    {
        if (_isRewardSettled)
        {
            return;
        }

        _isRewardSettled = true;
        _isButtonsEnable = true;
        RemoveButton(rewardButton);
        rewardFailText?.GameObject.SetActive(true);

        // No is the way on now; a tap on the offer before No had come in must not leave the screen without it.
        ShowNoButton();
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
        GameManager.Instance.SelectGame();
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

    private void ShowNoButton()
    {
        // After a granted reward Next is the way on; a second call (the timeline after a failure) changes nothing.
        if (noButton is null || _isRewardGranted || noButton.GameObject.ActiveSelf)
        {
            return;
        }

        noButton.GameObject.SetActive(true);
        if (noButton.GameObject.GetComponentInChildren<Text>() is { } label)
        {
            var alpha = label.Alpha;
            label.Alpha = 0f;
            TweenExt.FadeTextAlpha(label, alpha, animDuration);
        }
    }

    private static void RemoveButton(Button? button)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = false;
        button.GameObject.SetActive(false);
    }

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
