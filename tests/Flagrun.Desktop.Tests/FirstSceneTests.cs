/*
 * Checks which scene name DesktopGame gives for start-up, with the launch scene registered and
 * then taken out.
 */
using Flagrun.Desktop.Hosting;
using Flagrun.Engine;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Scenes;

namespace Flagrun.Desktop.Tests;

/// <summary>The scene the executable opens first.</summary>
public sealed class FirstSceneTests
{
    [Fact]
    public void The_launch_scene_opens_first_and_the_game_scene_when_there_is_none()
    {
        GameSetup.Register();
        Assert.Equal(LaunchScene.NAME, DesktopGame.FirstSceneName);

        SceneManager.Unregister(LaunchScene.NAME);
        try
        {
            Assert.Equal(GameManager.GAME_SCENE_NAME, DesktopGame.FirstSceneName);
            Assert.True(SceneManager.IsRegistered(DesktopGame.FirstSceneName));
        }
        finally
        {
            // Scene registration is static state, so the launch scene goes back in even when an
            // assertion fails.
            LaunchScene.Register();
        }
    }
}
