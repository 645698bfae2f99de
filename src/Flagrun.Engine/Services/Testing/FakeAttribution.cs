/*
 * Hands out a new instance for each request, and each one reports back to the fake that made it,
 * so connects add up in one place whichever instance a test holds.
 */
namespace Flagrun.Engine.Services.Testing;

/// <summary>Records the keys asked for and the connects made on any instance.</summary>
public sealed class FakeAttribution(ServiceCallLog? callLog = null) : IAttribution
{
    private readonly List<string> _requestedKeys = [];

    public IReadOnlyList<string> RequestedKeys => _requestedKeys;

    public int Connects { get; private set; }

    public IAttributionInstance GetInstance(string apiKey)
    {
        // Repeated keys are kept too, in the order of the requests.
        _requestedKeys.Add(apiKey);
        callLog?.Add("attribution.GetInstance");
        return new Instance(this);
    }

    private sealed class Instance(FakeAttribution owner) : IAttributionInstance
    {
        public void Connect()
        {
            owner.Connects++;
            owner.Record("attribution.Connect");
        }
    }

    private void Record(string call) => callLog?.Add(call);
}
