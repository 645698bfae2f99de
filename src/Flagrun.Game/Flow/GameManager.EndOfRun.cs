using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;

namespace Flagrun.Game.Flow;

/// <summary>
/// Between the end of a run and its end screen: the interstitial pacing, the end screens, the rewarded adverts
/// the end screens offer, and skipping a level. Advert handlers are attached only while an advert is pending.
/// </summary>
public partial class GameManager
{
    private Action? _onInterAdDidFinished;
    private Action? _onRewardAdDidSucceeded;
    private Action? _onRewardAdDidFailed;
    private bool _isInterAdPending;
    private bool _isRewardAdPending;

    public bool IsInterAdPending => _isInterAdPending;

    public bool IsRewardAdPending => _isRewardAdPending;

    /// <summary>A lost run, <see cref="FAIL_END_UI_DELAY"/> after its end.</summary>
    public void ShowInterAdBeforeShowFailEndUi() => TryShowInterAdWithCallback(ShowFailEndUi);

    /// <summary>A won run, when the goal ending has finished.</summary>
    public void ShowInterAdBeforeShowSuccessEndUi() => TryShowInterAdWithCallback(ShowSuccessEndUi);

    /// <summary>An interstitial first when one is due and ready; the callback runs when it has gone.</summary>
    public void TryShowInterAdWithCallback(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        // One advert at a time: a second end screen asked for meanwhile opens with the first.
        if (_isInterAdPending)
        {
            _onInterAdDidFinished += callback;
            return;
        }

        if (!CheckShowInterAdNow() || !AdUtil.GetIsInterAdReady())
        {
            callback();
            return;
        }

        _isInterAdPending = true;
        _onInterAdDidFinished = callback;
        AdUtil.OnInterAdDismissed += InterAd_OnFinished;
        AdUtil.OnInterAdFailedToDisplay += InterAd_OnFailed;
        AdUtil.ShowInterAd();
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
    public bool GetRewardAdEnable() => AdUtil.GetIsRewardAdReady();

    /// <summary>
    /// A rewarded advert, then <paramref name="callback"/> when its reward is granted, or
    /// <paramref name="failCallback"/> when it is not ready, fails to show, or is closed before the end.
    /// </summary>
    public void TryShowRewardAdWithCallbacks(Action? callback, Action? failCallback)
    {
        if (callback is null)
        {
            return;
        }

        if (_isRewardAdPending)
        {
            Log.Error("A rewarded advert is already showing; the second request is ignored.");
            return;
        }

        if (!GetRewardAdEnable())
        {
            failCallback?.Invoke();
            return;
        }

        _isRewardAdPending = true;
        BgmManager.Instance.PauseBgm();
        _onRewardAdDidSucceeded = callback;
        _onRewardAdDidFailed = failCallback;
        AdUtil.OnRewardAdRewarded += RewardAd_OnSucceeded;
        AdUtil.OnRewardAdFailedToDisplay += RewardAd_OnFailed;

        // Closed before the end the advert grants nothing and reports only its closing: without this the
        // music would stay paused and the screen would wait for ever.
        AdUtil.OnRewardAdHidden += RewardAd_OnHidden;
        AdUtil.ShowRewardAd();
    }

    /// <summary>
    /// The run's results, saved as one unit so a crash keeps all of them or none: trials, and for a win the level,
    /// the clear, the bests and achievements; the coins of a lost run count toward the owned total too.
    /// </summary>
    private void SaveRunResults(bool success)
    {
        using var batch = UserData.Batch();
        UserData.SetLevelTrials(level, UserData.GetLevelTrials(level) + 1);
        if (success)
        {
            _isSuccess = true;
            RaiseLevelIfNewest();
            MarkCleared();
            CoinsManager.Instance.SaveCurrentCoins();
            TrophiesManager.Instance.SaveTrophiesData();
            SocialUtil.ReportScore(SocialIDs.LEADERBOARD_LEVEL, level);
        }

        CoinsManager.Instance.SaveCollectCoins();
    }

    /// <summary>The fail screen's reward: the level counts as cleared, without a score or an analytics event.</summary>
    public void SkipLevel()
    {
        _isSkipped = true;
        using (UserData.Batch())
        {
            RaiseLevelIfNewest();
            MarkCleared();
            CoinsManager.Instance.SaveCurrentCoins();
            TrophiesManager.Instance.SaveTrophiesData();
        }
    }

    public void InterAd_OnFinished()
    {
        if (!_isInterAdPending)
        {
            return;
        }

        FinishInterAd();
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.AD_INTER_DISPLAY);
        TimerUtils.StoreNow(Define.TIME_KEY_INTER_AD);
        _playsCounter = 0;
        var impressions = UserData.AdInterImpressions + 1;
        UserData.AdInterImpressions = impressions;
        MissionUtil.CheckAdInter(impressions);
    }

    /// <summary>Nothing is counted, so the next end screen tries again.</summary>
    public void InterAd_OnFailed()
    {
        if (_isInterAdPending)
        {
            FinishInterAd();
        }
    }

    public void RewardAd_OnSucceeded()
    {
        if (!_isRewardAdPending)
        {
            return;
        }

        // The reward's coins and the impression count are saved together.
        using var batch = UserData.Batch();
        _onRewardAdDidSucceeded?.Invoke();
        FinishRewardAd();
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.AD_REWARD_DISPLAY);
        var impressions = UserData.AdRewardImpressions + 1;
        UserData.AdRewardImpressions = impressions;
        MissionUtil.CheckAdReward(impressions);
    }

    public void RewardAd_OnFailed()
    {
        if (!_isRewardAdPending)
        {
            return;
        }

        _onRewardAdDidFailed?.Invoke();
        FinishRewardAd();
    }

    /// <summary>A rewarded advert closed while its reward is still pending was not watched to the end.</summary>
    public void RewardAd_OnHidden() => RewardAd_OnFailed();

    private void FinishInterAd()
    {
        _isInterAdPending = false;
        AdUtil.OnInterAdDismissed -= InterAd_OnFinished;
        AdUtil.OnInterAdFailedToDisplay -= InterAd_OnFailed;
        var callback = _onInterAdDidFinished;
        _onInterAdDidFinished = null;
        callback?.Invoke();
    }

    private void FinishRewardAd()
    {
        _isRewardAdPending = false;
        BgmManager.Instance.ResumeBgm();
        _onRewardAdDidSucceeded = null;
        _onRewardAdDidFailed = null;
        AdUtil.OnRewardAdRewarded -= RewardAd_OnSucceeded;
        AdUtil.OnRewardAdFailedToDisplay -= RewardAd_OnFailed;
        AdUtil.OnRewardAdHidden -= RewardAd_OnHidden;
    }

    /// <summary>A scene left with an advert pending must not leave its handlers on the static events.</summary>
    protected override void OnDestroy()
    {
        DetachAdvertHandlers();
        base.OnDestroy();
    }

    private void DetachAdvertHandlers()
    {
        AdUtil.OnInterAdDismissed -= InterAd_OnFinished;
        AdUtil.OnInterAdFailedToDisplay -= InterAd_OnFailed;
        AdUtil.OnRewardAdRewarded -= RewardAd_OnSucceeded;
        AdUtil.OnRewardAdFailedToDisplay -= RewardAd_OnFailed;
        AdUtil.OnRewardAdHidden -= RewardAd_OnHidden;
        _isInterAdPending = false;
        _isRewardAdPending = false;
    }
}
