namespace Flagrun.Engine.Navigation;

/// <summary>An island that cannot become a navigation mesh; the message names the island and what is wrong.</summary>
public sealed class NavMeshBuildException : Exception
{
    public NavMeshBuildException(string islandName, string problem)
        : base($"Navigation island '{islandName}': {problem}")
    {
        IslandName = islandName;
        Problem = problem;
    }

    public NavMeshBuildException(string problem)
        : base($"Navigation mesh: {problem}")
    {
        IslandName = string.Empty;
        Problem = problem;
    }

    public string IslandName { get; }

    public string Problem { get; }
}
