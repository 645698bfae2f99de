/*
 * Exercises LocalAnalytics on real files in a temporary folder: the JSON line written for an
 * event, the collection switch, the dependency check and the behaviour when writing fails. Tests
 * that compare file content dispose the instance first and then read the lines back. Failures are
 * looked for in a captured log, because LogEvent reports a lost event there instead of throwing.
 */
using System.Text.Json;
using Flagrun.Engine.Services;
using Flagrun.Engine.Tests.Storage;

namespace Flagrun.Engine.Tests.Services;

public class LocalAnalyticsTests
{
    /// <summary>
    /// Fixed clock value that lets the expected lines be literals. Its 250 milliseconds show that
    /// trailing zeros of the fraction are dropped: the time ends in 05.25Z.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 5, 250, DateTimeKind.Utc);

    [Fact]
    public void Events_are_appended_as_one_json_object_a_line()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(ServicePorts.ANALYTICS_FILE_NAME);
        // One line is there beforehand to show that the file is appended to and not truncated: it
        // plus three events gives the four lines expected below.
        File.WriteAllText(path, "{\"time\":\"earlier\",\"event\":\"kept\",\"params\":{}}\n");
        using (var analytics = new LocalAnalytics(path, () => Noon))
        {
            analytics.LogEvent("app_launch");
            analytics.LogEvent("level_start", "level", 3);
            // The line break in this name has to be escaped in the file, or ReadAllLines would
            // return more than four lines.
            analytics.LogEvent("odd \"name\"\nwith <tags> and 日本", "count", -2);
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal("{\"time\":\"earlier\",\"event\":\"kept\",\"params\":{}}", lines[0]);
        Assert.Equal("{\"time\":\"2026-12-23T12:00:05.25Z\",\"event\":\"app_launch\",\"params\":{}}", lines[1]);
        Assert.Equal("{\"time\":\"2026-12-23T12:00:05.25Z\",\"event\":\"level_start\",\"params\":{\"level\":3}}", lines[2]);

        // Parsed instead of compared as text, so the test fixes the decoded values and leaves the
        // form of escaping open.
        using var odd = JsonDocument.Parse(lines[3]);
        Assert.Equal("odd \"name\"\nwith <tags> and 日本", odd.RootElement.GetProperty("event").GetString());
        Assert.Equal(-2, odd.RootElement.GetProperty("params").GetProperty("count").GetInt32());
        Assert.Equal(Noon, odd.RootElement.GetProperty("time").GetDateTime().ToUniversalTime());
    }

    [Fact]
    public void Collection_switched_off_drops_events_and_switched_on_again_keeps_them()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(ServicePorts.ANALYTICS_FILE_NAME);
        using (var analytics = new LocalAnalytics(path, () => Noon))
        {
            Assert.True(analytics.IsCollectionEnabled);
            analytics.SetAnalyticsCollectionEnabled(false);
            analytics.LogEvent("dropped");
            analytics.SetAnalyticsCollectionEnabled(true);
            analytics.LogEvent("kept");
        }

        // A single line also proves that the first event was not held back and written once
        // collection was on again.
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Contains("\"kept\"", line);
    }

    [Fact]
    public async Task A_file_that_cannot_be_written_fails_the_dependency_check_and_logs_each_lost_event()
    {
        using var folder = new TempDataFolder();
        var blocker = folder.File("blocker");
        // A regular file in the place of a folder makes the path below it impossible to create,
        // whatever rights the test runs with.
        File.WriteAllText(blocker, "regular file");
        using var analytics = new LocalAnalytics(Path.Combine(blocker, "analytics.jsonl"));

        Assert.NotEqual(AnalyticsDependencyStatus.Available, await analytics.CheckAndFixDependenciesAsync());

        // Capture starts after the dependency check, so the single error counted below comes from
        // LogEvent.
        using var log = Log.Capture();
        analytics.LogEvent("level_fail", "level", 2);
        var error = Assert.Single(log.Errors);
        Assert.Contains("level_fail", error);
        Assert.Contains(blocker, error);
    }

    [Fact]
    public async Task A_writable_folder_passes_the_dependency_check()
    {
        using var folder = new TempDataFolder();
        // The folder named new does not exist yet, and the check has to pass all the same.
        using var analytics = new LocalAnalytics(Path.Combine(folder.Path, "new", "analytics.jsonl"));
        Assert.Equal(AnalyticsDependencyStatus.Available, await analytics.CheckAndFixDependenciesAsync());
    }

    /// <summary>
    /// Covers an empty file, one that ends in a line break and one cut in mid-line. In the last
    /// case the broken text stays as it is, and the event starts on a fresh line instead of being
    /// glued to it.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "NEW" })]
    [InlineData("{\"event\":\"kept\"}\n", new[] { "{\"event\":\"kept\"}", "NEW" })]
    [InlineData("{\"time\":\"cut sho", new[] { "{\"time\":\"cut sho", "NEW" })]
    public void A_file_cut_inside_a_line_gets_the_next_event_on_a_line_of_its_own(string before, string[] expected)
    {
        using var folder = new TempDataFolder();
        var path = folder.File(ServicePorts.ANALYTICS_FILE_NAME);
        File.WriteAllText(path, before);
        using (var analytics = new LocalAnalytics(path, () => Noon))
        {
            analytics.LogEvent("app_launch");
        }

        const string Event = "{\"time\":\"2026-12-23T12:00:05.25Z\",\"event\":\"app_launch\",\"params\":{}}";
        Assert.Equal(expected.Select(line => line == "NEW" ? Event : line), File.ReadAllLines(path));
    }

    [FullDeviceFact]
    public void A_file_that_cannot_take_a_write_costs_one_log_line_and_never_an_exception()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(ServicePorts.ANALYTICS_FILE_NAME);
        // Opening the device through the link succeeds, but writing to it fails as on a full disk.
        File.CreateSymbolicLink(path, "/dev/full");
        using var log = Log.Capture();
        using (var analytics = new LocalAnalytics(path, () => Noon))
        {
            for (var i = 0; i < 5; i++)
            {
                analytics.LogEvent("level_start", "level", i);
            }

            // Writing works again once the file does: the next event is kept and that is said once.
            File.Delete(path);
            // The delete removed only the link, so this event must open the path anew and create a
            // regular file there.
            analytics.LogEvent("level_success", "level", 4);
        }

        // Five writes failed, yet the whole capture holds one error.
        Assert.Contains("could not write event level_start", Assert.Single(log.Errors));
        Assert.Contains(log.Messages, m => m.Contains("works again"));
        Assert.Single(File.ReadAllLines(path), line => line.Contains("level_success"));
    }
}

/// <summary>A test that stands a full disk in with <c>/dev/full</c>, skipped where there is none.</summary>
public sealed class FullDeviceFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is built, so a system without the device reports the test as
    /// skipped instead of failing it.
    /// </summary>
    public FullDeviceFactAttribute()
    {
        if (!File.Exists("/dev/full"))
        {
            Skip = "needs /dev/full to stand for a full disk";
        }
    }
}
