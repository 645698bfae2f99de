/*
 * Checks walking on a navigation mesh built from small hand-made islands. Each test builds its own
 * mesh, with an agent radius of 0.5, and then moves, samples or looks up points on it. Expected
 * positions come from the outlines: a 10 by 10 square shrunk by the radius can be walked from 0.5
 * to 9.5 on both axes. The table tests compare single moves and samples with known answers, while
 * the random walks check rules that must hold after every step.
 */
using System.Numerics;
using static Flagrun.Engine.Tests.Navigation.NavIslands;

namespace Flagrun.Engine.Tests.Navigation;

public sealed class NavMeshSurfaceTests
{
    // Points left against a wall sit a hair inside it.
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// Points are written as x, z and then an optional height. A blocked move loses only the part
    /// that runs into the wall: from (5, 5) to (15, 6), x stops at 9.5 while z still reaches 6.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Moves => new()
    {
        { "inside", At(5, 5), At(6, 7), At(6, 7) },
        { "into the east wall, sliding north", At(5, 5), At(15, 6), At(9.5f, 6) },
        { "into the north-east corner", At(5, 5), At(15, 15), At(9.5f, 9.5f) },
        { "straight at the wall", At(5, 5), At(5, 20), At(5, 9.5f) },
        { "along the wall and past its end", At(9.5f, 5), At(9.5f, 30), At(9.5f, 9.5f) },
        { "target height is ignored", At(5, 5), At(6, 5, 7), At(6, 5) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_slides_along_the_boundary_and_never_leaves_the_island(string what, Vector3 from, Vector3 to, Vector3 expected)
    {
        var mesh = Build(0.5f, Square());

        var end = mesh.MoveAlongSurface(from, to);

        Assert.True(Vector3.Distance(expected, end) < Tolerance, $"{what}: ended at {end}");
        // The mesh has one island, index 0, so the end point must also be found by a lookup and
        // not merely lie close to the expected place.
        Assert.Equal(0, mesh.IslandOf(end));
    }

    [Fact]
    public void A_move_into_a_footprint_stops_at_it_and_slides_round_it()
    {
        var mesh = Build(0.5f, SquareWithBlock());

        // Straight at the block's south face (z = 1.5 with the radius): stops there.
        var stopped = mesh.MoveAlongSurface(At(5, 1), At(5, 9));
        Assert.Equal(5f, stopped.X, Tolerance);
        Assert.Equal(1.5f, stopped.Z, Tolerance);

        // Slanting at it: meets the face at x = 4.875 and keeps the westward part of the move, past the corner.
        var slid = mesh.MoveAlongSurface(At(5, 1), At(3, 9));
        // The block's grown corner is at x = 3.5, so the slide runs past it. The northward part
        // given up at the face is not taken up again there, which is why z stays at 1.5.
        Assert.Equal(3f, slid.X, Tolerance);
        Assert.Equal(1.5f, slid.Z, Tolerance);
    }

    [Theory]
    [InlineData("block", 6f)]
    [InlineData("town", 3f)]
    [InlineData("town", 0.1f)]
    public void Many_random_moves_never_enter_a_footprint_or_leave_the_island(string name, float reach)
    {
        const float radius = 0.5f;
        var island = name == "block" ? SquareWithBlock() : Town();
        var mesh = Build(radius, island);
        var size = name == "block" ? 10f : 40f;
        // A fixed seed repeats the same walk on every run, so the move number in a failure message
        // can be reached again.
        var random = new Random(7);
        var position = At(1, 1);
        for (var i = 0; i < 5000; i++)
        {
            // Each axis gets a step between minus half and plus half of the reach: 6 allows up to
            // 3 units, enough to aim right across the block, while 0.1 creeps along edges.
            var step = new Vector3((random.NextSingle() - 0.5f) * reach, 0f, (random.NextSingle() - 0.5f) * reach);
            position = mesh.MoveAlongSurface(position, position + step);

            var p = new Vector2(position.X, position.Z);
            Assert.True(ClearanceFromFootprints(island, p) >= radius - Tolerance, $"move {i} ended {ClearanceFromFootprints(island, p)} from a footprint at {p}");
            // The outer border is checked apart from the footprints. For "block" this allows 0.498
            // to 9.502 on each axis.
            Assert.InRange(position.X, radius - Tolerance, size - radius + Tolerance);
            Assert.InRange(position.Z, radius - Tolerance, size - radius + Tolerance);
            Assert.Equal(0, mesh.IslandOf(position));
        }
    }

    /// <summary>
    /// Runs two identical walks side by side, one searching for its triangle on each move and one
    /// passing on the triangle it ended in. The hint may only save work; it must not alter a
    /// result.
    /// </summary>
    [Theory]
    [InlineData("block", 6f)]
    [InlineData("town", 3f)]
    [InlineData("town", 0.1f)]
    [InlineData("stacked", 2f)]
    public void Moves_that_start_from_the_last_triangle_end_exactly_where_the_full_search_puts_them(string name, float reach)
    {
        // "stacked": two islands over one another, where the last triangle alone cannot tell which holds a point.
        var mesh = name switch
        {
            "block" => Build(0.5f, SquareWithBlock()),
            "town" => Build(0.5f, Town()),
            _ => Build(0.5f, Square("low"), Square("high", height: 0.5f), Square("beside", offsetX: 20)),
        };
        var random = new Random(13);
        var searched = At(1, 1);
        var hinted = searched;
        // Minus one means no triangle is known yet. Each move then writes back the triangle for
        // the next one to start from.
        var triangle = -1;
        for (var i = 0; i < 5000; i++)
        {
            var step = new Vector3((random.NextSingle() - 0.5f) * reach, 0f, (random.NextSingle() - 0.5f) * reach);
            searched = mesh.MoveAlongSurface(searched, searched + step);
            hinted = mesh.MoveAlongSurface(hinted, hinted + step, ref triangle);

            // Compared without a tolerance: each walk goes on from its own result, so even a tiny
            // difference would be carried into later moves.
            Assert.Equal(searched, hinted);

            // Any triangle at all as the starting guess, near or far, gives the scan's answer.
            var guess = random.Next(-1, mesh.TriangleCount);
            // The point may fall off the mesh, so the two lookups must also agree on finding
            // nothing.
            var point = At(searched.X + ((random.NextSingle() - 0.5f) * reach), searched.Z + ((random.NextSingle() - 0.5f) * reach), searched.Y);
            Assert.Equal(mesh.FindTriangle(point), mesh.FindTriangle(point, guess));
            Assert.Equal(mesh.FindTriangle(point), mesh.FindTriangle(point, mesh.FindTriangle(searched)));
        }
    }

    [Fact]
    public void A_move_takes_the_height_of_the_island_it_is_on()
    {
        var mesh = Build(0.5f, Square("low"), Square("high", height: 4, offsetX: 20));

        // The start height of 0 is 4 below this island, yet the result takes the island's own
        // height. The next line does the same from above.
        Assert.Equal(4f, mesh.MoveAlongSurface(At(25, 5, 0), At(26, 5, 0)).Y);
        Assert.Equal(0f, mesh.MoveAlongSurface(At(5, 5, 4), At(6, 5, 4)).Y);

        // Pushing from the low island towards the high one stops at the low island's edge.
        var end = mesh.MoveAlongSurface(At(5, 5), At(25, 5));
        // The walkable parts end at x = 9.5 and begin again at 20.5, and a move does not jump the
        // gap.
        Assert.Equal(9.5f, end.X, Tolerance);
        Assert.Equal(0, mesh.IslandOf(end));
    }

    /// <summary>
    /// At (-1, 4) the nearest walkable point is 1.5 away, so a reach of 2 finds it and a reach of 1
    /// does not. The corner case is 2, 2 and 1 away along the axes, a distance of exactly 3, and a
    /// reach of 3 must still find it.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3> Samples => new()
    {
        { "on the mesh", At(3, 4), 0.1f, true, At(3, 4) },
        { "above it", At(3, 4, 1), 2f, true, At(3, 4) },
        { "beside it", At(-1, 4), 2f, true, At(0.5f, 4) },
        { "beside it, out of reach", At(-1, 4), 1f, false, At(-1, 4) },
        { "inside the block", At(4.5f, 5), 2f, true, At(3.5f, 5) },
        { "off a corner", At(11.5f, 11.5f, 1), 3f, true, At(9.5f, 9.5f) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_point_within_reach(string what, Vector3 point, float reach, bool found, Vector3 expected)
    {
        var mesh = Build(0.5f, SquareWithBlock());

        Assert.True(found == mesh.SamplePosition(point, reach, out var onMesh), what);

        // Checked for misses too: when nothing is in reach, the point handed in comes back
        // unchanged.
        Assert.True(Vector3.Distance(expected, onMesh) < Tolerance, $"{what}: got {onMesh}");
    }

    [Fact]
    public void Island_of_a_point_follows_the_walkable_area()
    {
        // Islands are numbered in the order they are passed to the build, so the block's square is
        // 0 and "east" is 1.
        var mesh = Build(0.5f, SquareWithBlock(), Square("east", height: 2, offsetX: 20));

        Assert.Equal(0, mesh.IslandOf(At(1, 1)));
        Assert.Equal(1, mesh.IslandOf(At(21, 1, 2)));
        // The three misses are different: inside the block, in the gap between the islands, and
        // within the 0.5 margin along the outer edge.
        Assert.Equal(-1, mesh.IslandOf(At(5, 5)));
        Assert.Equal(-1, mesh.IslandOf(At(15, 5)));
        Assert.Equal(-1, mesh.IslandOf(At(0.2f, 5)));
    }

    [Fact]
    public void Of_two_islands_stacked_above_each_other_the_one_nearest_in_height_is_chosen()
    {
        var mesh = Build(0.5f, Square("ground"), Square("deck", height: 10));

        Assert.Equal(0, mesh.IslandOf(At(5, 5, 1)));
        Assert.Equal(1, mesh.IslandOf(At(5, 5, 9)));
        // The move picks its island by the start height as well: 9 is nearer to the deck at 10
        // than to the ground at 0.
        Assert.Equal(10f, mesh.MoveAlongSurface(At(5, 5, 9), At(6, 6, 9)).Y);
    }
}
