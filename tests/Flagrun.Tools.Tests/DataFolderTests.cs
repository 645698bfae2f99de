/*
 * Replays and solves test stages and checks what reaches the data folder: the preferences database
 * and the analytics lines. The constructor points the static DataFolder.Path at this instance's
 * folder, and Dispose undoes that and the stage replacement. Each test picks a stage with
 * ToolStages.Use and runs it through ReplayCommand.Replay or Program.Run. Results are then read
 * back from the files themselves, mostly through Saved and AnalyticsEvents.
 */
using Flagrun.Engine.Storage;

namespace Flagrun.Tools.Tests;

/// <summary>Runs that write into a data folder, as the player's runs do; each test uses a fresh temporary folder.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Only a name: nothing is created here, so a test can find the path free, make the folder
    /// itself or put a file there. xUnit builds a new instance per test, which gives each its own
    /// GUID.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"flagrun-tools-{Guid.NewGuid():N}");

    public DataFolderTests() => DataFolder.Path = _folder;

    public void Dispose()
    {
        DataFolder.Path = null;
        ToolStages.Restore();
        // A run kept in memory may leave no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private int Saved(string key)
    {
        using var store = new SqlitePreferencesStore(Path.Combine(_folder, Preferences.FILE_NAME));
        // Checked before reading, so an unsaved key fails by name whatever GetInt would return for
        // it.
        Assert.True(store.HasKey(key), $"{key} is not saved");
        return store.GetInt(key);
    }

    /// <summary>
    /// Parses each line as its own JSON document and keeps file order, so the comparisons also
    /// catch a repeated, extra or misplaced event.
    /// </summary>
    private string[] AnalyticsEvents() =>
        [.. File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl")).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!)];

    [Fact]
    public void A_won_replay_saves_the_level_and_sends_the_events_of_a_win_in_the_window()
    {
        ToolStages.Use(ToolStages.FLAT);

        var outcome = ReplayCommand.Replay(ToolStages.LEVEL, TouchSchedule.Empty, RunStorage.DataFolder);

        Assert.True(outcome.Won);
        Assert.Equal(1, Saved("LEVEL"));
        Assert.Equal(1, Saved("IS_LEVEL_CLEARED_0"));
        Assert.Equal(1, Saved("LEVEL_TRIALS_0"));
        Assert.Equal(5, Saved("BEST_COINS_0"));
        Assert.Equal(["level_start", "level_success", "mission_tutorial"], AnalyticsEvents());
    }

    [Fact]
    public void A_lost_replay_counts_a_trial_and_sends_the_failure()
    {
        ToolStages.Use(ToolStages.PIT);

        ReplayCommand.Replay(ToolStages.LEVEL, TouchSchedule.Empty, RunStorage.DataFolder);

        Assert.Equal(1, Saved("LEVEL_TRIALS_0"));
        Assert.Equal(["level_start", "level_fail"], AnalyticsEvents());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_reported_not_passed_off_as_saved()
    {
        ToolStages.Use(ToolStages.FLAT);
        // A plain file holding the folder's name stops the folder from being created there. The
        // replay must still exit with EXIT_OK and only warn.
        File.WriteAllText(_folder, "a file where the folder should be");
        var error = new StringWriter();
        try
        {
            var exit = Program.Run(["replay", "0", "-"], new StringWriter(), error);

            Assert.Equal(Program.EXIT_OK, exit);
            Assert.Contains("warning: Preferences cannot be kept in " + _folder, error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            // Dispose looks for a directory and would leave this file behind.
            File.Delete(_folder);
        }
    }

    [Fact]
    public void A_damaged_preferences_file_is_moved_aside_and_the_replay_says_where()
    {
        ToolStages.Use(ToolStages.FLAT);
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, Preferences.FILE_NAME), "not a database");
        var error = new StringWriter();

        Program.Run(["replay", "0", "-"], new StringWriter(), error);

        Assert.Contains("warning: the preferences file could not be read and was moved aside to ", error.ToString(), StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_folder, Preferences.FILE_NAME + ".corrupt-*"));
        // Reading the level back shows that a working database took the damaged file's place and
        // received this run's result.
        Assert.Equal(1, Saved("LEVEL"));
    }

    [Fact]
    public void A_memory_run_leaves_the_data_folder_untouched()
    {
        ToolStages.Use(ToolStages.FLAT);

        ReplayCommand.Replay(ToolStages.LEVEL, TouchSchedule.Empty, RunStorage.Memory);

        // Passes when the folder is missing and also when it exists but is empty.
        Assert.False(Directory.Exists(_folder) && Directory.EnumerateFileSystemEntries(_folder).Any());
    }

    [Fact]
    public void A_solve_records_only_its_final_run_however_many_trial_runs_it_played()
    {
        ToolStages.Use(ToolStages.PIT);
        var output = new StringWriter();

        var exit = Program.Run(["solve", "0", "--budget", "30"], output, new StringWriter());

        Assert.Equal(Program.EXIT_OK, exit);
        // PIT is lost without touches, so the solver has to search for a winning schedule; a count
        // of 1 shows that its trial runs were not saved.
        Assert.Equal(1, Saved("LEVEL_TRIALS_0"));
        Assert.Equal(1, Saved("LEVEL"));
        Assert.Equal(["level_start", "level_success", "mission_tutorial"], AnalyticsEvents());
    }
}
