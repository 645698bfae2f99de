/*
 * Exercises LocalGameServices, which keeps best scores and achievement progress in a SQLite file.
 * SignedIn runs Initialize, Activate and AuthenticateLocalUser in that order, and the tests then
 * report through methods that answer by a bool callback. Tests of persistence dispose the first
 * instance and sign in again on the same path, so what they read comes from the file. The others
 * cover calls before sign-in, damaged files and rows, an unusable folder and the default ports.
 */
using Flagrun.Engine.Services;
using Flagrun.Engine.Storage;
using Flagrun.Engine.Tests.Storage;

namespace Flagrun.Engine.Tests.Services;

public class LocalGameServicesTests
{
    private static readonly DateTime Morning = new(2026, 12, 23, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Returns a signed-in instance that the caller must dispose. The result is checked right after
    /// the call, so the callback has to run before AuthenticateLocalUser returns; a callback that
    /// was not run leaves null, which fails the assert just as false does.
    /// </summary>
    private static LocalGameServices SignedIn(string path, Func<DateTime>? clock = null)
    {
        var services = new LocalGameServices(path, clock ?? (() => Morning));
        services.Initialize(GameServicesConfiguration.Default);
        services.Activate();
        bool? result = null;
        services.AuthenticateLocalUser(ok => result = ok);
        Assert.True(result);
        return services;
    }

    [Fact]
    public void Nothing_is_accepted_before_sign_in()
    {
        using var folder = new TempDataFolder();
        // Initialize and Activate are left out on purpose, so the sign-in attempt below has to
        // fail as well.
        using var services = new LocalGameServices(folder.File(ServicePorts.GAME_SERVICES_FILE_NAME));
        var results = new List<bool>();
        var screens = 0;
        services.OnLeaderboardUIRequested += () => screens++;

        services.ReportScore(5, "board", results.Add);
        services.ReportProgress("ach", 100, results.Add);
        services.ShowLeaderboardUI();

        // Capture begins after the refused reports, so the one error belongs to the sign-in
        // attempt.
        using var log = Log.Capture();
        services.AuthenticateLocalUser(results.Add);
        Assert.Single(log.Errors);

        // Two reports and one sign-in: each callback ran once, with false.
        Assert.Equal([false, false, false], results);
        Assert.False(services.IsLocalUserAuthenticated);
        Assert.Equal(0, screens);
        Assert.Empty(services.GetLeaderboards());
    }

    [Fact]
    public void Best_score_per_leaderboard_only_rises_and_survives_a_restart()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(ServicePorts.GAME_SERVICES_FILE_NAME);
        var results = new List<bool>();
        using (var services = SignedIn(path))
        {
            services.ReportScore(4, "level", results.Add);
            services.ReportScore(9, "level", results.Add);
            // 7 is below the stored 9, so the report is accepted with true but the record stays at
            // 9.
            services.ReportScore(7, "level", results.Add);
            services.ReportScore(1, "trophy", results.Add);
        }

        // The first instance is disposed by now, so this one can know the scores only from the
        // file.
        using var reopened = SignedIn(path);
        Assert.Equal([true, true, true, true], results);
        Assert.Equal(
            [new LeaderboardRecord("level", 9, Morning), new LeaderboardRecord("trophy", 1, Morning)],
            reopened.GetLeaderboards());
    }

