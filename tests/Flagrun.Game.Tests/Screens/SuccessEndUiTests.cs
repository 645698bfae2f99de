/*
 * Checks the success screen from its opening to the moment the player leaves: texts, entry timing,
 * coin counting, the trophy popup and the rewarded advert. OpenSuccess plays a run to its goal
 * with chosen results and returns the screen before its entry animation has advanced, so a test
 * can read the opening layout first and then step time to see the parts arrive. Coins pass from
 * CoinsManager into UserData and are counted up on a label. The offer is decided as the screen
 * opens, so ReadyRewardAd has to come before OpenSuccess.
 */
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.Screens;

public sealed class SuccessEndUiTests
{
    /// <summary>
    /// Three entries, so the run has three trophies to win and took none of them.
    /// </summary>
    private static readonly bool[] NoTrophies = [false, false, false];

    [Theory]
    [InlineData("+0")]
    [InlineData("+50.1K")]
    [InlineData("+888K")]
    [InlineData("+1.23M")]
    public void The_bonus_stays_on_one_line_inside_its_pill(string bonus)
    {
        using var fixture = new ScreensFixture();
        var label = fixture.OpenSuccess(2, 12, 30, 3, NoTrophies).bonusText!;
        // The text is replaced after opening, so the label is tried with long amounts that no run
        // has to earn first.
        label.Value = bonus;

        var box = label.RectTransform.Size;
        Assert.Equal(1, label.RunCount);
        // Half a pixel of slack allows for rounding in the text measurement; beyond that the text
        // must fit in both directions.
        Assert.True(label.TextSize.Y <= box.Y + 0.5f && label.TextSize.X <= box.X + 0.5f, $"{label.TextSize} fits {box}");
    }

    [Theory]
    [InlineData("a normal level", 2, 12, "WORLD 1-2", "12", "/30")]
    [InlineData("the first tutorial", 0, 12, "Tutorial", "12", "/30")]
    [InlineData("no coins", 2, 0, "WORLD 1-2", "0", "/30")]
    public void The_screen_shows_the_level_and_the_runs_coins(string _, int level, int collected, string title, string collectText, string aimText)
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(level, collected, 30, 3, NoTrophies);

