/*
 * Builds an island's props mesh by writing many small coloured shapes into a single MeshBuilder.
 * Island is the way in: it goes through the listed trees, the scattered spots and the ponds, and
 * hands each to an Add method that works out sizes and offsets. Solid shapes then go through Put,
 * which scales, turns and places one of the shared faceted meshes, while pond surfaces go through
 * Fan as flat polygons. A variant number per piece drives its turn and its colour or shade, so no
 * random state is kept. Faceted also serves the pads, and prepares the shared shapes once when the
 * class is initialised.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// The island's living dressing in one vertex-coloured mesh, one draw call however much grows there: the file's
/// trees in three kinds, the generated groves, bushes, flowers, tufts and pebbles, and the ponds with their stone
/// rims and lily pads. Faceted shapes, like the stages' own props.
/// </summary>
public static class MapProps
{
    /// <summary>Ponds lie this far above the ground, their rims just under them.</summary>
    public const float POND_LIFT = 0.08f;

    /// <summary>
    /// How far the rim's outline is pushed out from the water's edge, and so the width of stone
    /// left showing round the water.
    /// </summary>
    public const float POND_RIM = 1.6f;

    // Few facets each: hundreds of these stand on an island, and the toy look wants them chunky anyway.
    private static readonly Mesh Ball = Faceted(Primitives.Sphere(0.5f, 6, 4));
    private static readonly Mesh Bud = Faceted(Primitives.Sphere(0.5f, 5, 3));
    private static readonly Mesh Spike = Faceted(Primitives.Cone(0.5f, 1f, 7));
    private static readonly Mesh Post = Faceted(Primitives.Cylinder(0.5f, 1f, 6));
    private static readonly Mesh Blade = Faceted(Primitives.Cone(0.5f, 1f, 4));

    private static readonly Color Trunk = Color.FromRgb(0x7A5230);
    /// <summary>
    /// Pick indexes these palettes by position, so reordering or resizing one recolours existing
    /// plants. The first green here is also the flower stems' colour.
    /// </summary>
    private static readonly Color[] MeadowGreens = [Color.FromRgb(0x3E8E3A), Color.FromRgb(0x4FA044), Color.FromRgb(0x2F7A38), Color.FromRgb(0x62B34A)];
    private static readonly Color[] RoundGreens = [Color.FromRgb(0x6BBE4A), Color.FromRgb(0x85C857), Color.FromRgb(0x57A83F)];
    private static readonly Color[] SnowGreens = [Color.FromRgb(0x2F6B4F), Color.FromRgb(0x3A7A5C), Color.FromRgb(0x275C45)];
    private static readonly Color[] Petals = [Color.FromRgb(0xFF5A6E), Color.FromRgb(0xFFD23F), Color.FromRgb(0xFFFFFF), Color.FromRgb(0xFF9BC8), Color.FromRgb(0xB38CFF), Color.FromRgb(0xFF8A3D)];
    private static readonly Color[] Crystals = [Color.FromRgb(0xBFE6FF), Color.FromRgb(0x9FD2F5), Color.FromRgb(0xE6F5FF)];
    private static readonly Color Snow = Color.FromRgb(0xF7FAFD);
    private static readonly Color Pebble = Color.FromRgb(0xA9A79E);
    private static readonly Color PondDeep = Color.FromRgb(0x2A86C9);
    private static readonly Color PondShallow = Color.FromRgb(0x5CC4EE);
    private static readonly Color PondRim = Color.FromRgb(0xBDB6A3);
    private static readonly Color Lily = Color.FromRgb(0x4FAE4A);

    public static Mesh Island(MapIsland island, IReadOnlyList<ScenerySpot> scenery)
    {
        var b = new MeshBuilder();
        var snow = island.Theme == ThemePalette.SNOW;
        var y = island.Height;
        foreach (var tree in island.Trees)
        {
            // Listed trees bring no variant, so one is hashed from the position: moving a tree can
            // change its kind, turn and green.
            AddTree(b, MapMeshes.Ground(tree.At, y), tree.Radius, MapGround.Hash(tree.At, 211), snow);
        }

        foreach (var spot in scenery)
        {
            var at = MapMeshes.Ground(spot.At, y);
            switch (spot.Kind)
            {
                case SceneryKind.Tree:
                    AddTree(b, at, spot.Radius, spot.Variant, snow);
                    break;
                case SceneryKind.Bush:
                    AddBush(b, at, spot.Radius, spot.Variant, snow);
                    break;
                case SceneryKind.Flowers:
                    AddFlowers(b, at, spot.Variant, snow);
                    break;
                case SceneryKind.Tuft:
                    AddTuft(b, at, spot.Variant, snow);
                    break;
                // Pebbles land here, and so would any kind added to SceneryKind without a case of
                // its own.
                default:
                    AddPebble(b, at, spot.Radius, spot.Variant);
                    break;
            }
        }

        foreach (var water in island.Water)
        {
            AddPond(b, island, water);
        }

        return b.Build("Props " + island.Name);
    }

    /// <summary>A pine of stacked cones (snow-capped on snow), a round leafy tree, or a tall round one.</summary>
    private static void AddTree(MeshBuilder b, Vector3 at, float r, float variant, bool snow)
    {
        // Off snow, the variant's thirds choose the kind: 0.2 gives 0 (pine), 0.5 gives 1 (round),
        // 0.9 gives 2 (tall). Snow forces the pine.
        var kind = snow ? 0 : (int)(variant * 3f);
        var turn = Matrix4x4.CreateRotationY(variant * MathF.Tau);
        var trunkHeight = r * (kind == 0 ? 0.9f : 1.3f);
        Put(b, Post, new Vector3(r * 0.32f, trunkHeight, r * 0.32f), at + new Vector3(0f, trunkHeight * 0.5f, 0f), turn, Trunk);
        var greens = snow ? SnowGreens : kind == 0 ? MeadowGreens : RoundGreens;
        // The factor spreads the colour choice within a kind. Meadow pines have variants below a
        // third, so picking by the bare variant would reach just the first two of the four greens.
        var green = Pick(greens, variant * 7.3f);
        if (kind == 0)
        {
            // Three tiers, each narrower and higher, turned a little so the facets do not line up.
            var tierY = trunkHeight * 0.7f;
            for (var tier = 0; tier < 3; tier++)
            {
                // For r = 4 the tiers are 8.8, 6.8 and 4.8 wide and 6, 5.2 and 4.4 high, with
                // bases at about 2.5, 5.8 and 8.7. Each base lies 55% up the tier below, so the
                // cones overlap and leave no gap.
                var width = r * (1.1f - (tier * 0.25f)) * 2f;
                var height = r * (1.5f - (tier * 0.2f));
                var tierTurn = Matrix4x4.CreateRotationY((variant + (tier * 0.37f)) * MathF.Tau);
                Put(b, Spike, new Vector3(width, height, width), at + new Vector3(0f, tierY + (height * 0.5f), 0f), tierTurn, green * (1f + (tier * 0.06f)));
                if (snow)
                {
                    // The cap shares the tier's tip and turn. A cone cut 42% down from its tip is
                    // 42% of its full width there, so a cap 45% wide sits just outside the green
                    // instead of coinciding with it.
                    var cap = height * 0.42f;
                    Put(b, Spike, new Vector3(width * 0.45f, cap, width * 0.45f), at + new Vector3(0f, tierY + height - (cap * 0.5f), 0f), tierTurn, Snow);
                }

                tierY += height * 0.55f;
            }
        }
        else
        {
            // The main ball's half height is 0.9r around a centre 0.75r above the trunk's top, so
            // the crown swallows the trunk's end. The tall kind stretches it and lifts the centre
            // slightly.
            var crownY = trunkHeight + (r * 0.75f);
            var tall = kind == 2 ? 1.45f : 1f;
            Put(b, Ball, new Vector3(r * 2.1f, r * 1.8f * tall, r * 2.1f), at + new Vector3(0f, crownY + (r * 0.3f * (tall - 1f)), 0f), turn, green);
            // The offset itself is turned as well as the ball, so the smaller lump sits on a
            // different side of each tree.
            Put(b, Ball, new Vector3(r * 1.2f, r * 1.1f, r * 1.2f), at + Vector3.Transform(new Vector3(r * 0.55f, crownY + (r * 0.55f * tall), r * 0.2f), turn), turn, green * 1.1f);
        }
    }

    private static void AddBush(MeshBuilder b, Vector3 at, float r, float variant, bool snow)
    {
        var green = Pick(snow ? SnowGreens : RoundGreens, variant * 5.1f);
        var turn = Matrix4x4.CreateRotationY(variant * MathF.Tau);
        Put(b, Ball, new Vector3(r * 2f, r * 1.4f, r * 2f), at + new Vector3(0f, r * 0.55f, 0f), turn, green);
        // One turned vector, added and then subtracted, keeps the two side lobes opposite each
        // other whatever the variant.
        var side = Vector3.Transform(new Vector3(r * 0.7f, 0f, 0f), turn);
        Put(b, Ball, new Vector3(r * 1.2f, r * 1f, r * 1.2f), at + side + new Vector3(0f, r * 0.4f, 0f), turn, green * 0.92f);
        Put(b, Ball, new Vector3(r * 1.1f, r * 0.9f, r * 1.1f), at - side + new Vector3(0f, r * 0.45f, 0f), turn, green * 1.08f);
        if (snow)
        {
            Put(b, Ball, new Vector3(r * 1.4f, r * 0.5f, r * 1.4f), at + new Vector3(0f, r * 1.1f, 0f), turn, Snow);
        }
    }

    /// <summary>A little patch of flowers in one colour (ice crystals on snow).</summary>
    private static void AddFlowers(MeshBuilder b, Vector3 at, float variant, bool snow)
    {
        var colour = snow ? Pick(Crystals, variant * 3.7f) : Pick(Petals, variant * 11.3f);
        for (var i = 0; i < 3; i++)
        {
            var angle = (variant + (i / 3f)) * MathF.Tau;
            // The three plants stand 0.5, 0.85 and 1.2 from the spot, a third of a turn apart. The
            // patch has a fixed size; the spot's radius is not used here.
            var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.5f + (0.35f * i));
            if (snow)
            {
                // The crystals grow from 1.3 to 1.9 high around the same centre at 0.6, so the
                // taller ones go deeper into the ground and none floats.
                Put(b, Blade, new Vector3(0.5f, 1.3f + (0.3f * i), 0.5f), at + offset + new Vector3(0f, 0.6f, 0f), Matrix4x4.CreateRotationY(angle), colour);
                continue;
            }

            Put(b, Blade, new Vector3(0.25f, 1.2f, 0.25f), at + offset + new Vector3(0f, 0.6f, 0f), Matrix4x4.Identity, MeadowGreens[0]);
            Put(b, Bud, new Vector3(1.1f, 0.45f, 1.1f), at + offset + new Vector3(0f, 1.2f, 0f), Matrix4x4.CreateRotationY(angle), colour);
        }
    }

    private static void AddTuft(MeshBuilder b, Vector3 at, float variant, bool snow)
    {
        var colour = snow ? Color.FromRgb(0xB9AE86) : Pick(MeadowGreens, variant * 3.1f) * 0.95f;
        for (var i = 0; i < 3; i++)
        {
            var angle = (variant + (i / 3f)) * MathF.Tau;
            // Lean first, then swing round the vertical: each blade tips in its own direction.
            // Swapped, all three would lean the same way.
            var lean = Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateRotationY(angle);
            var height = 1.3f + (0.5f * ((i + variant) % 1f));
            Put(b, Blade, new Vector3(0.45f, height, 0.45f), at + new Vector3(MathF.Cos(angle) * 0.3f, height * 0.45f, MathF.Sin(angle) * 0.3f), lean, colour);
        }
    }

    private static void AddPebble(MeshBuilder b, Vector3 at, float r, float variant)
    {
        // The centre is 0.2r up but the half height is 0.45r, so the stone is partly buried and
        // looks bedded in.
        Put(b, Ball, new Vector3(r * 2f, r * 0.9f, r * 1.6f), at + new Vector3(0f, r * 0.2f, 0f), Matrix4x4.CreateRotationY(variant * MathF.Tau), Pebble * (0.9f + (0.15f * variant)));
    }

    /// <summary>
    /// A pond cut to the island (a channel running off the edge stops there): a stone rim, the water darker at its
    /// middle, and a few lily pads on round ponds.
    /// </summary>
    private static void AddPond(MeshBuilder b, MapIsland island, IReadOnlyList<Vector2> water)
    {
        var y = island.Height;
        // Clipping a convex polygon by one edge adds at most one corner, so the two counts
        // together already bound the result and doubling leaves room to spare. The scratch span
        // must match, because Clip copies the whole working polygon into it for every edge.
        Span<Vector2> clipped = stackalloc Vector2[(water.Count + island.Outline.Count) * 2];
        Span<Vector2> scratch = stackalloc Vector2[clipped.Length];
        var rim = MapShapes.Offset(water, POND_RIM);
        var n = MapShapes.Clip(rim, island.Outline, clipped, scratch);
        // The rim is a full polygon, not a ring. The water covers its middle from half a lift
        // higher; at equal heights the two would flicker through each other.
        Fan(b, clipped[..n], y + (POND_LIFT * 0.5f), PondRim, PondRim);
        // Clip takes a span, which an array converts to directly; any other list is copied first.
        var waterArray = water as Vector2[] ?? [.. water];
        // This overwrites the rim's corners in the same buffer, so the rim has to be in the
        // builder by now.
        n = MapShapes.Clip(waterArray, island.Outline, clipped, scratch);
        Fan(b, clipped[..n], y + POND_LIFT, PondShallow, PondDeep);
        var centre = MapMeshes.Centre(water);
        var reach = MapShapes.EdgeDistance(water, centre);
        // Narrow water and outlines of few corners, such as a four-cornered channel, get no lily
        // pads.
        if (reach < 4f || water.Count < 6)
        {
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            var angle = (MapGround.Hash(centre, 300 + i) + (i / 3f)) * MathF.Tau;
            // At 0.55 of the reach a pad stays inside the water's outline: with the smallest
            // reach, 4, its centre is 2.2 out and its far edge 3.0.
            var at = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach * 0.55f);
            Put(b, Post, new Vector3(1.6f, 0.1f, 1.6f), MapMeshes.Ground(at, y + POND_LIFT + 0.05f), Matrix4x4.Identity, Lily);
        }
    }

    private static void Fan(MeshBuilder b, ReadOnlySpan<Vector2> polygon, float y, Color edge, Color middle)
    {
        // Clip returns 0 corners when the shapes miss, so a pond wholly off the island draws
        // nothing, and the division below never sees zero.
        if (polygon.Length < 3)
        {
            return;
        }

        var centre = Vector2.Zero;
        foreach (var p in polygon)
        {
            centre += p;
        }

        centre /= polygon.Length;
        var hub = b.AddVertex(MapMeshes.Ground(centre, y), Vector3.UnitY, centre, middle);
        var first = b.AddVertex(MapMeshes.Ground(polygon[0], y), Vector3.UnitY, polygon[0], edge);
        var previous = first;
        for (var i = 1; i <= polygon.Length; i++)
        {
            var p = polygon[i % polygon.Length];
            // The last pass returns to the first corner and reuses its vertex to close the fan:
            // four corners make five vertices and four triangles.
            var v = i == polygon.Length ? first : b.AddVertex(MapMeshes.Ground(p, y), Vector3.UnitY, p, edge);
            b.AddFacingTriangle(hub, previous, v);
            previous = v;
        }
    }

    /// <summary>
    /// Scaling comes before turning, so a shape stretches along its own axes. The shapes are
    /// centred, so callers lift them by half their height to stand them on the ground. Alpha is set
    /// last, whatever a brightness factor did to the colour.
    /// </summary>
    private static void Put(MeshBuilder b, Mesh mesh, Vector3 size, Vector3 at, Matrix4x4 turn, Color colour) =>
        b.Add(mesh, Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(at), 0, colour.WithAlpha(1f));

    /// <summary>
    /// Any finite value of modest size works, as the index wraps: 1.46 with four colours gives
    /// 5.84, cut to 5, then 1. The palette must not be empty, or the remainder divides by zero.
    /// </summary>
    private static Color Pick(Color[] colours, float value) => colours[(int)(MathF.Abs(value) * colours.Length) % colours.Length];

    /// <summary>The mesh with its triangles split apart and each given its own face normal, for a cut-facet look.</summary>
    public static Mesh Faceted(Mesh mesh)
    {
        var b = new MeshBuilder();
        var vertices = mesh.Vertices;
        var uvs = mesh.Uvs;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var p0 = vertices[indices[i]];
            var p1 = vertices[indices[i + 1]];
            var p2 = vertices[indices[i + 2]];
            var normal = Vector3.Cross(p1 - p0, p2 - p0);
            // Triangles collapsed to a line or point have no usable normal and would not be seen,
            // so they are dropped. The limit is on the squared length, which means an area below
            // about 5e-7.
            if (normal.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var a = b.AddVertex(p0, normal, uvs[indices[i]]);
            var c = b.AddVertex(p1, normal, uvs[indices[i + 1]]);
            var d = b.AddVertex(p2, normal, uvs[indices[i + 2]]);
            b.AddTriangle(a, c, d);
        }

        return b.Build(mesh.Name + " faceted");
    }
}
