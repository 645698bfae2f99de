using Flagrun.Game.Core;

namespace Flagrun.Game.Progress;

/// <summary>Level number to stage template, theme and tutorial test.</summary>
public static class LevelUtils
{
    /// <summary>
    /// The slot of the level tables: level 0 is slot 0; later levels cycle through slots 1 to
    /// <c>Consts.TOTAL_STAGES</c> and never come back to 0. Negative levels read slot 0.
    /// </summary>
    public static int ConvertLevelToTableIndex(int level) =>
        level <= 0 ? 0 : ((level - 1) % Consts.TOTAL_STAGES) + 1;

    public static int ConvertLevelToResourceId(int level) => Consts.LEVEL_TO_STAGE[ConvertLevelToTableIndex(level)];

    public static int ConvertLevelToThemeId(int level) => Consts.LEVEL_TO_THEME[ConvertLevelToTableIndex(level)];

    public static bool CheckIsStageTutorial(int stageId) => Consts.TUTORIAL_STAGES.Contains(stageId);

    public static bool CheckIsLevelTutorial(int level) => CheckIsStageTutorial(ConvertLevelToResourceId(level));
}
