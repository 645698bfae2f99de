/*
 * Checks paths over a navigation mesh: where they turn, how long they are, and what comes back
 * when an end is off the mesh or out of reach. A test builds a mesh from a small island, has it
 * fill a path object, then reads the path's corners, status and length. The same path object may
 * be filled again, and a failed query must leave it empty and invalid. The last tests use a larger
 * town with random points, and measure path lengths against an exact search over the mesh's
 * vertices.
 */
using System.Numerics;
using Flagrun.Engine.Navigation;
using static Flagrun.Engine.Tests.Navigation.NavIslands;

namespace Flagrun.Engine.Tests.Navigation;

public sealed class NavMeshPathTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The first value selects the mesh, and the last lists the expected corners as (x, z). In the
    /// U, the inner corners (3, 3) and (7, 3) move 0.5 out on both axes, to (2.5, 2.5) and (7.5,
    /// 2.5).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector2[]> Paths => new()
    {
        // Open ground: straight there.
        { "open", At(1, 1), At(9, 8), [new(1, 1), new(9, 8)] },

        // Round the block, which is 0.5 wider each side for the agent; both sides are equally long.
        { "block", At(5, 1), At(5, 9), [new(5, 1), new(3.5f, 1.5f), new(3.5f, 8.5f), new(5, 9)] },

        // Up one arm of the U, along its bottom, up the other: the two inner corners, pushed out by the radius.
        { "u", At(1.5f, 9), At(8.5f, 9), [new(1.5f, 9), new(2.5f, 2.5f), new(7.5f, 2.5f), new(8.5f, 9)] },
    };

    /// <summary>
    /// Any other name gets the U, so a new row with its own shape needs its own arm here.
    /// </summary>
    private static NavMesh MeshFor(string island) => island switch
    {
        "open" => Build(0.5f, Square()),
        "block" => Build(0.5f, SquareWithBlock()),
        _ => Build(0.5f, U()),
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_turns_at_the_true_corners_and_is_as_long_as_they_are(string island, Vector3 from, Vector3 to, Vector2[] expected)
    {
        var mesh = MeshFor(island);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(from, to, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Checked before the loop, which uses the expected count to index the path's corners.
        Assert.Equal(expected.Length, path.Corners.Count);
        var expectedLength = 0f;
        for (var i = 0; i < expected.Length; i++)
        {
            var corner = path.Corners[i];

            // Round the block either side is right: compare the mirror image when the path went right.
            var x = island == "block" && path.Corners[1].X > 5 ? 10 - corner.X : corner.X;
            // Mirroring is about x = 5, the middle of the square: a right-hand corner at 6.5
            // becomes 10 - 6.5 = 3.5.
            Assert.Equal(expected[i].X, x, Tolerance);
            Assert.Equal(expected[i].Y, corner.Z, Tolerance);
            Assert.Equal(0f, corner.Y);
            if (i > 0)
            {
                // The length is summed from the hand-written corners, not from the path, so it
                // checks Length independently.
                expectedLength += Vector2.Distance(expected[i - 1], expected[i]);
            }
        }

        Assert.Equal(expectedLength, path.Length(), 2);
    }

    [Fact]
    public void Corners_lie_at_the_island_height()
    {
        // The height 3.25 is exact in a float, so the corners can be compared without a tolerance.
        var mesh = Build(0.5f, Square(height: 3.25f, obstacles: [Rect(4, 2, 6, 8)]));
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(At(5, 1, 3.25f), At(5, 9, 3.25f), path));

        Assert.All(path.Corners, c => Assert.Equal(3.25f, c.Y));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void No_corner_comes_closer_to_a_footprint_than_the_agent_radius(float radius)
    {
        var island = Square(obstacles: [Rect(4, 2, 6, 8)]);
        island.RoundObstacles = [new NavRoundObstacle(new Vector2(2, 5), 0.5f), new NavRoundObstacle(new Vector2(8, 5), 0.5f)];
        var mesh = Build(radius, island);
        var path = new NavMeshPath();

        // Start and target move inwards with the radius, so they stay 0.5 inside the walkable edge
        // in each row.
        Assert.True(mesh.CalculatePath(At(5, 0.5f + radius), At(5, 9.5f - radius), path));

        // A straight path would have just its two ends and test nothing about turning round the
        // block.
        Assert.True(path.Corners.Count > 2);
        foreach (var c in path.Corners)
        {
            var p = new Vector2(c.X, c.Z);
            // Clamping gives the nearest point of the block, so this is the gap to its side or
            // corner, and 0 for a point inside it.
            var block = Vector2.Distance(p, Vector2.Clamp(p, new Vector2(4, 2), new Vector2(6, 8)));
            Assert.True(block >= radius - Tolerance, $"corner {p} is {block} from the block");
            foreach (var tree in island.RoundObstacles)
            {
                var gap = Vector2.Distance(p, tree.Center) - tree.Radius;
                Assert.True(gap >= radius - Tolerance, $"corner {p} is {gap} from the tree at {tree.Center}");
            }

            // The shore counts as well: with radius 0.5, corners must stay between 0.5 and 9.5 on
            // both axes.
            Assert.InRange(c.X, radius - Tolerance, 10 - radius + Tolerance);
            Assert.InRange(c.Z, radius - Tolerance, 10 - radius + Tolerance);
        }
    }

    [Fact]
    public void No_path_joins_two_islands()
    {
        var mesh = Build(0.5f, Square("west"), Square("east", offsetX: 20));
        var path = new NavMeshPath();
        // Fills the path first, so the refused query below has old corners and a complete status
        // to clear away.
        Assert.True(mesh.CalculatePath(At(1, 1), At(2, 2), path));

        Assert.False(mesh.CalculatePath(At(5, 5), At(25, 5), path));

        Assert.Empty(path.Corners);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0f, path.Length());
        Assert.Equal(2, mesh.IslandCount);
    }

    [Fact]
    public void A_target_walled_off_on_the_same_island_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // The wall runs past both edges, cutting the square in two.
        var mesh = Build(0.5f, Square(obstacles: [Rect(4, -1, 6, 11)]));
        var path = new NavMeshPath();

        // A partial path still returns true, so a caller who needs to arrive has to look at the
        // status.
        Assert.True(mesh.CalculatePath(At(2, 5), At(8, 5), path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        var end = path.Corners[^1];
        // The wall begins at x = 4 and grows by 0.5, so the nearest reachable point to (8, 5) is
        // (3.5, 5).
        Assert.Equal(3.5f, end.X, Tolerance);
        Assert.Equal(5f, end.Z, Tolerance);
    }

    /// <summary>
    /// Being off in height counts as well as being off sideways: 1.5 above is accepted, 30 above is
    /// not. Refused rows have no first corner, and their last value is not read.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, Vector2> OffMesh => new()
    {
        // Beside the island, within reach: moved onto the nearest point (the edge, 0.5 in for the radius).
        { "start beside the west edge", At(-1, 5), At(5, 5), true, new(0.5f, 5) },
        { "start past a corner", At(-1, -1), At(5, 5), true, new(0.5f, 0.5f) },
        { "start a little above", At(2, 5, 1.5f), At(5, 5), true, new(2, 5) },
        { "start too far out", At(-20, 5), At(5, 5), false, default },
        { "target too far out", At(5, 5), At(5, 40), false, default },
        { "start high above", At(5, 5, 30), At(5, 6), false, default },
    };

    [Theory]
    [MemberData(nameof(OffMesh))]
    public void Points_a_little_off_the_mesh_are_moved_onto_it_first(string what, Vector3 from, Vector3 to, bool found, Vector2 first)
    {
        var mesh = Build(0.5f, Square());
        var path = new NavMeshPath();

        Assert.True(found == mesh.CalculatePath(from, to, path), what);

        if (found)
        {
            Assert.Equal(first.X, path.Corners[0].X, Tolerance);
            Assert.Equal(first.Y, path.Corners[0].Z, Tolerance);
            Assert.Equal(0f, path.Corners[0].Y);
            // In the rows that succeed the target is already on the mesh, so it must come back
            // unchanged as the last corner.
            Assert.Equal(to, path.Corners[^1]);
        }
        else
        {
            Assert.Empty(path.Corners);
            Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        }
    }

    [Fact]
    public void The_same_query_reuses_the_path_and_gives_the_same_corners()
    {
        var mesh = Build(0.5f, U());
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(At(1.5f, 9), At(8.5f, 9), path));
        // Copies the corners, because the calls below refill the same path object.
        var first = path.Corners.ToArray();

        // A different query in between must leave nothing behind in the mesh's buffers.
        Assert.True(mesh.CalculatePath(At(8.5f, 1), At(1, 1), path));
        Assert.True(mesh.CalculatePath(At(1.5f, 9), At(8.5f, 9), path));

        Assert.Equal(first, path.Corners);
    }

    [Fact]
    public void A_start_and_target_in_one_place_give_both_ends()
    {
        var mesh = Build(0.5f, Square());
        var path = new NavMeshPath();

        // No distance to walk still counts as a path, with start and end as two separate corners
        // and a length of 0.
        Assert.True(mesh.CalculatePath(At(3, 3), At(3, 3), path));

        Assert.Equal([At(3, 3), At(3, 3)], path.Corners);
        Assert.Equal(0f, path.Length());
    }

    [Fact]
    public void Clearing_a_path_empties_it_and_marks_it_invalid()
    {
        var mesh = Build(0.5f, Square());
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(At(1, 1), At(9, 9), path));

        path.ClearCorners();

        Assert.Empty(path.Corners);
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    [Fact]
    public void On_a_crowded_island_every_leg_of_every_path_is_walkable_and_no_shorter_than_the_straight_line()
    {
        var mesh = Build(0.5f, Town());
        // A fixed seed repeats the same points on each run, so a failure can be looked at again by
        // its path number.
        var random = new Random(3);
        var path = new NavMeshPath();
        for (var n = 0; n < 200; n++)
        {
            var from = RandomPoint(mesh, random);
            var to = RandomPoint(mesh, random);

            Assert.True(mesh.CalculatePath(from, to, path));

            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            Assert.Equal(from, path.Corners[0]);
            Assert.Equal(to, path.Corners[^1]);
            // No route can be shorter than the straight line. The tolerance only covers rounding
            // in the summed length.
            Assert.True(path.Length() >= Vector3.Distance(from, to) - Tolerance);
            for (var i = 1; i < path.Corners.Count; i++)
            {
                // A surface move stops at the walkable edge, so falling short of the next corner
                // means the leg cuts through a house, a tree or the shore.
                var reached = mesh.MoveAlongSurface(path.Corners[i - 1], path.Corners[i]);
                Assert.True(Vector3.Distance(reached, path.Corners[i]) < 0.01f, $"path {n}: leg {i} from {path.Corners[i - 1]} to {path.Corners[i]} stops at {reached}");
            }
        }
    }

    [Fact]
    public void Paths_through_a_town_are_close_to_the_shortest_way()
    {
        var mesh = Build(0.5f, Town());
        // Built once for the 200 queries, since working out the legs between all pairs of vertices
        // is the costly part.
        var shortest = new ShortestWays(mesh);
        var random = new Random(5);
        var path = new NavMeshPath();
        var worst = 1f;
        for (var n = 0; n < 200; n++)
        {
            var from = RandomPoint(mesh, random);
            var to = RandomPoint(mesh, random);
            Assert.True(mesh.CalculatePath(from, to, path));

            // Keeps the largest ratio of found to shortest length. At 1.2, a way of 10 units may
            // come out just under 12.
            worst = MathF.Max(worst, path.Length() / shortest.Between(from, to));
        }

        // Corridors judged by their edges' midpoints came out up to half as long again on this town.
        Assert.True(worst < 1.2f, $"a path {worst:0.00} times the shortest way");
    }

    /// <summary>Exact shortest ways over the mesh: Dijkstra over its vertices, joined where a straight move gets through.</summary>
    private sealed class ShortestWays
    {
        private readonly NavMesh _mesh;
        private readonly List<Vector3> _vertices = [];
        private readonly float[,] _legs;

        /// <summary>
        /// Gathers the distinct corner points of the triangles and measures the leg between each
        /// pair. A shortest way round straight-edged obstacles bends only at their corners, and
        /// those are among these vertices, so no other turning points are needed.
        /// </summary>
        public ShortestWays(NavMesh mesh)
        {
            _mesh = mesh;
            foreach (var t in mesh.Triangles)
            {
                foreach (var v in new[] { t.A, t.B, t.C })
                {
                    // Neighbouring triangles share corners, and each should be one node. Exact
                    // equality is used, so points that differ by rounding would stay separate.
                    if (!_vertices.Contains(v))
                    {
                        _vertices.Add(v);
                    }
                }
            }

            var n = _vertices.Count;
            _legs = new float[n, n];
            for (var i = 0; i < n; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    // Each pair is measured in one direction and stored for both. The diagonal
                    // keeps its initial 0.
                    _legs[i, j] = _legs[j, i] = Leg(_vertices[i], _vertices[j]);
                }
            }
        }

        /// <summary>
        /// Runs Dijkstra from a start that need not be a vertex: distances begin as the direct legs
        /// from it, and the target is tried from each vertex as it is settled. The result is
        /// infinite if nothing connects the two.
        /// </summary>
        public float Between(Vector3 from, Vector3 to)
        {
            var n = _vertices.Count;
            // The straight way, if it is open, is the answer to beat. If blocked it is infinite,
            // and any route through a vertex replaces it.
            var best = Leg(from, to);
            var distance = new float[n];
            var done = new bool[n];
            for (var i = 0; i < n; i++)
            {
                distance[i] = Leg(from, _vertices[i]);
            }

            for (var round = 0; round < n; round++)
            {
                var u = -1;
                for (var i = 0; i < n; i++)
                {
                    // Takes the nearest vertex not yet settled. Skipping infinite distances leaves
                    // u at -1 once the remaining ones can't be reached, which ends the search.
                    if (!done[i] && float.IsFinite(distance[i]) && (u < 0 || distance[i] < distance[u]))
                    {
                        u = i;
                    }
                }

                if (u < 0)
                {
                    break;
                }

                done[u] = true;
                // A blocked last leg is infinite, and so is the sum, so it can't lower the best.
                best = MathF.Min(best, distance[u] + Leg(_vertices[u], to));
                for (var v = 0; v < n; v++)
                {
                    // Settled vertices are not skipped, but their distances can't drop: they were
                    // taken in rising order and legs are never negative.
                    distance[v] = MathF.Min(distance[v], distance[u] + _legs[u, v]);
                }
            }

            return best;
        }

        /// <summary>
        /// Gives the straight distance if a surface move from a gets within 0.001 of b, and
        /// infinity if it is held up on the way.
        /// </summary>
        private float Leg(Vector3 a, Vector3 b) =>
            Vector3.Distance(_mesh.MoveAlongSurface(a, b), b) < 1e-3f ? Vector3.Distance(a, b) : float.PositiveInfinity;
    }

    /// <summary>
    /// Draws points in the 40 × 40 square at height 0 until one lies on island 0, the town's only
    /// one. Points in houses, trees or the margins are drawn again, so the mesh must have walkable
    /// ground in that square for the loop to end.
    /// </summary>
    private static Vector3 RandomPoint(NavMesh mesh, Random random)
    {
        while (true)
        {
            var p = At(random.NextSingle() * 40f, random.NextSingle() * 40f);
            if (mesh.IslandOf(p) == 0)
            {
                return p;
            }
        }
    }
}
