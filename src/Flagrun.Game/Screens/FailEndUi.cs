using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Screens;

/// <summary>
/// The result screen of a lost run: the title strips and buttons fly in; Retry plays the level again, No goes
/// back to the map, and on the player's newest level after repeated failures a rewarded advert skips it.
/// </summary>
public class FailEndUi : Behaviour
{
    public const float SHOW_SECONDS = 0.2f;
    public const float HIDE_SECONDS = 0.15f;

    /// <summary>The reload waits for the parts to have slid out.</summary>
    public const float RETRY_DELAY = 0.2f;

    /// <summary>Tablets are short for the phone layout: everything moves down this far.</summary>
    public const float TABLET_SHIFT = 250f;

    public const float REWARD_PULSE_SCALE = 1.1f;
    public const float REWARD_PULSE_SECONDS = 0.5f;

    public GameObject? titleLevel;
    public Text? levelText;
    public GameObject? titleResult;
    public Button? retryButton;
    /// <summary>The MAP button: back to the world map.</summary>
    public Button? noButton;

    /// <summary>The SKIP LEVEL button: a rewarded advert skips the level.</summary>
    public Button? rewardButton;
    public Text? rewardFailText;

    private bool _isButtonsEnable = true;
    private bool _isCallbacksSet;

    public bool IsButtonsEnable => _isButtonsEnable;

    protected override void OnEnable()
    {
        CheckTablet();
        ShowPartsAnimation();
    }

    protected override void Start()
    {
        SetTextValues();
        SetButtonCallbacks();
        CheckRewardEnable();
    }

    public void SetTextValues()
    {
        if (levelText is null)
        {
            return;
        }

        var game = GameManager.Instance!;
        levelText.Value = StageUtils.TitleText(game.level, game.isTutorial);
    }

    public void SetButtonCallbacks()
    {
        // Listeners are added once, however often the screen is shown.
        if (_isCallbacksSet)
        {
            return;
        }

        _isCallbacksSet = true;
        retryButton?.OnClick.AddListener(RetryButton_OnClicked);
        noButton?.OnClick.AddListener(NoButton_OnClicked);
        rewardButton?.OnClick.AddListener(RewardButton_OnClicked);
    }

    /// <summary>Whether skipping this level may be offered: the newest level, not cleared, lost often enough.</summary>
    public static bool CheckSkipEligible(int level)
    {
        return level == UserData.Level
            && level < Consts.TOTAL_STAGES
            && !UserData.GetIsLevelCleared(level)
            && UserData.GetLevelTrials(level) >= Consts.SKIP_LEVEL_MIN_TRIALS;
    }

    public void CheckRewardEnable()
    {
        if (rewardButton is null)
        {
            return;
        }

        var game = GameManager.Instance!;
        var offered = CheckSkipEligible(game.level) && game.GetRewardAdEnable() && !game.isTutorial;
        if (!offered)
        {
            rewardButton.GameObject.SetActive(false);
        }
    }

    public void CheckTablet()
    {
        if (!TabletUtils.CheckTablet())
        {
            return;
        }

        // Missing parts are skipped, so a screen without a reward button still lays out on a tablet.
        EndUiMoves.Lower(titleLevel, TABLET_SHIFT);
        EndUiMoves.Lower(titleResult, TABLET_SHIFT);
        EndUiMoves.Lower(retryButton, TABLET_SHIFT);
        EndUiMoves.Lower(noButton, TABLET_SHIFT);
        EndUiMoves.Lower(rewardButton, TABLET_SHIFT);
        EndUiMoves.Lower(rewardFailText, TABLET_SHIFT);
    }

