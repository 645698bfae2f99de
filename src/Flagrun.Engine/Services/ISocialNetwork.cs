namespace Flagrun.Engine.Services;

/// <summary>The social-network SDK, used for its app-activation event.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs when it is ready (possibly at once).</summary>
    void Init(Action onInitComplete);

    void ActivateApp();
}
