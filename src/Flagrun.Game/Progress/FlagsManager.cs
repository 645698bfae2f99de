using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Progress;

/// <summary>The goal bonus of the run (the raised flags): the per-level best and the flag achievement.</summary>
public class FlagsManager : SingletonBehavior<FlagsManager>
{
    // Flags and bests are ranks 0 to 10, so their log lines are made once, all of them together, and kept in a
    // table: the goal's step should not build text, and a line made on first need was still new in a session's
    // second win (the first with a best). A best outside the ranks (a hostile save) gets its line made each time.
    private const int RANKS = Consts.GOAL_BONUS_RANKS + 1;
    private static readonly string[] SaveLines = MakeSaveLines();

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

    private static string SaveLine(int flags, int best) =>
        (uint)flags < RANKS && (uint)best < RANKS ? SaveLines[(flags * RANKS) + best] : MakeSaveLine(flags, best);

    private static string MakeSaveLine(int flags, int best) => $"SaveFlagsData: acquired {flags}, best {best}";

    private static string[] MakeSaveLines()
    {
        var lines = new string[RANKS * RANKS];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = MakeSaveLine(i / RANKS, i % RANKS);
        }

        return lines;
    }
}
