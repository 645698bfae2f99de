/*
 * Plays runs through the real managers and checks what they store in UserData, send as events and
 * report to the game services. Run loads a level and starts it, TakeCoins and TakeTrophies collect
 * through the manager instances, and EndGame stores the coin and trophy results; flags are stored
 * by a separate SetAndSaveFlag call afterwards. A stage's totals have to be set before the end,
 * because the achievements are judged against them. The managers are reached through static
 * Instance properties that belong to the loaded scene, so tests fetch them only after Run.
 */
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;
using Flagrun.Game.Tests.Flow;

namespace Flagrun.Game.Tests.Progress;

/// <summary>Coins, trophies, flags and achievements through real run ends in a headless game scene.</summary>
public class BookkeepingTests
{
    /// <summary>
    /// Any level but 0 would be judged as a normal one in these terms; level 0 is the tutorial,
    /// where achievements are not checked.
    /// </summary>
    private const int Level = 3;

    /// <summary>
    /// Loads the level up to its waiting state before starting it. A second call loads a new scene,
    /// so managers fetched before it must not be used any more.
    /// </summary>
    private static GameManager Run(FlowFixture flow, int level = Level)
    {
        var game = flow.LoadWaiting(level);
        game.StartGame();
        return game;
    }

    /// <summary>
    /// Adds the coins one at a time and passes true, which also refreshes the coin text; with false
    /// only the count changes.
    /// </summary>
    private static void TakeCoins(int count)
    {
        for (var i = 0; i < count; i++)
        {
            CoinsManager.Instance!.IncrementCoins(true);
        }
    }

    private static void TakeTrophies(params int[] ids)
    {
        foreach (var id in ids)
        {
            TrophiesManager.Instance!.AcquireTrophy(id);
        }
    }

    /// <summary>
    /// Row one: 10 coins, times 1 &lt;&lt; 3 = 8, make 80, and times 3 make 240. In the last row 3
    /// coins times 1 &lt;&lt; 30 would add 3221225469, more than an int holds, so that addition is
    /// capped at int.MaxValue and the advert's likewise. The stored total is a double and can grow
    /// past the cap.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 3, 10, 80, 240)]
    [InlineData(10, 0, 3, 10, 10, 30)]
    [InlineData(0, 3, 5, 0, 0, 0)]
    [InlineData(1, 10, 2, 1, 1024, 2048)]
    [InlineData(3, 30, 5, 3, 3.0 + int.MaxValue, 3.0 + int.MaxValue + int.MaxValue)]
    public void A_won_run_earns_its_coins_then_the_goal_bonus_then_the_advert_multiplier(
        int taken, int goalBonus, int reward, double afterEnd, double afterSuccessScreen, double afterAdvert)
    {
        using var flow = new FlowFixture();
        var game = Run(flow);
        var coins = CoinsManager.Instance!;
        // Twenty is more than any row collects, so no run here counts as having every coin.
        coins.SetTotalCoins(20);
        TakeCoins(taken);

        game.EndGame(true);
        Assert.Equal(afterEnd, UserData.Coin);

        // The test data gives the exponent, not the factor: 0 means a bonus of 1, which leaves the
        // coins unchanged.
        coins.bonus = 1 << goalBonus;
        // Replaces the multiplier drawn at random when the scene was loaded, so that the result is
        // fixed.
        coins.rewardEffect = reward;
        coins.SaveBonusCoins();
        Assert.Equal(afterSuccessScreen, UserData.Coin);
        coins.SaveRewardCoins();
        Assert.Equal(afterAdvert, UserData.Coin);
    }

    [Fact]
    public void The_coin_text_counts_every_coin_against_the_stage_total()
    {
        using var flow = new FlowFixture();
        Run(flow);
        var coins = CoinsManager.Instance!;
        coins.SetTotalCoins(25);
        coins.UpdateUi();
        Assert.Equal("0/25", coins.coinsText!.Value);

        TakeCoins(3);
        Assert.Equal("3/25", coins.coinsText.Value);
        // With false the text stays at 3 while the count rises to 3 + 4 = 7.
        coins.AddCoins(4, false);
        Assert.Equal("3/25", coins.coinsText.Value);
        Assert.Equal(7, coins.GetCollectCoins());
    }

