using Flagrun.Engine.Storage;

namespace Flagrun.Engine.Services;

/// <summary>
/// The outside SDKs in use. Each defaults, on first use, to its local stand-in writing into the data folder;
/// tests set fakes.
/// </summary>
public static class ServicePorts
{
    public const string ANALYTICS_FILE_NAME = "analytics.jsonl";
    public const string GAME_SERVICES_FILE_NAME = "game-services.db";

    private static IAnalytics? _analytics;
    private static ISocialNetwork? _socialNetwork;
    private static IAttribution? _attribution;
    private static IGameServices? _gameServices;
    private static IAds? _ads;

    public static IAnalytics Analytics
    {
        get => _analytics ??= OpenAnalytics();
        set => Replace(ref _analytics, value);
    }

    public static ISocialNetwork SocialNetwork
    {
        get => _socialNetwork ??= new LocalSocialNetwork();
        set => Replace(ref _socialNetwork, value);
    }

    public static IAttribution Attribution
    {
        get => _attribution ??= new LocalAttribution();
        set => Replace(ref _attribution, value);
    }

    public static IGameServices GameServices
    {
        get => _gameServices ??= new LocalGameServices(DataFolder.File(GAME_SERVICES_FILE_NAME));
        set => Replace(ref _gameServices, value);
    }

    /// <summary>House adverts by default; the game gives them their presenter.</summary>
    public static IAds Ads
    {
        get => _ads ??= new LocalAds();
        set => Replace(ref _ads, value);
    }

    /// <summary>Closes every port; the next use creates the local stand-ins again.</summary>
    public static void Reset()
    {
        Dispose(ref _analytics);
        Dispose(ref _socialNetwork);
        Dispose(ref _attribution);
        Dispose(ref _gameServices);
        Dispose(ref _ads);
    }

    // The analytics file belongs to the process that holds the data folder; opening the preferences takes the hold.
    private static IAnalytics OpenAnalytics()
    {
        _ = Preferences.Guarded;
        return Preferences.IsFolderInUse ? new DiscardedAnalytics() : new LocalAnalytics(DataFolder.File(ANALYTICS_FILE_NAME));
    }

    private static void Replace<T>(ref T? field, T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!ReferenceEquals(field, value))
        {
            Dispose(ref field);
        }

        field = value;
    }

    private static void Dispose<T>(ref T? field)
        where T : class
    {
        (field as IDisposable)?.Dispose();
        field = null;
    }
}
