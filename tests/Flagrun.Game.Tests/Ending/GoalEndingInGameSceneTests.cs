/*
 * Plays the goal ending in the game scene with the registered stage 1 instead of a fixture stage.
 * The flow fixture loads the level as a retry, the run is started, and the runner is placed by
 * hand beside the flag and reported to the goal. From there only host frames drive the slide, the
 * jump and the saved results.
 */
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;
using Flagrun.Game.Tests.Flow;

namespace Flagrun.Game.Tests.Ending;

/// <summary>The goal ending in the real game scene, on the first stage's own goal.</summary>
public sealed class GoalEndingInGameSceneTests : IDisposable
{
    private readonly FlowFixture _flow = new();

    /// <summary>
    /// The fixture's own constructor points the path at the fixture stages. Field initializers run
    /// before this body, so setting the path here wins, and it must happen before a stage is
    /// loaded.
    /// </summary>
    public GoalEndingInGameSceneTests() => GameManager.StagePathFormat = GameManager.STAGE_PATH_FORMAT;

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void Touching_the_goal_halfway_up_hands_the_runner_to_the_ending_which_runs_to_the_jump_target()
    {
        var game = _flow.LoadWaiting(1, retry: true);
        game.StartGame();
        var player = GameObject.FindFirstObjectOfType<Player>()!;
        var ending = player.GetComponent<PlayerEnding>()!;
        var goal = GameObject.FindFirstObjectOfType<Goal>()!;
        Assert.False(ending.Enabled);
        Assert.True(goal.flagHeight > 0f);

        var baseY = goal.Transform.Position.Y;
        player.Transform.SetPositionX(goal.flag!.Transform.Position.X - 2f);
        // 0.55 of the flag's height is 5.5 of ten flags, which floors to rank 5, and 2 to the
        // power of 5 gives the coin factor 32.
        player.Transform.SetPositionY(baseY + (goal.flagHeight * 0.55f));
        player.OnCollideToGoal(goal);

        Assert.True(ending.Enabled);
        Assert.False(player.Enabled);
        Assert.Same(player.playerObject, ending.playerObject);
        Assert.Equal(5, ending.GoalBonus);
        Assert.Equal(32, CoinsManager.Instance!.bonus);

        // The start of the slide is awaited first, because the flag is also false before the slide
        // begins and the next wait would then pass at once.
        Assert.True(_flow.Host.StepUntil(() => ending.IsLiftDescending, 5));
        Assert.True(_flow.Host.StepUntil(() => !ending.IsLiftDescending, 200));
        _flow.Host.StepSeconds(1.5f);

        Assert.Equal(ending.JumpTargetPositionX, player.Transform.Position.X, 3);
        Assert.Equal(baseY, player.Transform.Position.Y, 2);
        Assert.Equal(GameManager.State.Ending, game.state);
        Assert.True(UserData.GetIsLevelCleared(1));
        Assert.Equal(5, UserData.GetBestFlags(1));
    }
}
