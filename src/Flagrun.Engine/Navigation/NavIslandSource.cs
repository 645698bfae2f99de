using System.Numerics;

namespace Flagrun.Engine.Navigation;

/// <summary>
/// One island of a navigation mesh as the map content gives it: the walkable outline in the x–z plane (x, z in
/// world units), the island's height (world y of its surface) and the footprints of what stands on it.
/// Outline and footprints may run either way round; a closing point equal to the first is allowed.
/// </summary>
public sealed class NavIslandSource
{
    public string Name { get; set; } = string.Empty;

    public float Height { get; set; }

    public IReadOnlyList<Vector2> Outline { get; set; } = [];

    /// <summary>Footprints of things standing on the island, as polygons (x, z).</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> Obstacles { get; set; } = [];

    /// <summary>Round things (trees, posts): a centre (x, z) and a radius in world units.</summary>
    public IReadOnlyList<NavRoundObstacle> RoundObstacles { get; set; } = [];
}

/// <summary>A round footprint: centre (x, z) and radius in world units.</summary>
public readonly record struct NavRoundObstacle(Vector2 Center, float Radius);
