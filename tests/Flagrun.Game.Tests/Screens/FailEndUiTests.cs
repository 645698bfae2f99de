/*
 * Checks the screen shown after a failed run: when it offers to skip the level, how its buttons
 * move in, and what each way of leaving does. Each test creates a ScreensFixture, puts the
 * player's progress into the static UserData, opens the screen with OpenFail and then steps the
 * headless host, because the moves and the scene change take frames to happen. Progress that
 * decides the offer has to be stored before OpenFail. Clicks are counted through the Selection
 * haptics in the fixture's log, so an ignored click shows up as a missing count.
 */
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.Screens;

public sealed class FailEndUiTests
{
    /// <summary>
    /// The first row meets every condition, and the others each break one: 2 trials instead of 3,
    /// level 3 while the stored level is 4, a cleared level, and level 15. The leading text only
    /// labels the case in the test results.
    /// </summary>
    [Theory]
    [InlineData("the third failure of the newest level", 4, 4, 3, false, true)]
    [InlineData("the second failure", 4, 4, 2, false, false)]
    [InlineData("a level below the newest", 3, 4, 5, false, false)]
    [InlineData("a cleared level", 4, 4, 5, true, false)]
    [InlineData("a level past the last stage", 15, 15, 5, false, false)]
    public void Skipping_is_offered_only_on_the_newest_uncleared_level_after_three_failures(string _, int level, int stored, int trials, bool cleared, bool eligible)
    {
        using var fixture = new ScreensFixture();
        UserData.Level = stored;
        UserData.SetLevelTrials(level, trials);
        UserData.SetIsLevelCleared(level, cleared);

        Assert.Equal(eligible, FailEndUi.CheckSkipEligible(level));
    }

    [Fact]
    public void Without_a_ready_advert_the_skip_button_is_hidden_before_its_move_in_ends_and_never_pulses()
    {
        using var fixture = new ScreensFixture();
        UserData.Level = 4;
        // Two failures are stored and the offer needs three, so opening the screen has to count
        // the third. That leaves the missing advert as the reason for the button being hidden.
        UserData.SetLevelTrials(4, 2);
        var ui = fixture.OpenFail(4);
        // Taken right after opening, so the exact comparison further down catches a pulse that has
        // left the scale changed.
        var scale = ui.rewardButton!.Transform.LocalScale;

        fixture.Host.StepSeconds(1.5f);

        Assert.False(ui.rewardButton.GameObject.ActiveSelf);
        Assert.Equal(scale, ui.rewardButton.Transform.LocalScale);
        Assert.Equal("WORLD 1-4", ui.levelText!.Value);
    }

    [Theory]
    [InlineData("skip offered", 3)]
    [InlineData("no skip", 1)]
    public void The_buttons_rise_as_one_stack_so_Retry_never_passes_over_Map(string _, int trials)
    {
        using var fixture = new ScreensFixture();
        fixture.ReadyRewardAd();
        UserData.Level = 4;
        UserData.SetLevelTrials(4, trials);
        var ui = fixture.OpenFail(4);
        // Takes the position as the button's centre and ignores scale: a button 40 high at y 100
        // spans 80 to 120.
        static (float Bottom, float Top) Span(Component button)
        {
            var half = button.GetComponent<Flagrun.Engine.UI.RectTransform>()!.Size.Y / 2f;
            var y = button.Transform.Position.Y;
            return (y - half, y + half);
        }

        var frames = 0;
        // The check comes before the step, so frame 1 is the pose right after opening and 60 poses
        // are compared in all.
        while (frames++ < 60)
        {
            var retry = Span(ui.retryButton!);
            var map = Span(ui.noButton!);
            // Map sits below Retry, so its top may touch Retry's bottom but not pass it; 0.01
            // absorbs float rounding.
            Assert.True(map.Top <= retry.Bottom + 0.01f, $"frame {frames}: Map reaches {map.Top}, Retry starts at {retry.Bottom}");
            fixture.Host.Step();
        }

        // Without this the loop would also pass if both buttons had stayed below the screen, in
        // order but unseen.
        Assert.True(Span(ui.noButton!).Bottom > 0f, "Map has come up onto the screen");
    }

    [Fact]
    public void Retry_acts_once_and_reloads_the_level_after_the_parts_have_slid_out()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenFail(4);
        fixture.Host.StepSeconds(0.5f);
        // A reload keeps the level number, so only the identity of the scene object tells the new
        // scene from the old.
        var oldScene = SceneManager.ActiveScene;

        // No frame passes between the three clicks, so the first must lock both buttons at once. A
        // lock applied on the next step would let the second click through and give more than one
        // haptic.
        ui.retryButton!.Click();
        ui.retryButton.Click();
        ui.noButton!.Click();
        fixture.Host.StepSeconds(0.1f);