    public void ShowPartsAnimation()
    {
        if (titleLevel is not null)
        {
            EndUiMoves.SlideInFromLeft(titleLevel, SHOW_SECONDS);
        }

        if (titleResult is not null)
        {
            EndUiMoves.SlideInFromRight(titleResult, SHOW_SECONDS);
        }

        // The buttons come up as one stack, so Retry never passes over Map on the way.
        var rise = EndUiMoves.StackRise(retryButton, noButton, rewardButton);
        if (retryButton is not null)
        {
            EndUiMoves.RiseBy(retryButton.GameObject, rise, SHOW_SECONDS);
        }

        if (noButton is not null)
        {
            EndUiMoves.RiseBy(noButton.GameObject, rise, SHOW_SECONDS);
        }

        if (EndUiMoves.IsShown(rewardButton))
        {
            EndUiMoves.RiseBy(rewardButton!.GameObject, rise, SHOW_SECONDS).OnComplete(ExpandAndShrinkRewardButton);
        }

        if (EndUiMoves.IsShown(rewardFailText))
        {
            rewardFailText!.GameObject.SetActive(false);
        }
    }

    /// <summary>The skip offer pulses while it is on screen.</summary>
    public void ExpandAndShrinkRewardButton()
    {
        if (rewardButton is null || !rewardButton.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var t = rewardButton.Transform;
        t.TweenLocalScale(t.LocalScale * REWARD_PULSE_SCALE, REWARD_PULSE_SECONDS)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.InOutCubic)
            .SetTarget(t);
    }

    public void RetryButton_OnClicked()
    {
        if (!TakeButtons())
        {
            return;
        }

        Haptics.Selection();
        SoundManager.Ring(Define.SE_NAME_START_BUTTON);
        HidePartsAnimation();
        Tweens.DelayedCall(RETRY_DELAY, () => GameManager.Instance!.RetryGame()).SetTarget(this);
    }

    public void NoButton_OnClicked()
    {
        if (!TakeButtons())
        {
            return;
        }

        Haptics.Selection();
        HidePartsAnimation();
        GameManager.Instance?.SelectGame();
    }

    public void RewardButton_OnClicked()
    {
        if (!TakeButtons())
        {
            return;
        }

        Haptics.Selection();
        SoundManager.Ring(Define.SE_NAME_START_BUTTON);
        ShowRewardAd();
    }

    public void ShowRewardAd() => GameManager.Instance!.TryShowRewardAdWithCallbacks(RewardAd_OnSucceeded, RewardAd_OnFailed);

    /// <summary>The level is skipped and the screen leaves for the map; the buttons stay taken.</summary>
    public void RewardAd_OnSucceeded()
    {
        // Leaving is final, whatever state the buttons were in when the grant arrived.
        _isButtonsEnable = false;
        RemoveRewardButton();
        GameManager.Instance?.SkipLevel();
        HidePartsAnimation();
        GameManager.Instance?.SelectGame();
    }

    public void RewardAd_OnFailed()
    {
        _isButtonsEnable = true;
        RemoveRewardButton();
        if (rewardFailText is not null)
        {
            rewardFailText.GameObject.SetActive(true);
        }
    }

    public void HidePartsAnimation()
    {
        if (titleLevel is not null)
        {
            EndUiMoves.SlideOutLeft(titleLevel, HIDE_SECONDS);
        }

        EndUiMoves.SlideToLocalX(titleResult, Screen.Width + (UiSizes.Width(titleResult) / 2f), HIDE_SECONDS);

        if (retryButton is not null)
        {
            EndUiMoves.SinkButton(retryButton, HIDE_SECONDS);
        }

        if (noButton is not null)
        {
            EndUiMoves.SinkButton(noButton, HIDE_SECONDS);
        }

        if (EndUiMoves.IsShown(rewardButton))
        {
            EndUiMoves.SinkButton(rewardButton!, HIDE_SECONDS);
        }

        if (EndUiMoves.IsShown(rewardFailText))
        {
            TweenExt.FadeTextAlpha(rewardFailText!, 0f, HIDE_SECONDS);
        }
    }

    /// <summary>The shared gate of the three buttons: true for the one tap that may act.</summary>
    private bool TakeButtons()
    {
        if (!_isButtonsEnable)
        {
            return false;
        }

        _isButtonsEnable = false;
        return true;
    }

    private void RemoveRewardButton()
    {
        if (rewardButton is null)
        {
            return;
        }

        Tweens.Kill(rewardButton.Transform);
        rewardButton.Interactable = false;
        rewardButton.GameObject.SetActive(false);
    }
}
