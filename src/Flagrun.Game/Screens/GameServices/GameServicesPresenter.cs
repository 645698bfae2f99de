using Flagrun.Engine;
using Flagrun.Engine.Services;

namespace Flagrun.Game.Screens.GameServices;

/// <summary>
/// Answers the local game services' screen requests with the game's own <see cref="GameServicesScreen"/>, made in
/// the scene that asks (the map or a level run) the first time it is wanted there.
/// </summary>
public sealed class GameServicesPresenter
{
    private LocalGameServices? _services;
    private GameServicesScreen? _screen;

    /// <summary>The presenter the game gives the local game services at sign-in.</summary>
    public static GameServicesPresenter Shared { get; } = new();

    /// <summary>The screen in the current scene, if one has been made there.</summary>
    public GameServicesScreen? Screen =>
        _screen is not null && !_screen.IsDestroyed && _screen.GameObject.Scene == SceneManager.ActiveScene ? _screen : null;

    /// <summary>Follows <paramref name="services"/>' requests from now on, and no other's; attaching again does nothing.</summary>
    public void Attach(LocalGameServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (ReferenceEquals(_services, services))
        {
            return;
        }

        Detach();
        _services = services;
        services.OnLeaderboardUIRequested += Services_OnLeaderboardUIRequested;
        services.OnAchievementsUIRequested += Services_OnAchievementsUIRequested;
    }

    public void Detach()
    {
        if (_services is null)
        {
            return;
        }

        _services.OnLeaderboardUIRequested -= Services_OnLeaderboardUIRequested;
        _services.OnAchievementsUIRequested -= Services_OnAchievementsUIRequested;
        _services = null;
        _screen = null;
    }

    private void Services_OnLeaderboardUIRequested() => EnsureScreen()?.Open(GameServicesScreen.Page.Leaderboards);

    private void Services_OnAchievementsUIRequested() => EnsureScreen()?.Open(GameServicesScreen.Page.Achievements);

    private GameServicesScreen? EnsureScreen()
    {
        if (_services is null)
        {
            return null;
        }

        if (Screen is { } existing)
        {
            return existing;
        }

        _screen = GameServicesScreenBuilder.Build(_services);
        return _screen;
    }
}
