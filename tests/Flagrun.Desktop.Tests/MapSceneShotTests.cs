using Flagrun.Engine.Rendering;
using Flagrun.Game.Progress;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.WorldMap;
using Color = Raylib_cs.Color;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// The real world map drawn by the real renderer at phone size: the fresh opening's swoop, the board open on a
/// marker, the world banner after a warp, and a won level coming back to it. Shots are kept for a look (with the
/// level shots); the checks compare regions, never pixels.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class MapSceneShotTests(WindowFixture window)
{
    [DisplayFact]
    public void The_swoop_the_board_and_the_warp_banner_draw_over_the_lit_map()
    {
        using var scene = new LevelScene(window);
        UserData.Trophy = 12;
        for (var level = 0; level < 4; level++)
        {
            UserData.SetIsLevelCleared(level, true);
            UserData.SetLevelTrials(level, 2);
        }

        UserData.Level = 4;
        scene.Host.LoadScene(SelectScene.NAME);
        scene.Host.StepSeconds(1.6f);
        var swoop = scene.Shoot("map-swoop.png");

        var swooper = Camera.Main!.GetComponent<SelectCameraSwooper>()!;
        Assert.True(scene.Host.StepUntil(() => !swooper.Enabled, 600));
        scene.Host.StepSeconds(1.2f);
        Assert.True(SelectManager.Instance!.selectUi!.IsShown);
        var board = scene.Shoot("map-board.png");

        // The map: island green fills the middle of the screen round the walker once the camera has come down.
        Assert.True(board.CountIn(0.2f, 0.2f, 0.8f, 0.45f, IsGreen) > 2000, "green ground round the walker");
        Assert.True(swoop.CountIn(0f, 0f, 1f, 1f, IsSea) > 10000, "the high view shows the sea round the islands");

        // Forward to the warp at the end of the world: the banner shows after the jump.
        SelectManager.Instance.HideSelectUi();
        scene.Host.StepSeconds(1.2f);
        SelectTransferManager.Instance!.GoForward();
        var title = scene.Host.Scene.FindObjectsOfType<SelectWorldTitle>(includeInactive: true)[0];
        Assert.True(scene.Host.StepUntil(() => title.GameObject.ActiveSelf, 600), "the banner shows");
        scene.Host.StepSeconds(1.3f);
        var banner = scene.Shoot("map-warp-banner.png");
        Assert.True(banner.CountIn(0.05f, 0.5f, 0.95f, 0.7f, IsBannerBlue) > 1500, "the blue banner pieces, below the walker");
    }

    [DisplayFact]
    public void A_won_level_leaves_for_the_map_which_walks_on_to_the_next_marker()
    {
        using var scene = new LevelScene(window);
        UserData.Level = 1;
        UserData.SetIsLevelCleared(0, true);
        scene.LoadOpen(1);
        scene.Run(0.1f);
        scene.PlayLevelOne(() => true);
        Assert.True(scene.Game.IsSuccess, "the reference touches win level 1");

        // The success screen's way to the map, pressed once the screen takes presses.
        Assert.True(scene.Host.StepUntil(
            () =>
            {
                var success = scene.Host.Scene.FindFirstObjectOfType<SuccessEndUi>();
                if (success?.nextButton is { } next && next.GameObject.ActiveInHierarchy && next.IsInteractable())
                {
                    next.Click();
                }

                return scene.Host.Scene.Name == SelectScene.NAME;
            },
            3000), "the success screen leads to the map");

        scene.Host.StepSeconds(2f);
        var celebrating = scene.Shoot("map-victory.png");
        Assert.Equal(SelectPlayer.PlayerStatus.Win, scene.Host.Scene.FindFirstObjectOfType<SelectPlayer>()!.Status);
        var board = SelectManager.Instance!.selectUi!;
        Assert.True(scene.Host.StepUntil(() => board.IsShown && board.Level == 2, 900), "the unlock walk ends at level 2's board");
        scene.Host.StepSeconds(0.6f);
        var arrived = scene.Shoot("map-unlocked.png");
        Assert.Equal(new LandmarkData(LandmarkType.Level, 2), SelectTransferManager.Instance!.Landmark);
        Assert.True(celebrating.CountIn(0f, 0f, 1f, 1f, IsGreen) > 1000 && arrived.CountIn(0f, 0f, 1f, 0.5f, IsGreen) > 1000);
    }

    private static bool IsGreen(Color c) => c.G > c.R + 20 && c.G > c.B + 20;

    private static bool IsSea(Color c) => c.B > c.R + 60 && c.B > c.G + 10;

    private static bool IsBannerBlue(Color c) => c.B > 150 && c.R < 120;
}
