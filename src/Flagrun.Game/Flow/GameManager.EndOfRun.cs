using Flagrun.Engine;

namespace Flagrun.Game;

/// <summary>
/// Between the end of a run and its end screen: the interstitial pacing and the end screens' entry points.
/// The advert wrapper plugs in at <see cref="TryShowInterAdWithCallback"/> and <see cref="GetRewardAdEnable"/>; until it
/// does, no advert is ever ready, so every end screen opens at once and a reward is refused.
/// </summary>
public partial class GameManager
{
    /// <summary>A lost run, <see cref="FAIL_END_UI_DELAY"/> after its end.</summary>
    public void ShowInterAdBeforeShowFailEndUi() => TryShowInterAdWithCallback(ShowFailEndUi);

    /// <summary>A won run, when the goal ending has finished.</summary>
    public void ShowInterAdBeforeShowSuccessEndUi() => TryShowInterAdWithCallback(ShowSuccessEndUi);

    public void TryShowInterAdWithCallback(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        // The advert wrapper adds the interstitial here: when CheckShowInterAdNow() holds and one is ready it
        // shows it and opens the end screen on its dismissal. Until then none is ever ready.
        callback();
    }

    /// <summary>
    /// The interstitial pacing: never in a tutorial, after a skip or in the launch wait; then the first eligible
    /// end screen, and after that when three runs have ended or the interval has passed since the last one.
    /// </summary>
    public bool CheckShowInterAdNow()
    {
        if (isTutorial || _isSkipped)
        {
            return false;
        }

        if (TimerUtils.GetSecondsFromLaunch() < Consts.INTER_AD_LAUNCH_WAIT_SECONDS)
        {
            return false;
        }

        if (!TimerUtils.CheckTimeStored(Define.TIME_KEY_INTER_AD))
        {
            return true;
        }

        if (_playsCounter >= Consts.INTER_AD_PLAYS_COUNT)
        {
            return true;
        }

        return TimerUtils.GetSecondsFrom(Define.TIME_KEY_INTER_AD) >= Consts.INTER_AD_INTERVAL_SECONDS;
    }

    public void ShowFailEndUi()
    {
        if (failEndUiObject is null)
        {
            return;
        }

        if (totalCoinsDisplay is not null)
        {
            totalCoinsDisplay.SetActive(true);
            CoinsManager.Instance.ShowAddCollectCoinsToAll();
        }

        failEndUiObject.SetActive(true);
        SoundManager.Instance.RingSoundEffect(Define.SE_NAME_FAIL, true, 1f);
    }

    public void ShowSuccessEndUi()
    {
        if (successEndUiObject is null)
        {
            return;
        }

        if (totalCoinsDisplay is not null)
        {
            CoinsManager.Instance.SaveBonusCoins();
            totalCoinsDisplay.SetActive(true);
        }

        successEndUiObject.SetActive(true);
        SoundManager.Instance.RingSoundEffect(Define.SE_NAME_CLEAR, true, 1f);
        BgmManager.Instance.PlaySuccessBgm();
    }

    /// <summary>Whether a rewarded advert is ready to be offered.</summary>
    public bool GetRewardAdEnable() => false;

    /// <summary>Without a ready rewarded advert the fail continuation runs at once.</summary>
    public void TryShowRewardAdWithCallbacks(Action? callback, Action? failCallback)
    {
        if (callback is null)
        {
            return;
        }

        if (!GetRewardAdEnable())
        {
            failCallback?.Invoke();
        }
    }

    /// <summary>The fail screen's reward: the level counts as cleared, without a score or an analytics event.</summary>
    public void SkipLevel()
    {
        _isSkipped = true;
        RaiseLevelIfNewest();
        MarkCleared();
        CoinsManager.Instance.SaveCurrentCoins();
        TrophiesManager.Instance.SaveTrophiesData();
    }
}
