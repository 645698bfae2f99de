using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>
/// What one theme's background is made of: the ground strip behind the stage, the hill range far behind
/// it, and the sky decorations that stay with the camera. The shared shapes (domes, peaks, trees, rocks,
/// clouds) live here; each theme picks and colours them.
/// </summary>
public abstract class ThemeScenery
{
    // The ground strip: a flat band behind the stage pieces (which stand between z = -3 and 3), lower than
    // any floor top so floors stand out against it; in front of it pits open onto the sky's lower colour.
    public const float BOTTOM_TOP_Y = -4f;
    public const float BOTTOM_NEAR_Z = 5f;
    public const float BOTTOM_FAR_Z = 100f;

    // The hill range sits on its own ground that carries on from the strip to the horizon.
    public const float HILL_NEAR_Z = 100f;
    public const float HILL_FAR_Z = 330f;


    private static readonly Dictionary<string, Mesh> Shapes = [];

    protected ThemeScenery(int themeId)
    {
        ThemeId = themeId;
    }

    public int ThemeId { get; }

    /// <summary>The ground strip, <see cref="Background.BOTTOM_LENGTH"/> wide around x = 0.</summary>
    public abstract void Bottom(Scenery s);

    /// <summary>The hill range, <see cref="Background.HILL_LENGTH"/> wide around x = 0.</summary>
    public abstract void Hills(Scenery s);

    /// <summary>Sun, moon or stars on the sky layer: x across the view, y the height above the ground, z = 0 faces the camera.</summary>
    public abstract void Sky(Scenery s);

    public static ThemeScenery For(int themeId) => themeId switch
    {
        ThemePalette.DESERT_SUNSET => new DesertScenery(),
        ThemePalette.SNOW => new SnowScenery(),
        ThemePalette.NIGHT_VOLCANO => new VolcanoScenery(),
        _ => new MeadowScenery(),
    };

    // The background's ground is the theme's ground a shade darker, then hazed towards the horizon, so the
    // stage's own lit top stands out against it; without the darkening snow and sand read as one sheet. The
    // night's haze is its own purple sky, so its land is darkened further.
    private const float GROUND_SHADE = 0.72f;
    private const float NIGHT_GROUND_SHADE = 0.45f;
    private const float GROUND_HAZE = 0.2f;

    protected Material Surface(ThemeSurface surface) => ThemePalette.MaterialOf(ThemeId, surface);

    /// <summary>The theme's ground a little hazed towards the horizon: the land behind the stage.</summary>
    protected Material FarGround => ThemePalette.Shared(
        $"{ThemePalette.ThemeNames[ThemeId]} far ground",
        Color.Lerp(ThemePalette.ColorOf(ThemeId, ThemeSurface.GrassBody) * (ThemeId == ThemePalette.NIGHT_VOLCANO ? NIGHT_GROUND_SHADE : GROUND_SHADE), ThemePalette.ColorOf(ThemeId, ThemeSurface.SkyBottom), GROUND_HAZE).WithAlpha(1f));

    /// <summary>Cloud white: lit for shape, with a glow of its own so the shaded underside stays light.</summary>
    protected static Material CloudWhite(string name, uint rgb) =>
        ThemePalette.Shared(name, Color.FromRgb(rgb), emission: Color.FromRgb(rgb) * 0.45f);

    protected static Material Paint(string name, uint rgb) => ThemePalette.Shared(name, Color.FromRgb(rgb));

    /// <summary>
    /// A light source in the sky, such as a sun or a star: unlit, and with its colour added again as emission so
    /// it outshines the haze and the sky around it.
    /// </summary>
    protected static Material Glowing(string name, uint rgb) =>
        ThemePalette.Shared(name, Color.FromRgb(rgb), lit: false, emission: Color.FromRgb(rgb));

