namespace Flagrun.Engine.Services;

/// <summary>The client configuration handed to <see cref="IGameServices.Initialize"/>.</summary>
public sealed record GameServicesConfiguration(string LocalPlayerName)
{
    public static GameServicesConfiguration Default { get; } = new("Player");
}

/// <summary>
/// The game-services SDK: sign-in of the local user, leaderboard scores, achievement progress and the SDK's own
/// screens. Completion callbacks run on the main thread.
/// </summary>
public interface IGameServices
{
    void Initialize(GameServicesConfiguration configuration);

    /// <summary>Makes this platform the active one; sign-in and reports need it.</summary>
    void Activate();

    bool IsLocalUserAuthenticated { get; }

    void AuthenticateLocalUser(Action<bool> onCompleted);

    void ReportScore(long score, string leaderboardId, Action<bool> onCompleted);

    /// <summary>Progress in percent; 100 unlocks the achievement.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> onCompleted);

    void ShowLeaderboardUI();

    void ShowAchievementsUI();
}
