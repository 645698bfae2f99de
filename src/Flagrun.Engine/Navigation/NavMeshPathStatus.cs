namespace Flagrun.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target (projected onto the mesh).</summary>
    PathComplete,

    /// <summary>The target cannot be reached on its island; the path ends at the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>No path: a point off the mesh, or the two points on different islands. The path has no corners.</summary>
    PathInvalid,
}
