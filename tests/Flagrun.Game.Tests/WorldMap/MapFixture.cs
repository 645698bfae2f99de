using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Navigation;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Templates.Map;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>
/// The real map scene, headless, with silent clips and recorded haptics; optionally built from another map
/// file. Starting a level loads the real game scene.
/// </summary>
internal sealed class MapFixture : IDisposable
{
    private readonly LogCapture _log = Log.Capture();

    public MapFixture(MapFile? map = null)
    {
        Host = new HeadlessHost();
        Haptics.Backend = HapticsLog;
        GameAudio.UseSilentClips = true;
        GameAudio.Reset();
        RunFlowState.Reset();
        GameSetup.Register();
        SelectScene.Register(map);
        SceneManager.Register(GameScene.NAME, GameScene.Build);
    }

    public HeadlessHost Host { get; }

    public RecordingHapticsBackend HapticsLog { get; } = new();

    public IReadOnlyList<string> Messages => _log.Messages;

    public SelectManager Director => SelectManager.Instance!;

    public SelectTransferManager Transfer => SelectTransferManager.Instance!;

    public SelectPathManager Paths => SelectPathManager.Instance!;

    public SelectPlayer Walker => Host.Scene.FindFirstObjectOfType<SelectPlayer>()!;

    public SelectPlayerJoystick Stick => Walker.GetComponent<SelectPlayerJoystick>()!;

    public static MapFile ShippedMap => MapContent.Shipped.Map!;

    /// <summary>The shipped map with its JSON changed first (a marker removed, a point moved).</summary>
    public static MapFile ShippedWith(Func<string, string> edit)
    {
        var (map, error) = MapFileReader.Read(MapContent.FILE_NAME, edit(MapContent.ShippedJson()));
        return map ?? throw new InvalidOperationException(error!.Message);
    }

    /// <summary>Enters the map fresh, as the launch does, with the player's level set first.</summary>
    public void EnterFresh(int userLevel)
    {
        UserData.Level = userLevel;
        for (var level = 0; level < userLevel && level < 16; level++)
        {
            UserData.SetIsLevelCleared(level, true);
        }

        Host.LoadScene(SelectScene.NAME);
    }

    /// <summary>Enters the map as a finished run does: the director gets the level before the first frame.</summary>
    public void EnterAfterRun(int userLevel, int level, bool levelUp, bool won)
    {
        UserData.Level = userLevel;
        Host.LoadScene(SelectScene.NAME);
        Director.StartWithLevel(level, levelUp);
        if (won)
        {
            Director.PrepareClearAnimation();
        }
        else
        {
            Director.PlayBgm();
        }
    }

    /// <summary>Steps until the walker has stood still at a level for a frame with the controls evaluated.</summary>
    public bool StepUntilArrived(LandmarkData at, float maxSeconds = 10f) =>
        Host.StepUntil(() => Transfer.Landmark == at && !Transfer.IsInMove && Transfer.IsMovable && Walker.isMovable, (int)(maxSeconds / Host.FrameTime));

    public Vector3 MarkerPosition(int level) => Host.Scene.FindFirstObjectOfType<SelectLevelsList>()!.GetSelectLevelPosition(level);

    public NavMesh Mesh => NavigationWorld.Of(Host.Scene).Mesh!;

    public void Dispose()
    {
        _log.Dispose();
        Haptics.Backend = new NullHapticsBackend();
        Host.Dispose();
        Tweens.KillAll();
        SceneManager.Register(GameScene.NAME, GameScene.Build);
        SelectScene.Register();
    }
}
