using Flagrun.Game.Core;

namespace Flagrun.Tools.Tests;

/// <summary>
/// Every stage keeps a perfect run beside its file: every coin, every trophy and the top catch in one run. A
/// change to the physics, the runner or a stage that breaks one fails here.
/// </summary>
public sealed class StoredRunTests
{
    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        for (var level = 0; level < Consts.LEVEL_TO_STAGE.Length; level++)
        {
            levels.Add(level);
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_stored_run_of_every_stage_is_perfect(int level)
    {
        var schedule = StoredRuns.Require(level);

        var outcome = ReplayCommand.Replay(level, schedule, RunStorage.Memory);

        Assert.True(outcome.Won, outcome.Summary());
        Assert.Matches($@"^won level {level} in \d+\.\d\d s: coins (\d+)/\1, trophies 3/3, bonus rank 10$", outcome.Summary());
    }

    [Fact]
    public void A_level_without_a_stored_run_is_a_usage_error_naming_the_missing_file()
    {
        // This test assembly carries no runs, so every level misses its file here; level 3 plays stage 11.
        var error = Assert.Throws<UsageException>(() => StoredRuns.Require(3, typeof(StoredRunTests).Assembly));

        Assert.Equal("level 3 has no stored run (stage_11.run)", error.Message);
    }

    [Theory]
    [InlineData("# a comment\n\n12-40,75-76\n", "12-40,75-76")]
    [InlineData("-\n", "-")]
    public void A_run_file_is_comments_then_one_schedule(string text, string schedule) =>
        Assert.Equal(schedule, StoredRuns.Parse("stage_7.run", text).ToString());

    [Theory]
    [InlineData("# only a comment\n", "stage_7.run: no touch schedule in the file")]
    [InlineData("12-40,30-35\n", "stage_7.run: touch 30-35 is pressed before the finger lifts from touch 12-40")]
    public void A_broken_run_file_names_the_file_and_the_fault(string text, string message) =>
        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => StoredRuns.Parse("stage_7.run", text)).Message);
}
