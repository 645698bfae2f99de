/*
 * Exercises the leaderboard and achievement screens against real local game services that keep
 * their data in a SQLite file. The fixture gives each test its own scene, file and clock, and
 * plugs the services and the screens into the static ServicePorts and SocialUtil. Tests then
 * report scores and achievements through SocialUtil, open a page and read the rows' texts. The
 * presenter is shared by the whole process, so each test must dispose its fixture to detach it
 * before the next one starts.
 */
using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.UI;
using Flagrun.Game.Screens.GameServices;
using Flagrun.Game.Screens.HouseAds;
using Flagrun.Game.Services;
using Microsoft.Data.Sqlite;

namespace Flagrun.Game.Tests.Screens;

/// <summary>A headless scene with real local game services on a fixture file, signed in through the game's wrapper.</summary>
internal sealed class GameServicesFixture : IDisposable
{
    public const string SCENE = "GameServicesTestScene";
    /// <summary>
    /// A second scene to load over the first, for checking that a screen does not outlive the scene
    /// it was opened in.
    /// </summary>
    public const string OTHER_SCENE = "GameServicesOtherScene";

    /// <summary>
    /// Exactly one day before Evening, so a date on the screen tells which of two reports it
    /// belongs to.
    /// </summary>
    public static readonly DateTime Morning = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime Evening = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A new name for each fixture, so no test finds rows another one left behind.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagrun-game-services-" + Guid.NewGuid().ToString("N"));

    public GameServicesFixture()
    {
        Host = new HeadlessHost();
        SceneManager.Register(SCENE, static _ => { });
        SceneManager.Register(OTHER_SCENE, static _ => { });
        Host.LoadScene(SCENE);
        Directory.CreateDirectory(_folder);
        FilePath = Path.Combine(_folder, ServicePorts.GAME_SERVICES_FILE_NAME);
        // The services get a function and not a time, so setting Now in the middle of a test dates
        // the reports that follow.
        Services = new LocalGameServices(FilePath, () => Now);
        ServicePorts.GameServices = Services;
        // The game's setup plugs the screens in; these tests do not run it.
        SocialUtil.LocalScreens = GameServicesPresenter.Shared.Attach;
    }

    public HeadlessHost Host { get; }

    public LocalGameServices Services { get; }

    public string FilePath { get; }

    public DateTime Now { get; set; } = Morning;

    /// <summary>
    /// Null until a screen has been asked for in the current scene; two tests rely on that.
    /// </summary>
    public GameServicesScreen? Screen => GameServicesPresenter.Shared.Screen;

    /// <summary>
    /// Signs in first because nothing opens for a signed-out player, and then steps one frame. The
    /// type check also fails on null, so callers get a screen that really exists. Some tests have
    /// signed in already, so a second sign-in has to be harmless.
    /// </summary>
    public GameServicesScreen SignInAndOpen(Action show)
    {
        SocialUtil.Authenticate();
        show();
        Host.Step();
        return Assert.IsType<GameServicesScreen>(Screen);
    }

