using Flagrun.Engine;
using Flagrun.Game.Scenes;

namespace Flagrun.Tools.Tests;

/// <summary>Short soak and monkey runs, as CI runs them: many runs in one process and random input across the scenes.</summary>
public sealed class SoakAndMonkeyTests : IDisposable
{
    public void Dispose() => ToolStages.Restore();

    [Fact]
    public void A_short_soak_over_every_level_meets_no_exception()
    {
        var result = SoakCommand.Soak(runs: 20, seed: 3);

        Assert.True(result.Exceptions.Count == 0, string.Join("\n", result.Exceptions));
        Assert.Equal(20, result.Runs);
        Assert.True(result.FirstTenthHeapMb > 0 && result.LastTenthHeapMb > 0);
        Assert.Matches(@"^runs: 20 \(\d+ won\)\nexceptions: 0\ngame errors logged: \d+\nheap after full GC: first tenth \d+\.\d MB, last tenth \d+\.\d MB$", result.Summary());
    }

    [Fact]
    public void A_short_monkey_visits_the_launch_and_the_game_scene_and_every_screen_takes_input()
    {
        var result = MonkeyCommand.Monkey(seconds: 90f, seed: 5);

        Assert.True(result.Passed, string.Join("\n", result.Exceptions.Concat(result.Stalls)));
        Assert.Contains(LaunchScene.NAME, result.ScenesVisited.Keys);
        Assert.Contains(GameScene.NAME, result.ScenesVisited.Keys);
        if (SceneManager.IsRegistered(Flagrun.Game.Flow.GameManager.SELECT_SCENE_NAME))
        {
            Assert.Contains(Flagrun.Game.Flow.GameManager.SELECT_SCENE_NAME, result.ScenesVisited.Keys);
        }
    }

    [Fact]
    public void A_screen_that_takes_no_input_is_reported_as_a_stall()
    {
        const string Stuck = "MonkeyStuckScene";
        SceneManager.Register(Stuck, _ => new GameObject("Nothing to press"));

        var result = MonkeyCommand.Monkey(seconds: 15f, seed: 1, firstScene: Stuck);

        Assert.False(result.Passed);
        Assert.Contains("nothing accepted input for 10 s in " + Stuck, Assert.Single(result.Stalls));
    }

    [Theory]
    [InlineData("soak", "0")]
    [InlineData("soak", "many")]
    [InlineData("monkey", "-3")]
    [InlineData("monkey", "NaN")]
    public void A_count_that_is_not_one_is_a_usage_error(string command, string count)
    {
        var error = new StringWriter();

        Assert.Equal(Program.EXIT_USAGE, Program.Run([command, count], new StringWriter(), error));
        Assert.Contains(command + " needs", error.ToString());
    }
}
