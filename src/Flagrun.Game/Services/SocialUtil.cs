using Flagrun.Engine;
using Flagrun.Engine.Services;

namespace Flagrun.Game.Services;

/// <summary>
/// Signs the player in to game services at launch, reports scores and unlocks achievements while signed in,
/// and opens the leaderboard and achievement screens. Signed out, every call does nothing: a dropped report is
/// not kept for a later sign-in. Results only go to the log.
/// </summary>
public static class SocialUtil
{
    private const double ACHIEVEMENT_UNLOCKED_PERCENT = 100;

    // Made once: a report must not allocate a callback each time.
    private static readonly Action<bool> OnAuthenticatedCallback = OnAuthenticated;
    private static readonly Action<bool> OnScoreReported = success => Log.Info(success ? "Social report score result: success" : "Social report score result: fail");
    private static readonly Action<bool> OnAchievementReported = success => Log.Info(success ? "Social report achievement result: success" : "Social report achievement result: fail");

    private static IGameServices GameServices => ServicePorts.GameServices;

    /// <summary>Gives the local game services the screens that show their leaderboards and achievements; the game's setup plugs them in.</summary>
    public static Action<LocalGameServices>? LocalScreens { get; set; }

    /// <summary>Has no guard of its own; the launch sequence calls it once.</summary>
    public static void Authenticate()
    {
        var platform = GameServices;

        // The desktop build's game services have no screens of their own; the game draws them.
        if (platform is LocalGameServices local)
        {
            LocalScreens?.Invoke(local);
        }

        platform.Initialize(GameServicesConfiguration.Default);
        platform.Activate();
        platform.AuthenticateLocalUser(OnAuthenticatedCallback);
    }

    public static void OnAuthenticated(bool success) => Log.Info("Social auth result: " + ResultText(success));

    public static bool GetIsAuthenticated() => GameServices.IsLocalUserAuthenticated;

    public static void ShowLeaderboard()
    {
        if (GetIsAuthenticated())
        {
            GameServices.ShowLeaderboardUI();
        }
    }

    public static void ShowAchievement()
    {
        if (GetIsAuthenticated())
        {
            GameServices.ShowAchievementsUI();
        }
    }

    public static void ReportScore(string leaderboardId, long score)
    {
        if (GetIsAuthenticated())
        {
            GameServices.ReportScore(score, leaderboardId, OnScoreReported);
        }
    }

    /// <summary>Reports progress 100, which unlocks the achievement.</summary>
    public static void ReportAchievement(string achievementId)
    {
        if (GetIsAuthenticated())
        {
            GameServices.ReportProgress(achievementId, ACHIEVEMENT_UNLOCKED_PERCENT, OnAchievementReported);
        }
    }

    private static string ResultText(bool success) => success ? "success" : "fail";
}
