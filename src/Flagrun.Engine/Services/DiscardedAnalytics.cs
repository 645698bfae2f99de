namespace Flagrun.Engine.Services;

/// <summary>
/// Analytics for a session that does not own the data folder (another copy of the game holds it): events are
/// dropped rather than interleaved into the other copy's file.
/// </summary>
public sealed class DiscardedAnalytics : IAnalytics
{
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.UnavailableOther);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
    }

    public void LogEvent(string name)
    {
    }

    public void LogEvent(string name, string parameterName, int parameterValue)
    {
    }
}
