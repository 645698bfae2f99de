namespace Flagrun.Engine.Services;

/// <summary>Outcome of the analytics SDK's dependency check; only <see cref="Available"/> (0) means it can run.</summary>
public enum AnalyticsDependencyStatus
{
    Available = 0,
    UnavailableMissing = 1,
    UnavailablePermission = 2,
    UnavailableOther = 3,
}

/// <summary>The analytics SDK: a dependency check, a collection switch, and events with no parameter or one integer.</summary>
public interface IAnalytics
{
    /// <summary>Checks and fixes what the SDK needs. The task may complete on a worker thread.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>May be called from the dependency check's continuation, off the main thread.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, int parameterValue);
}
