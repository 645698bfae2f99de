/*
 * Builds meshes and pictures from the map data and measures the result, instead of comparing it
 * with stored output. The first class checks the outline helpers on a plain square, then runs
 * island, sea and trail over the shipped map by walking vertices, triangles and colours. The
 * second draws the mini-map and reads pixels back through the same field-to-canvas mapping, and
 * also enters the map scene to compare label colours with the ground tones. The last measures pad
 * meshes made from bare numbers. Ground points are Vector2 values whose Y is the world's Z.
 */
using System.Numerics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Templates.Map;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The island blocks, the sea sheet and the trail, built from the map data.</summary>
public sealed class MapGroundTests
{
    private static MapFile Map => MapFixture.ShippedMap;

    /// <summary>
    /// Ten by ten, so areas are easy to follow: 100 in full. Tests that need the other winding
    /// reverse a copy and leave this shared array as it is.
    /// </summary>
    private static readonly Vector2[] Square = [new(0, 0), new(10, 0), new(10, 10), new(0, 10)];

    /// <summary>
    /// Growing by 2 moves the sides from 0 and 10 to -2 and 12; shrinking by 3 moves them to 3 and
    /// 7. Both windings share the same numbers, because the sign of the distance alone decides
    /// between out and in.
    /// </summary>
    public static TheoryData<bool, float, float, float> OffsetCases => new()
    {
        // winding reversed, distance, expected min corner, expected max corner
        { false, 2f, -2f, 12f },
        { true, 2f, -2f, 12f },
        { false, -3f, 3f, 7f },
        { true, -3f, 3f, 7f },
    };

    [Theory]
    [MemberData(nameof(OffsetCases))]
    public void An_outline_grows_or_shrinks_by_the_distance_along_every_edge_whatever_its_winding(bool reversed, float distance, float low, float high)
    {
        var outline = reversed ? Square.Reverse().ToArray() : Square;
        var moved = MapShapes.Offset(outline, distance);
        foreach (var p in moved)
        {
            // Each coordinate has to sit on one of the two moved sides, within rounding.
            Assert.True(MathF.Abs(p.X - low) < 1e-4f || MathF.Abs(p.X - high) < 1e-4f, $"x {p.X}");
            Assert.True(MathF.Abs(p.Y - low) < 1e-4f || MathF.Abs(p.Y - high) < 1e-4f, $"y {p.Y}");
        }

        // The corner values are the same for both windings, so only the area's sign shows that a
        // reversed outline comes back reversed.
        Assert.Equal(MathF.Sign(MapShapes.SignedArea(outline)), MathF.Sign(MapShapes.SignedArea(moved)));
    }

    /// <summary>
    /// A cell at 8, 8 spans 8 to 12 and keeps 8 to 10 on both axes, so 2 × 2 = 4. At 8, 2 it is cut
    /// on one axis only, 2 × 4 = 8, and at 20, 20 nothing is left.
    /// </summary>
    public static TheoryData<float, float, float> ClipCases => new()
    {
        // cell corner x, z (cell 4 wide), area kept inside the square
        { 2f, 2f, 16f },
        { 8f, 8f, 4f },
        { 8f, 2f, 8f },
        { 20f, 20f, 0f },
    };

    [Theory]
    [MemberData(nameof(ClipCases))]
    public void A_cell_keeps_only_its_part_inside_the_outline(float x, float z, float area)
    {
        // The caller supplies both buffers. Two convex four-sided shapes overlap in at most eight
        // corners, so twelve slots leave room.
        Span<Vector2> output = stackalloc Vector2[12];
        Span<Vector2> scratch = stackalloc Vector2[12];
        ReadOnlySpan<Vector2> cell = [new(x, z), new(x + 4, z), new(x + 4, z + 4), new(x, z + 4)];
        foreach (var outline in new[] { Square, Square.Reverse().ToArray() })
        {
            // Clip returns how many corners it wrote, and only that part of the buffer is
            // meaningful. Zero stands for a cell wholly outside, which counts as area 0 without
            // asking for the area of an empty shape.
            var n = MapShapes.Clip(cell, outline, output, scratch);
            var kept = n == 0 ? 0f : MathF.Abs(MapShapes.SignedArea(output[..n].ToArray()));
            Assert.Equal(area, kept, 3);
        }
    }

