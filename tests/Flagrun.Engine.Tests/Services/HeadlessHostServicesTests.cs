/*
 * Checks that a HeadlessHost puts its own preferences store and service fakes behind the static
 * Preferences and ServicePorts, so that calls made through the statics show up on the host, and
 * that a second host sees nothing of what went through the first.
 */
using Flagrun.Engine.Services;
using Flagrun.Engine.Services.Testing;
using Flagrun.Engine.Storage;

namespace Flagrun.Engine.Tests.Services;

public class HeadlessHostServicesTests
{
    [Fact]
    public void A_headless_host_keeps_preferences_in_memory_and_fakes_the_outside_services()
    {
        using (var host = new HeadlessHost())
        {
            Assert.Same(host.PreferencesStore, Preferences.Backing);
            Assert.Same(host.Analytics, ServicePorts.Analytics);
            Assert.Same(host.SocialNetwork, ServicePorts.SocialNetwork);
            Assert.Same(host.Attribution, ServicePorts.Attribution);
            Assert.Same(host.GameServices, ServicePorts.GameServices);

            // Written through the statics and checked on the host, which proves that both routes
            // reach the same objects.
            Preferences.Store.SetInt("LEVEL", 2);
            ServicePorts.Analytics.LogEvent("level_start", "level", 2);
            Assert.Equal([new AnalyticsEvent("level_start", "level", 2)], host.Analytics.Events);
            Assert.Equal(["analytics.LogEvent level_start(level=2)"], host.ServiceCalls.Calls);
        }

        // The next host starts clean.
        using var next = new HeadlessHost();
        Assert.False(Preferences.Store.HasKey("LEVEL"));
        Assert.Empty(next.Analytics.Events);
    }
}
