using Flagrun.Engine.Services;
using Flagrun.Engine.Services.Testing;
using Flagrun.Engine.Storage;

namespace Flagrun.Engine;

/// <summary>
/// Runs the engine without a window: a fixed frame time, scripted input, and every callback fault rethrown.
/// Creating one resets the engine's static state (scene, clock, input, tweens), so each test starts clean, and
/// puts preferences in memory and fakes in place of the outside services, so no test writes into the player's
/// data folder.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameTime = Time.FixedDeltaTime, bool rethrow = true)
    {
        FrameTime = frameTime;
        ResetEngine();
        EngineErrors.Rethrow = rethrow;
        Screen.SetWindowSize(1080, 1920);
        Loop = new GameLoop(Input);
        Analytics = new FakeAnalytics(ServiceCalls);
        SocialNetwork = new FakeSocialNetwork(ServiceCalls);
        Attribution = new FakeAttribution(ServiceCalls);
        GameServices = new FakeGameServices(ServiceCalls);
        Ads = new FakeAds(ServiceCalls);
        Preferences.Store = PreferencesStore;
        ServicePorts.Analytics = Analytics;
        ServicePorts.SocialNetwork = SocialNetwork;
        ServicePorts.Attribution = Attribution;
        ServicePorts.GameServices = GameServices;
        ServicePorts.Ads = Ads;
    }

    public float FrameTime { get; set; }

    public ScriptedInput Input { get; } = new();

    public GameLoop Loop { get; }

    /// <summary>The store behind <c>Preferences.Store</c> while this host lives.</summary>
    public MemoryPreferencesStore PreferencesStore { get; } = new();

    /// <summary>One ordered log of the calls made to the fake services below.</summary>
    public ServiceCallLog ServiceCalls { get; } = new();

    public FakeAnalytics Analytics { get; }

    public FakeSocialNetwork SocialNetwork { get; }

    public FakeAttribution Attribution { get; }

    public FakeGameServices GameServices { get; }

    public FakeAds Ads { get; }

    public Scene Scene => SceneManager.ActiveScene;

    public Scene LoadScene(string name) => SceneManager.LoadScene(name);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(FrameTime);
        }
    }

    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Loop.RunFrame(FrameTime);
        }

        return condition();
    }

    public void Dispose()
    {
        ResetEngine();
        Preferences.Reset();
        ServicePorts.Reset();
        EngineErrors.Rethrow = false;
    }

    private static void ResetEngine()
    {
        SceneManager.Reset();
        Tweening.Tweens.KillAll();
        Time.Reset();
        Engine.Input.Reset();
        Audio.AudioListener.ResetVolumes();
        Screen.Window = null;
    }
}