    /// <summary>
    /// A colour that ignores the light but keeps its hue, such as lava: no emission on top, which would push
    /// orange to yellow.
    /// </summary>
    protected static Material Unlit(string name, uint rgb) => ThemePalette.Shared(name, Color.FromRgb(rgb), lit: false);

    protected static Mesh Ball => Shape("Ball", () => Primitives.Sphere(0.5f, 10, 6));

    /// <summary>
    /// A cloud's ball: clouds stay over two hundred units off, a few tens of pixels across, where eight sides
    /// and five bands show the same soft outline as <see cref="Ball"/> at two thirds of its triangles.
    /// </summary>
    protected static Mesh Puff => Shape("Puff", () => Primitives.Sphere(0.5f, 8, 5));

    protected static Mesh Pebble => Shape("Pebble", () => Primitives.Sphere(0.5f, 6, 4));

    /// <summary>
    /// A dot too small to show its facets (a flower, a star, under ten pixels across): a coarse ball at a quarter
    /// of <see cref="Ball"/>'s triangles, hundreds of them a frame along the stage.
    /// </summary>
    protected static Mesh Dot => Shape("Dot", () => Primitives.Sphere(0.5f, 6, 3));

    /// <summary>
    /// The upper half of <see cref="Ball"/>, its very vertices: a dome sits with its middle on the ground, so its
    /// lower half is never seen and is not sent.
    /// </summary>
    protected static Mesh BallTop => Shape("BallTop", () => UpperHalf(Ball));

    internal static Mesh Spike => Shape("Spike", () => Primitives.Cone(0.5f, 1f, 8));

    internal static Mesh Post => Shape("Post", () => Primitives.Cylinder(0.5f, 1f, 8));

    /// <summary>
    /// <see cref="Post"/> without its end discs, for a tree's trunk: it stands on the ground, so its foot faces
    /// down into it, and its top is inside the crown.
    /// </summary>
    internal static Mesh Trunk => Shape("Trunk", () => Sides(Post));

    /// <summary><see cref="Spike"/> without its base, for a mountain: the base lies on the ground, facing down.</summary>
    internal static Mesh Mountain => Shape("Mountain", () => Sides(Spike));

    /// <summary>
    /// A leafy tree's crown at size 1: the three balls of <see cref="CrownBalls"/> less the triangles that lie
    /// wholly inside another of them, which no view from outside can reach.
    /// </summary>
    internal static Mesh Crown => Shape("Crown", () => Overlapped(Ball, CrownBalls));

    /// <summary>Where a crown's balls sit on a tree of size 1 standing at the origin, and how wide each is.</summary>
    internal static readonly (Vector3 Centre, Vector3 Size)[] CrownBalls =
    [
        (new Vector3(0f, 1.15f, 0f), new Vector3(1.1f)),
        (new Vector3(-0.35f, 0.95f, 0.1f), new Vector3(0.75f)),
        (new Vector3(0.38f, 0.9f, -0.1f), new Vector3(0.7f)),
    ];

    /// <summary>A puffy cloud of size 1: <see cref="CloudBalls"/> less what is buried inside another ball.</summary>
    internal static Mesh CloudShape => Shape("Cloud", () => Overlapped(Puff, CloudBalls));

    /// <summary>A cloud's four balls at size 1: a long flat one under three round ones.</summary>
    internal static readonly (Vector3 Centre, Vector3 Size)[] CloudBalls =
    [
        (Vector3.Zero, new Vector3(2.2f, 0.9f, 1f)),
        (new Vector3(-0.55f, 0.25f, 0f), new Vector3(1.1f)),
        (new Vector3(0.35f, 0.4f, 0f), new Vector3(1.3f)),
        (new Vector3(0.95f, 0.1f, 0f), new Vector3(0.8f)),
    ];

    protected static Mesh Block => Shape("Block", () => Primitives.Cube());

    protected static Mesh Disc => Shape("Disc", () => Primitives.Cylinder(0.5f, 1f, 20));

