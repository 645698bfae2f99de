/*
 * Checks the small display parts of the run screens: rows of flags and trophies, the best-and-aim
 * widget and the tutorial label. Several tests load level 2 and take a row from the success
 * screen, which need not be open because the fixture's search includes inactive objects. They call
 * the row's methods directly and read back the objects, positions and sprites it made. The status
 * widget needs no scene, so its test wires the parts by hand on a bare host.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Tests.Screens;

/// <summary>The flags row, the trophies row, the status widget and the tutorial holder.</summary>
public sealed class RowsTests
{
    /// <summary>
    /// The count alone does not tell whether the row is visible. Rank 0 still counts one object,
    /// the hidden template, and rank 11 counts eleven flags with the template switched off; from 1
    /// to 10 the template is shown.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 3, true)]
    [InlineData(10, 10, true)]
    [InlineData(0, 1, false)]
    [InlineData(11, 11, false)]
    public void SetFlags_makes_one_flag_per_rank_and_keeps_one_hidden_for_none(int num, int count, bool templateShown)
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var flags = ScreensFixture.Find<SuccessEndUi>().flags!;

        flags.SetFlags(num);

        Assert.Equal(count, flags.GetFlagsCount());
        Assert.Equal(templateShown, flags.flag!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Three_flags_stand_a_third_of_a_width_apart_centred_with_cloths_of_ranks_one_to_three()
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var flags = ScreensFixture.Find<SuccessEndUi>().flags!;
        // Measured before SetFlags, so the spacing is checked against the template's own width and
        // not against anything the call changed.
        var width = UiSizes.Width(flags.flag!);

        flags.SetFlags(3);

        // The centres lie 0.3 of a flag's width apart. For a flag 100 wide that gives -30, 0 and
        // 30, and the row must be at least 100 + 60 = 160 wide.
        var s = 0.3f * width;
        Assert.Equal([-s, 0f, s], flags.Flags.Select(f => f.Transform.LocalPosition.X).ToArray());
        Assert.Equal(
            [UiSprites.FlagClothName(1), UiSprites.FlagClothName(2), UiSprites.FlagClothName(3)],
            flags.Flags.Select(f => f.fabric!.Sprite!.Name).ToArray());
        Assert.True(UiSizes.Width(flags) >= width + (2 * s) - 0.01f, "the row grows to hold its flags");
        Assert.All(flags.Flags, f => Assert.Null(f.fabric!.GameObject.GetComponent<RainbowColorChanger>()));
    }

    [Fact]
    public void The_tenth_flag_cycles_through_the_rainbow()
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var flags = ScreensFixture.Find<SuccessEndUi>().flags!;

        flags.SetFlags(10);
        var changer = flags.Flags[9].fabric!.GameObject.GetComponent<RainbowColorChanger>();

        Assert.NotNull(changer);
        // The changer has to point at the cloth it sits on, or the tenth flag would recolour
        // something else. The ninth flag, at index 8, marks the limit: it gets no changer.
        Assert.Same(flags.Flags[9].fabric, changer!.rainbowImage);
        Assert.Null(flags.Flags[8].fabric!.GameObject.GetComponent<RainbowColorChanger>());
    }

    [Fact]
    public void Flags_fly_in_from_the_right_one_after_another()
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var flags = ScreensFixture.Find<SuccessEndUi>().flags!;
        flags.SetFlags(3);
        // The resting places are noted before the animation starts, because the call below moves
        // the flags away at once.
        var home = flags.Flags.Select(f => f.Transform.LocalPosition.X).ToArray();

        var total = flags.ShowAnimation(0.1f, 0.2f, 0.05f);

        Assert.Equal(0.15f, total, 4);
        // No frame has been stepped yet, so the flags are beyond the edge as soon as the call
        // returns and do not flash up at their resting places first.
        Assert.All(flags.Flags, f => Assert.True(f.Transform.LocalPosition.X > Screen.Width / 2f));
        fixture.Host.StepSeconds(0.5f);
        Assert.Equal(home, flags.Flags.Select(f => f.Transform.LocalPosition.X).ToArray(), (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void A_trophy_row_grows_to_the_right_of_its_template_and_a_second_build_replaces_it()
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var row = new GameObject("Row", fixture.Game.canvas!.Transform).AddComponent<TrophiesUI>();
        // A template 40 wide, placed inside the row itself, so it is one of the row's children and
        // serves as the first trophy.
        var template = Resources.Instantiate(new Template("Tests/Trophy40", o =>
        {
            o.AddComponent<RectTransform>().SetSize(new Vector2(40f, 40f));
            o.AddComponent<Image>();
        }), row.Transform);
        row.trophyImage = template.GetComponent<Image>();

        row.ConstructTrophiesDisplay(3);
        // The step is the 40 of the template plus a gap of 10, starting at the template's own
        // place.
        Assert.Equal([0f, 50f, 100f], row.Trophies.Select(t => t!.Transform.LocalPosition.X).ToArray());

        row.ConstructTrophiesDisplay(2);
        // The children are counted after a frame, so that trophies removed by the second build are
        // gone. The two that remain include the template.
        fixture.Host.Step();
        Assert.Equal(2, row.Transform.ChildCount);

        row.ConstructTrophiesDisplay(0);
        // For zero the template is hidden rather than destroyed, so the row can be built again
        // from it.
        Assert.False(template.ActiveSelf);
    }

    /// <summary>
    /// Three trophies have the ids 0 to 2, so 3 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Trophy_ids_outside_the_row_do_nothing(int trophyId)
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var row = ScreensFixture.Find<SuccessEndUi>().trophies!;
        row.ConstructTrophiesDisplay(3);
        // Hides the images first. Otherwise they would be visible anyway, and a call that wrongly
        // showed one would go unnoticed.
        row.HideTrophiesForAnimation();

        row.ShowTrophyAnimation(trophyId, true, 0.3f);
        row.DisplayAcquire(trophyId);

        Assert.All(row.Trophies, t => Assert.False(t!.Enabled));
        Assert.All(row.Trophies, t => Assert.Equal(UiSprites.TROPHY_DARK, t!.Sprite!.Name));
    }

    [Fact]
    public void The_hud_row_lights_a_trophy_when_the_run_takes_it()
    {
        using var fixture = new ScreensFixture();
        var game = fixture.LoadWaiting(2);
        game.StartGame();
        var trophies = TrophiesManager.Instance!;
        // The total comes first because it gives the row its three places; id 1 is then the middle
        // one.
        trophies.SetTotalTrophies(3);

        trophies.AcquireTrophy(1);

        var hud = (TrophiesUI)trophies.displayUi!;
        Assert.Equal([UiSprites.TROPHY_DARK, UiSprites.TROPHY_LIT, UiSprites.TROPHY_DARK], hud.Trophies.Select(t => t!.Sprite!.Name).ToArray());
        fixture.Host.Step();
        Assert.Equal("2", ScreensFixture.Find<GameUi>().levelText!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_status_widget_writes_best_and_aim_and_shows_one_look(bool completed)
    {
        using var host = new HeadlessHost();
        var widget = new GameObject("Status").AddComponent<AchieveStatusUi>();
        widget.bestText = new GameObject("Best", widget.Transform).AddComponent<Text>();
        widget.aimText = new GameObject("Aim", widget.Transform).AddComponent<Text>();
        widget.completedParts = new GameObject("Done", widget.Transform);
        widget.notCompletedParts = new GameObject("Open", widget.Transform);

        // The best value is written as a bare number, while the aim gets a leading slash, so side
        // by side they read "12/30".
        widget.SetBest(12);
        widget.SetAim(30);
        widget.SwitchParts(completed);

        Assert.Equal("12", widget.bestText.Value);
        Assert.Equal("/30", widget.aimText.Value);
        Assert.Equal(completed, widget.completedParts.ActiveSelf);
        Assert.Equal(!completed, widget.notCompletedParts.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "TextJa", "Text")]
    [InlineData(false, "Text", "TextJa")]
    public void The_tutorial_holder_offers_the_chosen_language_and_switches_the_other_label_off(bool japanese, string chosen, string unused)
    {
        using var fixture = new ScreensFixture();
        var game = fixture.LoadWaiting(2);
        // Both statics are set by hand, so the label chosen does not depend on the language of the
        // machine running the test.
        LocalizationUtil._isChecked = true;
        LocalizationUtil._isJapanese = japanese;

        var panel = game.CreateTutorialPanel()!;
        var ui = panel.GetComponent<TutorialUi>()!;

        Assert.Equal(chosen, ui.CurrentText!.GameObject.Name);
        // The other label stays in the panel as an inactive object, so it can still be found by
        // name.
        Assert.False(ui.panel!.Transform.Find(unused)!.GameObject.ActiveSelf);
        Assert.True(ui.CurrentText.GameObject.ActiveSelf);
    }
}
