using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Progress;

/// <summary>The goal bonus of the run (the raised flags): the per-level best and the flag achievement.</summary>
public class FlagsManager : SingletonBehavior<FlagsManager>
{
    // Flags and bests are ranks 0 to 10, so their log lines are made once each and kept in a table: the goal's step
    // should not build text (a concurrent dictionary's first hit in a process still allocated). A best outside the
    // ranks (a hostile save) gets its line made each time.
    private const int RANKS = Consts.GOAL_BONUS_RANKS + 1;
    private static readonly string?[] SaveLines = new string?[RANKS * RANKS];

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
        Log.Info(SaveLine(flags, best));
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

    private static string SaveLine(int flags, int best)
    {
        if ((uint)flags >= RANKS || (uint)best >= RANKS)
        {
            return $"SaveFlagsData: acquired {flags}, best {best}";
        }

        ref var line = ref SaveLines[(flags * RANKS) + best];
        return line ??= $"SaveFlagsData: acquired {flags}, best {best}";
    }
}