    [Fact]
    public void Every_island_top_covers_its_outline_exactly_and_faces_up()
    {
        foreach (var island in Map.Islands)
        {
            // The empty leg list keeps trail stones out of the mesh, so they cannot add to the
            // area summed below.
            var mesh = MapGround.Island(island, []);
            var vertices = mesh.Vertices;
            var indices = mesh.Indices;
            var topArea = 0f;
            for (var i = 0; i < indices.Length; i += 3)
            {
                var a = vertices[indices[i]];
                var b = vertices[indices[i + 1]];
                var c = vertices[indices[i + 2]];
                // Twice the triangle's area in length, and pointing up when the corners are wound
                // to face up.
                var cross = Vector3.Cross(b - a, c - a);
                // Steep sides have a cross product with almost no Y, whose sign rounding can flip.
                // They pass when Y is tiny outright or below a thousandth of the whole length; a
                // triangle that clearly faces down fails both.
                Assert.True(cross.Y >= -1e-3f || MathF.Abs(cross.Y) < 1e-3f * cross.Length(), $"{island.Name}: a triangle faces down");
                // The exact comparison picks the flat top: a triangle of the slope has at least
                // one corner lower down. It relies on the mesh storing the island's height
                // unchanged.
                if (a.Y == island.Height && b.Y == island.Height && c.Y == island.Height)
                {
                    topArea += cross.Y * 0.5f;
                }
            }

            // Compared after rounding to whole units. A hole in the top would make the sum too
            // small, an overlap too large.
            Assert.Equal(MathF.Abs(MapShapes.SignedArea(island.Outline)), topArea, 0);
            Assert.True(mesh.HasColors, $"{island.Name} is vertex-coloured");
        }
    }

    [Fact]
    public void The_island_reaches_down_to_the_sea_and_its_shore_lies_outside_its_outline()
    {
        var island = Map.Islands[0];
        var mesh = MapGround.Island(island, []);
        var lowest = float.MaxValue;
        var widest = 0f;
        var centre = MapMeshes.Centre(island.Outline);
        foreach (var v in mesh.Vertices)
        {
            lowest = MathF.Min(lowest, v.Y);
            widest = MathF.Max(widest, MathF.Abs(v.X - centre.X));
        }

        // The bottom edge may end slightly above sea level but not below it.
        Assert.InRange(lowest, MapGround.SEA_LEVEL, MapGround.SEA_LEVEL + 0.1f);
        var halfWidth = island.Outline.Max(p => MathF.Abs(p.X - centre.X));
        // Skirt, shore and foam follow one another outwards, so their widths add up beyond the
        // outline's own half width. Only X is measured.
        Assert.Equal(halfWidth + MapGround.SKIRT_SPREAD + MapGround.SHORE_WIDTH + MapGround.FOAM_WIDTH, widest, 2);
    }

    [Fact]
    public void The_sea_is_shallow_by_the_shores_and_deep_far_out()
    {
        var sea = MapGround.Sea(Map, 300f);
        var island = Map.Islands[0];
        // The near sample lies 10 east of the easternmost outline point, the far one 280 beyond
        // the field's lowest corner on both axes. Each takes the colour of its closest vertex.
        var near = Nearest(sea, new Vector2(island.Outline.Max(p => p.X) + 10f, 0f));
        var far = Nearest(sea, Map.FieldMin - new Vector2(280f));
        // Shallow water is told by its green, which must lead by more than 0.1, while its blue has
        // to stay below the deep blue plus 0.5.
        Assert.True(near.B < far.B + 0.5f && near.G > far.G + 0.1f, $"near {near}, far {far}");
        Assert.All(sea.Vertices.ToArray(), v => Assert.Equal(MapGround.SEA_LEVEL, v.Y));
    }

