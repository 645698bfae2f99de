using System.Globalization;
using System.Text.RegularExpressions;

namespace Flagrun.Tools.Tests;

public sealed class CommandTests : IDisposable
{
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"flagrun-validate-{Guid.NewGuid():N}");

    public CommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        ToolStages.Restore();
        Directory.Delete(_folder, recursive: true);
    }

    private int Run(params string[] args) => Program.Run(args, _output, _error);

    private string[] OutputLines => _output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private string File(string name, string json)
    {
        var path = Path.Combine(_folder, name);
        System.IO.File.WriteAllText(path, json);
        return path;
    }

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
        var bad = File("stage_3.json", ToolStages.FLAT.Replace("\"stage\": 0", "\"stage\": 3", StringComparison.Ordinal).Replace("\"pole\": 18", "\"pole\": 2", StringComparison.Ordinal));
        var missing = Path.Combine(_folder, "stage_4.json");

        Assert.Equal(Program.EXIT_OK, Run("validate", good));
        Assert.Contains("stage_0.json: ok", OutputLines);

        Assert.Equal(Program.EXIT_FAILED, Run("validate", good, bad, missing));
        var errors = _error.ToString();
        Assert.Contains("Stage file stage_3.json: piece goal: field 'pole': 2 is out of range 5 to 80", errors, StringComparison.Ordinal);
        Assert.Contains("Stage file stage_4.json: piece (file): field '(file)': cannot be read", errors, StringComparison.Ordinal);
        Assert.Equal("3 stage file(s) checked, 2 with errors", OutputLines[^1]);
    }

    [Fact]
    public void Validate_without_files_checks_every_stage_the_levels_play()
    {
        var exit = Run("validate");

        // Every stage id of the level table is checked, whether or not its file exists yet.
        Assert.Equal("16 stage file(s) checked", OutputLines[^1].Split(',')[0]);
        var failed = int.Parse(Regex.Match(OutputLines[^1], @", (\d+) with errors").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(failed == 0 ? Program.EXIT_OK : Program.EXIT_FAILED, exit);
        Assert.Equal(16 - failed, OutputLines.Count(l => l.EndsWith(".json: ok", StringComparison.Ordinal)));
    }

    [Fact]
    public void Solve_prints_the_schedule_then_the_run_it_gives_and_a_replay_of_it_prints_the_same()
    {
        ToolStages.Use(ToolStages.PIT);

        Assert.Equal(Program.EXIT_OK, Run("solve", "0", "--memory", "--budget", "30"));
        var lines = OutputLines;
        Assert.Matches(@"^won level 0 in \d+\.\d\d s: coins \d+/\d+, trophies \d+/\d+, bonus rank \d+$", lines[^1]);
        Assert.True(TouchSchedule.TryParse(lines[^2], out var schedule, out var problem), problem);
        Assert.NotEmpty(schedule.Touches);

        var solved = lines[^1];
        _output.GetStringBuilder().Clear();
        Assert.Equal(Program.EXIT_OK, Run("replay", "0", lines[^2], "--memory"));
        Assert.Equal(solved, OutputLines[^1]);
    }

    [Fact]
    public void A_lost_replay_exits_1()
    {
        ToolStages.Use(ToolStages.PIT);

        Assert.Equal(Program.EXIT_FAILED, Run("replay", "0", "-", "--memory"));
        Assert.StartsWith("lost level 0 at x=", OutputLines[^1], StringComparison.Ordinal);
    }
}
