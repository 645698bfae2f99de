/*
 * Tests SelectManager together with the board, the trophy counter and the social bar that
 * BoardFixture builds, with a bare object in place of the mini map. Each test stores the progress,
 * loads the scene, wires a director to its parts and opens the board on level 4. Time is then
 * stepped so that the opening or closing can finish before the outcome is read from the parts, the
 * recorded haptics and the logged sounds.
 */
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Game.Progress;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The board's buttons and the director that opens it, on the map's screen pieces without a map.</summary>
public sealed class BoardDirectorTests
{
    /// <summary>
    /// Call this only after the fixture has loaded its scene, since Parts throws until the scene
    /// has been built. The mini map is handed back so that a test can check whether the director
    /// switches it off and on.
    /// </summary>
    private static SelectManager Director(BoardFixture fixture, out GameObject miniMap)
    {
        var parts = fixture.Parts;
        var director = new GameObject("SelectManager").AddComponent<SelectManager>();
        miniMap = new GameObject("MiniMap");
        director.selectUi = parts.Board;
        director.trophiesUi = parts.Trophies;
        director.socialUi = parts.Social;
        director.map = miniMap;
        return director;
    }

    [Fact]
    public void The_director_opens_the_board_with_the_counter_aside_and_closes_it_with_the_counter_back()
    {
        using var fixture = new BoardFixture();
        // Level 4 is unlocked, has two tries and is not cleared, which gives the Trial status
        // expected below.
        BoardFixture.SetProgress(4, 4, trials: 2);
        var parts = fixture.Load();
        var director = Director(fixture, out var miniMap);
        // The counter's home is noted before opening, because ShowSelectUi moves it aside.
        var home = parts.Trophies.trophiesDisplay!.Transform.Position;

        director.ShowSelectUi(4, false);
        fixture.Host.StepSeconds(1f);
        Assert.True(parts.Board.IsShown);
        Assert.Equal(SelectUi.LevelStatus.Trial, parts.Board.Status);
        Assert.Equal(parts.Trophies.sparePosition!.Transform.Position, parts.Trophies.trophiesDisplay.Transform.Position);
        Assert.False(miniMap.ActiveSelf);

        director.HideSelectUi();
        fixture.Host.StepSeconds(1f);
        Assert.False(parts.Board.GameObject.ActiveSelf);
        Assert.Equal(home, parts.Trophies.trophiesDisplay.Transform.Position);
        Assert.True(miniMap.ActiveSelf);
    }

    [Fact]
    public void Start_asks_the_director_once_for_the_level_and_closes_the_board()
    {
        using var fixture = new BoardFixture();
        BoardFixture.SetProgress(4, 4);
        var parts = fixture.Load();
        var director = Director(fixture, out _);
        var home = parts.Trophies.trophiesDisplay!.Transform.Position;
        director.ShowSelectUi(4, false);
        fixture.Host.StepSeconds(1f);

        parts.Board.startButton!.Click();
        // No frame runs between the two clicks, so the second reaches a board that has only just
        // begun to close; the counts of one below show that it adds nothing.
        parts.Board.startButton.Click();
        fixture.Host.StepSeconds(0.5f);

        Assert.Equal(1, fixture.HapticsLog.Count(HapticKind.Selection));
        Assert.Equal(1, fixture.Sounds().Count(s => s == "StartButton"));
        Assert.False(parts.Board.GameObject.ActiveSelf);
        Assert.Equal(home, parts.Trophies.trophiesDisplay.Transform.Position);
        Assert.Equal(1, fixture.Sounds().Count(s => s == "PrepareLevel"));
    }

    [Fact]
    public void Start_on_a_locked_level_does_nothing()
    {
        using var fixture = new BoardFixture();
        // The unlocked level 3 is below the level 4 being opened, so the start button must refuse.
        BoardFixture.SetProgress(3, 4);
        var parts = fixture.Load();
        var director = Director(fixture, out _);
        director.ShowSelectUi(4, false);
        fixture.Host.StepSeconds(1f);

        parts.Board.startButton!.Click();
        // Calling the handler directly bypasses whatever the button itself does with a click, so
        // the handler's own refusal is tested as well.
        parts.Board.StartButton_OnClicked();
        fixture.Host.StepSeconds(0.5f);

        Assert.True(parts.Board.IsShown);
        Assert.Equal(0, fixture.HapticsLog.Count(HapticKind.Selection));
        Assert.DoesNotContain("StartButton", fixture.Sounds());
    }
}
