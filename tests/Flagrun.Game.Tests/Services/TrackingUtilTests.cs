/*
 * Follows the start of the three tracking services and the events sent through them. Init starts
 * the analytics dependency check, then the social network, then attribution; with the fakes
 * answering at once, the shared call log shows that order. Other tests hold those answers back, or
 * swap the fakes for the local implementations, to see what happens in between and what is written
 * to disk.
 */
using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.Services.Testing;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Services;

public class TrackingUtilTests
{
    [Fact]
    public void Init_starts_analytics_social_network_and_attribution_in_order()
    {
        using var fixture = new GameStateFixture();

        TrackingUtil.Init();

        // Collection is enabled from the answer to the dependency check. It comes second here only
        // because the fake answers at once.
        Assert.Equal(
            [
                "analytics.CheckAndFixDependencies",
                "analytics.SetCollectionEnabled(True)",
                "social.Init",
                "social.ActivateApp",
                "attribution.GetInstance",
                "attribution.Connect",
            ],
            fixture.Calls.Calls);
        Assert.Equal([BuildSettings.ATTRIBUTION_API_KEY], fixture.Attribution.RequestedKeys);
    }

    [Fact]
    public void Events_go_out_before_the_dependency_check_ends_and_a_failed_check_only_logs()
    {
        using var fixture = new GameStateFixture();
        // Both answers are held back, so Init returns with the check unfinished and the social
        // network not yet activated.
        fixture.Analytics.CompleteCheckAtOnce = false;
        fixture.Social.CompleteInitAtOnce = false;

        TrackingUtil.Init();
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.APP_LAUNCH);
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.LEVEL_FAIL, TrackingEvents.PARAM_LEVEL, 2);
        Assert.Equal(0, fixture.Social.Activations);

        using var log = Log.Capture();
        fixture.Analytics.CompleteDependencyCheck(AnalyticsDependencyStatus.UnavailableMissing);
        fixture.Social.CompleteInit();

        Assert.Equal([new AnalyticsEvent("app_launch"), new AnalyticsEvent("level_fail", "level", 2)], fixture.Analytics.Events);
        // Null means that collection was never switched either way, which differs from being set
        // to false.
        Assert.Null(fixture.Analytics.CollectionEnabled);
        Assert.Equal(["Analytics dependencies are not all resolved: UnavailableMissing"], log.Errors);
        Assert.Equal(1, fixture.Social.Activations);
    }

    [Fact]
    public void Connecting_attribution_first_creates_the_instance_and_later_connects_reuse_it()
    {
        using var fixture = new GameStateFixture();

        TrackingUtil.ConnectAttribution();
        TrackingUtil.OnATTFinished();

        // One key request and two connects: OnATTFinished connects again on the instance that
        // ConnectAttribution created.
        Assert.Single(fixture.Attribution.RequestedKeys);
        Assert.Equal(2, fixture.Attribution.Connects);
    }

    [Fact]
    public void A_second_init_repeats_every_step()
    {
        using var fixture = new GameStateFixture();

        TrackingUtil.Init();
        TrackingUtil.Init();

        Assert.Equal(2, fixture.Analytics.DependencyChecks);
        Assert.Equal(2, fixture.Social.InitCalls);
        // Unlike a repeated connect, Init requests the instance anew each time, hence two keys for
        // two calls.
        Assert.Equal(2, fixture.Attribution.RequestedKeys.Count);
        Assert.Equal(2, fixture.Attribution.Connects);
    }

    [Fact]
    public async Task With_the_local_stand_ins_events_land_in_the_data_folder_and_the_key_stays_masked()
    {
        using var fixture = new GameStateFixture(useFakes: false);
        using var log = Log.Capture();

        TrackingUtil.Init();
        // The local check finishes asynchronously, so the test waits for it before sending the
        // event and reading the log.
        await TrackingUtil.DependencyCheck!;
        TrackingUtil.SendAnalyticsEvent(TrackingEvents.LEVEL_START, TrackingEvents.PARAM_LEVEL, 3);
        ServicePorts.Reset();

        var line = Assert.Single(File.ReadAllLines(Path.Combine(fixture.Folder, ServicePorts.ANALYTICS_FILE_NAME)));
        Assert.Matches("""^\{"time":"\d{4}-\d\d-\d\dT[0-9:.]+Z","event":"level_start","params":\{"level":3\}\}$""", line);
        Assert.Empty(log.Errors);
        // Looking for just the first eight characters also catches a message that prints the key
        // in part.
        Assert.All(log.Messages, m => Assert.DoesNotContain(BuildSettings.ATTRIBUTION_API_KEY[..8], m));
        Assert.Contains(log.Messages, m => m.StartsWith("Attribution: connect", StringComparison.Ordinal));
    }
}
