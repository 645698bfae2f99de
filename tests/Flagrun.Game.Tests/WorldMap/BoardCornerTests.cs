/*
 * Exercises the map's corner pieces on a scene built by BoardFixture and reads their world
 * positions. The trophy counter jumps between its two places, so its position is checked straight
 * after the call with no frame in between. The leaderboard button slides, so the fixture's host is
 * stepped between a call and its check, and the sign-in state of the fake game services decides
 * whether it comes at all.
 */
using System.Numerics;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The trophy counter and the leaderboard bar in the map's top-left corner.</summary>
public sealed class BoardCornerTests
{
    private static Vector2 Position(Flagrun.Engine.GameObject gameObject) =>
        new(gameObject.Transform.Position.X, gameObject.Transform.Position.Y);

    [Fact]
    public void The_counter_shows_the_trophy_total_and_steps_to_its_spare_place_and_back_at_once()
    {
        using var fixture = new BoardFixture();
        // The total is stored before Load because the text is checked right after it, with no call
        // to refresh the counter.
        UserData.Trophy = 23;
        var trophies = fixture.Load().Trophies;
        var display = trophies.trophiesDisplay!;
        var home = Position(display);
        var spare = Position(trophies.sparePosition!);
        Assert.Equal("23", trophies.trophiesText!.Value);
        Assert.NotEqual(home, spare);

        trophies.MoveToSparePosition();
        Assert.Equal(spare, Position(display));
        // Position drops Z, so the depth after the move needs a check of its own.
        Assert.Equal(0f, display.Transform.Position.Z);
        trophies.MoveToDefaultPosition();
        Assert.Equal(home, Position(display));
    }

    /// <summary>Window, then the counter's and the spare place's distances below the top.</summary>
    public static TheoryData<int, int, float, float> Shapes => new()
    {
        { 1080, 1920, 160f, 60f },
        { 1536, 2048, 250f, 50f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void On_a_tablet_the_counter_and_its_spare_place_move_to_their_own_heights(int width, int height, float homeFromTop, float spareFromTop)
    {
        using var fixture = new BoardFixture(width, height);
        var trophies = fixture.Load().Trophies;
        // Y grows upwards from the bottom, so a distance below the top is subtracted from the
        // screen's height.
        var top = Flagrun.Engine.Screen.Height;

        Assert.Equal(top - homeFromTop, trophies.trophiesDisplay!.Transform.Position.Y, 2);
        trophies.MoveToSparePosition();
        Assert.Equal(top - spareFromTop, trophies.trophiesDisplay.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_leaderboard_button_waits_off_screen_and_slides_in_only_for_a_signed_in_player()
    {
        using var fixture = new BoardFixture();
        var social = fixture.Load().Social;
        var button = social.leaderboardButton!;
        var halfScreen = Flagrun.Engine.Screen.Width / 2f;
        var hiddenX = button.Transform.Position.X;
        Assert.False(button.Interactable);
        // The centre plus half the width is the right edge; a button 200 wide, for example, needs
        // its centre left of -100 to be fully hidden.
        Assert.True(button.RectTransform.WorldCenter.X + (button.RectTransform.Size.X / 2f) < 0f, "the button starts off screen");

        social.Show();
        fixture.Host.StepSeconds(1f);
        // For a player who is not signed in, Show must leave the button exactly where it was, even
        // after a full second.
        Assert.Equal(hiddenX, button.Transform.Position.X);
        Assert.False(button.Interactable);

        fixture.Host.GameServices.IsLocalUserAuthenticated = true;
        social.Show();
        // The button takes clicks as soon as the slide begins, before it has arrived.
        Assert.True(button.Interactable);
        fixture.Host.StepSeconds(0.25f);
        // After 0.25 seconds the button must be at least one unit from both ends, which rules out
        // a jump; by 0.55 seconds in all it has travelled half a screen width.
        Assert.InRange(button.Transform.Position.X, hiddenX + 1f, hiddenX + halfScreen - 1f);
        fixture.Host.StepSeconds(0.3f);
        Assert.Equal(hiddenX + halfScreen, button.Transform.Position.X, 2);

        // Hiding halfway through a slide turns it back from where it is.
        social.Hide();
        Assert.False(button.Interactable);
        fixture.Host.StepSeconds(0.25f);
        social.Show();
        fixture.Host.StepSeconds(0.6f);
        Assert.Equal(hiddenX + halfScreen, button.Transform.Position.X, 2);
        social.Hide();
        fixture.Host.StepSeconds(0.6f);
        Assert.Equal(hiddenX, button.Transform.Position.X, 2);
    }

    [Fact]
    public void The_leaderboard_button_opens_the_leaderboards()
    {
        using var fixture = new BoardFixture();
        var social = fixture.Load().Social;
        fixture.Host.GameServices.IsLocalUserAuthenticated = true;
        social.Show();
        fixture.Host.StepSeconds(0.6f);

        social.leaderboardButton!.Click();

        Assert.Equal(1, fixture.Host.GameServices.LeaderboardScreens);
    }
}
