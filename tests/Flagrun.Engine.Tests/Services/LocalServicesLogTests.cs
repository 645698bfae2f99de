/*
 * Checks what the local service objects log: SecretText.Mask limits how much of a key can be read,
 * LocalAttribution must use such a masked form, and LocalSocialNetwork must tell activation before
 * Init from activation after it.
 */
using Flagrun.Engine.Services;

namespace Flagrun.Engine.Tests.Services;

public class LocalServicesLogTests
{
    /// <summary>
    /// The mask keeps the length. Eight characters are starred completely, while nine show the last
    /// four: ABCDEFGHI gives five stars and FGHI.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", "****************************2345")]
    [InlineData("ABCDEFGHI", "*****FGHI")]
    [InlineData("ABCDEFGH", "********")]
    [InlineData("AB", "**")]
    [InlineData("", "(none)")]
    [InlineData(null, "(none)")]
    public void Secrets_show_at_most_their_last_four_characters(string? secret, string expected)
    {
        Assert.Equal(expected, SecretText.Mask(secret));
    }

    [Fact]
    public void Attribution_logs_its_calls_without_the_key_in_clear()
    {
        const string Key = "K7Q2M9X4P1R8T6W3Z5B0C2D4F6H8J1L3";
        using var log = Log.Capture();

        new LocalAttribution().GetInstance(Key).Connect();

        Assert.Equal(2, log.Messages.Count);
        Assert.All(log.Messages, m => Assert.DoesNotContain(Key[..8], m));
        Assert.Contains("instance", log.Messages[0]);
        Assert.Contains("connect", log.Messages[1]);
        Assert.All(log.Messages, m => Assert.EndsWith(" ****************************J1L3", m));
    }

    [Fact]
    public void Social_network_completes_init_then_records_activation()
    {
        var social = new LocalSocialNetwork();
        using var log = Log.Capture();

        // Activation before Init gives the one error counted below; only the call after Init logs
        // the activation.
        social.ActivateApp();
        var completed = false;
        social.Init(() => completed = true);
        social.ActivateApp();

        Assert.True(completed);
        Assert.True(social.IsInitialized);
        Assert.Single(log.Errors);
        Assert.Equal("Social network: app activated", log.Messages[^1]);
    }
}
