/*
 * Tests the level board on its own, without the director: what SetLevel fills in from the stored
 * progress, and how Show, Hide and the cancel button play out over time. A test stores progress
 * through UserData first, then loads the scene, calls SetLevel and, where the animation matters,
 * Show. The animation tests step the host in small slices and check the scales in between, so
 * their waits add up to a timeline. Sounds are read from the log and haptics from the recording
 * backend, both held by the fixture.
 */
using System.Numerics;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

public sealed class BoardTests
{
    /// <summary>
    /// A small margin added to a wait, so that an animation due to end at that very moment has
    /// ended.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>Name, the unlocked level, the level shown, its tries, whether it was cleared, the status, the locked icon and whether the start button comes.</summary>
    public static TheoryData<string, int, int, int, bool, SelectUi.LevelStatus, string?, bool> States => new()
    {
        { "locked", 3, 4, 0, false, SelectUi.LevelStatus.Locked, UiSprites.LOCK, false },
        { "tutorial", 6, 5, 2, true, SelectUi.LevelStatus.Locked, BoardSprites.TUTORIAL, true },
        { "new", 4, 4, 0, false, SelectUi.LevelStatus.New, null, true },
        { "trial", 4, 4, 3, false, SelectUi.LevelStatus.Trial, null, true },
        { "clear", 7, 4, 5, true, SelectUi.LevelStatus.Clear, null, true },
    };

