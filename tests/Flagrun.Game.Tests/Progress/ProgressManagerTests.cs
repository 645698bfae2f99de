/*
 * Tests ProgressManager in a loaded level: it takes the stage length from the goal's position,
 * turns reported x positions into whole-number progress, and drives the progress bar. FlowFixture
 * sets up the scene, and Waiting loads a level up to the point before the start and subscribes to
 * the progress event. GameManager then starts and ends the game where the bar's visibility
 * matters.
 */
using Flagrun.Engine;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Tests.Flow;

namespace Flagrun.Game.Tests.Progress;

public class ProgressManagerTests
{
    private static (ProgressManager Progress, List<int> Heard) Waiting(FlowFixture flow, int level = 2)
    {
        // Loading comes first, because the Instance read below must belong to this level. GoalX
        // has to be set before this call, as the stage length is already known when it returns.
        flow.LoadWaiting(level);
        var progress = ProgressManager.Instance!;
        var heard = new List<int>();
        progress.onProgressUpdated += heard.Add;
        return (progress, heard);
    }

    [Fact]
    public void The_stage_length_is_the_goals_whole_x_and_the_bar_shows_the_share_run()
    {
        using var flow = new FlowFixture { GoalX = 812.7f };
        using var log = Log.Capture();
        var (progress, heard) = Waiting(flow);

        Assert.Equal(812, progress.StageLength);
        Assert.Contains("stage length: 812", log.Lines.Select(l => l.Message));

        progress.ReportProgress(406.3f);
        // The share uses whole numbers: 406 / 812 is exactly 0.5, while 406.3 / 812 would round to
        // 0.5004 and fail at four decimals.
        Assert.Equal(0.5f, progress.progressBar!.Value, 4);
        Assert.Equal([406], heard);
    }

    [Fact]
    public void Without_a_goal_the_length_stays_100_and_one_line_says_so()
    {
        using var flow = new FlowFixture { GoalX = null };
        using var log = Log.Capture();
        var (progress, _) = Waiting(flow);

        Assert.Equal(ProgressManager.DEFAULT_STAGE_LENGTH, progress.StageLength);
        Assert.Single(log.Lines, l => l.Message == "goal object is not found...");
    }

    [Fact]
    public void Each_new_whole_x_is_heard_once_in_increasing_order()
    {
        using var flow = new FlowFixture();
        var (progress, heard) = Waiting(flow);

        foreach (var x in new[] { 0.4f, 0.99f, 10.2f, 10.9f, 10.2f, 10.9f, 9f, 12.5f, 3f, 12.7f, 13f })
        {
            progress.ReportProgress(x);
        }

        // 0.4 and 0.99 truncate to 0, which is not above the starting progress, so nothing is
        // heard. 10.9 repeats 10, and 9 and 3 lie behind the furthest point reached.
        Assert.Equal([10, 12, 13], heard);
        Assert.Equal(13, progress.ProgressInt);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_bar_is_hidden_until_the_start_and_hidden_again_only_after_a_win(bool success, bool shownAfter)
    {
        using var flow = new FlowFixture();
        var (progress, _) = Waiting(flow);
        var bar = progress.progressBar!.GameObject;
        Assert.False(bar.ActiveSelf);
        Assert.Equal(0f, progress.progressBar.Value);

        var game = GameManager.Instance!;
        game.StartGame();
        Assert.True(bar.ActiveSelf);

        // A lost run leaves the bar showing how far the player came; a win hides it.
        game.EndGame(success);
        Assert.Equal(shownAfter, bar.ActiveSelf);
    }
}