    [Fact]
    public void The_reward_multiplier_is_drawn_from_its_range()
    {
        using var flow = new FlowFixture();
        flow.LoadGameScene();
        Assert.InRange(CoinsManager.Instance!.rewardEffect, Consts.REWARD_AD_MIN_EFFECT, Consts.REWARD_AD_MAX_EFFECT);
    }

    [Fact]
    public void The_owned_coins_display_counts_up_by_each_addition_shown()
    {
        using var flow = new FlowFixture();
        UserData.Coin = 100;
        var game = Run(flow);
        var coins = CoinsManager.Instance!;
        TakeCoins(5);
        game.EndGame(false);
        // The display has to be active, since a hidden counter jumps to its target instead of
        // counting.
        game.totalCoinsDisplay!.SetActive(true);

        // Returns the amount added, here the 5 collected coins on top of the 100 owned. No bonus
        // was earned in the lost run, so the second call adds 0 and the total stays 105.
        Assert.Equal(5, coins.ShowAddCollectCoinsToAll());
        Assert.Equal(0, coins.ShowAddBonusCoinsToAll());
        Assert.Equal(105, coins.AllCoins);
        Assert.True(flow.Host.StepUntil(() => !coins.allCoinsText!.IsCounting, 100));
        Assert.Equal(105, coins.allCoinsText!.CurrentValue);
    }

    [Fact]
    public void Aim_records_only_grow()
    {
        using var flow = new FlowFixture();
        Run(flow);
        var coins = CoinsManager.Instance!;
        var trophies = TrophiesManager.Instance!;

        coins.SetTotalCoins(30);
        trophies.SetTotalTrophies(5);
        // Smaller totals than before: the stored records stay at 30 and 5, while the current stage
        // total does become 2.
        coins.SetTotalCoins(12);
        trophies.SetTotalTrophies(2);

        Assert.Equal(30, UserData.GetAimCoins(Level));
        Assert.Equal(5, UserData.GetAimTrophies(Level));
        Assert.Equal(2, trophies.GetTotalTrophies());
    }

    [Fact]
    public void Collecting_every_coin_gains_the_coin_achievement_even_on_a_stage_without_coins()
    {
        using var flow = new FlowFixture();
        var game = Run(flow);
        // With a total of 0, collecting 0 coins counts as collecting them all, so the achievement
        // is gained.
        CoinsManager.Instance!.SetTotalCoins(0);

        game.EndGame(true);

        Assert.True(UserData.GetIsCoinAchieved(Level));
        Assert.Equal(1, UserData.CoinAchieves);
        Assert.True(CoinsManager.Instance.AchievedNow);
        Assert.Contains($"achieve_coin(level={Level})", flow.Events);
        Assert.Contains("mission_achieves_coin(count=1)", flow.Events);
        // The achievement ids are numbered from 0, so the first coin achievement reports progress
        // on id 0.
        Assert.Contains(flow.Host.GameServices.Progress, p => p.AchievementId == SocialIDs.GetAchievementCoin(0));
    }

    [Fact]
    public void A_tutorial_stores_best_and_aim_records_but_never_checks_achievements()
    {
        using var flow = new FlowFixture();
        // Everything on offer is taken below, so only the level number can be what holds the
        // achievements back.
        var game = Run(flow, level: 0);
        CoinsManager.Instance!.SetTotalCoins(4);
        TrophiesManager.Instance!.SetTotalTrophies(1);
        TakeCoins(4);
        TakeTrophies(0);

        game.EndGame(true);
        FlagsManager.Instance!.SetAndSaveFlag(Consts.GOAL_BONUS_RANKS);

        Assert.Equal(4, UserData.GetBestCoins(0));
        Assert.Equal(1, UserData.GetBestTrophies(0));
        Assert.Equal(10, UserData.GetBestFlags(0));
        Assert.Equal(4, UserData.GetAimCoins(0));
        // The three results are joined with "or", so a single gained achievement is enough to fail
        // the check.
        Assert.False(UserData.GetIsCoinAchieved(0) || UserData.GetIsTrophyAchieved(0) || UserData.GetIsFlagAchieved(0));
        Assert.Equal(0, UserData.Trophy);
        Assert.DoesNotContain(flow.Events, e => e.StartsWith("achieve_", StringComparison.Ordinal));
    }

