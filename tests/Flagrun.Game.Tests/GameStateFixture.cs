using Flagrun.Engine.Services;
using Flagrun.Engine.Services.Testing;
using Flagrun.Engine.Storage;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests;

/// <summary>
/// A fresh temp data folder with a real SQLite preferences file, fake outside services sharing one call log,
/// and the wrappers' static state as in a new process. Puts everything back on dispose.
/// </summary>
public sealed class GameStateFixture : IDisposable
{
    public GameStateFixture(bool useFakes = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "flagrun-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Preferences.Reset();
        ServicePorts.Reset();
        DataFolder.Path = Folder;
        TrackingUtil.Reset();
        MissionUtil.Reset();
        LocalizationUtil.Reset();

        Analytics = new FakeAnalytics(Calls);
        Social = new FakeSocialNetwork(Calls);
        Attribution = new FakeAttribution(Calls);
        GameServices = new FakeGameServices(Calls);
        if (useFakes)
        {
            ServicePorts.Analytics = Analytics;
            ServicePorts.SocialNetwork = Social;
            ServicePorts.Attribution = Attribution;
            ServicePorts.GameServices = GameServices;
        }
    }

    public string Folder { get; }

    public string PreferencesFile => Path.Combine(Folder, Preferences.FILE_NAME);

    public ServiceCallLog Calls { get; } = new();

    public FakeAnalytics Analytics { get; }

    public FakeSocialNetwork Social { get; }

    public FakeAttribution Attribution { get; }

    public FakeGameServices GameServices { get; }

    /// <summary>Signs the fake game services in, as the launch sequence would.</summary>
    public void SignIn()
    {
        GameServices.SignInResult = true;
        SocialUtil.Authenticate();
    }

    public void Dispose()
    {
        Preferences.Reset();
        ServicePorts.Reset();
        DataFolder.Path = null;
        TrackingUtil.Reset();
        MissionUtil.Reset();
        LocalizationUtil.Reset();
        Directory.Delete(Folder, recursive: true);
    }
}