    [Fact]
    public void The_trail_stones_follow_each_leg_keep_off_the_pads_and_the_water_and_come_out_the_same_every_time()
    {
        var island = Map.Islands[0];
        var pond = island.Water[0];
        var pondCentre = MapMeshes.Centre(pond);

        // A leg straight across the pond, between two pads far enough apart for stones.
        Vector2[] leg = [pondCentre - new Vector2(0, 40), pondCentre + new Vector2(0, 40)];
        // Stones are appended after the ground's vertices, so this count is where they begin in
        // the meshes built with a leg. The slice below depends on that order.
        var bare = MapGround.Island(island, []).Vertices.Length;
        var first = MapGround.Island(island, [leg]);
        var second = MapGround.Island(island, [leg]);
        // Exact equality: any scatter in the stones has to come out of the input alone, not from a
        // changing seed.
        Assert.Equal(first.Vertices.ToArray(), second.Vertices.ToArray());

        var stones = first.Vertices[bare..].ToArray();
        Assert.NotEmpty(stones);
        foreach (var v in stones)
        {
            var p = new Vector2(v.X, v.Z);
            Assert.True(v.Y >= island.Height - 1e-4f, "stones sit on the ground");
            Assert.True(MapShapes.SegmentDistance(leg[0], leg[1], p) < MapGround.STONE_RADIUS * 3f, $"stone at {p} strays from the leg");
            // The vertices of a stone are tested, not its centre, so its own extent is taken off
            // the clearance.
            Assert.True(Vector2.Distance(p, leg[0]) > MapGround.STONE_PAD_CLEARANCE - (MapGround.STONE_RADIUS * 2.5f), $"stone at {p} on the start pad");
            Assert.True(Vector2.Distance(p, leg[1]) > MapGround.STONE_PAD_CLEARANCE - (MapGround.STONE_RADIUS * 2.5f), $"stone at {p} on the end pad");
            // A vertex may hang over the bank by less than two stone radii; farther inside the
            // pond it fails.
            Assert.True(MapShapes.EdgeDistance(pond, p) < MapGround.STONE_RADIUS * 2f || !MapShapes.Contains(pond, p), $"stone at {p} in the pond");
        }
    }

    /// <summary>
    /// Scans every vertex by flat distance, ignoring height, and returns the colour at the same
    /// index. Of equally near vertices the first wins, and the mesh must have at least one coloured
    /// vertex.
    /// </summary>
    private static Engine.Color Nearest(Mesh mesh, Vector2 p)
    {
        var best = 0;
        var distance = float.MaxValue;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            var d = Vector2.DistanceSquared(new Vector2(vertices[i].X, vertices[i].Z), p);
            if (d < distance)
            {
                distance = d;
                best = i;
            }
        }

        return mesh.Colors[best];
    }
}

/// <summary>The mini-map's picture shows what the scene shows: shores, deep water, and a trail that reads on every ground.</summary>
public sealed class MiniMapPictureTests
{
    private static MapFile Map => MapFixture.ShippedMap;