    /// <summary>A cone cut flat at 0.2 of its base radius: unit height and base diameter, base at y = 0.</summary>
    protected static Mesh CutCone => Shape("CutCone", () => Frustum(0.5f, 0.1f, 1f, 10));

    /// <summary>
    /// The stand-in for a shape in a piece seen from afar, where the shapes are a few pixels across: balls and
    /// round posts with fewer sides, which change their outline by under a pixel there. Other shapes are kept.
    /// </summary>
    public static Mesh Distant(Mesh shape)
    {
        if (ReferenceEquals(shape, Ball))
        {
            return DistantBall;
        }

        if (ReferenceEquals(shape, BallTop))
        {
            return Shape("DistantBallTop", () => UpperHalf(DistantBall));
        }

        if (ReferenceEquals(shape, Pebble))
        {
            return Shape("DistantPebble", () => Primitives.Sphere(0.5f, 5, 3));
        }

        if (ReferenceEquals(shape, Dot))
        {
            // Under two pixels across from there, hazed towards the ground's colour: left out.
            return Nothing;
        }

        if (ReferenceEquals(shape, Post))
        {
            return DistantPost;
        }

        if (ReferenceEquals(shape, Crown))
        {
            return Shape("DistantCrown", () => Overlapped(DistantBall, CrownBalls));
        }

        if (ReferenceEquals(shape, Trunk))
        {
            return Shape("DistantTrunk", () => Sides(DistantPost));
        }

        return ReferenceEquals(shape, Disc) ? Shape("DistantDisc", () => Primitives.Cylinder(0.5f, 1f, 10)) : shape;
    }

    private static Mesh DistantPost => Shape("DistantPost", () => Primitives.Cylinder(0.5f, 1f, 5));

    /// <summary>
    /// A ball from afar: at 250 units and more a tree's crown is under twenty pixels across and its balls merge
    /// into one outline, which six sides draw as well as ten.
    /// </summary>
    private static Mesh DistantBall => Shape("DistantBall", () => Primitives.Sphere(0.5f, 6, 4));

    private static Mesh Nothing => Shape("Nothing", () => new MeshBuilder().Build("Nothing"));

    /// <summary>A flat slab of ground from <paramref name="nearZ"/> to <paramref name="farZ"/> with its top at <paramref name="topY"/>.</summary>
    protected static void Ground(Scenery s, Material material, float width, float nearZ, float farZ, float topY)
    {
        var depth = farZ - nearZ;
        s.Add(Block, material, new Vector3(0f, topY - 1f, nearZ + (depth * 0.5f)), null, new Vector3(width + 0.5f, 2f, depth));
    }

    /// <summary>A rounded hill: the top of a squashed ball sitting on the ground at <paramref name="baseY"/>.</summary>
    protected static void Dome(Scenery s, Material material, float x, float z, float radius, float height, float baseY)
    {
        s.Add(BallTop, material, new Vector3(x, baseY, z), null, new Vector3(radius * 2f, height * 2f, radius * 1.6f));
    }

    /// <summary>A pointed mountain, with an optional cap of another colour on its upper third.</summary>
    protected static void Peak(Scenery s, Material material, Material? cap, float x, float z, float radius, float height, float baseY)
    {
        s.Add(Mountain, material, new Vector3(x, baseY + (height * 0.5f), z), new Vector3(0f, s.Range(0f, 45f), 0f), new Vector3(radius * 2f, height, radius * 2f));
        if (cap is not null)
        {
            var capHeight = height * 0.34f;
            var capRadius = radius * 0.34f * 1.04f;
            s.Add(Spike, cap, new Vector3(x, baseY + height - (capHeight * 0.5f) + 0.05f, z), null, new Vector3(capRadius * 2f, capHeight, capRadius * 2f));
        }
    }

