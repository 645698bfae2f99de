/*
 * Runs the map tour and the validate command and checks what they report. The tour is called
 * directly, and its printed lines are checked along with its result. Validation goes through
 * Program.Run on a temporary copy of the shipped map with one value spoiled.
 */
namespace Flagrun.Tools.Tests;

public sealed class MapCommandTests
{
    [Fact]
    public void The_tour_walks_every_transfer_forward_and_back_and_reports_each_arrival()
    {
        var output = new StringWriter();
        var result = MapCommand.Tour(output);
        // Trimming also drops the carriage return that Windows line endings leave after a split on
        // the newline.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

        Assert.True(result.Passed, output.ToString());
        // These counts belong to the shipped map, so adding a path or transfer there changes them.
        Assert.Equal("map tour: 17 paths, 30 transfers, 0 failed", result.Summary);
        Assert.Equal(17, lines.Count(l => l.StartsWith("path ", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("fresh opening: swoop ended after", StringComparison.Ordinal));
        Assert.StartsWith("arrived (Level, 5) in world 1 after", lines.First(l => l.StartsWith("arrived (Level, 5)", StringComparison.Ordinal)));
        Assert.Equal(4, lines.Count(l => l.StartsWith("through the warp", StringComparison.Ordinal)));
    }

    [Fact]
    public void Validate_reads_a_map_file_named_on_the_command_line_and_names_its_fault()
    {
        var path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}-map.json");
        // Replace returns the text unchanged when nothing matches, so this depends on the exact
        // spelling and spacing of the shipped JSON.
        File.WriteAllText(path, Flagrun.Game.Templates.Map.MapContent.ShippedJson().Replace("\"agentRadius\": 1.5", "\"agentRadius\": -1", StringComparison.Ordinal));
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(Program.EXIT_FAILED, Program.Run(["validate", path], output, error));
            Assert.Contains("field 'agentRadius'", error.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
