/*
 * Plays the whole campaign in one call and checks its result and its log, which has a line for
 * each of the 16 levels won.
 */
namespace Flagrun.Tools.Tests;

public sealed class CampaignCommandTests
{
    [Fact]
    public void The_whole_game_is_won_through_the_launch_the_map_and_the_board_from_a_fresh_save()
    {
        var output = new StringWriter();
        var result = CampaignCommand.Play(output, dataFolder: null);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        // Checked first, so a failed run shows its reason and log.
        Assert.True(result.Failure is null, result.Failure + "\n" + output);
        Assert.Equal(16, result.Won);
        Assert.Equal(16, result.Level);
        Assert.StartsWith("campaign: 16 levels won, LEVEL = 16, trophies ", result.Summary);
        Assert.Equal(16, lines.Length);
        Assert.Contains("the board of level 5 opened", lines[4]);
        // Winning level 4 opens board 5; after the last level the board stays at 15.
        Assert.Contains("the board of level 15 opened", lines[15]);
    }
}
