using System.Numerics;
using Flagrun.Desktop.Hosting;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Flagrun.TestSupport;
using Flagrun.Tools;

namespace Flagrun.Bench.Desktop;

/// <summary>The game scene's build with its level handed over: milliseconds, and of them the main thread's compiling.</summary>
internal readonly record struct BuildSample(double Ms, double JitMs, long JitMethods);

/// <summary>What one level played in the window gave.</summary>
internal sealed record LevelResult(
    int Level,
    FrameStats Play,
    BuildSample Build,
    FrameSample FirstFrame,
    FrameSample FirstWorldFrame,
    double CoveredMaxMs,
    FrameStats Waiting,
    int UploadsWhileWaiting,
    FrameStats WholeRun,
    int UploadsInRun,
    bool ReachedGoal,
    float EndX,
    double DrawCallsPerFrame,
    double TrianglesPerFrame,
    int Renderers);

/// <summary>
/// Plays a level in the real window with a fixed frame time: the game scene is built and handed the level, the
/// mask opens, a tap starts the run and a touch schedule plays it. Level 1 has a schedule by the runner's x (at
/// 60 frames a second); any level can be given one in physics steps from the tap, as the developer tools write
/// them (played then at one physics step a frame, so it replays exactly).
/// </summary>
internal static class LevelPlay
{
    /// <summary>Frames of play before timing starts: the first contacts, effects and texts warm up.</summary>
    public const int WarmUpFrames = 120;

    private const int MaxFrames = 60 * 90;
    private const int MaxWaitFrames = 600;
    private const float FrameTime = 1f / 60f;

    public static readonly Vector2 TouchAt = PositionTouches.TOUCH_AT;

    /// <summary>Frames of play saved as pictures with <c>--shots</c>: the same frames every run, to set builds side by side.</summary>
    private static readonly int[] ShotFrames = [60, 300, 700, 1100, 1500];

    /// <summary>
    /// Plays the level; with <paramref name="shots"/>, a folder, the frames of <see cref="ShotFrames"/> are saved
    /// there as "level{N}-{W}x{H}-{frame}.png". With <paramref name="floor"/>, blocks of clear-only frames are timed
    /// as the level's timing starts, every <see cref="ClearFloor.FramesBetweenBlocks"/> timed frames and after the
    /// run; the level's figures leave them out.
    /// </summary>
    public static LevelResult Play(DesktopGame game, int level, TouchSchedule? schedule, string? shots = null, ClearFloor? floor = null)
    {
        if (schedule is null && level != 1)
        {
            throw new ArgumentException($"level {level} needs a touch schedule (--touches); only level 1 has one built in");
        }

        using var host = new HeadlessHost(schedule is null ? FrameTime : Time.FixedDeltaTime);
        var (manager, first) = Open(host, game, level, out var build);
        var uploadsAtFirst = game.Uploads;
        var waiting = new FrameStats();
        var wholeRun = new FrameStats();
        var inRun = false;
        FrameSample? firstWorld = game.Drawer.WorldCovered ? null : first;
        var coveredMax = game.Drawer.WorldCovered ? first.TotalMs : 0;
        void Frame(FrameStats? timed, string? shotPath = null)
        {
            var sample = FrameTimer.Run(host, game, shotPath);
            (inRun ? wholeRun : waiting).Add(sample);
            timed?.Add(sample);
            if (game.Drawer.WorldCovered && firstWorld is null)
            {
                coveredMax = Math.Max(coveredMax, sample.TotalMs);
            }

            firstWorld ??= game.Drawer.WorldCovered ? null : sample;
        }

        for (var i = 0; i < MaxWaitFrames && (manager.state != GameManager.State.Waiting || manager.transitionMask is { GameObject.ActiveSelf: true }); i++)
        {
            Frame(null);
        }

        var uploadsAtTap = game.Uploads;
        inRun = true;
        host.Input.Press(TouchAt);
        Frame(null);
        host.Input.Release();
        Frame(null);
        var player = GameObject.FindFirstObjectOfType<Player>()!;
        var play = new FrameStats();
        long drawCalls = 0;
        long triangles = 0;
        if (shots is not null)
        {
            Directory.CreateDirectory(shots);
        }

        var byPosition = new PositionTouches(PositionTouches.LEVEL_ONE_WIN);
        var fingerDown = false;
        for (var frame = 0; frame < MaxFrames && manager.state == GameManager.State.Playing; frame++)
        {
            if (schedule is not null)
            {
                if (schedule.IsDown(frame) != fingerDown)
                {
                    fingerDown = !fingerDown;
                    if (fingerDown)
                    {
                        host.Input.Press(TouchAt);
                    }
                    else
                    {
                        host.Input.Release();
                    }
                }
            }
            else
            {
                byPosition.Apply(host.Input, player.Transform.Position.X);
            }

            if (frame == WarmUpFrames)
            {
                floor?.Block();
                play.Start();
            }
            else if (floor is not null && frame > WarmUpFrames && (frame - WarmUpFrames) % ClearFloor.FramesBetweenBlocks == 0)
            {
                // Out of the level's processor time: the floor's frames are not the level's.
                play.Stop();
                floor.Block();
                play.Start();
            }

            var shot = shots is not null && Array.IndexOf(ShotFrames, frame) >= 0
                ? Path.Combine(shots, $"level{level}-{Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()}-{frame}.png")
                : null;
            Frame(frame >= WarmUpFrames ? play : null, shot);
            if (frame >= WarmUpFrames)
            {
                drawCalls += game.World.DrawCalls;
                triangles += game.World.Triangles;
            }
        }

        play.Stop();
        floor?.Block();
        return new LevelResult(
            level,
            play,
            build,
            first,
            firstWorld ?? default,
            coveredMax,
            waiting,
            uploadsAtTap - uploadsAtFirst,
            wholeRun,
            game.Uploads - uploadsAtTap,
            player.Status == Player.PlayerStatus.Goal,
            player.Transform.Position.X,
            play.Count == 0 ? 0 : (double)drawCalls / play.Count,
            play.Count == 0 ? 0 : (double)triangles / play.Count,
            RenderWorld.For(SceneManager.ActiveScene).Renderers.Count);
    }

    /// <summary>The game scene built for the level and its first frame drawn, as the world map hands it over.</summary>
    public static (GameManager Manager, FrameSample FirstFrame) Open(HeadlessHost host, DesktopGame game, int level) =>
        Open(host, game, level, out _);

    /// <summary>
    /// As <see cref="Open(HeadlessHost, DesktopGame, int)"/>, with the build itself timed. In the game the load
    /// completes at the end of an engine frame whose drawing then shows the new scene (the closed mask); here it is
    /// left out of the first frame's figures.
    /// </summary>
    public static (GameManager Manager, FrameSample FirstFrame) Open(HeadlessHost host, DesktopGame game, int level, out BuildSample build)
    {
        game.Window.SyncScreenSize();
        GameSetup.Register();
        var (jit0, methods0) = FrameTimer.Jit();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        host.LoadScene(GameScene.NAME);
        var manager = GameManager.Instance!;
        manager.LoadStageWithLevel(level, false);
        var end = System.Diagnostics.Stopwatch.GetTimestamp();
        var (jit1, methods1) = FrameTimer.Jit();
        build = new BuildSample(FrameTimer.Ms(start, end), jit1 - jit0, methods1 - methods0);
        if (manager.StageObject is null)
        {
            throw new InvalidOperationException($"level {level}'s stage could not be built");
        }

        return (manager, FrameTimer.Run(host, game));
    }
}
