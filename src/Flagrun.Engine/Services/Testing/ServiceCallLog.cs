namespace Flagrun.Engine.Services.Testing;

/// <summary>One ordered list of calls shared by several fakes, to check the order in which a wrapper drives them.</summary>
public sealed class ServiceCallLog
{
    private readonly List<string> _calls = [];

    public IReadOnlyList<string> Calls => _calls;

    public void Add(string call) => _calls.Add(call);

    public void Clear() => _calls.Clear();
}
