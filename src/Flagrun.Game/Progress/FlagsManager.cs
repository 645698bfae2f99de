using System.Collections.Concurrent;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Progress;

/// <summary>The goal bonus of the run (the raised flags): the per-level best and the flag achievement.</summary>
public class FlagsManager : SingletonBehavior<FlagsManager>
{
    // Flags and bests are small ranks, so their log lines are made once each: the goal's step should not build text.
    private static readonly ConcurrentDictionary<(int Flags, int Best), string> SaveLines = new();

    public int level;

    public int flags;

    private bool _achievedNow;

    public bool AchievedNow => _achievedNow;

    public void SetAndSaveFlag(int value)
    {
        flags = value;
        SaveFlagsData();
    }

    public void SaveFlagsData()
    {
        var best = UserData.GetBestFlags(level);
        Log.Info(SaveLines.GetOrAdd((flags, best), static key => $"SaveFlagsData: acquired {key.Flags}, best {key.Best}"));
        if (best < flags)
        {
            UserData.SetBestFlags(level, flags);
            CheckAchievement(flags);
        }
    }

    public void CheckAchievement(int acquired)
    {
        if (GameManager.Instance!.isTutorial || AchievementManager.Instance!.flag)
        {
            return;
        }

        _achievedNow = acquired == Consts.GOAL_BONUS_RANKS;
        if (_achievedNow)
        {
            AchievementManager.Instance.AchieveFlag();
        }
    }
}