        Assert.Same(oldScene, SceneManager.ActiveScene);
        Assert.False(ui.retryButton.Interactable);
        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.Selection));

        // With the 0.1 seconds above this makes 0.4 after the click, so the reload must fall
        // between those two moments.
        fixture.Host.StepSeconds(0.3f);
        Assert.NotSame(oldScene, SceneManager.ActiveScene);
        Assert.Equal(4, GameManager.Instance!.level);
        Assert.True(GameManager.Instance.isRetry);
    }

    [Fact]
    public void No_leaves_for_the_map_once_without_a_button_sound()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenFail(4);
        fixture.Host.StepSeconds(0.5f);

        ui.noButton!.Click();
        ui.noButton.Click();
        ui.retryButton!.Click();

        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.Selection));
        Assert.False(ui.IsButtonsEnable);
        Assert.True(fixture.Game.transitionMask!.GameObject.ActiveSelf);
        // A source that does not exist counts as not playing, so the check holds whether the sound
        // was never set up or is merely silent.
        Assert.False(SoundManager.Instance!.GetSource(Define.SE_NAME_START_BUTTON)?.IsPlaying ?? false);
    }

    [Fact]
    public void A_failed_skip_advert_removes_the_offer_shows_the_text_and_keeps_Retry_and_No()
    {
        using var fixture = new ScreensFixture();
        var ui = fixture.OpenFail(4);
        fixture.Host.StepSeconds(0.5f);
        // Shown by hand so that the check for its removal below has something to prove; an offer
        // that was hidden all along would pass it too.
        ui.rewardButton!.GameObject.SetActive(true);

        // No advert is ready: the run manager answers with the failure at once.
        ui.RewardButton_OnClicked();

        Assert.True(ui.IsButtonsEnable);
        Assert.False(ui.rewardButton.GameObject.ActiveSelf);
        Assert.True(ui.rewardFailText!.GameObject.ActiveSelf);
        Assert.True(ui.retryButton!.Interactable && ui.noButton!.Interactable);
    }

    [Fact]
    public void A_granted_skip_clears_the_level_raises_the_players_level_and_leaves()
    {
        using var fixture = new ScreensFixture();
        UserData.Level = 4;
        var ui = fixture.OpenFail(4);
        fixture.Host.StepSeconds(0.5f);

        // Calls the success handler directly, so no advert is needed. The Retry click after it
        // must find the buttons locked, which is why zero haptics are expected.
        ui.RewardAd_OnSucceeded();
        ui.retryButton!.Click();

        Assert.True(UserData.GetIsLevelCleared(4));
        Assert.Equal(5, UserData.Level);
        Assert.True(fixture.Game.IsSkipped);
        Assert.False(ui.IsButtonsEnable);
        Assert.Equal(0, fixture.HapticsLog.Count(HapticKind.Selection));
        Assert.False(ui.rewardButton!.GameObject.ActiveSelf);
        Assert.True(fixture.Game.transitionMask!.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_a_tablet_every_part_moves_down_and_stays_on_screen()
    {
        // 1440 by 1080 is 4:3, the wide shape that makes the screen use its tablet layout.
        using var fixture = new ScreensFixture(1440, 1080);
        var ui = fixture.OpenFail(4);
        fixture.Host.StepSeconds(1f);

        var noBottom = ui.noButton!.Transform.Position.Y - (UiSizes.Height(ui.noButton) / 2f);
        Assert.True(noBottom > 0f, $"the map button's bottom edge at {noBottom}");
        var title = ui.titleResult!.Transform.Position.Y + (UiSizes.Height(ui.titleResult) / 2f);
        // The title's top edge must lie at least TABLET_SHIFT under the top of the screen, give or
        // take one unit.
        Assert.True(title < Screen.Height - FailEndUi.TABLET_SHIFT + 1f);
    }

    [Fact]
    public void On_the_third_failure_with_a_ready_advert_the_skip_offer_pulses_and_a_watched_advert_skips_the_level()
    {
        using var fixture = new ScreensFixture();
        fixture.ReadyRewardAd();
        UserData.Level = 4;
        UserData.SetLevelTrials(4, 2);
        var ui = fixture.OpenFail(4);
        // The resting scale is read only after the move in has ended. Half a pulse later the
        // button should be near its largest, so a plain greater-than is enough.
        fixture.Host.StepSeconds(FailEndUi.SHOW_SECONDS + 0.1f);
        var baseScale = ui.rewardButton!.Transform.LocalScale;
        fixture.Host.StepSeconds(FailEndUi.REWARD_PULSE_SECONDS / 2f);

        Assert.True(ui.rewardButton.GameObject.ActiveSelf);
        Assert.True(ui.rewardButton.Transform.LocalScale.X > baseScale.X);

        ui.rewardButton.Click();
        // Clicked while the advert is still open: it must neither reload the level nor add a
        // second haptic to the one from the skip button.
        ui.retryButton!.Click();
        fixture.Host.Ads.WatchRewardedToEnd();

        Assert.True(UserData.GetIsLevelCleared(4));
        Assert.Equal(5, UserData.Level);
        Assert.False(ui.IsButtonsEnable);
        Assert.True(fixture.Game.transitionMask!.GameObject.ActiveSelf);
        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.Selection));
    }
}
