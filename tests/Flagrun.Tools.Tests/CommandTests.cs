/*
 * Runs the command line tool inside the test process and judges it by exit code and by the text in
 * two string writers. Validate is given files written to a temporary folder, or none, and then
 * checks the stages that ship. Solve and replay mostly run on stages swapped in through
 * ToolStages, which has to be restored after each test. The solver's output is fed back to replay
 * to show that both give the same run.
 */
namespace Flagrun.Tools.Tests;

public sealed class CommandTests : IDisposable
{
    /// <summary>
    /// Both writers live as long as the test and collect the text of every Run call in it, so later
    /// checks look at the last lines or clear the writer first.
    /// </summary>
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"flagrun-validate-{Guid.NewGuid():N}");

    public CommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Swapped stages would otherwise still be in place for the next test.
        ToolStages.Restore();
        Directory.Delete(_folder, recursive: true);
    }

    private int Run(params string[] args) => Program.Run(args, _output, _error);

    /// <summary>
    /// Splits the text anew on each use, so a result kept in a local stays as it was when more is
    /// written. Empty lines are dropped, which makes the last entry the last real line.
    /// </summary>
    private string[] OutputLines => _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private string File(string name, string json)
    {
        var path = Path.Combine(_folder, name);
        // Spelled out in full because this method's own name hides the File class.
        System.IO.File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// A usage error is told apart from a failed run by its own exit code. The level, the schedule
    /// and the options each have their own message, and the levels stop at 15.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "usage:")]
    [InlineData(new[] { "launch" }, "unknown command 'launch'")]
    [InlineData(new[] { "replay", "1" }, "replay needs a level and a touch schedule")]
    [InlineData(new[] { "replay", "16", "-" }, "'16' is not a level: levels are 0 to 15")]
    [InlineData(new[] { "replay", "-1", "-" }, "'-1' is not a level")]
    [InlineData(new[] { "replay", "1", "40-12" }, "schedule: touch 40-12 must be released after it is pressed")]
    [InlineData(new[] { "replay", "1", "-", "--trace" }, "--trace needs a value")]
    [InlineData(new[] { "solve" }, "solve needs a level")]
    [InlineData(new[] { "solve", "1", "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "solve", "1", "--budget", "soon" }, "--budget 'soon' is not a number of seconds")]
    public void Command_lines_that_cannot_run_exit_2_and_say_why(string[] args, string problem)
    {
        Assert.Equal(Program.EXIT_USAGE, Run(args));
        Assert.Contains(problem, _error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Validate_passes_good_files_and_fails_naming_the_file_the_piece_and_the_field()
    {
        var good = File("stage_0.json", ToolStages.FLAT);
        // Starts from a valid stage and makes only the goal's pole wrong: 2 lies below the range 5
        // to 80. The searched text must match the template's spacing, because a Replace that finds
        // nothing leaves the stage valid.
        var bad = File("stage_3.json", ToolStages.FLAT.Replace("\"stage\": 0", "\"stage\": 3", StringComparison.Ordinal).Replace("\"pole\": 18", "\"pole\": 2", StringComparison.Ordinal));
        // Only a path; the file is never written.
        var missing = Path.Combine(_folder, "stage_4.json");

        Assert.Equal(Program.EXIT_OK, Run("validate", good));
        Assert.Contains("stage_0.json: ok", OutputLines);

        // One bad file does not stop the others from being checked: both faults are reported, and
        // the count is 3 files with 2 errors.
        Assert.Equal(Program.EXIT_FAILED, Run("validate", good, bad, missing));
        var errors = _error.ToString();
        Assert.Contains("Stage file stage_3.json: piece goal: field 'pole': 2 is out of range 5 to 80", errors, StringComparison.Ordinal);
        Assert.Contains("Stage file stage_4.json: piece (file): field '(file)': cannot be read", errors, StringComparison.Ordinal);
        Assert.Equal("3 stage file(s) checked, 2 with errors", OutputLines[^1]);
    }

    [Fact]
    public void Validate_without_files_checks_every_shipped_stage_and_lists_the_stages_still_missing()
    {
        // Expectations come from the embedded stages, so adding a stage file does not break this
        // test.
        var shipped = Flagrun.Game.Templates.Stages.StageTemplates.EmbeddedStageIds();

        var exit = Run("validate");

        Assert.Equal(Program.EXIT_OK, exit);
        Assert.Equal($"{shipped.Count} stage file(s) checked, 0 with errors", OutputLines[^1]);
        Assert.All(shipped, id => Assert.Contains($"stage_{id}.json: ok", OutputLines));
        var missing = Enumerable.Range(0, 16).Where(id => !shipped.Contains(id)).ToList();
        if (missing.Count > 0)
        {
            // Without the option a missing stage is only mentioned, and the exit code stays OK.
            Assert.Contains($"no file yet for stage(s) {string.Join(", ", missing)} (--all-stages makes that an error)", OutputLines);
        }
    }

    [Fact]
    public void Validate_all_stages_makes_each_missing_stage_file_an_error_naming_it()
    {
        var shipped = Flagrun.Game.Templates.Stages.StageTemplates.EmbeddedStageIds();
        var missing = Enumerable.Range(0, 16).Where(id => !shipped.Contains(id)).ToList();

        var exit = Run("validate", "--all-stages");

        // All 16 stages count as checked here, present or not. If 14 shipped, the line would say
        // 16 checked and 2 with errors.
        Assert.Equal($"16 stage file(s) checked, {missing.Count} with errors", OutputLines[^1]);
        Assert.Equal(missing.Count == 0 ? Program.EXIT_OK : Program.EXIT_FAILED, exit);
        Assert.All(missing, id => Assert.Contains($"Stage file stage_{id}.json: piece (file): field '(file)': is not in the game's stage files", _error.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void Solve_prints_the_schedule_then_the_run_it_gives_and_a_replay_of_it_prints_the_same()
    {
        ToolStages.Use(ToolStages.PIT);

        Assert.Equal(Program.EXIT_OK, Run("solve", "0", "--memory", "--budget", "30"));
        var lines = OutputLines;
        Assert.Matches(@"^won level 0 in \d+\.\d\d s: coins \d+/\d+, trophies \d+/\d+, bonus rank \d+$", lines[^1]);
        // The schedule stands on the line just before the result, in the form that replay takes as
        // its argument.
        Assert.True(TouchSchedule.TryParse(lines[^2], out var schedule, out var problem), problem);
        // The pit cannot be crossed without a touch, so an empty schedule would mean the wrong
        // stage was played.
        Assert.NotEmpty(schedule.Touches);

        var solved = lines[^1];
        // Leaves only the replay's text in the writer; the schedule and result were already copied
        // out.
        _output.GetStringBuilder().Clear();
        Assert.Equal(Program.EXIT_OK, Run("replay", "0", lines[^2], "--memory"));
        // The whole line has to match, time and coins included, so a replay must repeat the
        // solver's run exactly.
        Assert.Equal(solved, OutputLines[^1]);
    }

    [Theory]
    [InlineData("replay", "-")]
    [InlineData("solve", null)]
    public void A_stage_that_failed_to_load_is_an_error_naming_the_file_not_a_lost_run(string command, string? schedule)
    {
        const string problem = "Stage file stage_0.json: piece goal: field 'pole': 2 is out of range 5 to 80";
        // The stage is broken in the same way as in the validate test, but reaches the command
        // through the loader.
        ToolStages.UseBroken(ToolStages.FLAT.Replace("\"pole\": 18", "\"pole\": 2", StringComparison.Ordinal));

        // Solve finds its own schedule, so its case passes none.
        string[] args = schedule is null ? [command, "0", "--memory"] : [command, "0", schedule, "--memory"];
        Assert.Equal(Program.EXIT_FAILED, Run(args));
        Assert.Contains("error: " + problem, _error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_trace_that_cannot_be_written_is_an_error_naming_the_path()
    {
        ToolStages.Use(ToolStages.FLAT);
        // An ordinary file placed where the trace path needs a folder, so writing below it fails.
        var blocker = File("not-a-folder", "{}");

        Assert.Equal(Program.EXIT_FAILED, Run("replay", "0", "-", "--memory", "--trace", Path.Combine(blocker, "run.csv")));
        Assert.Contains("error: ", _error.ToString(), StringComparison.Ordinal);
        Assert.Contains("not-a-folder", _error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Solve_all_means_every_level_whose_stage_ships_and_no_other()
    {
        var levels = SolveCommand.ShippedLevels().ToList();
        var shipped = Flagrun.Game.Templates.Stages.StageTemplates.EmbeddedStageIds();

        Assert.All(levels, level => Assert.Contains(Flagrun.Game.Progress.LevelUtils.ConvertLevelToResourceId(level), shipped));
        // Sorted lists of stage ids must be equal, which catches a stage left out as well as one
        // listed twice.
        Assert.Equal(shipped.OrderBy(id => id), levels.Select(Flagrun.Game.Progress.LevelUtils.ConvertLevelToResourceId).Order());
        // Levels also have to come in ascending order.
        Assert.Equal(levels.Order(), levels);
    }

    [Fact]
    public void A_lost_replay_exits_1()
    {
        ToolStages.Use(ToolStages.PIT);

        // The same stage the solver wins with touches is lost on the schedule "-", and a lost run
        // exits with the failure code, not the usage one.
        Assert.Equal(Program.EXIT_FAILED, Run("replay", "0", "-", "--memory"));
        Assert.StartsWith("lost level 0 at x=", OutputLines[^1], StringComparison.Ordinal);
    }
}
