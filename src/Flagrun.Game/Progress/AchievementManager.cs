/*
 * Holds one level's achievement flags in memory beside their stored copies, and turns each gain
 * into raised counts, an analytics event and achievement reports. InitAchieveStatus has to run
 * first, because the later writes and events use the level it sets. Each Achieve method stores its
 * flag, raises a count and then calls CheckComplete, which decides whether the level is now
 * complete. CoinsManager and FlagsManager read the coin and flag fields before they report a gain.
 */
using Flagrun.Game.Core;
using Flagrun.Game.Services;

namespace Flagrun.Game.Progress;

/// <summary>
/// The three achievements of the level being played (all coins, all trophies, the top goal bonus). Gaining
/// one stores it and reports it; holding all three completes the level, counted once, in the run that gains
/// the last of them.
/// </summary>
public class AchievementManager : SingletonBehavior<AchievementManager>
{
    public int level;

    public bool trophy;
    public bool coin;
    public bool flag;

    /// <summary>This run completed the level.</summary>
    public bool achievedNow;

    private bool _completed;

    public bool Completed => _completed;

    public void InitAchieveStatus(int targetLevel)
    {
        level = targetLevel;
        trophy = UserData.GetIsTrophyAchieved(level);
        coin = UserData.GetIsCoinAchieved(level);
        flag = UserData.GetIsFlagAchieved(level);

        // Completion is not stored: a level that holds all three starts completed, so it never counts twice.
        _completed = trophy && coin && flag;
    }

    /// <summary>
    /// Call only while trophy is false: nothing here tests it, and a second call would raise the
    /// count again.
    /// </summary>
    public void AchieveTrophy()
    {
        UserData.SetIsTrophyAchieved(level, true);
        IncrementTrophy();
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.ACHIEVE_TROPHY, TrackingEvents.PARAM_LEVEL, level);
        trophy = true;
        CheckComplete();
    }

    public void AchieveCoin()
    {
        UserData.SetIsCoinAchieved(level, true);
        IncrementCoin();
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.ACHIEVE_COIN, TrackingEvents.PARAM_LEVEL, level);
        // Set before CheckComplete, which reads the fields and not the stored values.
        coin = true;
        CheckComplete();
    }

    public void AchieveFlag()
    {
        UserData.SetIsFlagAchieved(level, true);
        IncrementFlag();
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.ACHIEVE_FLAG, TrackingEvents.PARAM_LEVEL, level);
        flag = true;
        CheckComplete();
    }

    public void IncrementTrophy()
    {
        // The count is kept without a level, so it runs on across levels.
        var count = UserData.TrophyAchieves + 1;
        UserData.TrophyAchieves = count;
        ReportMilestone(MissionUtil.CheckAchieves(TrackingEvents.MISSION_ACHIEVES_TROPHY, count), SocialIDs.GetAchievementTrophy);
    }

    public void IncrementCoin()
    {
        var count = UserData.CoinAchieves + 1;
        UserData.CoinAchieves = count;
        ReportMilestone(MissionUtil.CheckAchieves(TrackingEvents.MISSION_ACHIEVES_COIN, count), SocialIDs.GetAchievementCoin);
    }

    public void IncrementFlag()
    {
        var count = UserData.FlagAchieves + 1;
        UserData.FlagAchieves = count;
        ReportMilestone(MissionUtil.CheckAchieves(TrackingEvents.MISSION_ACHIEVES_FLAG, count), SocialIDs.GetAchievementFlag);
    }

    public void IncrementCompleted()
    {
        var count = UserData.CompleteAchieves + 1;
        UserData.CompleteAchieves = count;
        ReportMilestone(MissionUtil.CheckAchieves(TrackingEvents.MISSION_ACHIEVES_COMPLETE, count), SocialIDs.GetAchievementComplete);
        // The score goes out on every completion, the achievement above only when the count meets
        // a milestone.
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_ACHIEVE, count);
    }

    public void CheckComplete()
    {
        if (_completed || !trophy || !coin)
        {
            return;
        }

        // With trophy and coin held but not flag, this assigns false and nothing is counted; a
        // later AchieveFlag comes back here and assigns true.
        _completed = flag;
        if (_completed)
        {
            achievedNow = true;
            TrackingUtil.SendAnalyticsEvent(TrackingEvents.ACHIEVE_COMPLETE, TrackingEvents.PARAM_LEVEL, level);
            IncrementCompleted();
        }
    }

    private static void ReportMilestone(int milestone, Func<int, string> achievementId)
    {
        // A negative value means no milestone was met; 0 is a valid one and is reported.
        if (milestone >= 0)
        {
            SocialUtil.ReportAchievement(achievementId(milestone));
        }
    }
}
