/*
 * Runs the soak and monkey commands in-process with small budgets and fixed seeds, and checks the
 * results they return. Two tests expect a clean run over the game's own scenes. The stall tests
 * instead register a scene under a name of their own and start the monkey there through
 * firstScene. The covered-screen layout serves both a stall test and a direct check of
 * PressableButtons. Dispose runs after each test and resets only the stage path, not the scene
 * registrations.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Scenes;

namespace Flagrun.Tools.Tests;

/// <summary>Short soak and monkey runs, as CI runs them: many runs in one process and random input across the scenes.</summary>
public sealed class SoakAndMonkeyTests : IDisposable
{
    public void Dispose() => ToolStages.Restore();

    [Fact]
    public void A_short_soak_over_every_level_meets_no_exception()
    {
        var result = SoakCommand.Soak(runs: 20, seed: 3);

        Assert.True(result.Exceptions.Count == 0, string.Join("\n", result.Exceptions));
        Assert.Equal(20, result.Runs);
        Assert.True(result.FirstTenthHeapMb > 0 && result.LastTenthHeapMb > 0);
        // The pattern is anchored at both ends, so an extra or reordered line fails. Wins, logged
        // game errors and heap sizes may vary, but the run count and zero exceptions are fixed.
        Assert.Matches(@"^runs: 20 \(\d+ won\)\nexceptions: 0\ngame errors logged: \d+\nheap after full GC: first tenth \d+\.\d MB, last tenth \d+\.\d MB$", result.Summary());
    }

    [Fact]
    public void A_short_monkey_visits_the_launch_and_the_game_scene_and_every_screen_takes_input()
    {
        var result = MonkeyCommand.Monkey(seconds: 90f, seed: 5);

        Assert.True(result.Passed, string.Join("\n", result.Exceptions.Concat(result.Stalls)));
        Assert.Contains(LaunchScene.NAME, result.ScenesVisited.Keys);
        Assert.Contains(GameScene.NAME, result.ScenesVisited.Keys);
        // The select scene is demanded only when it is registered; without this check a build
        // lacking it would fail.
        if (SceneManager.IsRegistered(Flagrun.Game.Flow.GameManager.SELECT_SCENE_NAME))
        {
            Assert.Contains(Flagrun.Game.Flow.GameManager.SELECT_SCENE_NAME, result.ScenesVisited.Keys);
        }
    }

    [Fact]
    public void A_screen_that_takes_no_input_is_reported_as_a_stall()
    {
        const string Stuck = "MonkeyStuckScene";
        SceneManager.Register(Stuck, _ => new GameObject("Nothing to press"));

        // 15 seconds pass the 10 second stall limit once but are too short for a second full wait,
        // which fits the single stall expected below.
        var result = MonkeyCommand.Monkey(seconds: 15f, seed: 1, firstScene: Stuck);

        Assert.False(result.Passed);
        Assert.Contains("nothing accepted input for 10 s in " + Stuck, Assert.Single(result.Stalls));
    }

    /// <summary>A screen with a button under a full-screen cover and, when asked, one laid over the cover.</summary>
    private static void BuildCoveredScreen(bool withOpenButton)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Order matters: the cover is added after this button and so lies over it, while "Open" is
        // added after the cover and lies on top.
        Element("Hidden", canvas.Transform, new Vector2(200f, 200f)).GameObject.AddComponent<Button>();
        var cover = new GameObject("Cover", canvas.Transform).AddComponent<RectTransform>();
        cover.AnchorMin = Vector2.Zero;
        cover.AnchorMax = Vector2.One;
        // The cover has an Image but no Button, so it takes the click without counting as
        // pressable itself.
        cover.GameObject.AddComponent<Image>();
        if (withOpenButton)
        {
            Element("Open", canvas.Transform, new Vector2(800f, 1500f)).GameObject.AddComponent<Button>();
        }
    }

    private static RectTransform Element(string name, Transform parent, Vector2 at)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Anchor(Vector2.Zero, at, new Vector2(160f, 80f));
        rect.GameObject.AddComponent<Image>();
        return rect;
    }

    [Fact]
    public void Only_buttons_a_click_at_their_centre_reaches_count_as_pressable()
    {
        using var host = new HeadlessHost();
        BuildCoveredScreen(withOpenButton: true);

        Assert.Equal(["Open"], MonkeyCommand.PressableButtons(host.Scene).Select(b => b.GameObject.Name));
    }

    [Fact]
    public void A_screen_whose_only_button_is_covered_is_a_stall_with_nothing_to_press()
    {
        const string Covered = "MonkeyCoveredScene";
        SceneManager.Register(Covered, _ => BuildCoveredScreen(withOpenButton: false));

        var result = MonkeyCommand.Monkey(seconds: 15f, seed: 1, firstScene: Covered);

        // The scene does hold a Button, so "none" shows that the stall report lists reachable
        // buttons, not existing ones.
        Assert.Contains("buttons that can be pressed: none;", Assert.Single(result.Stalls));
    }

    /// <summary>
    /// "0" and "-3" are numbers out of range and "many" is no number. "NaN" parses as a float yet
    /// compares false with everything, so a plain "not above zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData("soak", "0")]
    [InlineData("soak", "many")]
    [InlineData("monkey", "-3")]
    [InlineData("monkey", "NaN")]
    public void A_count_that_is_not_one_is_a_usage_error(string command, string count)
    {
        var error = new StringWriter();

        Assert.Equal(Program.EXIT_USAGE, Program.Run([command, count], new StringWriter(), error));
        Assert.Contains(command + " needs", error.ToString());
    }
}
