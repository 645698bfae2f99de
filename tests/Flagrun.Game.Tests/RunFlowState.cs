using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests;

/// <summary>The run flow's process-wide values: the fixtures that load run scenes put them back as a new process has them.</summary>
internal static class RunFlowState
{
    public static void Reset()
    {
        TabletUtils.Reset();
        TimerUtils.Reset();
        TrackingUtil.Reset();
        MissionUtil.Reset();
        LocalizationUtil.Reset();
        AdUtil.Reset();
        GameManager.PlaysCounter = 0;
        GameManager.StagePathFormat = GameManager.STAGE_PATH_FORMAT;
    }
}
