/*
 * Plays the first level with its recorded touches, once in each language setting, and looks at the
 * tutorial panel after every frame. The callback passed to Play collects the texts seen and checks
 * that the runner's place on screen lies outside the panel, and the number of different texts is
 * compared with the list at the end.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;
using Flagrun.Game.Stages;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.EndToEnd;

/// <summary>The tutorial's messages as the first level is played: every one shows, and none covers the runner.</summary>
public sealed class TutorialPanelPlayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Played_through_the_tutorial_each_message_shows_clear_of_the_runner(bool japanese)
    {
        using var session = new PlayerSession();
        // Set after the session is built, because its constructor resets LocalizationUtil, and
        // before the launch, so the texts come up in the language under test.
        LocalizationUtil._isChecked = true;
        LocalizationUtil._isJapanese = japanese;
        session.Launch();
        var game = session.WaitForTap();
        var list = session.Scene.FindFirstObjectOfType<TutorialsList>()!;
        var panel = ScreensFixtureFinder.Tutorial(session.Scene).panel!;
        var runner = game.player!.Transform;
        var shown = new HashSet<string>();
        var corners = new Vector3[4];

        session.Tap(PlayerSession.AnyWhere);
        session.Play(ScheduleOfLevel0(), eachFrame: () =>
        {
            var label = list.Label!;
            // A label that is almost faded out counts as not shown, so it is neither collected nor
            // checked for overlap.
            if (label.Alpha < 0.05f || Camera.Main is not { } camera)
            {
                return;
            }

            shown.Add(label.Value);
            panel.GetWorldCorners(corners);
            // Three points from the runner's position upwards stand for its whole body, so a panel
            // over its head is caught as well as one over its feet.
            foreach (var height in new[] { 0f, 1f, 2f })
            {
                var at = camera.WorldToScreenPoint(runner.Position + new Vector3(0f, height, 0f));
                // Corners 0 and 2 are opposite ones, lowest and highest on both axes. A point
                // exactly on the edge counts as covered.
                var inside = at.X >= corners[0].X && at.X <= corners[2].X && at.Y >= corners[0].Y && at.Y <= corners[2].Y;
                Assert.False(inside, $"\"{label.Value}\" covers the runner at {runner.Position} (screen {at})");
            }
        });

        // The set keeps one entry per text, so a message shown over many frames counts once.
        Assert.Equal(list.tutorials.Count, shown.Count);
    }

    private static (float X, float Hold)[] ScheduleOfLevel0() =>
        (((float X, float Hold)[])ReferenceRunTests.Runs.Single(row => (int)row[0] == 0)[1])!;
}

/// <summary>The tutorial panel the run manager made in a scene.</summary>
internal static class ScreensFixtureFinder
{
    /// <summary>
    /// Inactive objects are searched too, so the panel is found even while hidden. Single throws
    /// unless the scene holds exactly one.
    /// </summary>
    public static TutorialUi Tutorial(Scene scene) => scene.FindObjectsOfType<TutorialUi>(includeInactive: true).Single();
}
