/*
 * Schedules how the success screen's parts fly in and out and where its confetti plays. OnEnable
 * first fills and builds the parts, which also settles _isRewardEnable and hides the trophies,
 * then calls ShowConfettiEffect and ShowPartsAnimation. The entry schedules its moves up front
 * with growing delays, and the completion callbacks of the coin parts start the counting.
 * NoButton_OnClicked calls HidePartsAnimation just before it asks for the world map.
 */
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Screens;

/// <summary>The success screen's confetti and its entry and exit timelines.</summary>
public partial class SuccessEndUi
{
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

        // Without a main camera the confetti still plays, from wherever it already stands.
        if (Camera.Main is { } camera)
        {
            var t = camera.Transform;
            confettiEffectsObject.Transform.SetParent(t, worldPositionStays: true);
            confettiEffectsObject.Transform.Position = t.Position + t.Forward;
            confettiEffectsObject.Transform.Rotation = t.Rotation;
        }

        confettiEffectsObject.SetActive(true);
    }

    /// <summary>
    /// A running delay places each part after the one before; a missing part adds nothing, so later
    /// ones move up. With a = 0.5 the level title starts at 0.2 s, the result at 0.35 s, the coins
    /// at 0.85 s and the flags at 1.15 s.
    /// </summary>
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
            // The collected coins are added to the owned total only when this move ends, a seconds
            // after its start.
            EndUiMoves.SlideInLocalFromWorldX(coins, -UiSizes.Width(coins), a).SetDelay(delay).SetEase(Ease.InOutBounce).OnComplete(OnCoinsArrived);
            sounds.AppendCallback(RingJumpSoundEffect).AppendInterval(COINS_GAP * a);
            delay += COINS_GAP * a;
        }

        if (flags is not null)
        {
            flags.ShowAnimation(delay, FLAGS_MOVE * a, FLAG_INTERVAL);
            // One move time plus one interval for each flag after the first: with a = 0.5, three
            // flags take 0.2 + 2 * 0.05 = 0.3 s. Math.Max keeps an empty row from subtracting an
            // interval.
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
            var trophiesManager = TrophiesManager.Instance!;
            var total = trophiesManager.GetTotalTrophies();
            var sum = 0f;
            // The trophies play one after another, so sum is both the next one's offset and, at
            // the end, the row's length. With a = 0.5, acquired, missed, acquired start at 0, 0.3
            // and 0.45 s and take 0.75 s together.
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
            // Due as the leave button starts to rise; CheckTrophyPopup opens nothing unless a set
            // was completed now, and then waits for the coin count.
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
            // Holds No back by a further 2 * a, one second at a = 0.5, but only when there is a
            // reward button to show first.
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

        // The popup opens by being activated, so it has to be inactive before CheckTrophyPopup
        // comes due.
        if (trophyPopup is not null && trophyPopup.GameObject.ActiveSelf)
        {
            trophyPopup.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Starts the exit moves and returns without waiting for them; the caller has already locked
    /// the buttons.
    /// </summary>
    public void HidePartsAnimation()
    {
        var width = Screen.Width;
        if (titleLevel is not null)
        {
            EndUiMoves.SlideOutLeft(titleLevel, HIDE_SECONDS).SetEase(Ease.InOutBounce);
        }

        EndUiMoves.SlideToLocalX(titleResult, width + (UiSizes.Width(titleResult) / 2f), HIDE_SECONDS);
        EndUiMoves.SlideToLocalX(coins, -UiSizes.Width(coins), HIDE_SECONDS);
        // The exit moves bonus, whereas the entry moves flags and bonusCoins separately.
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
            // No fades in place instead of sinking, so it is made untappable while its label is
            // still visible.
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
}
