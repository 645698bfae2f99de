/*
 * Builds two vertex-coloured meshes for the map: the ground of one island, and the sea around all
 * islands. Island passes one MeshBuilder through the top, the sides and the trail, which each
 * append to it, while Sea colours a grid by its distance to the nearest outline. Points are 2D
 * with their Y becoming world Z, and heights are supplied separately. Variation in colour, size
 * and placement comes from Hash, and from Noise built on it, using positions and seeds instead of
 * a random generator, so the same map data gives the same meshes. The class keeps no changing
 * state between calls.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// An island as a toy diorama block, in one vertex-coloured mesh so it draws in one call: a faceted top whose
/// colour drifts gently across the ground, a grass lip, earth and rock sides sloping out to the sea, a sand or
/// stone shore and a foam ring on the water; the route's stepping stones lie on top. The sea is a sheet that
/// darkens away from the shores.
/// </summary>
public static class MapGround
{
    /// <summary>Height of the sea's surface; islands stand on it, their tops at their own heights.</summary>
    public const float SEA_LEVEL = -6f;

    public const float LIP_DEPTH = 1.4f;
    /// <summary>
    /// Skirt, shore and foam widths are horizontal and add up outwards from the outline: the skirt
    /// ends at 5, the shore at 10 and the foam at 13.5 units.
    /// </summary>
    public const float SKIRT_SPREAD = 5f;
    public const float SHORE_WIDTH = 5f;
    public const float FOAM_WIDTH = 3.5f;
    public const float TOP_CELL = 9f;
    public const float SIDE_STEP = 9f;
    public const float SEA_CELL = 30f;
    public const float SHALLOW_REACH = 70f;

    /// <summary>
    /// The smallest gap between stones along a leg; AddTrail stretches it so that a whole number of
    /// gaps fits.
    /// </summary>
    public const float STONE_SPACING = 6.5f;
    public const float STONE_RADIUS = 1.5f;
    public const float STONE_HEIGHT = 0.35f;

    /// <summary>Stones keep this far from a landmark's centre, off its pad.</summary>
    public const float STONE_PAD_CLEARANCE = 9f;

    private static readonly Color SeaDeep = Color.FromRgb(0x1C64AE);
    private static readonly Color SeaShallow = Color.FromRgb(0x3FB4E6);
    private static readonly Color Foam = Color.FromRgb(0xE4F6FF);
    private static readonly Color Sand = Color.FromRgb(0xEFD9A0);
    private static readonly Color IceShore = Color.FromRgb(0xB9C7D4);
    private static readonly Color Stone = Color.FromRgb(0xE8E0CC);
    private static readonly Color SnowStone = Color.FromRgb(0x9AA6B2);

    /// <summary>The island's block with the trail of stepping stones along <paramref name="legs"/>.</summary>
    public static Mesh Island(MapIsland island, IReadOnlyList<Vector2[]> legs)
    {
        var b = new MeshBuilder();
        AddTop(b, island);
        AddSides(b, island);
        AddTrail(b, island, legs);
        return b.Build("Ground " + island.Name);
    }

    /// <summary>The sea around every island, darker the further from a shore.</summary>
    public static Mesh Sea(MapFile map, float margin)
    {
        var b = new MeshBuilder();
        var min = map.FieldMin - new Vector2(margin);
        var max = map.FieldMax + new Vector2(margin);
        // Rounding up lets the grid overshoot the far edge but never stop short of it: a width of
        // 100 gives 4 columns, 120 units.
        var columns = (int)MathF.Ceiling((max.X - min.X) / SEA_CELL);
        var rows = (int)MathF.Ceiling((max.Y - min.Y) / SEA_CELL);
        var start = b.VertexCount;
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                var p = new Vector2(min.X + (c * SEA_CELL), min.Y + (r * SEA_CELL));
                var shore = float.PositiveInfinity;
                foreach (var island in map.Islands)
                {
                    // Points under an island count as distance 0, so the colour runs on without a
                    // jump where the sea passes beneath the shore.
                    var d = MapShapes.Contains(island.Outline, p) ? 0f : MapShapes.EdgeDistance(island.Outline, p);
                    shore = MathF.Min(shore, d);
                }

                // With no islands the distance stays infinite and clamps to 1, the deep colour.
                // The curve below eases both ends: 35 units out gives t = 0.5 and an even mix,
                // 17.5 units gives 0.25 and only about 16% deep.
                var t = Math.Clamp(shore / SHALLOW_REACH, 0f, 1f);
                b.AddVertex(MapMeshes.Ground(p, SEA_LEVEL), Vector3.UnitY, p, Color.Lerp(SeaShallow, SeaDeep, t * t * (3f - (2f * t))));
            }
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                // Vertices lie row by row with columns + 1 in each, so i + columns + 1 is the
                // vertex one row further on. The loops that add them must keep this order.
                var i = start + (r * (columns + 1)) + c;
                b.AddFacingTriangle(i, i + columns + 1, i + 1);
                b.AddFacingTriangle(i + 1, i + columns + 1, i + columns + 2);
            }
        }

        return b.Build("Sea");
    }

    /// <summary>
    /// The island's top cut into square cells clipped to its outline, each triangle one flat colour picked from
    /// a slow drift between the theme's grass tones, so it reads faceted and alive rather than one flat sheet.
    /// </summary>
    private static void AddTop(MeshBuilder b, MapIsland island)
    {
        var (low, mid, high) = TopColours(island.Theme);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in island.Outline)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Span<Vector2> cell = stackalloc Vector2[4];
        // The buffers are sized from the outline's point count and allocated once outside the
        // loops, because stackalloc memory is only released when the method returns.
        Span<Vector2> clipped = stackalloc Vector2[4 + (island.Outline.Count * 2)];
        Span<Vector2> scratch = stackalloc Vector2[clipped.Length];
        var seed = island.World * 7919;
        for (var z = min.Y; z < max.Y; z += TOP_CELL)
        {
            for (var x = min.X; x < max.X; x += TOP_CELL)
            {
                cell[0] = new Vector2(x, z);
                cell[1] = new Vector2(x + TOP_CELL, z);
                cell[2] = new Vector2(x + TOP_CELL, z + TOP_CELL);
                cell[3] = new Vector2(x, z + TOP_CELL);
                var n = MapShapes.Clip(cell, island.Outline, clipped, scratch);
                // Fans the clipped piece out from its first corner; fewer than three corners, as
                // for a cell outside the outline, adds nothing.
                for (var i = 1; i + 1 < n; i++)
                {
                    var centre = (clipped[0] + clipped[i] + clipped[i + 1]) / 3f;
                    // Dividing by 55 spreads one noise square over about six cells, so
                    // neighbouring facets get similar tones. A drift of 0.25 lands halfway from
                    // low to mid, and 0.75 halfway from mid to high.
                    var drift = Noise(centre / 55f, seed);
                    var colour = drift < 0.5f ? Color.Lerp(low, mid, drift * 2f) : Color.Lerp(mid, high, (drift - 0.5f) * 2f);
                    // A small brightness change per triangle, from 0.96 up to just under 1.01,
                    // keeps neighbours distinguishable. Alpha is set back to 1 afterwards, so the
                    // factor cannot affect opacity.
                    colour *= 0.96f + (0.05f * Hash(centre, seed + 1));
                    colour = colour.WithAlpha(1f);
                    // Each triangle gets its own three vertices; sharing them with neighbours
                    // would blend the colours and lose the facets.
                    var a = b.AddVertex(MapMeshes.Ground(clipped[0], island.Height), Vector3.UnitY, clipped[0], colour);
                    var c = b.AddVertex(MapMeshes.Ground(clipped[i], island.Height), Vector3.UnitY, clipped[i], colour);
                    var d = b.AddVertex(MapMeshes.Ground(clipped[i + 1], island.Height), Vector3.UnitY, clipped[i + 1], colour);
                    b.AddFacingTriangle(a, c, d);
                }
            }
        }
    }

    /// <summary>Grass lip, earth slope in facets, shore and foam, ring by ring out from the outline.</summary>
    private static void AddSides(MeshBuilder b, MapIsland island)
    {
        var top = island.Height;
        var lipBottom = top - LIP_DEPTH;
        var snow = island.Theme == ThemePalette.SNOW;
        var lip = ThemePalette.ColorOf(island.Theme, ThemeSurface.GrassSide);
        var earth = ThemePalette.ColorOf(island.Theme, ThemeSurface.SoilBody);
        var earthDark = ThemePalette.ColorOf(island.Theme, ThemeSurface.SoilEdge);
        var rock = ThemePalette.ColorOf(island.Theme, ThemeSurface.Stone);
        var outline = island.Outline;
        // The loop below indexes these rings with the outline's own i and j, so each ring must
        // have one point per outline corner, in the same order.
        var middle = MapShapes.Offset(outline, SKIRT_SPREAD * 0.45f);
        var foot = MapShapes.Offset(outline, SKIRT_SPREAD);
        var shore = MapShapes.Offset(outline, SKIRT_SPREAD + SHORE_WIDTH);
        var foam = MapShapes.Offset(outline, SKIRT_SPREAD + SHORE_WIDTH + FOAM_WIDTH);
        // The height where earth gives way to the lower band, 55% of the way from the lip to the
        // sea. For an island at height 0 the lip ends at -1.4 and this is -3.93.
        var strata = lipBottom + ((SEA_LEVEL - lipBottom) * 0.55f);
        var seed = (island.World * 104729) + 17;
        for (var i = 0; i < outline.Count; i++)
        {
            var j = (i + 1) % outline.Count;
            // Splits an edge into facets of roughly SIDE_STEP: 22 units gives 2 facets of 11. The
            // minimum of 1 matters for short edges, as 4 units would round to 0 and leave a hole
            // in the side.
            var steps = Math.Max(1, (int)MathF.Round(Vector2.Distance(outline[i], outline[j]) / SIDE_STEP));
            for (var s = 0; s < steps; s++)
            {
                var t0 = s / (float)steps;
                var t1 = (s + 1) / (float)steps;
                Vector2 At(Vector2[] ring, float t) => Vector2.Lerp(ring[i], ring[j], t);
                Vector2 Top(float t) => Vector2.Lerp(outline[i], outline[j], t);
                // The facet's midpoint on the outline seeds its shade and its choice of earth
                // tone, so all its bands share one shade, between 0.9 and 1.02.
                var key = Vector2.Lerp(outline[i], outline[j], (t0 + t1) * 0.5f);
                var shade = 0.9f + (0.12f * Hash(key, seed));
                // Band only uses the sign of this direction against its normal, so the offset of
                // one corner serves the whole edge.
                var outward = foot[i] - outline[i];

                Band(b, Top(t0), top, Top(t1), top, Top(t1), lipBottom, Top(t0), lipBottom, lip, outward);
                Band(b, Top(t0), lipBottom, Top(t1), lipBottom, At(middle, t1), strata, At(middle, t0), strata, (Hash(key, seed + 3) < 0.35f ? earthDark : earth) * shade, outward);
                Band(b, At(middle, t0), strata, At(middle, t1), strata, At(foot, t1), SEA_LEVEL + 0.3f, At(foot, t0), SEA_LEVEL + 0.3f, (snow ? rock : earthDark) * shade, outward);
                Band(b, At(foot, t0), SEA_LEVEL + 0.3f, At(foot, t1), SEA_LEVEL + 0.3f, At(shore, t1), SEA_LEVEL + 0.12f, At(shore, t0), SEA_LEVEL + 0.12f, (snow ? IceShore : Sand) * (0.97f + (0.04f * shade)), outward);
                // Foam starts slightly below the shore's outer edge and ends 0.04 above the sea,
                // so it never lies in the same plane as the water sheet.
                Band(b, At(shore, t0), SEA_LEVEL + 0.1f, At(shore, t1), SEA_LEVEL + 0.1f, At(foam, t1), SEA_LEVEL + 0.04f, At(foam, t0), SEA_LEVEL + 0.04f, Foam, outward);
            }
        }
    }

    /// <summary>Flat stones along every leg, off the pads and out of the water, nudged side to side.</summary>
    private static void AddTrail(MeshBuilder b, MapIsland island, IReadOnlyList<Vector2[]> legs)
    {
        var colour = island.Theme == ThemePalette.SNOW ? SnowStone : Stone;
        var stone = Primitives.Cylinder(STONE_RADIUS, STONE_HEIGHT, 7);
        foreach (var leg in legs)
        {
            var length = 0f;
            for (var i = 1; i < leg.Length; i++)
            {
                length += Vector2.Distance(leg[i - 1], leg[i]);
            }

            // A leg of 40 units gives 6 gaps of 6.67 and so 5 stones, since k skips both ends.
            // Legs under 13 units, including empty ones, get none, and leg[0] is then never read.
            var count = (int)MathF.Floor(length / STONE_SPACING);
            for (var k = 1; k < count; k++)
            {
                var (p, dir) = PointAlong(leg, k * length / count);
                // The leg's two ends serve as the landmark centres. Clearance and water are tested
                // on the path itself, before the sideways nudge.
                if (Vector2.Distance(p, leg[0]) < STONE_PAD_CLEARANCE || Vector2.Distance(p, leg[^1]) < STONE_PAD_CLEARANCE || InWater(island, p))
                {
                    continue;
                }

                // Even and odd stones fall on opposite sides of the path, 0.6 to 1.2 units off it,
                // like footsteps. Each Hash call here has its own seed, so nudge, size, turn and
                // tint vary independently.
                var side = new Vector2(-dir.Y, dir.X) * (((k & 1) == 0 ? 0.9f : -0.9f) + ((Hash(p, 31) - 0.5f) * 0.6f));
                var at = MapMeshes.Ground(p + side, island.Height + (STONE_HEIGHT * 0.5f));
                var scale = 0.8f + (0.35f * Hash(p, 37));
                // The order matters: stretching before turning keeps the longer axis with the
                // stone. Height is not scaled, so the half-height lift above always rests the
                // underside on the ground.
                var place = Matrix4x4.CreateScale(scale * 1.15f, 1f, scale) * Matrix4x4.CreateRotationY(Hash(p, 41) * MathF.Tau) * Matrix4x4.CreateTranslation(at);
                b.Add(stone, place, 0, colour * (0.92f + (0.08f * Hash(p, 43))));
            }
        }
    }

    public static bool InWater(MapIsland island, Vector2 p)
    {
        foreach (var water in island.Water)
        {
            if (MapShapes.Contains(water, p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Walks the segments, subtracting each length until the distance falls inside one. On (0,0),
    /// (0,10), (5,10) a distance of 12 leaves 2 on the second segment and gives (2,10) heading
    /// (1,0). Distances past the end stop at the last point; the start is not clamped, so pass 0 or
    /// more. A single point returns itself, and an empty leg throws.
    /// </summary>
    public static (Vector2 Point, Vector2 Direction) PointAlong(Vector2[] leg, float distance)
    {
        for (var i = 1; i < leg.Length; i++)
        {
            var segment = Vector2.Distance(leg[i - 1], leg[i]);
            if (distance <= segment || i == leg.Length - 1)
            {
                // A segment of zero length has no direction, so a fixed one stands in and avoids
                // dividing by zero.
                var dir = segment > 0f ? (leg[i] - leg[i - 1]) / segment : Vector2.UnitY;
                return (leg[i - 1] + (dir * MathF.Min(distance, segment)), dir);
            }

            distance -= segment;
        }

        return (leg[0], Vector2.UnitY);
    }

    /// <summary>The three grass tones an island's top drifts between.</summary>
    internal static (Color Low, Color Mid, Color High) TopColours(int theme) => theme switch
    {
        ThemePalette.SNOW => (Color.FromRgb(0xDCE7F2), Color.FromRgb(0xF1F6FB), Color.FromRgb(0xFFFFFF)),
        ThemePalette.MEADOW => (Color.FromRgb(0x4FA935), Color.FromRgb(0x62B83F), Color.FromRgb(0x86C653)),
        _ => (ThemePalette.ColorOf(theme, ThemeSurface.GrassSide), ThemePalette.ColorOf(theme, ThemeSurface.GrassBody), ThemePalette.ColorOf(theme, ThemeSurface.Hill)),
    };

    /// <summary>
    /// Adds one flat four-sided face. The corners must run in order around it, because it is split
    /// along the diagonal from the first to the third.
    /// </summary>
    private static void Band(MeshBuilder b, Vector2 p0, float y0, Vector2 p1, float y1, Vector2 p2, float y2, Vector2 p3, float y3, Color colour, Vector2 outward)
    {
        var a = new Vector3(p0.X, y0, p0.Y);
        var c = new Vector3(p1.X, y1, p1.Y);
        var d = new Vector3(p2.X, y2, p2.Y);
        var e = new Vector3(p3.X, y3, p3.Y);
        var normal = Vector3.Cross(d - a, c - a);
        // On a vertical face such as the lip, normal.Y is only rounding noise, so the outward
        // direction decides the side instead. The limit scales with the normal's length, so the
        // face's size does not matter.
        var upright = MathF.Abs(normal.Y) < 1e-3f * normal.Length();
        if (upright ? Vector3.Dot(normal, new Vector3(outward.X, 0f, outward.Y)) < 0f : normal.Y < 0f)
        {
            normal = -normal;
        }

        // Every band faces up or out; the facing triangles wind to match.
        colour = colour.WithAlpha(1f);
        var i0 = b.AddVertex(a, normal, p0, colour);
        var i1 = b.AddVertex(c, normal, p1, colour);
        var i2 = b.AddVertex(d, normal, p2, colour);
        var i3 = b.AddVertex(e, normal, p3, colour);
        b.AddFacingTriangle(i0, i1, i2);
        b.AddFacingTriangle(i0, i2, i3);
    }

    /// <summary>Smooth value noise in [0, 1], the same for the same point and seed.</summary>
    public static float Noise(Vector2 p, int seed)
    {
        // Floor, unlike an integer cast, also rounds negatives down: -0.25 gives square -1 and
        // fraction 0.75, so the pattern continues across zero.
        var x0 = MathF.Floor(p.X);
        var y0 = MathF.Floor(p.Y);
        var fx = p.X - x0;
        var fy = p.Y - y0;
        // Easing the fractions flattens the slope at the square's borders, which hides the grid.
        // Adjoining squares hash the same shared corners, so values also meet there.
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        var a = Hash(new Vector2(x0, y0), seed);
        var c = Hash(new Vector2(x0 + 1f, y0), seed);
        var d = Hash(new Vector2(x0, y0 + 1f), seed);
        var e = Hash(new Vector2(x0 + 1f, y0 + 1f), seed);
        return float.Lerp(float.Lerp(a, c, fx), float.Lerp(d, e, fx), fy);
    }

    /// <summary>A number in [0, 1) from a point and a seed, stable across runs and machines.</summary>
    public static float Hash(Vector2 p, int seed)
    {
        // The multiplications rely on wrapping around at 32 bits, which must not throw in a
        // checked build.
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            // Coordinates snap to sixteenths of a unit, so 2.0 and 2.01 hash alike and tiny float
            // differences rarely change the result. Going through int keeps negative coordinates
            // well defined.
            h ^= (uint)(int)MathF.Round(p.X * 16f) * 0x85EBCA77u;
            // Rotating between the two coordinates makes their order count, so (x, y) and (y, x)
            // are mixed differently.
            h = (h << 13) | (h >> 19);
            h ^= (uint)(int)MathF.Round(p.Y * 16f) * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            // Keeps the top 24 bits, which a float holds exactly. The largest result is 16777215 /
            // 16777216, whereas converting all 32 bits could round up to 1.
            return (h >> 8) / 16777216f;
        }
    }
}
