/*
 * Enters the map scene and checks the route it holds: the order of landmarks in each world, the
 * stored path between neighbours, and the lookups by landmark, direction and position. Paths are
 * stored once per pair under a forward key, and the backward lookups resolve to that same entry.
 * The legs drawn as a trail are compared with those stored paths, so picture and walk cannot drift
 * apart. The remaining tests read the labels on warps and level markers. xUnit makes a new
 * instance for each test case, so each one has its own entered scene.
 */
using System.Numerics;
using Flagrun.Game.Core;
using Flagrun.Game.Templates.Map;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The route the shipped map gives, its 17 paths, and the lookups over it.</summary>
public sealed class MapRouteTests : IDisposable
{
    private readonly MapFixture _map = new();

    public MapRouteTests()
    {
        _map.EnterFresh(1);
        _map.Host.Step();
    }

    public void Dispose() => _map.Dispose();

    /// <summary>
    /// Short forms for the expected routes. A level carries its level number, a warp the world it
    /// stands in: F(0) closes world 0 and B(1) opens world 1.
    /// </summary>
    private static LandmarkData L(int level) => new(LandmarkType.Level, level);

    private static LandmarkData F(int world) => new(LandmarkType.Warp_Forward, world);

    private static LandmarkData B(int world) => new(LandmarkType.Warp_Backward, world);

    [Fact]
    public void Each_world_chains_its_warps_and_levels_in_route_order()
    {
        // The first world has no warp back and the last none forward, so only the middle route has
        // a warp at both ends.
        Assert.Equal([L(0), L(1), L(2), L(3), L(4), F(0)], _map.Paths.RouteOf(0)!);
        Assert.Equal([B(1), L(5), L(6), L(7), L(8), L(9), L(10), F(1)], _map.Paths.RouteOf(1)!);
        Assert.Equal([B(2), L(11), L(12), L(13), L(14), L(15)], _map.Paths.RouteOf(2)!);
    }

    [Fact]
    public void The_seventeen_paths_join_neighbours_and_take_one_and_a_half_to_three_seconds_at_walking_speed()
    {
        // Routes of 6, 8 and 6 landmarks give 5 + 7 + 5 = 17 neighbouring pairs. No path joins two
        // worlds.
        Assert.Equal(17, _map.Paths.paths.Count);
        foreach (var ((from, to), path) in _map.Paths.paths)
        {
            Assert.Equal(Engine.Navigation.NavMeshPathStatus.PathComplete, path.Status);
            Assert.True(path.Corners.Count >= 2, $"{from} -> {to} has {path.Corners.Count} corners");
            // Height is left out, so a corner on the ground still matches a landmark placed higher
            // or lower. The limit is the walker's own threshold for a valid path.
            Assert.True(Flat(path.Corners[0] - _map.Paths.SearchLandmarkPosition(from)) < SelectPlayerAgent.SELECT_PLAYER_AGENT_PATH_VALID_THRESHOLD, $"{from} -> {to} starts at its landmark");
            Assert.True(Flat(path.Corners[^1] - _map.Paths.SearchLandmarkPosition(to)) < SelectPlayerAgent.SELECT_PLAYER_AGENT_PATH_VALID_THRESHOLD, $"{from} -> {to} ends at its landmark");
            // Moving a marker or changing the walker's speed shifts this time, so either edit can
            // push a leg out of the range.
            var seconds = path.Length() / _map.Walker.speed;
            Assert.InRange(seconds, 1.5f, 3f);
        }
    }

    [Fact]
    public void The_trail_drawn_on_each_island_runs_along_the_stored_paths_leg_by_leg()
    {
        var map = MapFixture.ShippedMap;
        var navigation = MapNavigation.MeshOf(map);
        for (var w = 0; w < map.Islands.Count; w++)
        {
            var route = _map.Paths.RouteOf(w)!;
            var legs = MapRoute.Legs(map, map.Islands[w], navigation);
            Assert.Equal(legs, MapRoute.LegsOf(map, w));
            // LegsOf hands out the same object on every call, so what one caller changed in it the
            // others would see.
            Assert.Same(MapRoute.LegsOf(map, w), MapRoute.LegsOf(map, w));
            Assert.Equal(route.Count - 1, legs.Count);
            for (var i = 1; i < route.Count; i++)
            {
                var stored = _map.Paths.paths[(route[i - 1], route[i])].Corners.Select(c => new Vector2(c.X, c.Z));
                // Corner for corner and without tolerance, once the stored 3D corners are
                // flattened to X and Z.
                Assert.Equal(stored, legs[i - 1]);
            }
        }
    }