    /// <summary>A row written by something other than the services, straight into the file.</summary>
    public void WriteRaw(string sql)
    {
        using var command = Command(sql);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The table name is joined into the text because SQL parameters can stand for values but not
    /// for names. SQLite returns the count as a boxed long, hence the cast.
    /// </summary>
    public long CountRows(string table)
    {
        using var command = Command("SELECT count(*) FROM " + table);
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Opens a separate connection for each command. Pooling is off so that disposing the
    /// connection really closes the file; a pooled one could keep it open and make deleting the
    /// folder fail on Windows.
    /// </summary>
    private SqliteCommand Command(string sql)
    {
        var connection = new SqliteConnection($"Data Source={FilePath};Pooling=False");
        connection.Open();
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // Callers only see the command, so its disposal has to take the connection with it.
        command.Disposed += (_, _) => connection.Dispose();
        return command;
    }

    /// <summary>
    /// The presenter is detached while the scene still exists, and the folder goes last, after
    /// everything that might use the file.
    /// </summary>
    public void Dispose()
    {
        GameServicesPresenter.Shared.Detach();
        Host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

public sealed class GameServicesScreenTests
{
    /// <summary>
    /// Made with the screen's own formatter, so the tests check which day is shown and not how a
    /// date is written.
    /// </summary>
    private static readonly string DateA = GameServicesScreen.FormatDate(GameServicesFixture.Morning);
    private static readonly string DateB = GameServicesScreen.FormatDate(GameServicesFixture.Evening);

    [Fact]
    public void The_leaderboards_page_shows_each_best_with_the_day_it_was_set()
    {
        using var fixture = new GameServicesFixture();
        var screen = fixture.SignInAndOpen(SocialUtil.ShowLeaderboard);
        // The screen has been opened once with no scores, so the rows read below must have been
        // filled again on reopening.
        screen.Close();

        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_LEVEL, 4);
        fixture.Now = GameServicesFixture.Evening;
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_LEVEL, 7);
        // Lower than the 7 before it, so the best must stay at 7.
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_LEVEL, 5);
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_TROPHY, 2);
        SocialUtil.ShowLeaderboard();

        Assert.True(screen.IsOpen);
        Assert.Equal(GameServicesScreen.Page.Leaderboards, screen.CurrentPage);
        Assert.True(screen.leaderboardsPage!.ActiveSelf);
        Assert.False(screen.achievementsPage!.ActiveSelf);
        // The third board has had no report and must show the placeholders. The order is the one
        // in which the screen lists its boards.
        Assert.Equal(
            [
                (SocialIDs.LEADERBOARD_LEVEL, "7", "Set on " + DateB),
                (SocialIDs.LEADERBOARD_TROPHY, "2", "Set on " + DateB),
                (SocialIDs.LEADERBOARD_ACHIEVE, GameServicesScreen.NO_SCORE_VALUE, GameServicesScreen.NO_SCORE_TEXT),
            ],
            screen.leaderboardRows.Select(r => (r.leaderboardId, r.scoreText!.Value, r.dateText!.Value)));
        Assert.Equal("Signed in as Player", screen.playerText!.Value);
    }

    [Fact]
    public void The_achievements_page_lists_all_fifteen_and_marks_and_dates_the_unlocked_ones()
    {
        using var fixture = new GameServicesFixture();
        SocialUtil.Authenticate();
        SocialUtil.ReportAchievement(SocialIDs.ACHIEVEMENT_COIN_1);
        fixture.Now = GameServicesFixture.Evening;
        SocialUtil.ReportAchievement(SocialIDs.ACHIEVEMENT_LEVEL_1);
        // Half way only: the services hold a record for this achievement, but the row must still
        // look locked and show no date.
        fixture.Services.ReportProgress(SocialIDs.ACHIEVEMENT_FLAG_1, 50, _ => { });

        var screen = fixture.SignInAndOpen(SocialUtil.ShowAchievement);

        Assert.Equal(GameServicesScreen.Page.Achievements, screen.CurrentPage);
        Assert.True(screen.achievementsPage!.ActiveSelf);
        Assert.False(screen.leaderboardsPage!.ActiveSelf);
        Assert.Equal(GameServicesCatalog.Achievements.Select(a => a.Id), screen.achievementRows.Select(r => r.achievementId));
        var shown = screen.achievementRows.Where(r => r.IsShownUnlocked).Select(r => (r.achievementId, r.dateText!.Value));
        // The rows follow the catalogue and not the time of unlocking, so the level achievement
        // comes first although the coin one was unlocked a day earlier.
        Assert.Equal([(SocialIDs.ACHIEVEMENT_LEVEL_1, DateB), (SocialIDs.ACHIEVEMENT_COIN_1, DateA)], shown);
        var halfway = screen.achievementRows.Single(r => r.achievementId == SocialIDs.ACHIEVEMENT_FLAG_1);
        Assert.Equal(GameServicesScreen.LOCKED_TEXT, halfway.dateText!.Value);
        Assert.Equal(halfway.lockedMedal, halfway.medal!.Sprite);
        Assert.Equal("2 of 15 unlocked", screen.unlockedCountText!.Value);
    }

