using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;

namespace Flagrun.Tools;

/// <summary>The game's process-wide values as in a fresh process, for tools that play whole sessions headless.</summary>
internal static class HeadlessGame
{
    /// <summary>Silent clips, fresh pacing, missions and adverts, the shipped stages, and the scenes registered.</summary>
    public static void ResetProcessState()
    {
        GameAudio.UseSilentClips = true;
        GameAudio.Reset();
        TabletUtils.Reset();
        TimerUtils.Reset();
        TrackingUtil.Reset();
        MissionUtil.Reset();
        AdUtil.Reset();
        GameManager.PlaysCounter = 0;
        GameManager.StagePathFormat = GameManager.STAGE_PATH_FORMAT;
        GameSetup.Register();
    }
}