    /// <summary>
    /// The tutorial row shows which rule wins: level 5 is unlocked, tried and cleared, yet it gets
    /// the Locked status with the tutorial picture, and still offers the start button.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void The_board_shows_one_status_group_for_the_level_and_the_start_button_only_when_it_can_be_played(
        string name, int unlocked, int level, int trials, bool cleared, SelectUi.LevelStatus status, string? lockedIcon, bool startShown)
    {
        using var fixture = new BoardFixture();
        BoardFixture.SetProgress(unlocked, level, trials, cleared);
        var board = fixture.Load().Board;

        // A level counts as unlocked up to and including the stored one: 4 >= 4 holds for the new
        // level, 3 >= 4 fails for the locked one.
        board.SetLevel(level, unlocked >= level, LevelUtils.CheckIsLevelTutorial(level));
        board.Show();
        fixture.Host.StepSeconds(1f);

        Assert.Equal(status, board.Status);
        var groups = new[] { board.statusLockedParts!, board.statusNewParts!, board.statusTrialParts!, board.statusClearParts! };
        // Comparing the active groups with a list of one proves both that a single group is on and
        // that it is the one the board reports.
        Assert.Equal([board.ActiveStatusParts!], groups.Where(g => g.ActiveSelf));
        // A null icon means that the locked group is not shown, so its picture does not matter.
        if (lockedIcon is not null)
        {
            Assert.Equal(lockedIcon, board.statusLockedIcon!.Sprite!.Name);
        }

        // A start button that must not appear stays at scale zero, while cancel comes for each
        // status.
        Assert.Equal(startShown ? Vector2.One : Vector2.Zero, BoardFixture.Scale(board.startButton!));
        Assert.Equal(Vector2.One, BoardFixture.Scale(board.cancelButton!));
        Assert.Equal(name == "tutorial" ? Define.STAGE_TEXT_TUTORIAL : "WORLD 1-4", board.title!.Value);
    }

    [Fact]
    public void A_level_that_was_tried_shows_its_tries_and_a_cleared_one_its_records_with_the_completed_ones_marked()
    {
        using var fixture = new BoardFixture();
        BoardFixture.SetProgress(6, 2, trials: 3);
        // SetProgress writes the unlocked level on each call, so both calls pass 6; a lower number
        // here would replace the first one.
        BoardFixture.SetProgress(6, 3, trials: 8, cleared: true);
        UserData.SetBestFlags(3, 7);
        UserData.SetBestCoins(3, 40);
        UserData.SetAimCoins(3, 40);
        UserData.SetIsCoinAchieved(3, true);
        UserData.SetBestTrophies(3, 2);
        UserData.SetAimTrophies(3, 3);
        var board = fixture.Load().Board;

        board.SetLevel(2, true, false);
        Assert.Equal("3 Tries", board.statusTrialText!.Value);
        // Level 2 has tries but no stored flags, so its best reads 0 against the aim of 10.
        Assert.Equal(("0", "/10"), (board.flagStatus!.bestText!.Value, board.flagStatus.aimText!.Value));

        board.SetLevel(3, true, false);
        Assert.Equal(SelectUi.LevelStatus.Clear, board.Status);
        Assert.Equal("8 Tries", board.statusTrialText.Value);
        // The three records differ on purpose: 7 of 10 flags and 2 of 3 trophies stay open, while
        // 40 of 40 coins, also stored as achieved, is the only one marked complete.
        Assert.Equal(
            [("7", "/10", false), ("40", "/40", true), ("2", "/3", false)],
            new[] { board.flagStatus, board.coinStatus!, board.trophyStatus! }
                .Select(r => (r.bestText!.Value, r.aimText!.Value, r.completedParts!.ActiveSelf)));
        // Each record shows exactly one of its two part groups, never both or neither.
        Assert.All(new[] { board.flagStatus, board.coinStatus!, board.trophyStatus! }, r => Assert.NotEqual(r.completedParts!.ActiveSelf, r.notCompletedParts!.ActiveSelf));
    }

    [Fact]
    public void A_tutorial_and_a_level_never_played_show_no_records_and_the_lock_picture_comes_back_for_the_next_locked_level()
    {
        using var fixture = new BoardFixture();
        // Level 2 gets a full coin record and is shown first, so the checks for levels 0 and 9
        // prove that old values are wiped and not just that they were never set.
        BoardFixture.SetProgress(6, 2, trials: 4, cleared: true);
        UserData.SetBestCoins(2, 12);
        UserData.SetAimCoins(2, 12);
        UserData.SetIsCoinAchieved(2, true);
        var board = fixture.Load().Board;
        var records = new[] { board.flagStatus!, board.coinStatus!, board.trophyStatus! };

        board.SetLevel(2, true, false);
        board.SetLevel(0, true, true);
        Assert.Equal(Define.STAGE_TEXT_TUTORIAL, board.title!.Value);
        Assert.Equal(BoardSprites.TUTORIAL, board.statusLockedIcon!.Sprite!.Name);
        AssertNoRecords();

        // Going straight from the tutorial to a locked level proves that the lock picture is set
        // again and the tutorial's does not linger.
        board.SetLevel(9, false, false);
        Assert.Equal(UiSprites.LOCK, board.statusLockedIcon.Sprite!.Name);
        AssertNoRecords();

        // Returning to level 2 must undo the whole no-record look: the texts, the completed mark,
        // and the alignment and position of the best.
        board.SetLevel(2, true, false);
        Assert.Equal(("12", "/12", true), (board.coinStatus!.bestText!.Value, board.coinStatus.aimText!.Value, board.coinStatus.completedParts!.ActiveSelf));

        // A best ends at the widget's middle, where its aim starts; the dash alone is centred on the middle.
        Assert.All(records, r => Assert.Equal((TextAnchor.MiddleRight, 0f), BestPlace(r)));

        // Captures the three widgets and reads them afresh on each call, so it can follow any
        // SetLevel. The expected values are the placeholder text, an empty aim, only the
        // not-completed parts, and a text centred on the widget's middle.
        void AssertNoRecords() => Assert.All(records, r => Assert.Equal(
            (SelectSceneUi.NO_RECORD_TEXT, string.Empty, false, true, TextAnchor.MiddleCenter, 0f),
            (r.bestText!.Value, r.aimText!.Value, r.completedParts!.ActiveSelf, r.notCompletedParts!.ActiveSelf, r.bestText.Alignment, Centre(r))));

        // Where the text of the best ends (right-aligned) or is centred, from the widget's middle.
        static (TextAnchor, float) BestPlace(AchieveStatusUi r) =>
            (r.bestText!.Alignment, r.bestText.RectTransform.AnchoredPosition.X + (r.bestText.RectTransform.SizeDelta.X / 2f));

        static float Centre(AchieveStatusUi r) => r.bestText!.RectTransform.AnchoredPosition.X;
    }

    [Fact]
    public void The_board_is_filled_once_per_level_for_the_scene_and_afresh_in_the_next_scene()
    {
        using var fixture = new BoardFixture();
        BoardFixture.SetProgress(6, 2, trials: 1);
        var board = fixture.Load().Board;
        // A new board reports level -1, which no real level uses, so even level 0 counts as a
        // change on the first SetLevel.
        Assert.Equal(-1, board.Level);

        board.SetLevel(2, true, false);
        // The stored tries go from 1 to 2 while the board stays on level 2; the repeated SetLevel
        // is skipped, so the text still says 1.
        UserData.SetLevelTrials(2, 2);
        board.SetLevel(2, true, false);
        Assert.Equal("1 Tries", board.statusTrialText!.Value);

        // Loading again runs the scene builder again, which makes a new board with nothing filled
        // in, so it reads the 2 tries.
        var next = fixture.Load().Board;
        Assert.NotSame(board, next);
        next.SetLevel(2, true, false);
        Assert.Equal("2 Tries", next.statusTrialText!.Value);
    }

    [Fact]
    public void Opening_unfolds_the_panel_across_then_down_and_pops_start_then_cancel()
    {
        using var fixture = new BoardFixture();
        BoardFixture.SetProgress(4, 4);
        var board = fixture.Load().Board;
        board.SetLevel(4, true, false);
        var panel = board.boardRect!;

        // Show folds the panel to 0.05 and rings its sound within the call itself, before any
        // frame has run.
        board.Show();
        Assert.True(board.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(0.05f, 0.05f), BoardFixture.Scale(panel));
        Assert.Equal(["OpenBoard"], fixture.Sounds());

        // At 0.1 seconds only the width is growing; the height must wait at 0.05.
        fixture.Host.StepSeconds(0.1f);
        Assert.InRange(panel.Transform.LocalScale.X, 0.2f, 0.9f);
        Assert.Equal(0.05f, panel.Transform.LocalScale.Y, 3);

        // At 0.3 seconds the width is exactly 1 and the height is on its way. The haptic has not
        // fired yet, because it belongs to the end of the unfolding.
        fixture.Host.StepSeconds(0.2f);
        Assert.Equal(1f, panel.Transform.LocalScale.X);
        Assert.InRange(panel.Transform.LocalScale.Y, 0.2f, 0.9f);
        Assert.Equal(0, fixture.HapticsLog.Count(HapticKind.LightImpact));

        // At 0.5 seconds the panel is open and has given its one haptic, start is popping up, and
        // cancel is still at zero because it waits for start.
        fixture.Host.StepSeconds(0.2f);
        Assert.Equal(Vector2.One, BoardFixture.Scale(panel));
        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.LightImpact));
        Assert.InRange(board.startButton!.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.Equal(Vector2.Zero, BoardFixture.Scale(board.cancelButton!));

        // At 0.6 seconds start is at full size and cancel has begun; the last wait, to 0.8
        // seconds, lets it finish.
        fixture.Host.StepSeconds(0.1f);
        Assert.Equal(Vector2.One, BoardFixture.Scale(board.startButton));
        Assert.InRange(board.cancelButton!.Transform.LocalScale.X, 0.01f, 0.99f);

        fixture.Host.StepSeconds(0.2f);
        Assert.Equal(Vector2.One, BoardFixture.Scale(board.cancelButton));
    }

    [Fact]
    public void For_a_locked_level_the_cancel_button_follows_the_panel_at_once()
    {
        using var fixture = new BoardFixture();
        BoardFixture.SetProgress(2, 5);
        var board = fixture.Load().Board;
        board.SetLevel(6, false, false);

        board.Show();
        // The panel takes 0.4 seconds and the cancel button 0.1. With no start button to wait for,
        // cancel is already full here, at a time when an unlocked level's would only be starting.
        fixture.Host.StepSeconds(0.4f + 0.1f + Step);

        Assert.Equal(Vector2.One, BoardFixture.Scale(board.cancelButton!));
        Assert.Equal(Vector2.Zero, BoardFixture.Scale(board.startButton!));
    }

    [Fact]
    public void Closing_folds_the_panel_hides_the_board_after_two_tenths_and_restores_the_scales_a_second_later()
    {
        using var fixture = new BoardFixture();
        var board = fixture.OpenOnReachedLevel();
        var panel = board.boardRect!;

        board.Hide();
        // OpenBoard comes from the fixture's own opening of the board, since the log is not
        // cleared in between.
        Assert.Equal(["OpenBoard", "CloseBoard"], fixture.Sounds());
        // Closing reverses the order of opening: at 0.05 seconds the height folds while the width
        // is still 1, and at 0.15 the height is down and the width folds.
        fixture.Host.StepSeconds(0.05f);
        Assert.Equal(1f, panel.Transform.LocalScale.X);
        Assert.InRange(panel.Transform.LocalScale.Y, 0.1f, 0.99f);

        fixture.Host.StepSeconds(0.1f);
        Assert.Equal(0.05f, panel.Transform.LocalScale.Y, 3);
        Assert.InRange(panel.Transform.LocalScale.X, 0.1f, 0.99f);
        Assert.Equal(Vector2.Zero, BoardFixture.Scale(board.startButton!));
        Assert.Equal(Vector2.Zero, BoardFixture.Scale(board.cancelButton!));
        Assert.True(board.GameObject.ActiveSelf);

        // At 0.25 seconds the board has passed its hiding time of 0.2 and is inactive.
        fixture.Host.StepSeconds(0.1f);
        Assert.False(board.GameObject.ActiveSelf);
        Assert.False(board.IsShown);

        // This reaches 1.05 seconds after Hide, still short of the restoring at about 1.2 seconds;
        // the next wait reaches 1.25. The restoring therefore has to run although the board is
        // inactive by then.
        fixture.Host.StepSeconds(0.8f);
        Assert.True(panel.Transform.LocalScale.X < 0.1f, "the folded panel keeps its fold for a second");
        fixture.Host.StepSeconds(0.2f);
        Assert.Equal(Vector2.One, BoardFixture.Scale(panel));
        Assert.Equal(Vector2.One, BoardFixture.Scale(board.cancelButton!));

        // Walking off after the cancel finds the board already hidden.
        board.Hide();
        Assert.Equal(["OpenBoard", "CloseBoard"], fixture.Sounds());
    }

    [Fact]
    public void Opening_again_while_the_close_is_under_way_keeps_the_board_up()
    {
        using var fixture = new BoardFixture();
        var board = fixture.OpenOnReachedLevel();

        // Show comes 0.1 seconds into the close, before the board would be hidden at 0.2. It has
        // to stop that pending hide; waiting 2 seconds passes both the hide and the later
        // restoring of the scales, so a leftover of either would show.
        board.Hide();
        fixture.Host.StepSeconds(0.1f);
        board.Show();
        fixture.Host.StepSeconds(2f);

        Assert.True(board.GameObject.ActiveSelf);
        Assert.Equal(Vector2.One, BoardFixture.Scale(board.boardRect!));
        Assert.Equal(Vector2.One, BoardFixture.Scale(board.startButton!));
    }

    [Fact]
    public void Cancel_closes_only_the_board_once_with_its_haptic_and_sound()
    {
        using var fixture = new BoardFixture();
        var board = fixture.OpenOnReachedLevel();

        board.cancelButton!.Click();
        // The second click comes in the same frame as the first and must be ignored; the single
        // haptic and the exact list of sounds below prove it, and also that the button's sound
        // precedes the board's.
        board.cancelButton.Click();
        fixture.Host.StepSeconds(0.5f);

        Assert.False(board.GameObject.ActiveSelf);
        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.Selection));
        Assert.Equal(["OpenBoard", "CancelButton", "CloseBoard"], fixture.Sounds());
    }
}
