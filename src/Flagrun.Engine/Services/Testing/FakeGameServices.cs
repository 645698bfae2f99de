namespace Flagrun.Engine.Services.Testing;

/// <summary>
/// Scriptable game services. Sign-in answers <see cref="SignInResult"/> at once, or waits for
/// <see cref="CompleteSignIn"/> when it is null; reports answer <see cref="ReportResult"/> and are recorded only
/// when signed in, as the SDK would accept them.
/// </summary>
public sealed class FakeGameServices(ServiceCallLog? callLog = null) : IGameServices
{
    // Room for many runs' reports, made up front so that recording one allocates nothing.
    private const int ReportRoom = 128;

    private readonly List<(string LeaderboardId, long Score)> _scores = new(ReportRoom);
    private readonly List<(string AchievementId, double Percent)> _progress = new(ReportRoom);
    private Action<bool>? _pendingSignIn;

    public bool? SignInResult { get; set; } = true;

    public bool ReportResult { get; set; } = true;

    public GameServicesConfiguration? Configuration { get; private set; }

    public bool IsActive { get; private set; }

    public bool IsLocalUserAuthenticated { get; set; }

    public int SignInRequests { get; private set; }

    /// <summary>Scores accepted while signed in.</summary>
    public IReadOnlyList<(string LeaderboardId, long Score)> Scores => _scores;

    /// <summary>Achievement progress accepted while signed in.</summary>
    public IReadOnlyList<(string AchievementId, double Percent)> Progress => _progress;

    /// <summary>Every report the SDK was asked for, accepted or not.</summary>
    public int ReportRequests { get; private set; }

    public int LeaderboardScreens { get; private set; }

    public int AchievementScreens { get; private set; }

    public void Initialize(GameServicesConfiguration configuration)
    {
        Configuration = configuration;
        callLog?.Add("gameServices.Initialize");
    }

    public void Activate()
    {
        IsActive = true;
        callLog?.Add("gameServices.Activate");
    }

    public void AuthenticateLocalUser(Action<bool> onCompleted)
    {
        SignInRequests++;
        callLog?.Add("gameServices.AuthenticateLocalUser");
        _pendingSignIn = onCompleted;
        if (SignInResult is { } result)
        {
            CompleteSignIn(result);
        }
    }

    public void CompleteSignIn(bool success)
    {
        var pending = _pendingSignIn ?? throw new InvalidOperationException("no sign-in is pending");
        _pendingSignIn = null;
        IsLocalUserAuthenticated = success;
        pending(success);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> onCompleted)
    {
        ReportRequests++;
        callLog?.AddReport("gameServices.ReportScore", leaderboardId, score);
        var accepted = IsLocalUserAuthenticated && ReportResult;
        if (accepted)
        {
            _scores.Add((leaderboardId, score));
        }

        onCompleted(accepted);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> onCompleted)
    {
        ReportRequests++;
        callLog?.AddReport("gameServices.ReportProgress", achievementId, percent);
        var accepted = IsLocalUserAuthenticated && ReportResult;
        if (accepted)
        {
            _progress.Add((achievementId, percent));
        }

        onCompleted(accepted);
    }

    public void ShowLeaderboardUI()
    {
        LeaderboardScreens++;
        callLog?.Add("gameServices.ShowLeaderboardUI");
    }

    public void ShowAchievementsUI()
    {
        AchievementScreens++;
        callLog?.Add("gameServices.ShowAchievementsUI");
    }
}
