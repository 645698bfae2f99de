using Flagrun.Engine.Services;
using Flagrun.Engine.Storage;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;

namespace Flagrun.Tools;

/// <summary>The game's process-wide values as in a fresh process, for tools that play the game headless.</summary>
internal static class HeadlessGame
{
    /// <summary>
    /// Silent clips, fresh pacing and missions, no plays counted: what every headless run starts from. The stage
    /// files played are left as they are, so a test's fixture stage stays in place.
    /// </summary>
    public static void ResetProcessState()
    {
        // Headless: nothing is heard, and synthesising every clip would dwarf a run. Switching drops other clips.
        GameAudio.UseSilentClips = true;
        TabletUtils.Reset();
        TimerUtils.Reset();
        TrackingUtil.Reset();
        MissionUtil.Reset();
        GameManager.PlaysCounter = 0;
    }

    /// <summary>
    /// Drops the memory stores and fakes a headless host starts on, so the real stand-ins open the data folder
    /// (<see cref="DataFolder.Path"/>) when next asked for.
    /// </summary>
    public static void UseDataFolderStores()
    {
        Preferences.Reset();
        ServicePorts.Reset();
    }

    /// <summary>For whole sessions from the launch: the above, fresh adverts, the shipped stages, and the scenes registered.</summary>
    public static void ResetSession()
    {
        ResetProcessState();
        AdUtil.Reset();
        GameManager.StagePathFormat = GameManager.STAGE_PATH_FORMAT;
        GameSetup.Register();
    }
}
