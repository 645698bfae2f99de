namespace Flagrun.Engine.Services;

/// <summary>The desktop stand-in for the attribution SDK: it logs, with the API key masked.</summary>
public sealed class LocalAttribution : IAttribution
{
    public IAttributionInstance GetInstance(string apiKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(apiKey);
        var masked = SecretText.Mask(apiKey);
        Log.Info($"Attribution: instance for API key {masked}");
        return new Instance(masked);
    }

    private sealed class Instance(string maskedKey) : IAttributionInstance
    {
        public void Connect() => Log.Info($"Attribution: connect (app start) for API key {maskedKey}");
    }
}