    [Fact]
    public void A_report_at_the_goal_allocates_nothing_and_is_kept()
    {
        // The goal reports the level's score and, on a milestone, an achievement, in the step the runner
        // reaches the pole; the statements are prepared at sign-in and bound again each time.
        using var folder = new TempDataFolder();
        var path = folder.File(ServicePorts.GAME_SERVICES_FILE_NAME);
        var accepted = 0;
        // Created once, ahead of the measured part, because building a delegate allocates and
        // would be counted against the reports.
        Action<bool> count = ok => accepted += ok ? 1 : 0;
        using (var services = SignedIn(path))
        {
            // This first pair is the warm-up: compiling the methods and other first-call costs
            // fall before the counter is read.
            services.ReportScore(3, "level", count);
            services.ReportProgress("world_1", 100, count);
            // The counter covers the current thread only, so tests running in parallel do not
            // disturb it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            services.ReportScore(5, "level", count);
            services.ReportProgress("world_2", 100, count);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        using var reopened = SignedIn(path);
        // Four reports were accepted, the warm-up pair and the measured pair, and level keeps 5,
        // the higher of 3 and 5.
        Assert.Equal(4, accepted);
        Assert.Equal([new LeaderboardRecord("level", 5, Morning)], reopened.GetLeaderboards());
        Assert.Equal([new AchievementRecord("world_1", 100, Morning), new AchievementRecord("world_2", 100, Morning)], reopened.GetAchievements());
    }

    [Fact]
    public void Progress_100_unlocks_once_and_keeps_its_first_unlock_time()
    {
        using var folder = new TempDataFolder();
        // The clock lambda reads this variable at each call, so moving it forward below changes
        // the time the services see.
        var now = Morning;
        using var services = SignedIn(folder.File(ServicePorts.GAME_SERVICES_FILE_NAME), () => now);
        var results = new List<bool>();

        services.ReportProgress("half", 50, results.Add);
        services.ReportProgress("world_1", 100, results.Add);
        now = now.AddHours(2);
        // At 11:30 the same achievement is reported again, then with only 20. Both are accepted,
        // yet the record keeps progress 100 and its unlock time of 09:30.
        services.ReportProgress("world_1", 100, results.Add);
        services.ReportProgress("world_1", 20, results.Add);
        // 250 is stored as 100 and unlocks at 11:30. NaN is refused and leaves no record.
        services.ReportProgress("over", 250, results.Add);
        services.ReportProgress("nan", double.NaN, results.Add);

        Assert.Equal([true, true, true, true, true, false], results);
        // The records come back in order of id, not of reporting: over stands before world_1
        // although it was reported later. The one at 50 has no unlock time.
        Assert.Equal(
            [
                new AchievementRecord("half", 50, null),
                new AchievementRecord("over", 100, Morning.AddHours(2)),
                new AchievementRecord("world_1", 100, Morning),
            ],
            services.GetAchievements());
    }

    [Fact]
    public void Screens_are_asked_for_only_when_signed_in()
    {
        using var folder = new TempDataFolder();
        using var services = SignedIn(folder.File(ServicePorts.GAME_SERVICES_FILE_NAME));
        var asked = new List<string>();
        // Each handler adds its own name, so the list shows which event a call raised, and that it
        // was raised once.
        services.OnLeaderboardUIRequested += () => asked.Add("leaderboards");
        services.OnAchievementsUIRequested += () => asked.Add("achievements");

        services.ShowLeaderboardUI();
        services.ShowAchievementsUI();

        Assert.Equal(["leaderboards", "achievements"], asked);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_sign_in_still_succeeds()
    {
        using var folder = new TempDataFolder();
        // The name of the moved file takes its time from this static clock, not from the one given
        // to the services; 09:30:00 becomes 093000Z. It has to be set before sign-in opens the
        // file.
        SqliteFiles.UtcNow = () => Morning;
        var path = folder.File(ServicePorts.GAME_SERVICES_FILE_NAME);
        File.WriteAllText(path, "not a database");

        using var log = Log.Capture();
        // SignedIn asserts success itself, so getting past this line proves that the damage did
        // not stop sign-in.
        using var services = SignedIn(path);

        Assert.Equal(path + ".corrupt-20261223T093000Z", services.MovedAsidePath);
        Assert.Equal("not a database", File.ReadAllText(services.MovedAsidePath!));
        Assert.Contains(services.MovedAsidePath!, Assert.Single(log.Errors));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_fails_sign_in_with_an_error()
    {
        using var folder = new TempDataFolder();
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "regular file");
        using var services = new LocalGameServices(Path.Combine(blocker, "game-services.db"));
        // Called by hand because SignedIn would fail its own assert when sign-in is refused.
        services.Initialize(GameServicesConfiguration.Default);
        services.Activate();

        using var log = Log.Capture();
        bool? result = null;
        services.AuthenticateLocalUser(ok => result = ok);

        // Null would fail here too, so the callback must have run with false.
        Assert.False(result);
        Assert.False(services.IsLocalUserAuthenticated);
        Assert.Contains(blocker, Assert.Single(log.Errors));
    }

    [Fact]
    public void Default_ports_are_the_local_stand_ins_writing_into_the_data_folder()
    {
        // Nobody hands this folder to the ports. The path compared below shows that they follow
        // the data folder it puts in place.
        using var folder = new TempDataFolder();
        ServicePorts.Analytics.LogEvent("app_launch");
        var gameServices = Assert.IsType<LocalGameServices>(ServicePorts.GameServices);
        Assert.IsType<LocalSocialNetwork>(ServicePorts.SocialNetwork);
        Assert.IsType<LocalAttribution>(ServicePorts.Attribution);

        Assert.Equal(folder.File(ServicePorts.GAME_SERVICES_FILE_NAME), gameServices.FilePath);
        // Read while the port is still in use, so the event must have reached the file by the time
        // LogEvent returned.
        Assert.Contains("app_launch", File.ReadAllText(folder.File(ServicePorts.ANALYTICS_FILE_NAME)));
    }

    /// <summary>
    /// Two rows hold a date in the wrong form and two hold text where a number belongs, which
    /// SQLite stores as text when it cannot convert it. Each case damages one table and leaves a
    /// good row beside it.
    /// </summary>
    [Theory]
    [InlineData("leaderboards", "INSERT INTO leaderboards VALUES('bad date', 3, 'yesterday')")]
    [InlineData("leaderboards", "INSERT INTO leaderboards VALUES('text score', 'many', '2026-12-23T09:30:00.000Z')")]
    [InlineData("achievements", "INSERT INTO achievements VALUES('bad unlock', 100, '31/12/2026')")]
    [InlineData("achievements", "INSERT INTO achievements VALUES('text progress', 'half', NULL)")]
    public void A_row_that_cannot_be_read_is_skipped_with_a_warning_and_the_rest_shown(string table, string sql)
    {
        using var folder = new TempDataFolder();
        var path = folder.File(ServicePorts.GAME_SERVICES_FILE_NAME);
        using (var services = SignedIn(path))
        {
            services.ReportScore(9, "level", _ => { });
            services.ReportProgress("first", 100, _ => { });
        }

        // With pooling off, disposing the connection closes the file before the services open it
        // again.
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            SqliteFiles.Execute(raw, sql);
        }

        using var reopened = SignedIn(path);
        using var log = Log.Capture();
        Assert.Equal(["level"], reopened.GetLeaderboards().Select(r => r.LeaderboardId));
        Assert.Equal(["first"], reopened.GetAchievements().Select(r => r.AchievementId));
        // Both tables were read, but only the damaged one may give a warning, and the message must
        // name it.
        Assert.Contains($"{table} row '", Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Message);
    }
}