    [Fact]
    public void Shores_deep_water_and_a_visible_trail_on_every_island()
    {
        var size = MiniMapPicture.PanelSize(Map, 400);
        var canvas = new Engine.UI.SpriteCanvas(400, (int)MathF.Round(size.Y));
        MiniMapPicture.Draw(canvas, Map);
        var left = canvas.Width * MiniMapPicture.LEFT_SHARE;
        var band = canvas.Height * MiniMapPicture.BAND_SHARE;
        var field = Map.FieldMax - Map.FieldMin;
        // The map fills what the left strip and the top band leave free. FieldMin lands on (left,
        // band), and halfway across the field lands halfway across the remaining width. This has
        // to match the mapping used by Draw, or the samples read the wrong places.
        Engine.Color At(Vector2 p) => canvas.GetPixel(
            (int)(left + ((p.X - Map.FieldMin.X) / field.X * (canvas.Width - left))),
            (int)(band + ((p.Y - Map.FieldMin.Y) / field.Y * (canvas.Height - band))));

        var navigation = MapNavigation.MeshOf(Map);
        foreach (var island in Map.Islands)
        {
            var ground = At(MapMeshes.Centre(island.Outline) + new Vector2(0, 3));
            var shoreMiddle = MapGround.SKIRT_SPREAD + (MapGround.SHORE_WIDTH * 0.5f);
            var east = island.Outline.Max(p => p.X);
            var shore = At(new Vector2(east + shoreMiddle + 2f, MapMeshes.Centre(island.Outline).Y));
            Assert.True(Differs(shore, ground), $"{island.Name}: shore {shore} against ground {ground}");

            // Somewhere along the first leg a trail dot stands out from the ground round it.
            var leg = MapRoute.Legs(Map, island, navigation)[0];
            var seen = false;
            // The trail is dotted, so one sample could fall in a gap. Half-unit steps from 12 to
            // 60 along the leg stop at the first dot that stands out.
            for (var d = 12f; d < 60f && !seen; d += 0.5f)
            {
                var (p, _) = MapGround.PointAlong(leg, d);
                seen = Differs(At(p), ground) && Contrast(At(p), ground) > 0.5f;
            }

            Assert.True(seen, $"{island.Name}: no trail dot stands out on its ground");
        }

        var deep = At(Map.FieldMin + new Vector2(2f, 2f));
        Assert.True(deep.B > deep.R + 0.3f && deep.G < 0.5f, $"open sea {deep}");
    }

    [Fact]
    public void Level_and_warp_labels_stand_out_on_every_tone_of_every_islands_top()
    {
        using var fixture = new MapFixture();
        fixture.EnterFresh(16);
        var labels = fixture.Host.Scene.FindObjectsOfType<TextMesh>(includeInactive: true)
            .Where(t => t.GameObject.Name is "LevelText" or "TargetText")
            .ToList();
        // The loops below would pass without checking anything if no label were found.
        Assert.NotEmpty(labels);

        foreach (var island in Map.Islands)
        {
            var (low, mid, high) = MapGround.TopColours(island.Theme);
            foreach (var label in labels)
            {
                // Each label is held against all three tones of every island, not just the island
                // it stands on.
                foreach (var ground in new[] { low, mid, high })
                {
                    // Large text: 3:1 is the legibility rule's bar.
                    var ratio = ColorContrast.Ratio(label.Color, ground);
                    Assert.True(ratio >= 3.0, $"{label.GameObject.Name} \"{label.Text}\" on {island.Name}: {ratio:0.00}:1");
                }
            }
        }
    }

    private static bool Differs(Engine.Color a, Engine.Color b) => Contrast(a, b) > 0.05f;

    /// <summary>
    /// Sum of the three channel differences, alpha left out. (0.2, 0.5, 0.3) against (0.2, 0.3,
    /// 0.1) gives 0.4: enough to differ, too little for the trail's bar of 0.5.
    /// </summary>
    private static float Contrast(Engine.Color a, Engine.Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}

public sealed class MapPadTests
{
    [Fact]
    public void A_level_pad_keeps_its_face_at_the_given_height_and_a_warp_ring_stands_outside_its_pad()
    {
        var pad = MapPads.Level(7f, 0.8f);
        // Vertices from 6.9 outwards belong to the rim and are left out, so the highest remaining
        // one gives the face.
        var face = pad.Vertices.ToArray().Where(v => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z)) < 6.9f).Max(v => v.Y);
        Assert.InRange(face, 0.8f, 0.8f + 0.1f);
        Assert.All(pad.Vertices.ToArray(), v => Assert.True(MathF.Sqrt((v.X * v.X) + (v.Z * v.Z)) <= 7f + MapPads.PLINTH_SPREAD + 1e-3f, $"{v} spills off the plinth"));

        var frame = MapPads.WarpFrame(6f);
        // Only what rises above 1 is held to the pad's radius; lower parts of the frame are not
        // judged here.
        var tall = frame.Vertices.ToArray().Where(v => v.Y > 1f).ToArray();
        Assert.NotEmpty(tall);
        Assert.All(tall, v => Assert.True(MathF.Sqrt((v.X * v.X) + (v.Z * v.Z)) > 6f, $"pillar at {v} stands on the pad"));
    }
}
