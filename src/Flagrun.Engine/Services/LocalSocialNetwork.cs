namespace Flagrun.Engine.Services;

/// <summary>The desktop stand-in for the social-network SDK: it logs what would have been sent.</summary>
public sealed class LocalSocialNetwork : ISocialNetwork
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        IsInitialized = true;
        Log.Info("Social network: initialised (local, nothing is sent)");
        onInitComplete();
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Error("Social network: app activation asked before initialisation; ignored");
            return;
        }

        Log.Info("Social network: app activated");
    }
}
