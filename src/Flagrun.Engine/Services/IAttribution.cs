namespace Flagrun.Engine.Services;

/// <summary>The attribution SDK: an instance per API key.</summary>
public interface IAttribution
{
    IAttributionInstance GetInstance(string apiKey);
}

public interface IAttributionInstance
{
    /// <summary>Reports the app start.</summary>
    void Connect();
}
