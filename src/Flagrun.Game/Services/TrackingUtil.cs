using Flagrun.Engine;
using Flagrun.Engine.Services;

namespace Flagrun.Game.Services;

/// <summary>
/// Starts the analytics, social-network and attribution SDKs at launch and sends the game's analytics events.
/// Events go to the analytics SDK at once, whether or not its dependency check has finished.
/// </summary>
public static class TrackingUtil
{
    public const string kAttributionApiKey = BuildSettings.ATTRIBUTION_API_KEY;

    private static IAttributionInstance? _attributionInstance;

    /// <summary>The last dependency check started, so a test can wait for its continuation.</summary>
    internal static Task? DependencyCheck { get; private set; }

    /// <summary>Has no guard of its own: a second call repeats all four steps.</summary>
    public static void Init()
    {
        CheckAnalyticsDependencies();
        InitializeSocialSdk();
        InitializeAttribution();
        ConnectAttribution();
    }

    public static void SendAnalyticsEvent(string name) => ServicePorts.Analytics.LogEvent(name);

    public static void SendAnalyticsEvent(string eventName, string paramName, int paramValue) =>
        ServicePorts.Analytics.LogEvent(eventName, paramName, paramValue);

    /// <summary>Matches the ads wrapper's tracking-permission event; nothing attaches it.</summary>
    public static void OnATTFinished() => ConnectAttribution();

    internal static void CheckAnalyticsDependencies()
    {
        // The continuation may run on a worker thread: it only switches collection on or writes a log line, on
        // the SDK that ran the check (never reaching back into the main thread's registry).
        var analytics = ServicePorts.Analytics;
        DependencyCheck = analytics.CheckAndFixDependenciesAsync().ContinueWith(
            static (task, state) =>
            {
                if (task.IsCompletedSuccessfully && task.Result == AnalyticsDependencyStatus.Available)
                {
                    InitializeAnalytics((IAnalytics)state!);
                }
                else
                {
                    var status = task.IsCompletedSuccessfully ? task.Result.ToString() : "check failed: " + task.Exception?.GetBaseException().Message;
                    Log.Error("Analytics dependencies are not all resolved: " + status);
                }
            },
            analytics,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    internal static void InitializeAnalytics(IAnalytics analytics) => analytics.SetAnalyticsCollectionEnabled(true);

    internal static void InitializeSocialSdk()
    {
        var social = ServicePorts.SocialNetwork;
        social.Init(() => social.ActivateApp());
    }

    internal static void InitializeAttribution() => _attributionInstance = ServicePorts.Attribution.GetInstance(kAttributionApiKey);

    internal static void ConnectAttribution()
    {
        if (_attributionInstance is null)
        {
            InitializeAttribution();
        }

        _attributionInstance!.Connect();
    }

    /// <summary>Forgets the attribution instance, as a new process would.</summary>
    internal static void Reset()
    {
        _attributionInstance = null;
        DependencyCheck = null;
    }
}
