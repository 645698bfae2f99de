/*
 * Holds the callback given to Init until CompleteInit runs it, either within Init itself or later
 * from the test.
 */
namespace Flagrun.Engine.Services.Testing;

/// <summary>Counts calls; initialisation completes at once, or when the test calls <see cref="CompleteInit"/>.</summary>
public sealed class FakeSocialNetwork(ServiceCallLog? callLog = null) : ISocialNetwork
{
    private Action? _pendingInit;

    public bool CompleteInitAtOnce { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public int InitCalls { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        InitCalls++;
        callLog?.Add("social.Init");
        // Stored before the check, because CompleteInit throws when this field is null.
        _pendingInit = onInitComplete;
        if (CompleteInitAtOnce)
        {
            CompleteInit();
        }
    }

    public void CompleteInit()
    {
        var pending = _pendingInit ?? throw new InvalidOperationException("no initialisation is pending");
        // Cleared and flagged before the callback runs, so the callback sees IsInitialized as true
        // and can call Init again without losing the new pending callback.
        _pendingInit = null;
        IsInitialized = true;
        pending();
    }

    public void ActivateApp()
    {
        Activations++;
        callLog?.Add("social.ActivateApp");
    }
}
