using System.Numerics;
using System.Runtime.CompilerServices;
using Flagrun.Engine.Navigation;

namespace Flagrun.Game.Templates.Map;

public enum SceneryKind
{
    /// <summary>A tall tree: blocks the walker within its radius.</summary>
    Tree,

    /// <summary>A low round bush: blocks the walker within its radius.</summary>
    Bush,

    /// <summary>Flowers, grass tufts and pebbles: low enough to walk through.</summary>
    Flowers,
    Tuft,
    Pebble,
}

/// <summary>One generated piece of dressing: where, how big, and a stable number for its look.</summary>
public readonly record struct ScenerySpot(SceneryKind Kind, Vector2 At, float Radius, float Variant)
{
    public bool Blocks => Kind is SceneryKind.Tree or SceneryKind.Bush;
}

/// <summary>
/// The dressing the map file does not list one by one: groves, bushes, flowers, tufts and pebbles scattered
/// over each island from its own data, the same every time. Nothing lands on the route (the paths the walker
/// takes between the landmarks, worked out before anything is scattered), on a pad, in the water or on what
/// the file places; what blocks the walker is handed to the navigation mesh as round footprints.
/// </summary>
public static class MapScenery
{
    public const float GRID = 10f;

    /// <summary>Blocking pieces keep this far from any leg of the route, walk-through ones <see cref="LOW_ROUTE_CLEARANCE"/>.</summary>
    public const float ROUTE_CLEARANCE = 11f;

    public const float LOW_ROUTE_CLEARANCE = 5f;

    /// <summary>Nothing within this of a marker or a warp, so pads and their boards stay clear.</summary>
    public const float LANDMARK_CLEARANCE = 12f;

    public const float EDGE_CLEARANCE = 4f;

    public const float PLACED_CLEARANCE = 3f;

    private static readonly ConditionalWeakTable<MapFile, IReadOnlyList<ScenerySpot>[]> Generated = [];

    /// <summary>The generated pieces of each island, in island order, built once per map file.</summary>
    public static IReadOnlyList<ScenerySpot> Of(MapFile map, int islandIndex) => Generated.GetValue(map, Generate)[islandIndex];

    private static IReadOnlyList<ScenerySpot>[] Generate(MapFile map)
    {
        // The route is worked out over the file's own obstacles: the scatter keeps off it, so adding its
        // footprints afterwards leaves the walker's paths as they were.
        var bare = NavMesh.Build(MapNavigation.Sources(map, withScenery: false), map.AgentRadius);
        var result = new IReadOnlyList<ScenerySpot>[map.Islands.Count];
        for (var i = 0; i < map.Islands.Count; i++)
        {
            result[i] = Scatter(map, map.Islands[i], MapRoute.Legs(map, map.Islands[i], bare));
        }

        return result;
    }

    public static List<ScenerySpot> Scatter(MapFile map, MapIsland island, IReadOnlyList<Vector2[]> legs)
    {
        var spots = new List<ScenerySpot>();
        var stops = MapRoute.Stops(map, island);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in island.Outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var seed = (island.World * 92821) + 5;
        for (var z = min.Y + (GRID * 0.5f); z < max.Y; z += GRID)
        {
            for (var x = min.X + (GRID * 0.5f); x < max.X; x += GRID)
            {
                var cell = new Vector2(x, z);
                var jitter = new Vector2(MapGround.Hash(cell, seed) - 0.5f, MapGround.Hash(cell, seed + 1) - 0.5f) * (GRID * 0.8f);
                var p = cell + jitter;
                var roll = MapGround.Hash(cell, seed + 2);
                var variant = MapGround.Hash(cell, seed + 3);
                var grove = MapGround.Noise(p / 45f, seed + 4);
                var kind = grove > 0.56f ? (roll < 0.6f ? SceneryKind.Tree : SceneryKind.Bush)
                    : grove > 0.42f ? (roll < 0.28f ? SceneryKind.Bush : roll < 0.6f ? SceneryKind.Flowers : roll < 0.8f ? SceneryKind.Tuft : (SceneryKind?)null)
                    : (roll < 0.3f ? SceneryKind.Flowers : roll < 0.5f ? SceneryKind.Tuft : roll < 0.58f ? SceneryKind.Pebble : (SceneryKind?)null);
                if (kind is not { } k)
                {
                    continue;
                }

                var radius = k switch
                {
                    SceneryKind.Tree => 3.2f + (variant * 1.8f),
                    SceneryKind.Bush => 1.6f + (variant * 1.2f),
                    SceneryKind.Flowers => 1.6f,
                    SceneryKind.Tuft => 1.2f,
                    _ => 0.6f + (variant * 0.6f),
                };
                var spot = new ScenerySpot(k, p, radius, variant);
                if (Fits(island, stops, legs, spots, spot))
                {
                    spots.Add(spot);
                }
            }
        }

        return spots;
    }

    private static bool Fits(MapIsland island, List<Vector2> stops, IReadOnlyList<Vector2[]> legs, List<ScenerySpot> placed, ScenerySpot spot)
    {
        var p = spot.At;
        var r = spot.Radius;
        if (!MapShapes.Contains(island.Outline, p) || MapShapes.EdgeDistance(island.Outline, p) < r + EDGE_CLEARANCE)
        {
            return false;
        }

        if (MapRoute.Distance(legs, p) < r + (spot.Blocks ? ROUTE_CLEARANCE : LOW_ROUTE_CLEARANCE))
        {
            return false;
        }

        foreach (var stop in stops)
        {
            if (Vector2.Distance(stop, p) < r + LANDMARK_CLEARANCE)
            {
                return false;
            }
        }

        foreach (var water in island.Water)
        {
            if (MapShapes.Contains(water, p) || MapShapes.EdgeDistance(water, p) < r + PLACED_CLEARANCE)
            {
                return false;
            }
        }

        foreach (var house in island.Houses)
        {
            var footprint = MapNavigation.Footprint(house);
            if (MapShapes.Contains(footprint, p) || MapShapes.EdgeDistance(footprint, p) < r + PLACED_CLEARANCE + 1f)
            {
                return false;
            }
        }

        foreach (var bridge in island.Bridges)
        {
            if (MapShapes.SegmentDistance(bridge.From, bridge.To, p) < r + (bridge.Width * 0.5f) + PLACED_CLEARANCE)
            {
                return false;
            }
        }

        return Clear(island.Trees, p, r) && Clear(island.Rocks, p, r) && ClearOfPoints(island.Flags, p, r)
            && ClearOfPoints(island.Signs.Select(s => s.At), p, r) && ClearOf(placed, p, r);
    }

    private static bool Clear(IReadOnlyList<MapRound> rounds, Vector2 p, float r)
    {
        foreach (var round in rounds)
        {
            if (Vector2.Distance(round.At, p) < round.Radius + r + PLACED_CLEARANCE)
            {
                return false;
            }
        }

        return true;
    }

    private static bool ClearOfPoints(IEnumerable<Vector2> points, Vector2 p, float r)
    {
        foreach (var point in points)
        {
            if (Vector2.Distance(point, p) < r + PLACED_CLEARANCE + 2f)
            {
                return false;
            }
        }

        return true;
    }

    private static bool ClearOf(List<ScenerySpot> placed, Vector2 p, float r)
    {
        foreach (var other in placed)
        {
            if (Vector2.Distance(other.At, p) < other.Radius + r + 1f)
            {
                return false;
            }
        }

        return true;
    }
}
