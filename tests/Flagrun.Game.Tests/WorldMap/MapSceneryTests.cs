/*
 * Checks the dressing scattered over the islands against the rules it is placed by. The route is
 * worked out on navigation meshes built with and without the scenery, and must be the same on
 * both. The spots are then measured against route, pads, water and houses, and the blocking ones
 * matched with the obstacles they add to the mesh. A small hand-made map lets the scatter run with
 * a given leg, without a navigation mesh.
 */
using System.Numerics;
using Flagrun.Engine.Navigation;
using Flagrun.Game.Templates.Map;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The generated dressing: where it may stand, what it blocks, and that the route stays as it was.</summary>
public sealed class MapSceneryTests
{
    private static MapFile Map => MapFixture.ShippedMap;

    [Fact]
    public void Scattering_leaves_every_path_the_walker_takes_as_it_was_without_it()
    {
        var bare = NavMesh.Build(MapNavigation.Sources(Map, withScenery: false), Map.AgentRadius);
        var full = MapNavigation.MeshOf(Map);
        foreach (var island in Map.Islands)
        {
            var before = MapRoute.Legs(Map, island, bare);
            var after = MapRoute.Legs(Map, island, full);
            Assert.Equal(before.Count, after.Count);
            for (var i = 0; i < before.Count; i++)
            {
                // Exact equality: even a slight detour round a new obstacle would bend the trail
                // and change walking times.
                Assert.Equal(before[i], after[i]);
            }
        }
    }

    [Fact]
    public void Every_island_gets_varied_dressing_that_keeps_off_the_route_the_pads_the_water_and_the_houses()
    {
        var full = MapNavigation.MeshOf(Map);
        for (var i = 0; i < Map.Islands.Count; i++)
        {
            var island = Map.Islands[i];
            var spots = MapScenery.Of(Map, i);
            Assert.True(spots.Select(s => s.Kind).Distinct().Count() >= 4, $"{island.Name}: {string.Join(", ", spots.Select(s => s.Kind).Distinct())}");
            var legs = MapRoute.Legs(Map, island, full);
            var stops = MapRoute.Stops(Map, island);
            foreach (var spot in spots)
            {
                var where = $"{island.Name}: {spot.Kind} at {spot.At}";
                // Spots that block the walker and low ones that do not have separate distances to
                // keep from the route.
                var clearance = spot.Blocks ? MapScenery.ROUTE_CLEARANCE : MapScenery.LOW_ROUTE_CLEARANCE;
                // The distance is taken from the spot's centre, so its radius is added to reach
                // its edge. The pad, water and house checks below look at the centre alone.
                Assert.True(MapRoute.Distance(legs, spot.At) >= spot.Radius + clearance, where + " is on the route");
                Assert.All(stops, s => Assert.True(Vector2.Distance(s, spot.At) >= MapScenery.LANDMARK_CLEARANCE, where + " is on a pad"));
                Assert.True(MapShapes.Contains(island.Outline, spot.At), where + " is off the island");
                Assert.DoesNotContain(island.Water, w => MapShapes.Contains(w, spot.At));
                Assert.DoesNotContain(island.Houses, h => MapShapes.Contains(MapNavigation.Footprint(h), spot.At));
            }
        }
    }

    [Fact]
    public void What_blocks_is_a_round_footprint_of_the_navigation_mesh_and_flowers_are_not()
    {
        var sources = MapNavigation.Sources(Map);
        var bare = MapNavigation.Sources(Map, withScenery: false);
        for (var i = 0; i < Map.Islands.Count; i++)
        {
            var spots = MapScenery.Of(Map, i);
            // Sources follow the order of the islands, so one index serves both lists. Except
            // leaves the round obstacles that only the scenery adds, in their original order, and
            // the next check relies on that order matching the spots.
            var added = sources[i].RoundObstacles.Except(bare[i].RoundObstacles).ToList();
            Assert.Equal(spots.Where(s => s.Blocks).Select(s => new NavRoundObstacle(s.At, s.Radius)), added);
            // Without a spot that does not block, the comparison above would say nothing about
            // such spots being left out.
            Assert.Contains(spots, s => !s.Blocks);
        }
    }

    [Fact]
    public void A_small_island_scatters_the_same_way_twice_and_never_on_its_leg()
    {
        var map = SmallMap();
        var island = map.Islands[0];
        // The leg runs along X = 0 for 80 units, so a spot's distance from it is simply the size
        // of its X.
        Vector2[] leg = [new(0, -40), new(0, 40)];
        var first = MapScenery.Scatter(map, island, [leg]);
        var second = MapScenery.Scatter(map, island, [leg]);
        Assert.NotEmpty(first);
        // Equal in content and order, so the scatter must depend on its arguments alone.
        Assert.Equal(first, second);
        Assert.All(first, s => Assert.True(MathF.Abs(s.At.X) >= s.Radius + MapScenery.LOW_ROUTE_CLEARANCE - 1e-3f, $"{s.Kind} at {s.At}"));
    }

    /// <summary>
    /// A bare square island of 100 by 100 inside a field of 120 by 120. With no water, houses or
    /// other objects, only the outline, the two markers and the leg can limit the scatter.
    /// </summary>
    private static MapFile SmallMap() => new()
    {
        FileName = "small.json",
        Start = new Vector2(0, -40),
        AgentRadius = 1.5f,
        Camera = new MapCamera(150, 55, -90, Vector3.Zero, 50, new Vector3(0, 400, 0), new Vector3(90, 0, 0), 120),
        FieldMin = new Vector2(-60),
        FieldMax = new Vector2(60),
        Warps = [],
        Islands =
        [
            new MapIsland
            {
                World = 0, Name = "Small", Theme = 0, Height = 0,
                Outline = [new(-50, -50), new(50, -50), new(50, 50), new(-50, 50)],
                Markers = [new MapMarker(0, new Vector2(0, -40)), new MapMarker(1, new Vector2(0, 40))],
                Trees = [], Rocks = [], Water = [], Bridges = [], Houses = [], Signs = [], Flags = [],
            },
        ],
    };
}
