using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Flagrun.Game.Templates.Stages;
using Flagrun.TestSupport;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// The real game scene on a shipped stage, run headless with a fixed frame time and drawn by the real
/// renderers into the shared window. Levels whose stage has no file yet borrow the stage of level 1, so every
/// theme can be seen on the same ground plan.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public static readonly string ShotFolder = ShotFolders.For("level-shots");

    /// <summary>A touch in the middle of a 1080 × 1920 screen.</summary>

    private readonly WindowFixture _window;
    private readonly ShotRenderers _renderers;
    private readonly List<string> _borrowed = [];

    public LevelScene(WindowFixture window)
    {
        _window = window;
        Host = new HeadlessHost(frameTime: 1f / 60f);
        window.Window.SyncScreenSize();
        _renderers = new ShotRenderers(window);
        GameAudio.UseSilentClips = true;
        ShotRenderers.ResetScreenShape();
        GameSetup.Register();
        UseShippedStages();
    }

    public HeadlessHost Host { get; }

    public GameManager Game => GameManager.Instance!;

    public ShotRenderers Renderers => _renderers;

    public Player Player => GameObject.FindFirstObjectOfType<Player>()!;

    public Camera Camera => Camera.Main!;

    /// <summary>Loads the level as a fresh visit: title, closed mask, then the opening.</summary>
    public void Load(int level)
    {
        Host.LoadScene(GameScene.NAME);
        Game.LoadStageWithLevel(level, false);
        Host.Step();
    }

    /// <summary>Loads the level and waits until the mask has opened and gone.</summary>
    public void LoadOpen(int level)
    {
        Load(level);
        Assert.True(Host.StepUntil(() => Game.state == GameManager.State.Waiting, 200), "the level never became ready");
        var mask = Game.transitionMask!;
        Assert.True(Host.StepUntil(() => !mask.GameObject.ActiveSelf, 200), "the mask never finished opening");
    }

    /// <summary>The tap that starts the run, then <paramref name="seconds"/> of running.</summary>
    public void Run(float seconds)
    {
        Host.Input.Press(PositionTouches.TOUCH_AT);
        Host.Step();
        Host.Input.Release();
        Assert.True(Host.StepUntil(() => Game.state == GameManager.State.Playing, 30), "the tap did not start the run");
        Host.StepSeconds(seconds);
    }

    /// <summary>
    /// Plays on with touches that win level 1: each starts when the runner passes its x and lasts its hold
    /// time. <paramref name="each"/> sees every frame; playing stops when it returns false or the run ends.
    /// </summary>
    public void PlayLevelOne(Func<bool> each, int maxFrames = 4000)
    {
        var touches = new PositionTouches(PositionTouches.LEVEL_ONE_WIN);
        for (var frame = 0; frame < maxFrames && Game.state == GameManager.State.Playing; frame++)
        {
            touches.Apply(Host.Input, Player.Transform.Position.X);
            Host.Step();
            if (!each())
            {
                return;
            }
        }
    }

    public Frame Shoot(string? name = null)
    {
        var frame = _renderers.Capture();
        if (name is not null)
        {
            frame.Save(Path.Combine(ShotFolder, name));
        }

        return frame;
    }

    /// <summary>Where a world point lands in the captured frame (pixels, y down).</summary>
    public Vector2 ToFrame(Vector3 world, Frame frame) => SceneFixture.ToFrame(Camera.WorldToScreenPoint(world), frame);

    public void Dispose()
    {
        _renderers.Dispose();
        Host.Dispose();
        foreach (var path in _borrowed)
        {
            Resources.Unregister(path);
        }

        ShotRenderers.ResetScreenShape();
    }

    /// <summary>
    /// Other fixtures register stand-in stages under the stage paths; taking them out lets the game's own
    /// stage files answer again. Stages without a file get level 1's.
    /// </summary>
    private void UseShippedStages()
    {
        var shipped = StageTemplates.EmbeddedStageIds();
        var (levelOneStage, error) = StageTemplates.ReadEmbedded(LevelUtils.ConvertLevelToResourceId(1));
        Assert.True(levelOneStage is not null, error?.Message);
        for (var id = 0; id < Consts.LEVEL_TO_STAGE.Length; id++)
        {
            var path = string.Format(GameManager.STAGE_PATH_FORMAT, id);
            Resources.Unregister(path);
            if (!shipped.Contains(id))
            {
                Resources.Register(path, root => StageTemplateBuilder.Build(root, levelOneStage!));
                _borrowed.Add(path);
            }
        }
    }
}
