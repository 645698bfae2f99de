using System.Numerics;
using Flagrun.Desktop.Hosting;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.WorldMap;

namespace Flagrun.Bench.Desktop;

/// <summary>What the world map gave in the window: frames with the board open, standing with it closed, and walking.</summary>
internal sealed record MapResult(FrameStats Board, FrameStats Idle, FrameStats Walking, FrameSample FirstFrame, double DrawCallsPerFrame, int Renderers);

/// <summary>
/// The world map in the real window with a fixed frame time: entered as a finished run returns to it (level 5's
/// marker, the second island), then timed in three steady states after warm-up.
/// </summary>
internal static class MapPlay
{
    public const int WarmUpFrames = 120;
    public const int TimedFrames = 300;
    private const float FrameTime = 1f / 60f;

    // Frames each way of the stick walk, from halfway between two markers, so no trigger is met.
    private const int WalkLegFrames = 20;

    public static MapResult Play(DesktopGame game)
    {
        using var host = new HeadlessHost(FrameTime);
        game.Window.SyncScreenSize();
        GameSetup.Register();
        UserData.Level = 8;
        host.LoadScene(SelectScene.NAME);
        SelectManager.Instance!.StartWithLevel(7, false);
        SelectManager.Instance.PlayBgm();
        var first = FrameTimer.Run(host, game);
        long drawCalls = 0;
        var drawn = 0;

        FrameStats Timed(Action? each)
        {
            for (var i = 0; i < WarmUpFrames; i++)
            {
                each?.Invoke();
                FrameTimer.Run(host, game);
            }

            var stats = new FrameStats();
            stats.Start();
            for (var i = 0; i < TimedFrames; i++)
            {
                each?.Invoke();
                stats.Add(FrameTimer.Run(host, game));
                drawCalls += game.World.DrawCalls;
                drawn++;
            }

            stats.Stop();
            return stats;
        }

        var board = Timed(null);
        SelectManager.Instance.HideSelectUi();
        var idle = Timed(null);

        var levels = host.Scene.FindFirstObjectOfType<SelectLevelsList>()!;
        var walker = host.Scene.FindFirstObjectOfType<SelectPlayer>()!;
        walker.SetPositionWithoutNavigation((levels.GetSelectLevelPosition(7) + levels.GetSelectLevelPosition(8)) * 0.5f);
        var frame = 0;
        var walking = Timed(() =>
        {
            var leg = (frame++ / WalkLegFrames) % 2 == 0 ? 1f : -1f;
            host.Input.SetAxes(new Vector2(-0.47f * leg, 0.88f * leg));
        });
        host.Input.SetAxes(Vector2.Zero);
        return new MapResult(board, idle, walking, first, drawn == 0 ? 0 : (double)drawCalls / drawn, RenderWorld.For(SceneManager.ActiveScene).Renderers.Count);
    }
}
