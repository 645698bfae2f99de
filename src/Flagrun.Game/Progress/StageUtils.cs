using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Progress;

/// <summary>
/// Level number to the world-stage label the player sees ("2-3"). Tutorial levels have no label of
/// their own; they, and levels outside 0 to <c>Consts.TOTAL_STAGES</c>, read as the first stage.
/// </summary>
public static class StageUtils
{
    // Built once per process on the first conversion; never change afterwards.
#pragma warning disable IDE1006 // the name the game's rules give it
    private static int[]? stagesInWorldsWithoutTutorial;
#pragma warning restore IDE1006
#pragma warning disable IDE1006 // the name the game's rules give it
    private static int[]? normalLevels;
#pragma warning restore IDE1006

    public static (int World, int Stage) ConvertLevelToWorldStageTuple(int level)
    {
        InitWorldStageData();
        if (stagesInWorldsWithoutTutorial is null || normalLevels is null)
        {
            return (0, 0);
        }

        return Locate(level, normalLevels, stagesInWorldsWithoutTutorial);
    }

    public static string ConvertLevelToWorldStageString(int level)
    {
        var (world, stage) = ConvertLevelToWorldStageTuple(level);
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}", world + 1, stage + 1);
    }

    /// <summary>The title over a level on screen: "WORLD 2-3", or the tutorial's own.</summary>
    public static string TitleText(int level, bool isTutorial) =>
        isTutorial ? Define.STAGE_TEXT_TUTORIAL : string.Format(GameManager.WORLD_TEXT_FORMAT, ConvertLevelToWorldStageString(level));

    public static void InitWorldStageData()
    {
        if (stagesInWorldsWithoutTutorial is not null)
        {
            return;
        }

        var counts = CountNormalLevelsPerWorld(Consts.STAGES_IN_WORLDS, LevelUtils.CheckIsLevelTutorial);
        if (counts is null)
        {
            return;
        }

        stagesInWorldsWithoutTutorial = counts;
        InitNormalLevels();
    }

    private static void InitNormalLevels()
    {
        if (normalLevels is not null || stagesInWorldsWithoutTutorial is null)
        {
            return;
        }

        normalLevels = ListNormalLevels(Consts.TOTAL_STAGES, stagesInWorldsWithoutTutorial, LevelUtils.CheckIsLevelTutorial);
    }

    /// <summary>Non-tutorial levels per world, logged once; null when there are no worlds.</summary>
    internal static int[]? CountNormalLevelsPerWorld(ImmutableArray<int> stagesInWorlds, Func<int, bool> isLevelTutorial)
    {
        if (stagesInWorlds.IsDefaultOrEmpty)
        {
            return null;
        }

        var counts = new int[stagesInWorlds.Length];
        var line = new StringBuilder("Stages without tutorial: ");
        var first = 0;
        for (var i = 0; i < stagesInWorlds.Length; i++)
        {
            var n = stagesInWorlds[i];
            var count = n;
            for (var level = first; level < first + n; level++)
            {
                if (isLevelTutorial(level))
                {
                    count--;
                }
            }

            counts[i] = count;
            first += n;
            line.Append(CultureInfo.InvariantCulture, $"{count}, ");
        }

        Log.Info(line.ToString());
        return counts;
    }

    /// <summary>
    /// Every non-tutorial level from 0 to <paramref name="lastLevel"/>, ascending. The worlds must hold the
    /// same levels; if the tables disagree the list is still complete, levels past the worlds read as the
    /// first stage, and the mismatch is logged.
    /// </summary>
    internal static int[] ListNormalLevels(int lastLevel, int[] countsPerWorld, Func<int, bool> isLevelTutorial)
    {
        var levels = new List<int>();
        for (var level = 0; level <= lastLevel; level++)
        {
            if (!isLevelTutorial(level))
            {
                levels.Add(level);
            }
        }

        var inWorlds = countsPerWorld.Sum();
        if (inWorlds != levels.Count)
        {
            Log.Error($"World tables disagree: levels 0 to {lastLevel} hold {levels.Count} non-tutorial levels, the worlds {inWorlds}.");
        }

        return [.. levels];
    }

    internal static (int World, int Stage) Locate(int level, int[] normal, int[] countsPerWorld)
    {
        var k = Array.IndexOf(normal, level);
        if (k < 0)
        {
            return (0, 0);
        }

        for (var world = 0; world < countsPerWorld.Length; world++)
        {
            if (k < countsPerWorld[world])
            {
                return (world, k);
            }

            k -= countsPerWorld[world];
        }

        return (0, 0);
    }

    /// <summary>Forgets the built tables so a test can watch the first build.</summary>
    internal static void ResetWorldData()
    {
        stagesInWorldsWithoutTutorial = null;
        normalLevels = null;
    }
}
