/*
 * Runs the game scene from touch input to the fail screen, with the runner moved by the host's
 * frames instead of by direct calls on the manager. A tap is simulated with the mouse, and the
 * manager turns it into a start only while it waits. The fixture stage's floor length decides
 * whether the run goes on or ends in a fall.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;

namespace Flagrun.Game.Tests.Flow;

public class GameSceneRunTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so the game sees both changes; one tap thus
    /// costs two frames.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 at)
    {
        // Headless, as on the desktop, the mouse stands in for the finger.
        host.Input.MouseDown(at);
        host.Step();
        host.Input.MouseUp();
        host.Step();
    }

    [Fact]
    public void A_tap_on_the_waiting_scene_starts_the_run_and_the_runner_runs()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadGameScene();
        Assert.True(flow.Host.StepUntil(() => game.state == GameManager.State.Waiting, 200));
        var runner = game.player!;
        var startX = runner.Transform.Position.X;

        Tap(flow.Host, new Vector2(540f, 960f));
        Assert.Equal(GameManager.State.Playing, game.state);
        Assert.Contains("level_start(level=0)", flow.Events);

        flow.Host.StepSeconds(1f);
        Assert.True(runner.EnableUpdate);
        Assert.Equal(Player.PlayerStatus.Run, runner.Status);
        // The speed may lie above cruising speed by at most that speed times one fixed time step.
        Assert.InRange(runner.Rig.Velocity.X, Consts.PLAYER_SPEED_FORWARD - 0.01f, Consts.PLAYER_SPEED_FORWARD + (Consts.PLAYER_SPEED_FORWARD * Time.FixedDeltaTime));
        Assert.True(runner.Transform.Position.X > startX + 25f);
        Assert.True(ProgressManager.Instance!.ProgressInt > 0);
        Assert.True(game.gameUiObject!.ActiveSelf);
    }

    [Fact]
    public void Touches_before_the_run_waits_do_not_start_it()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadGameScene();
        flow.Host.Step();

        Tap(flow.Host, new Vector2(540f, 960f));
        Assert.Equal(GameManager.State.Starting, game.state);
        Assert.True(flow.Host.StepUntil(() => game.state == GameManager.State.Waiting, 200));
        // The early tap must not be kept and played back either: on reaching Waiting the runner
        // still stands.
        Assert.False(game.player!.EnableUpdate);
    }

    [Fact]
    public void A_runner_that_runs_off_the_floor_and_falls_out_ends_the_run_and_the_fail_screen_opens()
    {
        // The floor starts 10 units behind the runner's start, so a length of 40 ends it at X = 30
        // and the runner falls soon after.
        using var flow = new FlowFixture { FloorLength = 40f };
        var game = flow.LoadWaiting(2);
        var ends = new List<bool>();
        game.onGameEnd += ends.Add;

        Tap(flow.Host, new Vector2(540f, 960f));
        Assert.Equal(GameManager.State.Playing, game.state);
        // Nothing calls EndGame here; the fall below the lowest allowed height has to end the run,
        // as a failure and only once.
        Assert.True(flow.Host.StepUntil(() => game.state == GameManager.State.Ending, 300));
        Assert.True(game.player!.Transform.Position.Y < Consts.PLAYER_POSITION_Y_MIN);
        Assert.Equal([false], ends);
        Assert.Equal(1, UserData.GetLevelTrials(2));
        Assert.Contains("level_fail(level=2)", flow.Events);

        Assert.NotNull(game.failEndUiObject);
        // Uses the scene's own fail screen and checks it in the hierarchy, so an inactive parent
        // would fail the test as well.
        Assert.True(flow.Host.StepUntil(() => game.failEndUiObject!.ActiveInHierarchy, 100));
        Assert.True(game.totalCoinsDisplay!.ActiveInHierarchy);
    }
}