    /// <summary>A leafy tree: a trunk under a cluster of three balls.</summary>
    protected static void RoundTree(Scenery s, Material trunk, Material leaves, float x, float z, float size, float baseY)
    {
        s.Add(Trunk, trunk, new Vector3(x, baseY + (size * 0.45f), z), null, new Vector3(size * 0.18f, size * 0.9f, size * 0.18f));
        s.Add(Crown, leaves, new Vector3(x, baseY, z), null, new Vector3(size));
    }

    /// <summary>A fir of stacked cones, with snow on the tiers when a snow material is given.</summary>
    protected static void Pine(Scenery s, Material trunk, Material needles, Material? snow, float x, float z, float size, float baseY)
    {
        s.Add(Trunk, trunk, new Vector3(x, baseY + (size * 0.2f), z), null, new Vector3(size * 0.16f, size * 0.4f, size * 0.16f));
        for (var tier = 0; tier < 3; tier++)
        {
            var width = size * (0.95f - (tier * 0.22f));
            var y = baseY + (size * (0.55f + (tier * 0.38f)));
            s.Add(Spike, needles, new Vector3(x, y, z), null, new Vector3(width, size * 0.6f, width));
            if (snow is not null)
            {
                s.Add(Spike, snow, new Vector3(x, y + (size * 0.18f), z), null, new Vector3(width * 0.5f, size * 0.26f, width * 0.5f));
            }
        }
    }

    /// <summary>A lumpy low-poly stone half sunk into the ground.</summary>
    protected static void Rock(Scenery s, Material material, float x, float z, float size, float baseY)
    {
        s.Add(Pebble, material, new Vector3(x, baseY + (size * 0.15f), z), new Vector3(s.Range(-15f, 15f), s.Range(0f, 180f), s.Range(-10f, 10f)), new Vector3(size * 1.3f, size * 0.8f, size));
    }

    /// <summary>A puffy cloud of four balls, flat underneath.</summary>
    protected static void Cloud(Scenery s, Material material, float x, float y, float z, float size)
    {
        s.Add(CloudShape, material, new Vector3(x, y, z), null, new Vector3(size));
    }

