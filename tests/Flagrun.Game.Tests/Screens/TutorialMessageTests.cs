using Flagrun.Engine;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;
using Flagrun.Game.Stages;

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

        list.tutorials[1].HideNavigationMessage();
        fixture.Host.StepSeconds(0.3f);
        Assert.Equal(1f, label.Alpha, 3);

        list.tutorials[0].HideNavigationMessage();
        list.tutorials[1].ShowNavigationMessage();
        Assert.Equal("ながおし", label.Value);
        fixture.Host.StepSeconds(TutorialsList.SHOW_SECONDS + 0.05f);
        Assert.Equal(1f, label.Alpha, 3);

        game.StartGame();
        game.EndGame(false);
        fixture.Host.StepSeconds(TutorialsList.HIDE_SECONDS + 0.05f);
        Assert.Equal(0f, label.Alpha, 3);
    }

    private static void BuildZones(GameObject root)
    {
        root.AddComponent<TutorialsList>();
        foreach (var (text, textJa) in new[] { ("Let go", "ゆびをはなすと"), ("Hold", "ながおし") })
        {
            var zone = new GameObject("Zone", root.Transform).AddComponent<Tutorial>();
            zone.text = text;
            zone.textJa = textJa;
        }
    }
}