    /// <summary>
    /// The rows' small type reads on every face: a leaderboard's, and an achievement's in the white of an unlocked
    /// row and the grey of a locked one.
    /// </summary>
    [Fact]
    public void Every_rows_texts_stand_out_4_5_to_1_on_its_face()
    {
        using var fixture = new GameServicesFixture();
        SocialUtil.Authenticate();
        SocialUtil.ReportAchievement(SocialIDs.ACHIEVEMENT_COIN_1);
        var screen = fixture.SignInAndOpen(SocialUtil.ShowAchievement);

        // Both kinds of row must be present, or the loop below would check only one of the two
        // colourings.
        Assert.Contains(screen.achievementRows, r => r.IsShownUnlocked);
        Assert.Contains(screen.achievementRows, r => !r.IsShownUnlocked);
        // Leaderboard rows are included although the achievements page is the one open; their
        // colours can be read while the page is hidden.
        var rows = screen.achievementRows.Select(r => (r.face!, new[] { r.nameText!, r.descriptionText!, r.dateText! }))
            .Concat(screen.leaderboardRows.Select(r => (r.GetComponent<Image>()!, new[] { r.nameText!, r.descriptionText!, r.scoreText!, r.dateText! })));
        foreach (var (image, texts) in rows)
        {
            var face = ColorContrast.MiddleOf(image.Sprite!, image.Color);
            foreach (var text in texts)
            {
                var ratio = ColorContrast.Ratio(text.Color, face);
                Assert.True(ratio >= 4.5, $"{image.GameObject.Name} {text.GameObject.Name} \"{text.Value}\": {ratio:0.00}:1");
            }
        }
    }

    [Fact]
    public void A_row_with_an_unreadable_time_is_skipped_with_a_warning_and_the_others_still_show()
    {
        using var fixture = new GameServicesFixture();
        SocialUtil.Authenticate();
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_TROPHY, 3);
        SocialUtil.ReportAchievement(SocialIDs.ACHIEVEMENT_TROPHY_1);
        // Three kinds of bad time: words, a text shaped like a time but with month 13 and hour 99,
        // and a plain number. Each sits in an otherwise good row next to the valid ones reported
        // above.
        fixture.WriteRaw(
            $"INSERT INTO leaderboards VALUES('{SocialIDs.LEADERBOARD_LEVEL}', 9, 'last tuesday');" +
            $"INSERT INTO achievements VALUES('{SocialIDs.ACHIEVEMENT_COIN_2}', 100, '2026-13-45T99:00:00Z');" +
            $"INSERT INTO achievements VALUES('{SocialIDs.ACHIEVEMENT_FLAG_2}', 100, 17);");

        using var log = Log.Capture();
        var screen = fixture.SignInAndOpen(SocialUtil.ShowLeaderboard);
        screen.ShowPage(GameServicesScreen.Page.Achievements);

        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // Three bad rows give exactly three warnings over the opening and the change of page, so a
        // row must not be reported again when the other page is shown.
        Assert.True(warnings.Count == 3, string.Join(" / ", warnings));
        Assert.Contains(warnings, w => w.Contains("'" + SocialIDs.LEADERBOARD_LEVEL + "'") && w.Contains("last tuesday") && w.Contains(fixture.FilePath));
        Assert.Contains(warnings, w => w.Contains("'" + SocialIDs.ACHIEVEMENT_COIN_2 + "'"));
        Assert.Contains(warnings, w => w.Contains("'" + SocialIDs.ACHIEVEMENT_FLAG_2 + "'"));
        Assert.Empty(log.Errors);
        // The level board holds a 9 in the file but its time cannot be read, so it shows as if it
        // had no score.
        Assert.Equal(
            [GameServicesScreen.NO_SCORE_VALUE, "3", GameServicesScreen.NO_SCORE_VALUE],
            screen.leaderboardRows.Select(r => r.scoreText!.Value));
        Assert.Equal([SocialIDs.ACHIEVEMENT_TROPHY_1], screen.achievementRows.Where(r => r.IsShownUnlocked).Select(r => r.achievementId));