    /// <summary>
    /// The default landmark stands for no neighbour. A warp ends the search at its world's border,
    /// so F(0) forward does not lead to B(1). Default is also distinct from level 0, which has a
    /// neighbour ahead.
    /// </summary>
    public static TheoryData<LandmarkData, bool, LandmarkData> NextCases => new()
    {
        { L(4), true, F(0) },
        { F(0), true, default },
        { B(1), false, default },
        { L(0), false, default },
        { L(6), false, L(5) },
        { B(1), true, L(5) },
        { L(10), true, F(1) },
        { L(15), true, default },
        { L(11), false, B(2) },
        { default, true, default },
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void The_next_landmark_stays_inside_its_world(LandmarkData from, bool isForward, LandmarkData expected) =>
        Assert.Equal(expected, _map.Paths.SearchNextLandmark(from, isForward));

    [Fact]
    public void Going_back_uses_the_stored_forward_path_of_the_pair()
    {
        // The key is put in forward order whichever way is asked, so level 6 going back gives (5,
        // 6). Its corners therefore run from 5 to 6 in both directions.
        Assert.Equal((L(5), L(6)), _map.Paths.SearchLandmarkKey(L(6), false));
        Assert.Same(_map.Paths.SearchPathWithLandmark(L(5), true), _map.Paths.SearchPathWithLandmark(L(6), false));
        Assert.Null(_map.Paths.SearchPathWithLandmark(F(0), true));
        Assert.Null(_map.Paths.SearchPathWithLandmark(B(1), false));
    }

    /// <summary>
    /// Levels 10 and 11 sit on either side of a world border. Level 16 is one past the last, and
    /// like the default it gives -1.
    /// </summary>
    public static TheoryData<LandmarkData, int> WorldCases => new()
    {
        { F(0), 0 }, { B(1), 1 }, { L(10), 1 }, { L(11), 2 }, { default, -1 }, { L(16), -1 },
    };

    [Theory]
    [MemberData(nameof(WorldCases))]
    public void A_landmark_belongs_to_the_first_world_that_lists_it(LandmarkData landmark, int world) =>
        Assert.Equal(world, _map.Paths.DetectWorldWithLandmark(landmark));

    [Fact]
    public void Positions_and_the_nearest_landmark_come_from_the_scene_objects()
    {
        Assert.Equal(_map.MarkerPosition(3), _map.Paths.SearchLandmarkPosition(L(3)));
        // A landmark that is not on the map gives the zero vector, not an exception.
        Assert.Equal(Vector3.Zero, _map.Paths.SearchLandmarkPosition(default));
        Assert.Equal(L(7), _map.Paths.SearchNearestLandmark(_map.MarkerPosition(7) + new Vector3(3f, 0f, 2f)));

        // Exactly between two markers, the one earlier in world and route order wins.
        var middle = (_map.MarkerPosition(2) + _map.MarkerPosition(3)) * 0.5f;
        Assert.Equal(L(2), _map.Paths.SearchNearestLandmark(middle));
    }

    [Fact]
    public void The_warps_name_the_world_they_lead_to()
    {
        // Keyed by the world a warp stands in and the world it leads to. ToDictionary throws on a
        // repeated key, so two warps with the same pair would fail here.
        var labels = _map.Host.Scene.FindObjectsOfType<SelectWarp>().ToDictionary(w => (w.worldId, w.targetWarp!.worldId), w => w.targetText!.Text);
        // World ids count from 0 and labels from 1, so target 1 reads WORLD 2.
        Assert.Equal("WORLD 2", labels[(0, 1)]);
        Assert.Equal("WORLD 1", labels[(1, 0)]);
        Assert.Equal("WORLD 3", labels[(1, 2)]);
        Assert.Equal("WORLD 2", labels[(2, 1)]);
    }

    [Fact]
    public void Markers_show_tutorial_or_world_stage_labels()
    {
        var labels = _map.Host.Scene.FindObjectsOfType<SelectLevel>().ToDictionary(l => l.levelId, l => l.levelText!.Text);
        Assert.Equal(Define.STAGE_TEXT_TUTORIAL, labels[0]);
        Assert.Equal(Define.STAGE_TEXT_TUTORIAL, labels[5]);
        Assert.Equal("1-1", labels[1]);
        Assert.Equal(16, labels.Count);
    }

    /// <summary>
    /// Horizontal length of a difference between two points.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
