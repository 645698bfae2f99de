namespace Flagrun.Engine.Navigation;

/// <summary>The navigation mesh of one scene; agents in the scene walk on it.</summary>
public sealed class NavigationWorld
{
    private NavMesh? _mesh;

    private NavigationWorld()
    {
    }

    /// <summary>The mesh agents use; replacing it makes every agent find its place on the new one.</summary>
    public NavMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Version++;
        }
    }

    /// <summary>Grows each time <see cref="Mesh"/> is set, so an agent can tell its placement is stale.</summary>
    internal int Version { get; private set; }

    public static NavigationWorld Of(Scene scene) => scene.GetOrAddSystem(static _ => new NavigationWorld());
}