        // The unreadable rows stay in the player's file; the screen only reads it.
        Assert.Equal(2, fixture.CountRows("leaderboards"));
        // One achievement reported through the game and two written straight into the file.
        Assert.Equal(3, fixture.CountRows("achievements"));
    }

    public static TheoryData<string> Closers => new() { "close button", "back control" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void The_screen_closes_once_by_its_button_or_the_back_control(string closer)
    {
        using var fixture = new GameServicesFixture();
        var screen = fixture.SignInAndOpen(SocialUtil.ShowLeaderboard);
        var closed = 0;
        screen.OnClosed += () => closed++;

        if (closer == "close button")
        {
            // Two clicks without a frame between them must raise OnClosed once.
            screen.closeButton!.Click();
            screen.closeButton.Click();
        }
        else
        {
            fixture.Host.Input.ButtonDown(InputButton.Cancel);
            // Held for three frames: closing has to answer the press and not every frame the
            // control is down.
            fixture.Host.Step(3);
            fixture.Host.Input.ButtonUp(InputButton.Cancel);
        }

        fixture.Host.Step();
        Assert.False(screen.IsOpen);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_back_control_held_from_before_the_opening_does_not_close_it()
    {
        using var fixture = new GameServicesFixture();
        // The frame stepped here uses up the press before the screen exists, so the screen only
        // meets a control that is already down.
        fixture.Host.Input.ButtonDown(InputButton.Cancel);
        fixture.Host.Step();
        var screen = fixture.SignInAndOpen(SocialUtil.ShowLeaderboard);
        fixture.Host.Step(2);
        Assert.True(screen.IsOpen);
    }

    [Fact]
    public void The_tabs_switch_pages_and_the_screen_reopens_on_the_page_asked_for()
    {
        using var fixture = new GameServicesFixture();
        var screen = fixture.SignInAndOpen(SocialUtil.ShowLeaderboard);

        screen.achievementsTab!.Click();
        Assert.Equal(GameServicesScreen.Page.Achievements, screen.CurrentPage);
        Assert.True(screen.achievementsPage!.ActiveSelf);
        Assert.Equal(GameServicesScreen.ActiveTabColor, screen.achievementsTab.NormalTint);
        Assert.Equal(GameServicesScreen.InactiveTabColor, screen.leaderboardsTab!.NormalTint);

        screen.leaderboardsTab.Click();
        Assert.True(screen.leaderboardsPage!.ActiveSelf);
        Assert.False(screen.achievementsPage.ActiveSelf);

        // Closed while on the leaderboards page, so the achievements page seen next can only come
        // from the request and not from the last page used.
        screen.Close();
        SocialUtil.ShowAchievement();
        Assert.Same(screen, fixture.Screen);
        Assert.Equal(GameServicesScreen.Page.Achievements, screen.CurrentPage);
    }

    public static TheoryData<string, int, int> Windows => new()
    {
        { "9:16", 540, 960 },
        { "9:19.5", 443, 960 },
        { "4:3", 1440, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Both_pages_fit_between_the_top_of_the_screen_and_the_house_banner(string shape, int width, int height)
    {
        using var fixture = new GameServicesFixture();
        // Set before opening, so the screen is laid out for this window from the start.
        Screen.SetWindowSize(width, height);
        var screen = fixture.SignInAndOpen(SocialUtil.ShowAchievement);
        var top = Screen.Height;
        // World y grows upwards from the bottom edge, so the banner's height is the lowest a piece
        // may reach.
        var bottom = HouseAdCanvas.BannerSize.Y;

        var pieces = new List<Component> { screen.leaderboardsTab!, screen.achievementsTab!, screen.closeButton! };
        pieces.AddRange(screen.achievementRows);
        pieces.AddRange(screen.leaderboardRows);
        var corners = new System.Numerics.Vector3[4];
        foreach (var piece in pieces)
        {
            // Fills the same array for each piece: corner 0 is the lower left and corner 2 the
            // upper right, so these two are enough to check all four sides.
            piece.GameObject.GetComponent<Flagrun.Engine.UI.RectTransform>()!.GetWorldCorners(corners);
            Assert.True(
                corners[0].X >= 0f && corners[0].Y >= bottom && corners[2].X <= Screen.Width && corners[2].Y <= top,
                $"{shape}: {piece.GameObject.Name} at {corners[0]}-{corners[2]}");
        }
    }

    [Fact]
    public void Signed_out_nothing_opens()
    {
        using var fixture = new GameServicesFixture();
        // The screens are attached by hand, so the missing sign-in is the only thing left that can
        // keep them from opening.
        GameServicesPresenter.Shared.Attach(fixture.Services);

        SocialUtil.ShowLeaderboard();
        SocialUtil.ShowAchievement();

        Assert.Null(fixture.Screen);
    }

    [Fact]
    public void Each_scene_gets_its_own_screen_when_it_asks()
    {
        using var fixture = new GameServicesFixture();
        var first = fixture.SignInAndOpen(SocialUtil.ShowLeaderboard);

        fixture.Host.LoadScene(GameServicesFixture.OTHER_SCENE);
        fixture.Host.Step();
        // Loading a scene does not carry the screen over; a new one is built only on the next
        // request.
        Assert.Null(fixture.Screen);
        // No second sign-in is needed, since the services stay signed in across scenes.
        SocialUtil.ShowAchievement();

        var second = Assert.IsType<GameServicesScreen>(fixture.Screen);
        Assert.NotSame(first, second);
        Assert.Same(SceneManager.ActiveScene, second.GameObject.Scene);
        Assert.True(second.IsOpen);
    }
}
