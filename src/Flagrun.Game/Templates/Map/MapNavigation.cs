using System.Numerics;
using System.Runtime.CompilerServices;
using Flagrun.Engine.Navigation;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// The navigation mesh of a map: per island its outline minus what stands on it (trees, rocks and the generated
/// trees and bushes as round footprints, houses as turned rectangles, water). Built once per map file and shared by every visit to the
/// map scene, since nothing on the map moves.
/// </summary>
public static class MapNavigation
{
    // A house's footprint is a little wider than its walls, so the walker does not brush them.
    public const float HOUSE_MARGIN = 0.5f;

    private static readonly ConditionalWeakTable<MapFile, NavMesh> Meshes = [];

    public static NavMesh MeshOf(MapFile map) => Meshes.GetValue(map, static m => NavMesh.Build(Sources(m), m.AgentRadius));

    public static List<NavIslandSource> Sources(MapFile map, bool withScenery = true)
    {
        var sources = new List<NavIslandSource>(map.Islands.Count);
        for (var i = 0; i < map.Islands.Count; i++)
        {
            var island = map.Islands[i];
            var obstacles = new List<IReadOnlyList<Vector2>>();
            foreach (var water in island.Water)
            {
                obstacles.Add(water);
            }

            foreach (var house in island.Houses)
            {
                obstacles.Add(Footprint(house));
            }

            var rounds = new List<NavRoundObstacle>(island.Trees.Count + island.Rocks.Count);
            foreach (var tree in island.Trees)
            {
                rounds.Add(new NavRoundObstacle(tree.At, tree.Radius));
            }

            foreach (var rock in island.Rocks)
            {
                rounds.Add(new NavRoundObstacle(rock.At, rock.Radius));
            }

            if (withScenery)
            {
                foreach (var spot in MapScenery.Of(map, i))
                {
                    if (spot.Blocks)
                    {
                        rounds.Add(new NavRoundObstacle(spot.At, spot.Radius));
                    }
                }
            }

            sources.Add(new NavIslandSource
            {
                Name = island.Name,
                Height = island.Height,
                Outline = island.Outline,
                Obstacles = obstacles,
                RoundObstacles = rounds,
            });
        }

        return sources;
    }

    /// <summary>A house's footprint corners on the ground, turned by its angle.</summary>
    public static Vector2[] Footprint(MapHouse house)
    {
        var half = (house.Size * 0.5f) + new Vector2(HOUSE_MARGIN);
        var radians = house.Angle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(radians);
        var corners = new Vector2[4];
        ReadOnlySpan<Vector2> local = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        for (var i = 0; i < 4; i++)
        {
            // The same turn as the drawn house: a yaw about the vertical, x towards −z for a positive angle.
            var p = local[i];
            corners[i] = house.At + new Vector2((p.X * cos) + (p.Y * sin), (-p.X * sin) + (p.Y * cos));
        }

        return corners;
    }
}
