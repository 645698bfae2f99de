using System.Numerics;
using System.Runtime.CompilerServices;
using Flagrun.Engine.Navigation;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// The route as the walker follows it, worked out from the map file alone: per island the landmarks in route
/// order (the arrival warp, the markers by level, the departure warp) and the navigation path between each two
/// neighbours, so the trail drawn on the ground is the way the walker really goes.
/// </summary>
public static class MapRoute
{
    private static readonly ConditionalWeakTable<MapFile, IReadOnlyList<Vector2[]>[]> WalkedLegs = [];

    /// <summary>
    /// The legs of island <paramref name="islandIndex"/> on the map's own navigation mesh, worked out once per map
    /// file: the ground's trail and the mini map draw the same ones on every entry to the map.
    /// </summary>
    public static IReadOnlyList<Vector2[]> LegsOf(MapFile map, int islandIndex) => WalkedLegs.GetValue(map, AllLegs)[islandIndex];

    /// <summary>The island's landmarks in the order the walker visits them.</summary>
    public static List<Vector2> Stops(MapFile map, MapIsland island)
    {
        var stops = new List<Vector2>(island.Markers.Count + 2);
        foreach (var pair in map.Warps)
        {
            if (pair.WorldB == island.World)
            {
                stops.Add(pair.AtB);
            }
        }

        foreach (var marker in island.Markers.OrderBy(m => m.Level))
        {
            stops.Add(marker.At);
        }

        foreach (var pair in map.Warps)
        {
            if (pair.WorldA == island.World)
            {
                stops.Add(pair.AtA);
            }
        }

        return stops;
    }

    /// <summary>
    /// One polyline per leg on the ground (x, z), from the navigation mesh <paramref name="mesh"/>; a leg the
    /// mesh cannot join is drawn straight, so a broken map still shows where the route was meant to run.
    /// </summary>
    public static List<Vector2[]> Legs(MapFile map, MapIsland island, NavMesh mesh)
    {
        var stops = Stops(map, island);
        var legs = new List<Vector2[]>(Math.Max(0, stops.Count - 1));
        var path = new NavMeshPath();
        for (var i = 1; i < stops.Count; i++)
        {
            var from = MapMeshes.Ground(stops[i - 1], island.Height);
            var to = MapMeshes.Ground(stops[i], island.Height);
            if (mesh.CalculatePath(from, to, path) && path.Corners.Count >= 2)
            {
                legs.Add([.. path.Corners.Select(c => new Vector2(c.X, c.Z))]);
            }
            else
            {
                legs.Add([stops[i - 1], stops[i]]);
            }
        }

        return legs;
    }

    private static IReadOnlyList<Vector2[]>[] AllLegs(MapFile map)
    {
        var mesh = MapNavigation.MeshOf(map);
        var legs = new IReadOnlyList<Vector2[]>[map.Islands.Count];
        for (var i = 0; i < legs.Length; i++)
        {
            legs[i] = Legs(map, map.Islands[i], mesh);
        }

        return legs;
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest leg.</summary>
    public static float Distance(IReadOnlyList<Vector2[]> legs, Vector2 p)
    {
        var best = float.PositiveInfinity;
        foreach (var leg in legs)
        {
            for (var i = 1; i < leg.Length; i++)
            {
                best = MathF.Min(best, MapShapes.SegmentDistance(leg[i - 1], leg[i], p));
            }
        }

        return best;
    }
}
