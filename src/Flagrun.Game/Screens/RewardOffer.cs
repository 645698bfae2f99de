using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens;

/// <summary>
/// The success screen's offer to multiply the run's coins with a rewarded advert, and its buttons: offered
/// (reward and No) → granted (Next only) or failed (the note and No). The first answer settles it; a repeated
/// or late answer changes nothing, so the coins are never paid twice.
/// </summary>
public sealed class RewardOffer
{
    public enum State
    {
        Offered,
        Granted,
        Failed,
    }

    private readonly SuccessEndUi _screen;

    public RewardOffer(SuccessEndUi screen) => _screen = screen;

    public State Current { get; private set; }

    /// <summary>True for the answer that settles the offer: the caller pays the reward.</summary>
    public bool Grant()
    {
        if (Current != State.Offered)
        {
            return false;
        }

        Current = State.Granted;
        Remove(_screen.rewardButton);
        Remove(_screen.noButton);
        _screen.nextButton?.GameObject.SetActive(true);
        return true;
    }

    public void Fail(float noFadeSeconds)
    {
        if (Current != State.Offered)
        {
            return;
        }

        Current = State.Failed;
        Remove(_screen.rewardButton);
        _screen.rewardFailText?.GameObject.SetActive(true);

        // No is the way on now; a tap on the offer before No had come in must not leave the screen without it.
        ShowNoButton(noFadeSeconds);
    }

    /// <summary>No comes in with its label fading up; after a grant Next is the way on, and a second call changes nothing.</summary>
    public void ShowNoButton(float fadeSeconds)
    {
        var noButton = _screen.noButton;
        if (noButton is null || Current == State.Granted || noButton.GameObject.ActiveSelf)
        {
            return;
        }

        noButton.GameObject.SetActive(true);
        if (noButton.GameObject.GetComponentInChildren<Text>() is { } label)
        {
            var alpha = label.Alpha;
            label.Alpha = 0f;
            TweenExt.FadeTextAlpha(label, alpha, fadeSeconds);
        }
    }

    private static void Remove(Button? button)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = false;
        button.GameObject.SetActive(false);
    }
}
