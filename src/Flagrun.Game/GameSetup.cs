using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens.GameServices;
using Flagrun.Game.Screens.HouseAds;
using Flagrun.Game.Services;
using Flagrun.Game.Templates.Backgrounds;
using Flagrun.Game.Templates.Characters;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Game;

/// <summary>
/// Registers every scene and template provider of the game. The desktop executable, the tools and the tests
/// call it before loading a scene; calling it again does nothing.
/// </summary>
public static class GameSetup
{
    private static bool _isRegistered;

    public static bool IsRegistered => _isRegistered;

    public static void Register()
    {
        if (_isRegistered)
        {
            return;
        }

        _isRegistered = true;
        DataFolder.AppFolderName = BuildSettings.DATA_FOLDER_NAME;

        // The local stand-ins for the ad and game-services SDKs show the game's own screens.
        AdUtil.HouseAdPresenter = HouseAdPresenter.Shared;
        SocialUtil.LocalScreens = GameServicesPresenter.Shared.Attach;
        StageTemplates.Register();
        CharacterTemplates.Register();
        BackgroundTemplates.Register();
        SceneManager.Register(GameScene.NAME, GameScene.Build);
        SelectScene.Register();
        LaunchScene.Register();
    }
}