        Assert.Equal(title, ui.levelText!.Value);
        Assert.Equal(collectText, ui.collectCoinsText!.Value);
        Assert.Equal(aimText, ui.aimCoinsText!.Value);
        // The bonus is what the rank adds on top of the collected coins: 12 coins at rank 3 give
        // 12 x 2 = 24.
        Assert.Equal("+" + NumberUtils.DoubleToFormatString(CoinsManager.Instance!.GetBonusCoins(), 3), ui.bonusText!.Value);
        Assert.Equal("x" + CoinsManager.Instance.rewardEffect, ui.rewardText!.Value);
    }

    [Theory]
    [InlineData("no advert is ready", 2, 12)]
    [InlineData("a tutorial", 0, 12)]
    [InlineData("no coins collected", 2, 0)]
    public void Without_an_offer_only_Next_is_shown(string _, int level, int collected)
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(level, collected, 30, 1, NoTrophies);

        // Read without stepping a frame: which buttons exist is settled on opening, and the entry
        // animation just moves them in.
        Assert.False(ui.IsRewardEnable);
        Assert.False(ui.rewardButton!.GameObject.ActiveSelf);
        Assert.False(ui.noButton!.GameObject.ActiveSelf);
        Assert.True(ui.nextButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_double_tap_on_Next_leaves_once_and_the_buttons_stay_taken()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 5, 30, 1, NoTrophies);
        // With one flag and no trophy the buttons start to come in at 1.95 s, so after three
        // seconds they are in place and take clicks.
        fixture.Host.StepSeconds(3f);

        ui.nextButton!.Click();
        ui.nextButton.Click();
        ui.noButton!.Click();
        fixture.Host.StepSeconds(0.5f);

        // One selection haptic for three clicks: the first takes the buttons, and the later ones,
        // including No, find them taken.
        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.Selection));
        Assert.False(ui.IsButtonsEnable);
        Assert.False(ui.nextButton.Interactable);
        // The active mask is the sign that the screen is being left.
        Assert.True(fixture.Game.transitionMask!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_refused_reward_removes_the_offer_shows_the_failure_text_and_gives_the_buttons_back()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 5, 30, 1, NoTrophies);
        fixture.Host.StepSeconds(3f);
        // Sets up the offer by hand. Without a ready advert the screen opens with Next alone, and
        // there would be no offer to take away.
        ui.rewardButton!.GameObject.SetActive(true);
        ui.noButton!.GameObject.SetActive(true);
        ui.nextButton!.GameObject.SetActive(false);

        // No advert is ready, so the run manager answers with the failure at once.
        ui.RewardButton_OnClicked();

        Assert.True(ui.IsButtonsEnable);
        Assert.False(ui.rewardButton.GameObject.ActiveSelf);
        Assert.False(ui.rewardButton.Interactable);
        Assert.True(ui.rewardFailText!.GameObject.ActiveSelf);
        // No stays as the way out, so Next is not needed and remains hidden.
        Assert.True(ui.noButton.GameObject.ActiveSelf);
        Assert.False(ui.nextButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_granted_reward_adds_the_multiplied_coins_once_and_leaves_only_Next()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 10, 30, 3, NoTrophies);
        fixture.Host.StepSeconds(3f);
        var coins = CoinsManager.Instance!;
        // Fixed by hand so that the expected sum below is known.
        coins.rewardEffect = 3;
        // Read after the entry, when the run's own coins are already in the total, so the
        // difference is the reward alone.
        var stored = UserData.Coin;

        // The first answer settles the reward. The repeated success must not pay twice, and the
        // late failure must not bring up the failure text.
        ui.RewardAd_OnSucceeded();
        ui.RewardAd_OnSucceeded();
        ui.RewardAd_OnFailed();
        fixture.Host.StepSeconds(2f);

        // The run earned 10 x 3 = 30 coins, which are already owned, so tripling them adds two
        // more lots: 60.
        Assert.Equal(stored + (10 * 3 * 2), UserData.Coin);
        Assert.Equal(UserData.Coin, coins.allCoinsText!.CurrentValue);
        Assert.False(ui.rewardButton!.GameObject.ActiveSelf);
        Assert.False(ui.noButton!.GameObject.ActiveSelf);
        Assert.True(ui.nextButton!.GameObject.ActiveSelf);
        Assert.False(ui.rewardFailText!.GameObject.ActiveSelf);
        Assert.True(ui.IsButtonsEnable);
    }

    [Fact]
    public void A_reward_much_larger_than_the_counters_steps_counts_up_all_the_way_from_the_old_total()
    {
        using var fixture = new ScreensFixture();
        UserData.Coin = 60_000;
        var ui = fixture.OpenSuccess(2, 600, 600, 10, NoTrophies);
        var counter = CoinsManager.Instance!.allCoinsText!;
        fixture.Host.StepSeconds(3f);
        // The entry count has to finish first, or the old total read below would be a number still
        // in motion.
        Assert.True(fixture.Host.StepUntil(() => !ui.IsCoinCountRunning, 600));
        CoinsManager.Instance.rewardEffect = 5;
        var before = counter.CurrentValue;

        ui.RewardAd_OnSucceeded();
        // The first sample is taken before a frame passes, to show that the count starts from the
        // old total and does not jump ahead.
        var shown = new List<double> { counter.CurrentValue };
        while (ui.IsCoinCountRunning)
        {
            fixture.Host.Step();
            shown.Add(counter.CurrentValue);
        }

        // 600 coins at rank 10 make 6,000. An effect of 5 adds four more lots, 24,000, and a tenth
        // of that is the 2,400 used as the largest step below.
        Assert.Equal(before + (600 * 10 * 4), UserData.Coin);
        Assert.Equal(before, shown[0]);
        Assert.Equal(UserData.Coin, shown[^1]);

        // Seen climbing on the way, in steps no larger than a tenth of the reward, never going back.
        Assert.True(shown.Count > 30, $"{shown.Count} frames of counting");
        for (var i = 1; i < shown.Count; i++)
        {
            Assert.InRange(shown[i] - shown[i - 1], 0, 2_400);
        }
    }

    [Fact]
    public void The_collected_and_bonus_coins_count_into_the_owned_total()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 10, 30, 3, NoTrophies);

        fixture.Host.StepSeconds(4f);

        var coins = CoinsManager.Instance!;
        Assert.Equal(UserData.Coin, coins.allCoinsText!.CurrentValue);
        // Ten collected at rank 3: the bonus is 10 x (3 - 1) = 20, and both parts together make
        // the 30 that were added.
        Assert.Equal(10 + 20, coins.GetCollectCoins() + coins.GetBonusCoins());
    }

    /// <summary>
    /// Four particles for each time the amount can be halved before it reaches 1. 512 halves nine
    /// times and gives 36; 1023 stays at 36 because it falls short of 1024. One coin gives none,
    /// and zero, which has no logarithm, gives none as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 8)]
    [InlineData(7, 8)]
    [InlineData(512, 36)]
    [InlineData(1023, 36)]
    public void Four_coins_fly_per_doubling(int coins, int particles) =>
        Assert.Equal(particles, SuccessEndUi.CoinParticleCount(coins));

    [Fact]
    public void Coin_particles_fly_one_a_frame_and_are_gone_after_their_flight_then_fly_again()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 3, 30, 1, NoTrophies);
        var particles = new List<GameObject>();
        // Counts direct children that are active. Landed coins are switched off but stay in the
        // hierarchy, so counting by name alone would include them.
        int Count()
        {
            var n = 0;
            foreach (Transform child in ui.Transform.Children)
            {
                n += child.GameObject.ActiveSelf && child.GameObject.Name.StartsWith("CoinParticle", StringComparison.Ordinal) ? 1 : 0;
            }

            return n;
        }

        // Three coins make four particles. The first appears within the call and one more follows
        // per frame: 1, then 2 after one step, then 4 after two more.
        ui.ShowCoinParticle(3, System.Numerics.Vector2.Zero);
        Assert.Equal(1, Count());
        fixture.Host.Step();
        Assert.Equal(2, Count());
        fixture.Host.Step(2);
        Assert.Equal(4, Count());
        fixture.Host.StepSeconds(1f);
        Assert.Equal(0, Count());

        // The landed coins are kept and fly again: a second flight adds no objects.
        var children = ui.Transform.ChildCount;
        ui.ShowCoinParticle(3, System.Numerics.Vector2.Zero);
        fixture.Host.Step(3);
        Assert.Equal(4, Count());
        // An unchanged child count shows that the second flight reused the four objects of the
        // first.
        Assert.Equal(children, ui.Transform.ChildCount);
        fixture.Host.StepSeconds(1f);
        Assert.Equal(0, Count());
    }

    /// <summary>
    /// The times add up from 1.5 s, plus 0.05 s for each flag after the first, plus 0.45 s for the
    /// trophy row and 0.15 s for each trophy taken. Three flags and one trophy give 1.5 + 0.10 +
    /// 0.6 = 2.2 s.
    /// </summary>
    [Theory]
    [InlineData("zero flags, no trophy", 0, new[] { false, false, false }, 1.5f + 0.45f)]
    [InlineData("three flags, one trophy", 3, new[] { true, false, false }, 1.5f + 0.10f + 0.6f)]
    [InlineData("ten flags, all trophies", 10, new[] { true, true, true }, 1.5f + 0.45f + 0.9f)]
    public void The_buttons_come_in_after_the_flags_and_trophies(string _, int flags, bool[] trophies, float expected)
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 5, 30, flags, trophies);

        Assert.Equal(expected, ui.ButtonsStartTime, 3);
        // With no flags the hidden template still counts as one.
        Assert.Equal(Math.Max(1, flags), ui.flags!.GetFlagsCount());
    }

    [Fact]
    public void The_trophy_popup_opens_only_for_a_completed_set_and_holds_the_buttons_until_closed()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 5, 30, 1, [true, true, true], trophiesAchieved: true);
        var popup = ui.trophyPopup!;
        Assert.False(popup.GameObject.ActiveSelf);

        // The popup is due when the buttons would come in, so the test steps just past that
        // moment.
        fixture.Host.StepSeconds(ui.ButtonsStartTime + 0.1f);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.False(ui.IsButtonsEnable);
        ui.nextButton!.Click();
        // The click on Next under the popup gives no haptic, so it was refused and did not leave
        // the screen.
        Assert.Equal(0, fixture.HapticsLog.Count(HapticKind.Selection));

        popup.okButton!.Click();
        fixture.Host.StepSeconds(0.5f);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(ui.IsButtonsEnable);
    }

    [Fact]
    public void The_trophy_popup_waits_for_the_coins_to_be_counted_in_and_holds_the_buttons_meanwhile()
    {
        using var fixture = new ScreensFixture();
        // 400 coins at rank 10 make 4,000, enough for the count to be still running when the popup
        // is due.
        var ui = fixture.OpenSuccess(2, 400, 400, 10, [true, true, true], trophiesAchieved: true);
        var counter = CoinsManager.Instance!.allCoinsText!;

        fixture.Host.StepSeconds(ui.ButtonsStartTime + 0.05f);
        Assert.True(ui.IsCoinCountRunning, "the big bonus is still counting when the popup is due");
        Assert.False(ui.trophyPopup!.GameObject.ActiveSelf);
        Assert.False(ui.IsButtonsEnable);

        // Checked on each frame of the count, so a popup that opened early even for a moment would
        // be caught.
        while (ui.IsCoinCountRunning)
        {
            Assert.False(ui.trophyPopup.GameObject.ActiveSelf);
            fixture.Host.Step();
        }

        // The popup may open on the frame after the count ends, so one more step is allowed.
        fixture.Host.Step();
        Assert.True(ui.trophyPopup.GameObject.ActiveSelf);
        Assert.Equal(UserData.Coin, counter.CurrentValue);
    }

    [Fact]
    public void Without_a_completed_set_no_popup_opens()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 5, 30, 1, [true, false, false]);

        // Four seconds lie well past the 2.1 s at which a popup would be due with one flag and one
        // trophy.
        fixture.Host.StepSeconds(4f);

        Assert.False(ui.trophyPopup!.GameObject.ActiveSelf);
        Assert.True(ui.IsButtonsEnable);
    }

    [Fact]
    public void The_parts_come_back_to_their_places_and_acquired_trophies_are_lit()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenSuccess(2, 5, 30, 2, [true, false, true]);
        // Read before any frame is stepped, while the title is still at the start of its way in.
        var titleX = ui.titleLevel!.Transform.Position.X;
        Assert.True(titleX < 0f, "the level title starts beyond the left edge");

        fixture.Host.StepSeconds(4f);

        Assert.Equal(Screen.Width / 2f, ui.titleLevel.Transform.Position.X, 1);
        Assert.Equal(Screen.Width / 2f, ui.titleResult!.Transform.Position.X, 1);
        var lit = Sprites.Get(UiSprites.TROPHY_LIT);
        Assert.Equal([true, false, true], ui.trophies!.Trophies.Select(t => t!.Sprite == lit).ToArray());
        // The trophy that was missed is shown as well, with a sprite other than the lit one.
        Assert.All(ui.trophies.Trophies, t => Assert.True(t!.Enabled));
    }

    [Fact]
    public void On_a_tablet_the_titles_rows_and_buttons_move_down()
    {
        using var phone = new ScreensFixture();
        var phoneUi = phone.OpenSuccess(2, 5, 30, 1, NoTrophies);
        phone.Host.StepSeconds(4f);
        var phoneTitle = phoneUi.titleResult!.Transform.Position.Y;
        var phoneNext = phoneUi.nextButton!.Transform.Position.Y;
        // Disposed early, because the window size and the managers are process-wide and two
        // fixtures cannot be live at once. The using declaration disposes it a second time at the
        // end, so Dispose has to stand being called twice.
        phone.Dispose();

        using var tablet = new ScreensFixture(1440, 1080);
        var tabletUi = tablet.OpenSuccess(2, 5, 30, 1, NoTrophies);
        tablet.Host.StepSeconds(4f);

        // Y runs upwards, so moving down means subtracting the shift from the phone's position.
        Assert.Equal(phoneTitle - SuccessEndUi.TABLET_TITLE_SHIFT, tabletUi.titleResult!.Transform.Position.Y, 1);
        Assert.Equal(phoneNext - SuccessEndUi.TABLET_BUTTON_SHIFT, tabletUi.nextButton!.Transform.Position.Y, 1);
        // The position is the button's centre, so half its height is taken off to get the lower
        // edge.
        Assert.True(tabletUi.nextButton.Transform.Position.Y - (UiSizes.Height(tabletUi.nextButton) / 2f) > 0f, "Next stays on screen");
    }

    [Fact]
    public void With_a_ready_advert_the_offer_comes_in_and_No_appears_a_second_later()
    {
        using var fixture = new ScreensFixture();
        // Called before the screen opens, since the screen asks about the advert at that point.
        fixture.ReadyRewardAd();
        var ui = fixture.OpenSuccess(2, 10, 30, 3, NoTrophies);

        Assert.True(ui.IsRewardEnable);
        Assert.True(ui.rewardButton!.GameObject.ActiveSelf);
        Assert.False(ui.nextButton!.GameObject.ActiveSelf);
        Assert.False(ui.noButton!.GameObject.ActiveSelf);
        // No is due two animation lengths after the buttons start. This step stops 0.1 s short of
        // that, and the next one ends 0.1 s past it.
        fixture.Host.StepSeconds(ui.ButtonsStartTime + (2f * ui.animDuration) - 0.1f);
        Assert.False(ui.noButton.GameObject.ActiveSelf);
        fixture.Host.StepSeconds(0.2f);
        Assert.True(ui.noButton.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("watched to the end", true)]
    [InlineData("closed early", false)]
    public void The_rewarded_advert_pays_only_when_watched_to_the_end(string _, bool watched)
    {
        using var fixture = new ScreensFixture();
        fixture.ReadyRewardAd();
        var ui = fixture.OpenSuccess(2, 10, 30, 3, NoTrophies);
        fixture.Host.StepSeconds(4f);
        var coins = CoinsManager.Instance!;
        var stored = UserData.Coin;
        var ads = fixture.Host.Ads;

        ui.rewardButton!.Click();
        ui.rewardButton.Click();
        // The second click fell while the buttons were taken, so one advert was shown for two
        // clicks.
        Assert.Equal(1, ads.RewardedShows);
        Assert.False(ui.IsButtonsEnable);
        if (watched)
        {
            ads.WatchRewardedToEnd();
        }
        else
        {
            ads.CloseRewarded();
        }

        fixture.Host.StepSeconds(2f);
        Assert.True(ui.IsButtonsEnable);
        Assert.False(ui.rewardButton.GameObject.ActiveSelf);
        // The effect is read from the manager because it is not fixed here. The run's 30 coins are
        // already owned, so an effect of 3 would add 60; closing early adds nothing.
        var reward = watched ? 10 * 3 * (coins.rewardEffect - 1) : 0;
        Assert.Equal(stored + reward, UserData.Coin);
        // The two outcomes leave different exits: Next after a payment, No with the failure text
        // otherwise.
        Assert.Equal(watched, ui.nextButton!.GameObject.ActiveSelf);
        Assert.Equal(!watched, ui.noButton!.GameObject.ActiveSelf);
        Assert.Equal(!watched, ui.rewardFailText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_failed_advert_tapped_before_No_came_in_still_leaves_No_to_leave_by()
    {
        using var fixture = new ScreensFixture();
        fixture.ReadyRewardAd();
        var ui = fixture.OpenSuccess(2, 10, 30, 3, NoTrophies);
        // One animation length before No is due: the offer can already be tapped, but No is still
        // hidden.
        fixture.Host.StepSeconds(ui.ButtonsStartTime + ui.animDuration);
        fixture.Host.Ads.RewardedDisplayFails = true;

        ui.rewardButton!.Click();
        // The failure brings No in at once, ahead of its time. The two seconds that follow run
        // past its scheduled entry, which must not hide it again.
        Assert.True(ui.noButton!.GameObject.ActiveSelf);
        fixture.Host.StepSeconds(2f);

        Assert.True(ui.noButton.GameObject.ActiveSelf);
        Assert.True(ui.rewardFailText!.GameObject.ActiveSelf);
        ui.noButton.Click();
        Assert.False(ui.IsButtonsEnable);
        Assert.True(fixture.Game.transitionMask!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_part_gives_its_haptic_as_it_lands_on_the_entry_timeline()
    {
        using var fixture = new ScreensFixture();

        // One coin and no bonus: no coin particles, so the light impacts are the arrivals alone.
        var ui = fixture.OpenSuccess(2, 1, 30, 1, NoTrophies);
        var opened = Time.TimeSinceStart;
        // Drops haptics given during the run and on opening, so the log holds the entry alone.
        fixture.HapticsLog.Clear();
        fixture.Host.StepSeconds(3f);

        var landings = fixture.HapticsLog.Played
            .Where(h => h.Kind == HapticKind.LightImpact)
            .Select(h => MathF.Round(h.Time - opened, 2))
            .ToArray();
        float[] expected = [0.7f, 0.85f, 1.35f, 1.85f];
        // The count is compared first: a missing landing would otherwise end the loop with an
        // index error, and an extra one would go unnoticed.
        Assert.Equal(expected.Length, landings.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(landings[i], expected[i] - 0.03f, expected[i] + 0.03f);
        }
    }
}
