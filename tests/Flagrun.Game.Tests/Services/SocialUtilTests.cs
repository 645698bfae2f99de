/*
 * Covers the sign-in gate in front of leaderboards and achievements, and the tables of their ids.
 * Authenticate sets up the platform and then asks for a sign-in, whose answer the fake gives at
 * once or, when told to, later. Until that answer is a success, reports and screens are dropped
 * rather than queued; afterwards they reach the fake, which records what it accepted. The log
 * shows the outcome of the sign-in and of each report sent.
 */
using Flagrun.Engine;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Services;

public class SocialUtilTests
{
    [Fact]
    public void Signed_out_every_report_and_screen_is_dropped_and_not_sent_after_sign_in()
    {
        using var fixture = new GameStateFixture();
        // The fake answers the sign-in with a refusal at once, so the calls after Authenticate run
        // while signed out.
        fixture.GameServices.SignInResult = false;
        using var log = Log.Capture();

        SocialUtil.Authenticate();
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_LEVEL, 4);
        SocialUtil.ReportAchievement(SocialIDs.ACHIEVEMENT_LEVEL_1);
        SocialUtil.ShowLeaderboard();
        SocialUtil.ShowAchievement();
        // Level 4 is a milestone, so this still returns true and sends its analytics event; only
        // the achievement report behind it is dropped.
        Assert.True(MissionUtil.CheckLevel(4));

        Assert.False(SocialUtil.GetIsAuthenticated());
        Assert.Equal(0, fixture.GameServices.ReportRequests);
        Assert.Equal(0, fixture.GameServices.LeaderboardScreens + fixture.GameServices.AchievementScreens);
        // The refused sign-in is the only message, so dropped reports leave no trace in the log.
        Assert.Equal(["Social auth result: fail"], log.Messages);
        Assert.Single(fixture.Analytics.Events);

        fixture.SignIn();
        Assert.True(SocialUtil.GetIsAuthenticated());
        // Still zero after signing in: a report made too early is lost, and the caller has to send
        // it again.
        Assert.Equal(0, fixture.GameServices.ReportRequests);
    }

    [Fact]
    public void Sign_in_configures_and_activates_the_platform_first()
    {
        using var fixture = new GameStateFixture();

        SocialUtil.Authenticate();

        // The order is part of the contract: configuration and activation both come before the
        // sign-in request.
        Assert.Equal(["gameServices.Initialize", "gameServices.Activate", "gameServices.AuthenticateLocalUser"], fixture.Calls.Calls);
        Assert.NotNull(fixture.GameServices.Configuration);
    }

    [Theory]
    [InlineData(true, "success")]
    [InlineData(false, "fail")]
    public void Signed_in_reports_log_their_result(bool accepted, string result)
    {
        using var fixture = new GameStateFixture();
        fixture.SignIn();
        fixture.GameServices.ReportResult = accepted;
        // Capturing starts after SignIn, which keeps the sign-in message out of the list compared
        // below.
        using var log = Log.Capture();

        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_LEVEL, 15);
        Assert.True(MissionUtil.CheckLevel(15));
        SocialUtil.ShowLeaderboard();
        SocialUtil.ShowAchievement();

        // Only the two reports log a result. The screens add no message, so they are checked
        // through their counters instead.
        Assert.Equal(["Social report score result: " + result, "Social report achievement result: " + result], log.Messages);
        // A refused report is still sent and logged, but the fake lists it under neither scores
        // nor progress.
        Assert.Equal(accepted ? [(SocialIDs.LEADERBOARD_LEVEL, 15L)] : [], fixture.GameServices.Scores);
        Assert.Equal(accepted ? [(SocialIDs.ACHIEVEMENT_LEVEL_3, 100.0)] : [], fixture.GameServices.Progress);
        Assert.Equal((1, 1), (fixture.GameServices.LeaderboardScreens, fixture.GameServices.AchievementScreens));
    }

    [Fact]
    public void A_sign_in_that_answers_later_opens_the_reports_only_from_then()
    {
        using var fixture = new GameStateFixture();
        // Null leaves the sign-in unanswered until CompleteSignIn is called, so the first score is
        // sent while the state is still signed out.
        fixture.GameServices.SignInResult = null;
        using var log = Log.Capture();

        SocialUtil.Authenticate();
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_TROPHY, 1);
        fixture.GameServices.CompleteSignIn(true);
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_TROPHY, 2);

        // Only the second score arrives, which shows that the late answer does not replay the
        // first.
        Assert.Equal([(SocialIDs.LEADERBOARD_TROPHY, 2L)], fixture.GameServices.Scores);
        Assert.Equal("Social auth result: success", log.Messages[0]);
    }

    /// <summary>
    /// Steps count from zero while the setting names count from one, so step 2 of the levels is
    /// ACHIEVEMENT_LEVEL_3.
    /// </summary>
    public static TheoryData<string, int, string> AchievementGetters => new()
    {
        { "level", 0, BuildSettings.ACHIEVEMENT_LEVEL_1 },
        { "level", 2, BuildSettings.ACHIEVEMENT_LEVEL_3 },
        { "trophy", 1, BuildSettings.ACHIEVEMENT_TROPHY_2 },
        { "coin", 2, BuildSettings.ACHIEVEMENT_COIN_3 },
        { "coin", 3, "" },
        { "flag", 0, BuildSettings.ACHIEVEMENT_FLAG_1 },
        { "flag", -1, "" },
        { "complete", 2, BuildSettings.ACHIEVEMENT_COMPLETE_3 },
        { "complete", 3, "" },
    };

    [Theory]
    [MemberData(nameof(AchievementGetters))]
    public void Achievement_ids_by_step_and_empty_past_the_table(string kind, int index, string expected)
    {
        var id = kind switch
        {
            "level" => SocialIDs.GetAchievementLevel(index),
            "trophy" => SocialIDs.GetAchievementTrophy(index),
            "coin" => SocialIDs.GetAchievementCoin(index),
            "flag" => SocialIDs.GetAchievementFlag(index),
            _ => SocialIDs.GetAchievementComplete(index),
        };
        Assert.Equal(expected, id);
    }

    [Fact]
    public void Build_settings_have_the_issued_formats()
    {
        string[] ids =
        [
            SocialIDs.LEADERBOARD_LEVEL, SocialIDs.LEADERBOARD_TROPHY, SocialIDs.LEADERBOARD_ACHIEVE,
            .. SocialIDs.ACHIEVEMENT_LEVEL, .. SocialIDs.ACHIEVEMENT_TROPHY, .. SocialIDs.ACHIEVEMENT_COIN,
            .. SocialIDs.ACHIEVEMENT_FLAG, .. SocialIDs.ACHIEVEMENT_COMPLETE,
        ];

        // Counting distinct ids makes the test fail when one id has been pasted into two slots.
        Assert.Equal(18, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Matches("^[A-Za-z0-9_-]{18}$", id));
        Assert.Matches("^[A-Z0-9]{32}$", TrackingUtil.kAttributionApiKey);
    }
}
