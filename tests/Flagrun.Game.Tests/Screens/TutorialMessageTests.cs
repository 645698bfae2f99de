/*
 * Checks the tutorial messages in two ways: how zones drive the shared label over time, and
 * whether each embedded Japanese text wraps well in its panel. The first test builds two zones
 * from a template, then shows and hides them while stepping the host. The second takes its cases
 * from the embedded stages, lays each message out in a real panel and compares the resulting lines
 * with the message's own phrases. Both set the static language flags before a message is shown.
 */
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Stages;
using Flagrun.TestSupport;

namespace Flagrun.Game.Tests.Screens;

/// <summary>Tutorial zones write into the game scene's message display and fade it in and out.</summary>
public sealed class TutorialMessageTests
{
    private const string TEMPLATE_PATH = "Tests/TutorialStage";

    [Fact]
    public void Zones_show_their_message_fade_it_out_on_leaving_and_the_run_end_hides_it()
    {
        using var fixture = new ScreensFixture();
        var game = fixture.LoadWaiting(2);
        // These statics select textJa, which is why the label is expected to read the Japanese
        // strings and not "Let go" or "Hold".
        LocalizationUtil._isChecked = true;
        LocalizationUtil._isJapanese = true;
        var list = Resources.Instantiate(new Template(TEMPLATE_PATH, BuildZones)).GetComponent<TutorialsList>()!;
        var label = list.Label!;
        var display = ScreensFixture.Find<TutorialUi>();

        Assert.Same(display.CurrentText, label);
        Assert.Equal(0f, label.Alpha);
        fixture.Host.Step();
        Assert.Equal(0f, display.backdrop!.Alpha, 3);

        list.tutorials[0].ShowNavigationMessage();
        fixture.Host.StepSeconds(TutorialsList.SHOW_SECONDS + 0.05f);
        Assert.Equal("ゆびをはなすと", label.Value);
        Assert.Equal(1f, label.Alpha, 3);
        Assert.Equal(display.backdropAlpha, display.backdrop.Alpha, 3);

        // Zone 1 is not the one on display, so its hiding must leave zone 0's message at full
        // alpha.
        list.tutorials[1].HideNavigationMessage();
        fixture.Host.StepSeconds(0.3f);
        Assert.Equal(1f, label.Alpha, 3);

        list.tutorials[0].HideNavigationMessage();
        // No frame passes between the hide and this show, so the new message has to win over the
        // fade-out just begun; the alpha check after SHOW_SECONDS proves it.
        list.tutorials[1].ShowNavigationMessage();
        Assert.Equal("ながおし", label.Value);
        fixture.Host.StepSeconds(TutorialsList.SHOW_SECONDS + 0.05f);
        Assert.Equal(1f, label.Alpha, 3);

        game.StartGame();
        game.EndGame(false);
        fixture.Host.StepSeconds(TutorialsList.HIDE_SECONDS + 0.05f);
        Assert.Equal(0f, label.Alpha, 3);
    }

    public static TheoryData<string, string> JapaneseMessages()
    {
        var data = new TheoryData<string, string>();
        // One case per zone of each embedded stage; the first value only labels the case in the
        // test report.
        foreach (var id in StageTemplates.EmbeddedStageIds())
        {
            foreach (var zone in StageTemplates.ReadEmbedded(id).Stage!.Tutorials)
            {
                data.Add($"stage {id}: {zone.Id}", zone.TextJa);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(JapaneseMessages))]
    public void Each_Japanese_message_breaks_between_its_phrases_and_fits_the_panel(string _, string message)
    {
        using var fixture = new ScreensFixture();
        var game = fixture.LoadWaiting(2);
        LocalizationUtil._isChecked = true;
        LocalizationUtil._isJapanese = true;
        var label = game.CreateTutorialPanel()!.GetComponent<TutorialUi>()!.CurrentText!;

        label.Value = message;
        var lines = LaidOutLines.Of(label);

        Assert.Contains(LineBreakRules.BREAK_OPPORTUNITY, message);
        // Joining the lines must give back the message without its break marks, so wrapping
        // neither loses nor adds a character.
        Assert.Equal(message.Replace(LineBreakRules.BREAK_OPPORTUNITY.ToString(), string.Empty, StringComparison.Ordinal), string.Concat(lines));
        Assert.All(lines, line =>
        {
            Assert.False(LineBreakRules.CannotStartLine(line[0]), $"\"{line}\" starts with a closing mark or a small kana");
            Assert.False(LineBreakRules.CannotEndLine(line[^1]), $"\"{line}\" ends with an opening bracket");
        });

        // Every phrase lies whole on one line: the lines are made of whole phrases.
        var phrases = message.Split(LineBreakRules.BREAK_OPPORTUNITY);
        var next = 0;
        foreach (var line in lines)
        {
            // Takes phrases until they are as long as the line, then compares. With phrases "ab",
            // "cd", "e" and lines "abcd", "e", the first line uses two phrases and the second one;
            // a line cut inside "cd" would give "abc" against "abcd" and fail.
            var built = string.Empty;
            while (built.Length < line.Length && next < phrases.Length)
            {
                built += phrases[next++];
            }

            Assert.Equal(line, built);
        }

        var box = label.RectTransform.Size;
        Assert.True(label.TextSize.Y <= box.Y + 0.5f && label.TextSize.X <= box.X + 0.5f, $"{label.TextSize} fits {box}");
    }

    private static void BuildZones(GameObject root)
    {
        root.AddComponent<TutorialsList>();
        // The order matters: the test addresses these zones as tutorials[0] and tutorials[1].
        foreach (var (text, textJa) in new[] { ("Let go", "ゆびをはなすと"), ("Hold", "ながおし") })
        {
            var zone = new GameObject("Zone", root.Transform).AddComponent<Tutorial>();
            zone.text = text;
            zone.textJa = textJa;
        }
    }
}
