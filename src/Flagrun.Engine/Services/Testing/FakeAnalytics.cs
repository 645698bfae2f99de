namespace Flagrun.Engine.Services.Testing;

/// <summary>An event as the fake analytics SDK received it; <see cref="ParameterName"/> is null for an event without a parameter.</summary>
public readonly record struct AnalyticsEvent(string Name, string? ParameterName = null, int ParameterValue = 0)
{
    public override string ToString() => ParameterName is null ? Name : $"{Name}({ParameterName}={ParameterValue})";
}

/// <summary>
/// Records events and the collection switch. The dependency check completes at once with <see cref="DependencyStatus"/>,
/// or, with <see cref="CompleteCheckAtOnce"/> false, when the test calls <see cref="CompleteDependencyCheck"/>.
/// </summary>
public sealed class FakeAnalytics(ServiceCallLog? callLog = null) : IAnalytics
{
    private const string LogEventCall = "analytics.LogEvent";

    // Room for many runs' events, made up front so that recording one allocates nothing.
    private const int EventRoom = 512;

    private readonly List<AnalyticsEvent> _events = new(EventRoom);
    private TaskCompletionSource<AnalyticsDependencyStatus>? _pendingCheck;

    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    public bool CompleteCheckAtOnce { get; set; } = true;

    public int DependencyChecks { get; private set; }

    /// <summary>Null until the collection switch is set.</summary>
    public bool? CollectionEnabled { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        callLog?.Add("analytics.CheckAndFixDependencies");
        if (CompleteCheckAtOnce)
        {
            return Task.FromResult(DependencyStatus);
        }

        _pendingCheck = new TaskCompletionSource<AnalyticsDependencyStatus>();
        return _pendingCheck.Task;
    }

    /// <summary>Finishes a pending check; its continuations run on this thread before the call returns.</summary>
    public void CompleteDependencyCheck(AnalyticsDependencyStatus status)
    {
        var pending = _pendingCheck ?? throw new InvalidOperationException("no dependency check is pending");
        _pendingCheck = null;
        pending.SetResult(status);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        callLog?.Add($"analytics.SetCollectionEnabled({enabled})");
    }

    public void LogEvent(string name)
    {
        _events.Add(new AnalyticsEvent(name));
        callLog?.AddEvent(LogEventCall, name);
    }

    public void LogEvent(string name, string parameterName, int parameterValue)
    {
        _events.Add(new AnalyticsEvent(name, parameterName, parameterValue));
        callLog?.AddEvent(LogEventCall, name, parameterName, parameterValue);
    }

    public void ClearEvents() => _events.Clear();
}
