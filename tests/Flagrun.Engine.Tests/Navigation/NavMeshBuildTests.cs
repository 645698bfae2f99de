/*
 * Checks how island outlines, footprints and an agent radius become a triangle mesh, and which
 * inputs are refused. The refusal tests match the exception's text and the island it names. The
 * others build a mesh and compare its total triangle area with one worked out by hand, or compare
 * two builds with each other. Areas are summed by a helper that ignores winding, so a separate
 * test checks the direction of the triangles.
 */
using System.Numerics;
using Flagrun.Engine.Navigation;
using static Flagrun.Engine.Tests.Navigation.NavIslands;

namespace Flagrun.Engine.Tests.Navigation;

public sealed class NavMeshBuildTests
{
    /// <summary>
    /// Each row gives a label, the island, the agent radius and how the message must begin. The
    /// two-point outline lists three points, but the last repeats the first, leaving 2 distinct.
    /// The ledge is 0.8 deep, while a radius of 0.5 from both sides needs more than 1.
    /// </summary>
    public static TheoryData<string, NavIslandSource, float, string> BadIslands => new()
    {
        {
            "bow tie",
            new NavIslandSource { Name = "bow", Outline = [new(0, 0), new(10, 10), new(10, 0), new(0, 10)] },
            0.5f,
            "Navigation island 'bow': the outline is not a simple polygon"
        },
        {
            "two points",
            new NavIslandSource { Name = "line", Outline = [new(0, 0), new(10, 0), new(0, 0)] },
            0.5f,
            "Navigation island 'line': outline has 2 distinct points; a walkable outline needs at least 3"
        },
        {
            "all in a row",
            new NavIslandSource { Name = "row", Outline = [new(0, 0), new(5, 0), new(10, 0)] },
            0.5f,
            "Navigation island 'row': the outline"
        },
        {
            "not a number",
            new NavIslandSource { Name = "nan", Outline = [new(0, 0), new(float.NaN, 0), new(0, 10)] },
            0.5f,
            "Navigation island 'nan': outline point 1 is not a finite number"
        },
        {
            "height not a number",
            new NavIslandSource { Name = "sky", Height = float.PositiveInfinity, Outline = Rect(0, 0, 10, 10) },
            0.5f,
            "Navigation island 'sky': height is not a finite number"
        },
        {
            "footprint crossing itself",
            new NavIslandSource { Name = "rock", Outline = Rect(0, 0, 10, 10), Obstacles = [[new(2, 2), new(4, 4), new(4, 2), new(2, 4)]] },
            0.5f,
            "Navigation island 'rock': obstacle 0 is not a simple polygon"
        },
        {
            "footprint of one point",
            new NavIslandSource { Name = "post", Outline = Rect(0, 0, 10, 10), Obstacles = [[new(2, 2)]] },
            0.5f,
            "Navigation island 'post': obstacle 0 has 1 distinct points; a footprint (give round things as round obstacles) needs at least 3"
        },
        {
            "round thing without size",
            new NavIslandSource { Name = "tree", Outline = Rect(0, 0, 10, 10), RoundObstacles = [new(new Vector2(5, 5), 0)] },
            0.5f,
            "Navigation island 'tree': round obstacle 0 has radius 0; it must be a positive number"
        },
        {
            "covered by a footprint",
            new NavIslandSource { Name = "rooftop", Outline = Rect(0, 0, 10, 10), Obstacles = [Rect(-1, -1, 11, 11)] },
            0.5f,
            "Navigation island 'rooftop': nothing walkable is left after taking away the obstacles and keeping 0.5 from every edge"
        },
        {
            "narrower than the agent",
            new NavIslandSource { Name = "ledge", Outline = Rect(0, 0, 10, 0.8f) },
            0.5f,
            "Navigation island 'ledge': nothing walkable is left"
        },
    };

    [Theory]
    [MemberData(nameof(BadIslands))]
    public void A_bad_island_is_an_error_that_names_it_and_what_is_wrong(string what, NavIslandSource island, float radius, string message)
    {
        // A sound island goes first, so the error has to pick out the second one and not just the
        // start of the list.
        var good = Square("good");

        var e = Assert.Throws<NavMeshBuildException>(() => NavMesh.Build([good, island], radius));

        // Only the beginning is compared, because some rows leave the end of the message open.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Equal(island.Name, e.IslandName);
    }

    [Fact]
    public void An_unnamed_island_is_named_by_its_place_in_the_list()
    {
        // Places count from zero, so the second island is '#1'. The radius of 0 is valid here,
        // which leaves the outline as the only thing to report.
        var e = Assert.Throws<NavMeshBuildException>(() => NavMesh.Build([Square(), new NavIslandSource { Outline = [new(0, 0)] }], 0f));

        Assert.StartsWith("Navigation island '#1': outline has 1 distinct points", e.Message);
    }

    /// <summary>
    /// NaN has a row of its own because it compares false with any number: a test for less than
    /// zero alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_agent_radius_is_refused(float radius)
    {
        var e = Assert.Throws<NavMeshBuildException>(() => NavMesh.Build([Square()], radius));

        Assert.Contains("agent radius", e.Message);
    }

