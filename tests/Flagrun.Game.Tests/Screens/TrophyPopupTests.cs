/*
 * Drives the trophy popup of a loaded game scene through its opening, its closing and its turning
 * shine, on simulated time. Each test builds its own fixture, loads the scene, takes the popup out
 * through LoosePopup and activates it, then steps the host and reads scale, haptic log and close
 * count. The scene has to be loaded before LoosePopup runs, because the popup is searched for and
 * the game's canvas is dereferenced there.
 */
using System.Numerics;
using Flagrun.Engine.Haptics;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.Screens;

public sealed class TrophyPopupTests
{
    [Fact]
    public void The_popup_grows_open_gives_its_haptic_at_the_end_and_hides_after_its_close()
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var popup = LoosePopup(fixture);
        var closed = 0;
        popup.OnPopupClosed += () => closed++;

        popup.GameObject.SetActive(true);
        fixture.Host.Step();
        Assert.True(popup.popup!.Transform.LocalScale.X < 0.5f, "the panel starts collapsed");
        Assert.Equal(0, fixture.HapticsLog.Count(HapticKind.LightImpact));
        fixture.Host.StepSeconds(TrophyPopup.OPEN_SECONDS + 0.05f);
        Assert.Equal(Vector3.One, popup.popup.Transform.LocalScale);
        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.LightImpact));

        popup.okButton!.Click();
        // Time is split around the end of the closing: 0.05 s before it nothing has been reported,
        // and the next 0.1 s step lands 0.05 s past it.
        fixture.Host.StepSeconds(TrophyPopup.CLOSE_SECONDS - 0.05f);
        Assert.Equal(0, closed);
        Assert.True(popup.GameObject.ActiveSelf);
        fixture.Host.StepSeconds(0.1f);
        Assert.Equal(1, closed);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.Selection));
    }

    [Fact]
    public void Two_quick_taps_close_twice_and_the_owner_is_told_twice()
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var popup = LoosePopup(fixture);
        var closed = 0;
        popup.OnPopupClosed += () => closed++;
        popup.GameObject.SetActive(true);
        fixture.Host.StepSeconds(0.5f);

        // Both clicks fall in the same frame, before the first closing can finish, so each one
        // runs to its own OnPopupClosed. A listener therefore has to bear being called twice for
        // one opening.
        popup.okButton!.Click();
        popup.closeButton!.Click();
        fixture.Host.StepSeconds(0.5f);

        Assert.Equal(2, closed);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_laid_out_at_another_scale_opens_to_one_first_and_to_its_own_scale_afterwards()
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var popup = LoosePopup(fixture);
        // Set before the first activation, so this is the scale the panel carries into its first
        // opening.
        popup.popup!.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        popup.GameObject.SetActive(true);
        fixture.Host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, popup.popup.Transform.LocalScale);
        popup.okButton!.Click();
        fixture.Host.StepSeconds(0.5f);

        popup.GameObject.SetActive(true);
        fixture.Host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), popup.popup.Transform.LocalScale);
    }

    [Fact]
    public void The_shine_keeps_turning_while_the_popup_is_open()
    {
        using var fixture = new ScreensFixture();
        fixture.LoadWaiting(2);
        var popup = LoosePopup(fixture);
        popup.GameObject.SetActive(true);
        var angles = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            // Five samples 0.37 s apart must differ pairwise, so a shine that stopped partway
            // would repeat an angle.
            fixture.Host.StepSeconds(0.37f);
            angles.Add(popup.radialShine!.Transform.LocalEulerAngles.Z);
        }

        Assert.Equal(angles.Count, angles.Distinct().Count());
    }

    /// <summary>The popup taken out of the (inactive) success screen, so activating it opens it.</summary>
    private static TrophyPopup LoosePopup(ScreensFixture fixture)
    {
        var popup = ScreensFixture.Find<TrophyPopup>();
        popup.Transform.SetParent(fixture.Game.canvas!.Transform, worldPositionStays: false);
        return popup;
    }
}
