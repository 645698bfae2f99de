using System.Collections.Immutable;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Services;

/// <summary>
/// Milestone tables that turn a growing counter into a one-off analytics event and, for levels, an achievement.
/// Callers pass a counter's new value right after changing it; a check fires when the value is in its table.
/// </summary>
public static class MissionUtil
{
    public static readonly ImmutableArray<int> LAUNCHES = [1, 2, 3, 5, 10, 15, 20];
    public static readonly ImmutableArray<int> LEVELS = [4, 10, 15];
    public static readonly ImmutableArray<int> ACHIEVES = [1, 4, 15];
    public static readonly ImmutableArray<int> AD_INTER = [1, 2, 5, 10, 20, 30, 60];
    public static readonly ImmutableArray<int> AD_REWARD = [1, 2, 3, 5, 10, 20];

    /// <summary>Coin totals whose crossing is reported: 10^3 to 10^8.</summary>
    public static readonly ImmutableArray<double> COINS = [1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000];

    // COINS[0] is 10^3, so the reported power of ten is the index plus this.
    private const int COINS_FIRST_POWER_OF_TEN = 3;

    private const int NO_COIN_TARGET = -1;

    /// <summary>Index in <see cref="COINS"/> of the next threshold to report; -1 until <see cref="SetCoinTarget"/>, COINS.Length when all are behind.</summary>
    private static int _targetCoinsIndex = NO_COIN_TARGET;

    internal static int TargetCoinsIndex => _targetCoinsIndex;

    public static bool CheckLaunch(int count) => SendIfMilestone(LAUNCHES, count, TrackingEvents.MISSION_LAUNCHES, TrackingEvents.PARAM_COUNT) >= 0;

    public static bool CheckTutorial(int level)
    {
        var index = Consts.TUTORIAL_STAGES.IndexOf(LevelUtils.ConvertLevelToResourceId(level));
        if (index < 0)
        {
            return false;
        }

        // Tutorials are numbered from 1 in the event.
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.MISSION_TUTORIAL, TrackingEvents.PARAM_ID, index + 1);
        return true;
    }

    /// <summary>Fires on every clear of a milestone level, replays included.</summary>
    public static bool CheckLevel(int level)
    {
        var index = SendIfMilestone(LEVELS, level, TrackingEvents.MISSION_LEVEL, TrackingEvents.PARAM_LEVEL);
        if (index < 0)
        {
            return false;
        }

        SocialUtil.ReportAchievement(SocialIDs.GetAchievementLevel(index));
        return true;
    }

    /// <summary>Sends <paramref name="eventName"/> when <paramref name="count"/> is a milestone; returns its index for the caller's achievement, or -1.</summary>
    public static int CheckAchieves(string eventName, int count) => SendIfMilestone(ACHIEVES, count, eventName, TrackingEvents.PARAM_COUNT);

    public static bool CheckAdInter(int count) => SendIfMilestone(AD_INTER, count, TrackingEvents.MISSION_AD_INTER, TrackingEvents.PARAM_COUNT) >= 0;

    public static bool CheckAdReward(int count) => SendIfMilestone(AD_REWARD, count, TrackingEvents.MISSION_AD_REWARD, TrackingEvents.PARAM_COUNT) >= 0;

    /// <summary>Aims at the first threshold above <paramref name="value"/>; thresholds already passed are never reported.</summary>
    public static void SetCoinTarget(double value)
    {
        var index = 0;
        while (index < COINS.Length && value >= COINS[index])
        {
            index++;
        }

        _targetCoinsIndex = index;
    }

    /// <summary>Reports at most one threshold per call, even when the value has passed several.</summary>
    public static bool CheckCoins(double value)
    {
        if (_targetCoinsIndex < 0 || _targetCoinsIndex >= COINS.Length || value < COINS[_targetCoinsIndex])
        {
            return false;
        }

        TrackingUtil.SendAnalyticsEvent(TrackingEvents.MISSION_COINS, TrackingEvents.PARAM_VALUE, _targetCoinsIndex + COINS_FIRST_POWER_OF_TEN);
        _targetCoinsIndex++;
        return true;
    }

    /// <summary>Back to the state of a new process.</summary>
    internal static void Reset() => _targetCoinsIndex = NO_COIN_TARGET;

    private static int SendIfMilestone(ImmutableArray<int> table, int value, string eventName, string paramName)
    {
        var index = table.IndexOf(value);
        if (index >= 0)
        {
            TrackingUtil.SendAnalyticsEvent(eventName, paramName, value);
        }

        return index;
    }
}