    [Fact]
    public void All_trophies_gain_the_achievement_and_count_a_trophy_level_once()
    {
        using var flow = new FlowFixture();
        var game = Run(flow);
        var trophies = TrophiesManager.Instance!;
        trophies.SetTotalTrophies(3);
        // Ids 0, 2 and 1 fill the row of three. The repeated 1 and the ids 7 and -1, outside the
        // row, add nothing, so the best count stays 3.
        TakeTrophies(0, 2, 1, 1, 7, -1);

        Assert.True(trophies.GetAllTrophiesAcquired());
        game.EndGame(true);

        Assert.True(trophies.achievedNow);
        Assert.Equal(1, UserData.Trophy);
        Assert.Equal(3, UserData.GetBestTrophies(Level));
        // The score is the number of levels with all trophies, here 1, and not the 3 trophies
        // taken.
        Assert.Contains((SocialIDs.LEADERBOARD_TROPHY, 1L), flow.Host.GameServices.Scores);
        Assert.Contains($"achieve_trophy(level={Level})", flow.Events);
    }

    [Fact]
    public void A_trophy_count_equal_to_the_best_stores_and_checks_nothing()
    {
        using var flow = new FlowFixture();
        // Two of two would be all trophies, but saving goes on only when the count beats the
        // stored best. Being equal to it, the run returns false before the achievement is looked
        // at.
        UserData.SetBestTrophies(Level, 2);
        Run(flow);
        var trophies = TrophiesManager.Instance!;
        trophies.SetTotalTrophies(2);
        TakeTrophies(0, 1);

        Assert.False(trophies.SaveTrophiesData());
        Assert.False(trophies.achievedNow);
        Assert.False(UserData.GetIsTrophyAchieved(Level));
        Assert.Equal(0, UserData.Trophy);
    }

    [Fact]
    public void Trophy_lookups_before_and_outside_the_row()
    {
        using var flow = new FlowFixture();
        flow.LoadGameScene();
        var trophies = TrophiesManager.Instance!;
        // No total has been set by the test yet, and that must not pass for "all acquired", unlike
        // a total that was set to 0.
        Assert.False(trophies.GetAllTrophiesAcquired());
        Assert.False(trophies.GetIsTrophyAcquired(0));
        Assert.Equal(0, trophies.CalculateAcquiredTrophiesCount());

        // A trophy can be taken before the total is known; asking for the next id is answered with
        // false instead of an exception.
        trophies.AcquireTrophy(2);
        Assert.True(trophies.GetIsTrophyAcquired(2));
        Assert.False(trophies.GetIsTrophyAcquired(3));

        // A negative total is raised to 0, and with nothing to collect the row counts as complete.
        trophies.SetTotalTrophies(-4);
        Assert.Equal(0, trophies.GetTotalTrophies());
        Assert.True(trophies.GetAllTrophiesAcquired());
    }