    [Fact]
    public void No_islands_is_an_error()
    {
        Assert.Throws<NavMeshBuildException>(() => NavMesh.Build([], 0.5f));
    }

    [Fact]
    public void Outlines_either_way_round_and_closed_or_open_give_the_same_area()
    {
        var open = Build(0.5f, Square());
        // Runs the other way round from the square and repeats its first point at the end. Neither
        // may change the result.
        Vector2[] clockwiseClosed = [new(0, 0), new(0, 10), new(10, 10), new(10, 0), new(0, 0)];
        var closed = Build(0.5f, new NavIslandSource { Name = "cw", Outline = clockwiseClosed });

        Assert.Equal(Area(open), Area(closed), 3);
        // The radius comes off both sides: 10 - 2 × 0.5 = 9, and 9 × 9 = 81.
        Assert.Equal(81f, Area(open), 3);
    }

    /// <summary>
    /// The overlapping pair covers 4 + 4 - 1 = 7, since the shared unit square counts once. The
    /// footprint across the shore is 4 wide, but only x from 0 to 2 lies on the island, so 2 × 2 =
    /// 4 goes.
    /// </summary>
    public static TheoryData<string, Vector2[][], float> Footprints => new()
    {
        // Without an agent radius the areas are plain: the 10 × 10 square less what the footprints cover of it.
        { "one inside", [Rect(2, 2, 4, 4)], 100f - 4f },
        { "two overlapping", [Rect(2, 2, 4, 4), Rect(3, 3, 5, 5)], 100f - 7f },
        { "one across the shore", [Rect(-2, 2, 2, 4)], 100f - 4f },
        { "one wholly off the island", [Rect(20, 20, 22, 22)], 100f },
        { "one the other way round", [[new(2, 2), new(2, 4), new(4, 4), new(4, 2)]], 100f - 4f },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void Footprints_take_away_what_they_cover_of_the_island_and_no_more(string what, Vector2[][] footprints, float area)
    {
        var mesh = Build(0f, Square(obstacles: footprints));

        Assert.True(MathF.Abs(area - Area(mesh)) < 1e-3f, $"{what}: {Area(mesh)}");
    }

    [Fact]
    public void Triangles_cover_the_walkable_area_run_counter_clockwise_and_name_their_island()
    {
        // Islands are numbered in the order they are passed, so the block square is 0 and "east"
        // is 1.
        var mesh = Build(0.5f, SquareWithBlock(), Square("east", height: 2, offsetX: 20));

        // 9 × 9 after the radius, less the 3 × 7 block grown by it.
        Assert.Equal(81f - 21f + 81f, Area(mesh), 2);
        foreach (var t in mesh.Triangles)
        {
            // Counter-clockwise is meant with x to the right and z up the page. A zero cross
            // product fails too, so triangles without area are ruled out.
            Assert.True(Cross(t) > 0, $"triangle {t} runs clockwise");
            Assert.Equal(t.Island == 0 ? 0f : 2f, t.A.Y);
        }

        Assert.Contains(mesh.Triangles, t => t.Island == 1);
        Assert.Equal("east", mesh.IslandName(1));
        Assert.Equal(2f, mesh.IslandHeight(1));
    }

    [Fact]
    public void Building_twice_gives_the_same_triangles_and_paths_bit_for_bit()
    {
        // Makes a new source for each build, so the two meshes share no input object and equal
        // results come from the building itself.
        NavIslandSource Island()
        {
            var island = SquareWithBlock();
            island.RoundObstacles = [new NavRoundObstacle(new Vector2(2, 6), 0.6f), new NavRoundObstacle(new Vector2(8.2f, 3.1f), 0.9f)];
            return island;
        }

        var a = Build(0.4f, Island(), U());
        var b = Build(0.4f, Island(), U());
        var pathA = new NavMeshPath();
        var pathB = new NavMeshPath();
        a.CalculatePath(At(5, 0.6f), At(5, 9.4f), pathA);
        b.CalculatePath(At(5, 0.6f), At(5, 9.4f), pathB);

        // Compares without a tolerance, so a build whose order or rounding varied from run to run
        // would fail here.
        Assert.Equal(a.Triangles, b.Triangles);
        Assert.Equal(pathA.Corners, pathB.Corners);
        // Guards the comparison above: two straight lines or two empty paths would match without
        // showing anything about turns.
        Assert.True(pathA.Corners.Count > 2);
    }

    /// <summary>
    /// Twice the signed area in (x, z), positive for counter-clockwise. For A (0, 0), B (1, 0), C
    /// (0, 1) it is 1 × 1 - 0 × 0 = 1; swapping B and C gives -1.
    /// </summary>
    private static float Cross(NavTriangle t) => ((t.B.X - t.A.X) * (t.C.Z - t.A.Z)) - ((t.B.Z - t.A.Z) * (t.C.X - t.A.X));

    /// <summary>
    /// Adds up half the cross product of each triangle. Overlapping triangles would count twice, so
    /// a match with the expected area also speaks against overlaps.
    /// </summary>
    private static float Area(NavMesh mesh)
    {
        var area = 0f;
        foreach (var t in mesh.Triangles)
        {
            area += MathF.Abs(Cross(t)) / 2f;
        }

        return area;
    }
}