    /// <summary>A flat disc facing the camera (a sun, a moon).</summary>
    protected static void FacingDisc(Scenery s, Material material, float x, float y, float radius, float behind = 0f)
    {
        s.Add(Disc, material, new Vector3(x, y, behind), new Vector3(90f, 0f, 0f), new Vector3(radius * 2f, 1f, radius * 2f));
    }

    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            var mid = Vector3.Normalize(d0 + d1);
            var normal = Vector3.Normalize((mid * height) + new Vector3(0f, bottomRadius - topRadius, 0f));
            b.AddQuad(d0 * bottomRadius, d1 * bottomRadius, (d1 * topRadius) + new Vector3(0f, height, 0f), (d0 * topRadius) + new Vector3(0f, height, 0f), normal);
        }

        var top = new Vector3(0f, height, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var c = b.AddVertex(top, Vector3.UnitY, new Vector2(0.5f, 0.5f));
            var p0 = b.AddVertex(top + (new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * topRadius), Vector3.UnitY, Vector2.Zero);
            var p1 = b.AddVertex(top + (new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * topRadius), Vector3.UnitY, Vector2.One);
            b.AddFacingTriangle(c, p0, p1);
        }

        return b.Build("CutCone");
    }

    /// <summary>
    /// Copies of <paramref name="ball"/> placed as <paramref name="balls"/> says, less every triangle whose corners
    /// are all inside another copy: the ball is convex, so such a triangle is wholly inside it and never seen.
    /// </summary>
    private static Mesh Overlapped(Mesh ball, (Vector3 Centre, Vector3 Size)[] balls)
    {
        // Inside by more than this (in units of a tree of size 1), so faces that merely touch are both kept.
        const float margin = 1e-3f;
        var indices = ball.Indices.ToArray();
        var b = new MeshBuilder();
        Vector3 Place(int ballAt, Vector3 p) => (p * balls[ballAt].Size) + balls[ballAt].Centre;
        bool Inside(int ballAt, Vector3 p)
        {
            for (var t = 0; t < indices.Length; t += 3)
            {
                var a = Place(ballAt, ball.Vertices[indices[t]]);
                var outward = Vector3.Cross(Place(ballAt, ball.Vertices[indices[t + 1]]) - a, Place(ballAt, ball.Vertices[indices[t + 2]]) - a);
                if (Vector3.Dot(Vector3.Normalize(outward), p - a) > -margin)
                {
                    return false;
                }
            }

            return true;
        }

        for (var at = 0; at < balls.Length; at++)
        {
            var kept = new Dictionary<int, int>();
            int Keep(int i)
            {
                if (!kept.TryGetValue(i, out var to))
                {
                    // A stretched ball's normals lean the other way from its stretch.
                    to = b.AddVertex(Place(at, ball.Vertices[i]), Vector3.Normalize(ball.Normals[i] / balls[at].Size), ball.Uvs[i]);
                    kept.Add(i, to);
                }

                return to;
            }

            for (var t = 0; t < indices.Length; t += 3)
            {
                var corners = new[] { indices[t], indices[t + 1], indices[t + 2] };
                var hidden = false;
                for (var other = 0; other < balls.Length && !hidden; other++)
                {
                    hidden = other != at && corners.All(c => Inside(other, Place(at, ball.Vertices[c])));
                }

                if (!hidden)
                {
                    b.AddTriangle(Keep(corners[0]), Keep(corners[1]), Keep(corners[2]));
                }
            }
        }

        return b.Build(ball.Name + " crown");
    }

    /// <summary>The triangles of <paramref name="mesh"/> with no corner below y = 0, with only the vertices they use.</summary>
    private static Mesh UpperHalf(Mesh mesh)
    {
        const float onEquator = 1e-4f;
        return Kept(mesh, " top", (a, b, c) => a.Position.Y >= -onEquator && b.Position.Y >= -onEquator && c.Position.Y >= -onEquator);
    }

    /// <summary>The triangles of <paramref name="mesh"/> but its flat ends: those whose corners all face straight up or down.</summary>
    private static Mesh Sides(Mesh mesh)
    {
        const float upright = 0.9999f;
        static bool End((Vector3 Position, Vector3 Normal) v) => MathF.Abs(v.Normal.Y) >= upright;
        return Kept(mesh, " sides", (a, b, c) => !(End(a) && End(b) && End(c)));
    }

    /// <summary>The triangles of <paramref name="mesh"/> that <paramref name="keep"/> takes, with only the vertices they use.</summary>
    private static Mesh Kept(Mesh mesh, string suffix, Func<(Vector3 Position, Vector3 Normal), (Vector3 Position, Vector3 Normal), (Vector3 Position, Vector3 Normal), bool> keep)
    {
        var b = new MeshBuilder();
        var indices = mesh.Indices;
        var kept = new Dictionary<int, int>();
        int Keep(int i)
        {
            if (!kept.TryGetValue(i, out var at))
            {
                at = b.AddVertex(mesh.Vertices[i], mesh.Normals[i], mesh.Uvs[i]);
                kept.Add(i, at);
            }

            return at;
        }

        (Vector3 Position, Vector3 Normal) Corner(int i) => (mesh.Vertices[i], mesh.Normals[i]);
        for (var t = 0; t < indices.Length; t += 3)
        {
            if (keep(Corner(indices[t]), Corner(indices[t + 1]), Corner(indices[t + 2])))
            {
                b.AddTriangle(Keep(indices[t]), Keep(indices[t + 1]), Keep(indices[t + 2]));
            }
        }

        return b.Build(mesh.Name + suffix);
    }

    private static Mesh Shape(string name, Func<Mesh> make)
    {
        if (!Shapes.TryGetValue(name, out var mesh))
        {
            mesh = make();
            Shapes.Add(name, mesh);
        }

        return mesh;
    }
}