    /// <summary>
    /// The achievement needs exactly the top rank of 10. Twelve is stored as the best but gains
    /// nothing, 4 is below, and 4 against an earlier 6 leaves the 6 in place.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10, true)]
    [InlineData(0, 12, 12, false)]
    [InlineData(0, 4, 4, false)]
    [InlineData(6, 4, 6, false)]
    public void Flags_keep_the_best_and_gain_the_achievement_only_at_the_top_rank(int best, int flags, int storedBest, bool achieved)
    {
        using var flow = new FlowFixture();
        UserData.SetBestFlags(Level, best);
        var game = Run(flow);
        game.EndGame(true);
        using var log = Log.Capture();

        FlagsManager.Instance!.SetAndSaveFlag(flags);

        Assert.Equal(storedBest, UserData.GetBestFlags(Level));
        Assert.Equal(achieved, UserData.GetIsFlagAchieved(Level));
        Assert.Equal(achieved, FlagsManager.Instance.AchievedNow);
        // The message carries the best from before this save: for 10 flags on a fresh level it
        // says "best 0", though 10 is stored by then.
        Assert.Contains($"SaveFlagsData: acquired {flags}, best {best}", log.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// Sets small totals and takes everything: 2 of 2 coins, 1 of 1 trophy, then the top flag rank.
    /// The flags come after EndGame, so the level has all three achievements only once this last
    /// call has run.
    /// </summary>
    private static void WinEverything(GameManager game)
    {
        CoinsManager.Instance!.SetTotalCoins(2);
        TrophiesManager.Instance!.SetTotalTrophies(1);
        TakeCoins(2);
        TakeTrophies(0);
        game.EndGame(true);
        FlagsManager.Instance!.SetAndSaveFlag(Consts.GOAL_BONUS_RANKS);
    }

    [Fact]
    public void Gaining_all_three_in_one_run_completes_the_level_once()
    {
        using var flow = new FlowFixture();
        WinEverything(Run(flow));

        Assert.True(AchievementManager.Instance!.achievedNow);
        Assert.Equal(1, UserData.CompleteAchieves);
        // One event is allowed, although several managers gain achievements in the same run.
        Assert.Single(flow.Events, $"achieve_complete(level={Level})");
        Assert.Contains("mission_achieves_complete(count=1)", flow.Events);
        Assert.Contains((SocialIDs.LEADERBOARD_ACHIEVE, 1L), flow.Host.GameServices.Scores);
        Assert.Contains(flow.Host.GameServices.Progress, p => p.AchievementId == SocialIDs.GetAchievementComplete(0));
    }

    [Fact]
    public void A_level_whose_flag_came_earlier_completes_when_its_last_achievement_is_gained()
    {
        using var flow = new FlowFixture();
        // Two achievements are set as already gained, so the trophy is the only one missing. The
        // coin event must not be sent again, while the completion must.
        UserData.SetIsFlagAchieved(Level, true);
        UserData.SetIsCoinAchieved(Level, true);
        var game = Run(flow);
        TrophiesManager.Instance!.SetTotalTrophies(1);
        TakeTrophies(0);

        game.EndGame(true);

        Assert.True(AchievementManager.Instance!.Completed);
        Assert.Equal(1, UserData.CompleteAchieves);
        Assert.DoesNotContain($"achieve_coin(level={Level})", flow.Events);
        Assert.Contains($"achieve_complete(level={Level})", flow.Events);
    }

    [Fact]
    public void A_second_run_of_a_completed_level_sends_no_achievement_events()
    {
        using var flow = new FlowFixture();
        WinEverything(Run(flow));
        // The word matches both the "achieve_" and the "mission_achieves_" events, so either kind
        // sent by the second run would change the count.
        var before = flow.Events.Count(e => e.Contains("achieve", StringComparison.Ordinal));

        Run(flow);
        // The best counts go back to 0 so that the second run beats them and gets as far as the
        // achievement check. Left equal, the trophies would be skipped earlier and the test would
        // prove little.
        UserData.SetBestTrophies(Level, 0);
        UserData.SetBestFlags(Level, 0);
        // Takes the manager of the newly loaded scene, since the first run's manager has already
        // ended its game.
        WinEverything(GameManager.Instance!);

        Assert.True(AchievementManager.Instance!.Completed);
        // Completed tells the state of the level, whereas achievedNow is true only in the run that
        // brought it about.
        Assert.False(AchievementManager.Instance.achievedNow);
        Assert.Equal(before, flow.Events.Count(e => e.Contains("achieve", StringComparison.Ordinal)));
        Assert.Equal(1, UserData.CompleteAchieves);
        Assert.Equal(1, UserData.Trophy);
    }
}
