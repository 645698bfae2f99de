/*
 * Exercises the mission milestone checks, comparing the boolean or index they return with the
 * analytics events the fixture records. Counter, tutorial and achievement rows need a single call
 * each, while the level test repeats a call to show that a milestone is not used up. Coin checks
 * carry state between calls: SetCoinTarget picks the next threshold, and a CheckCoins that
 * succeeds moves on to the following one, so the order of calls matters there.
 */
using Flagrun.Engine.Services.Testing;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Services;

public class MissionUtilTests
{
    /// <summary>
    /// The misses sit between or just past the hits, so a check written as "at least" or "every
    /// n-th" would fail: launch 4 lies between 3 and 5, and 21 follows 20.
    /// </summary>
    public static TheoryData<string, int, bool> CountChecks => new()
    {
        { "launch", 1, true }, { "launch", 2, true }, { "launch", 3, true }, { "launch", 5, true },
        { "launch", 10, true }, { "launch", 15, true }, { "launch", 20, true },
        { "launch", 0, false }, { "launch", 4, false }, { "launch", 6, false }, { "launch", 21, false },
        { "inter", 1, true }, { "inter", 2, true }, { "inter", 5, true }, { "inter", 60, true },
        { "inter", 3, false }, { "inter", 61, false },
        { "reward", 1, true }, { "reward", 3, true }, { "reward", 20, true },
        { "reward", 4, false }, { "reward", 30, false },
    };

    [Theory]
    [MemberData(nameof(CountChecks))]
    public void Counter_milestones_fire_on_exact_table_entries(string check, int count, bool fires)
    {
        using var fixture = new GameStateFixture();
        // The last arm takes every name other than "launch" and "inter", so a misspelt row would
        // run the reward check.
        var (result, eventName) = check switch
        {
            "launch" => (MissionUtil.CheckLaunch(count), "mission_launches"),
            "inter" => (MissionUtil.CheckAdInter(count), "mission_ad_inter"),
            _ => (MissionUtil.CheckAdReward(count), "mission_ad_reward"),
        };

        Assert.Equal(fires, result);
        // A miss must leave the event list empty, not merely return false.
        Assert.Equal(fires ? [new AnalyticsEvent(eventName, "count", count)] : [], fixture.Analytics.Events);
    }

    /// <summary>
    /// A tutorialId of 0 marks a level that must send nothing. Levels 5 and 20 both report number
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 2)]
    [InlineData(20, 2)]
    [InlineData(1, 0)]
    [InlineData(14, 0)]
    [InlineData(16, 0)]
    public void Tutorial_levels_send_their_tutorial_number(int level, int tutorialId)
    {
        using var fixture = new GameStateFixture();

        Assert.Equal(tutorialId > 0, MissionUtil.CheckTutorial(level));
        Assert.Equal(tutorialId > 0 ? [new AnalyticsEvent("mission_tutorial", "id", tutorialId)] : [], fixture.Analytics.Events);
    }

    [Fact]
    public void A_milestone_level_fires_on_every_clear_and_reports_its_achievement_each_time()
    {
        using var fixture = new GameStateFixture();
        fixture.SignIn();

        Assert.True(MissionUtil.CheckLevel(10));
        Assert.True(MissionUtil.CheckLevel(10));
        Assert.False(MissionUtil.CheckLevel(11));
        Assert.True(MissionUtil.CheckLevel(15));

        Assert.Equal(
            [new AnalyticsEvent("mission_level", "level", 10), new AnalyticsEvent("mission_level", "level", 10), new AnalyticsEvent("mission_level", "level", 15)],
            fixture.Analytics.Events);
        // Achievements go out in step with the events: level 10 reports the second one on both
        // clears, level 15 the third, and level 11 none.
        Assert.Equal(
            [(SocialIDs.ACHIEVEMENT_LEVEL_2, 100.0), (SocialIDs.ACHIEVEMENT_LEVEL_2, 100.0), (SocialIDs.ACHIEVEMENT_LEVEL_3, 100.0)],
            fixture.GameServices.Progress);
    }

    /// <summary>
    /// Index 0 is a hit and -1 a miss, so callers must test for zero or more: count 1 gives 0,
    /// while 3 gives -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, -1)]
    [InlineData(4, 1)]
    [InlineData(15, 2)]
    [InlineData(16, -1)]
    public void Achievement_counts_return_their_milestone_index(int count, int index)
    {
        using var fixture = new GameStateFixture();

        Assert.Equal(index, MissionUtil.CheckAchieves(TrackingEvents.MISSION_ACHIEVES_FLAG, count));
        Assert.Equal(index >= 0 ? [new AnalyticsEvent("mission_achieves_flag", "count", count)] : [], fixture.Analytics.Events);
        Assert.Empty(fixture.GameServices.Progress);
    }

    [Fact]
    public void Coin_thresholds_are_reported_one_per_check_from_the_launch_total_on()
    {
        using var fixture = new GameStateFixture();
        // From 950 the next threshold is 1,000. A total of 150,000 has passed 1,000, 10,000 and
        // 100,000, which takes three calls to report; the fourth call waits for 1,000,000.
        MissionUtil.SetCoinTarget(950);

        Assert.False(MissionUtil.CheckCoins(999));
        Assert.True(MissionUtil.CheckCoins(150_000));
        Assert.True(MissionUtil.CheckCoins(150_000));
        Assert.True(MissionUtil.CheckCoins(150_000));
        Assert.False(MissionUtil.CheckCoins(150_000));
        Assert.False(MissionUtil.CheckCoins(999_999));
        Assert.True(MissionUtil.CheckCoins(1_000_000));

        // The value sent is the power of ten, not the coin total: 1,000 is sent as 3 and 1,000,000
        // as 6.
        Assert.Equal([3, 4, 5, 6], fixture.Analytics.Events.Select(e => e.ParameterValue));
        Assert.All(fixture.Analytics.Events, e => Assert.Equal(("mission_coins", "value"), (e.Name, e.ParameterName)));
    }

    /// <summary>
    /// A threshold equal to the launch total counts as passed: starting at 1,000, the next report
    /// is 10,000 with power 4.
    /// </summary>
    [Theory]
    [InlineData(2_000_000, 10_000_000, 7)]
    [InlineData(1_000, 10_000, 4)]
    [InlineData(0, 1_000, 3)]
    public void Thresholds_passed_before_launch_are_never_reported(double atLaunch, double later, int power)
    {
        using var fixture = new GameStateFixture();
        MissionUtil.SetCoinTarget(atLaunch);

        Assert.False(MissionUtil.CheckCoins(atLaunch));
        Assert.True(MissionUtil.CheckCoins(later));
        Assert.Equal([new AnalyticsEvent("mission_coins", "value", power)], fixture.Analytics.Events);
    }

    [Fact]
    public void Coins_are_not_checked_before_a_target_is_set_nor_after_the_last_threshold()
    {
        using var fixture = new GameStateFixture();
        Assert.False(MissionUtil.CheckCoins(1e9));

        MissionUtil.SetCoinTarget(100_000_000);
        // An index equal to the table's length means that no threshold is left, so even 1e12
        // reports nothing.
        Assert.Equal(MissionUtil.COINS.Length, MissionUtil.TargetCoinsIndex);
        Assert.False(MissionUtil.CheckCoins(1e12));
        Assert.Empty(fixture.Analytics.Events);
    }
}
