using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Content.Sprites;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes.RunScreens;
using Flagrun.Game.Screens;
using Flagrun.Game.Screens.Pause;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Scenes;

/// <summary>
/// The game scene's run screens, built in code, and their wiring to the run manager. Each
/// screen's layout has its own file under RunScreens; everything fits a 9:19.5 screen (886 wide) and keeps its
/// buttons on screen after the tablet shift.
/// </summary>
public static class GameSceneUi
{
    // Draw order of the screens' own canvases: above the HUD (0), below the transition mask (100)...
    public const int END_SCREEN_SORT_ORDER = 10;
    public const int COINS_SORT_ORDER = 15;
    public const int POPUP_SORT_ORDER = 20;

    /// <summary>The pause button and panel: over the HUD and the run, under the mask.</summary>
    public const int PAUSE_SORT_ORDER = 50;

    // ...except the stage error panel, which waits on the closed mask and must take the taps itself.
    public const int ERROR_SORT_ORDER = 200;

    /// <summary>What <see cref="Build"/> made, for the scene and for tests.</summary>
    public sealed record Screens(SuccessEndUi Success, FailEndUi Fail, TrophyPopup Popup, GameUi Hud, TrophiesUI HudTrophies, StageErrorUi StageError, PauseMenu Pause);

    /// <summary>
    /// Builds every run screen on <paramref name="canvas"/> and wires them to the run manager: the end screens
    /// (inactive), the tutorial template, the HUD's level and trophies (into <paramref name="hud"/>), the error
    /// panel, and a canvas of its own for the owned-coins display so it stays visible above the end screens.
    /// Call it with the managers added, before the scene's first frame.
    /// </summary>
    public static Screens Build(GameManager game, TrophiesManager? trophiesManager, Canvas canvas, GameObject? hud, GameObject? totalCoinsDisplay)
    {
        UiSprites.Register();
        if (totalCoinsDisplay is not null)
        {
            var coinsCanvas = UiKit.NewCanvas("CoinsCanvas", canvas.Transform, COINS_SORT_ORDER);
            HudLayout.BuildCoinsBadge(coinsCanvas.Transform, totalCoinsDisplay);
            totalCoinsDisplay.Transform.SetParent(coinsCanvas.Transform, worldPositionStays: false);
        }

        var success = SuccessEndUiLayout.Build(canvas.Transform, totalCoinsDisplay);
        var fail = FailEndUiLayout.Build(canvas.Transform);
        var hudParts = HudLayout.BuildHudParts(hud ?? canvas.GameObject, out var hudTrophies);
        var error = StageErrorUiLayout.Build(canvas.Transform);
        var pause = PausePanelLayout.Build(canvas.Transform);

        game.successEndUiObject = success.GameObject;
        game.failEndUiObject = fail.GameObject;
        game.tutorialTemplate = TutorialPanelLayout.Template;
        game.stageErrorUi = error;
        if (trophiesManager is not null)
        {
            trophiesManager.displayUi = hudTrophies;
        }

        return new Screens(success, fail, success.trophyPopup!, hudParts, hudTrophies, error, pause);
    }
}
