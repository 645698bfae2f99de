/*
 * Builds vertex and triangle data for simple solids and flat shapes and returns each as a named
 * Mesh. Each build fills a fresh MeshBuilder, so calls share no state. Round shapes validate their
 * counts first and take their angles from Around; Sphere and Capsule differ only in the latitude
 * table they pass to AddLatitudeBands, while Cylinder and Cone build their own sides and close
 * them with AddDisc. Wedge is a three-corner case of ExtrudedPolygon, which relies on
 * ConvexOutline to put the corners in counter-clockwise order before it works out which way the
 * sides face.
 */
using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>
/// Procedural meshes, centred on the origin. Defaults fit the unit box (a capsule is two units tall, as a
/// body would be); flat faces have their own vertices so edges stay sharp under lighting.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Steps round the y axis; 24 makes each step 15 degrees.
    /// </summary>
    public const int DefaultSegments = 24;
    /// <summary>
    /// Steps from pole to pole, also 15 degrees each at 12. A capsule gives half of them to each
    /// end.
    /// </summary>
    public const int DefaultRings = 12;

    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        // Opposite faces share the same u and v axes, so the corner order alone does not tell
        // which side is outward; the normal argument does.
        AddBoxFace(b, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        AddBoxFace(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        AddBoxFace(b, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        AddBoxFace(b, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        AddBoxFace(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        AddBoxFace(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return b.Build("Cube");
    }

    /// <summary>A flat rectangle in the x–z plane facing up (+y).</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f)
    {
        var b = new MeshBuilder();
        var x = width * 0.5f;
        var z = depth * 0.5f;
        b.AddQuad(new(-x, 0, -z), new(x, 0, -z), new(x, 0, z), new(-x, 0, z), Vector3.UnitY);
        return b.Build("Plane");
    }

    /// <summary>A flat rectangle in the x–y plane facing the viewer (−z): sprites and billboards.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var x = width * 0.5f;
        var y = height * 0.5f;
        b.AddQuad(new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = DefaultSegments, int rings = DefaultRings)
    {
        CheckCounts(segments, rings);
        var b = new MeshBuilder();
        // One more latitude than rings, because both poles are rows of their own.
        var latitudes = new (float Theta, float YOffset)[rings + 1];
        for (var r = 0; r <= rings; r++)
        {
            // Theta runs from 0 at the top pole to π at the bottom; with 12 rings, r = 6 is the
            // equator. The zero offset keeps all rows on one sphere.
            latitudes[r] = (MathF.PI * r / rings, 0f);
        }

        AddLatitudeBands(b, radius, segments, latitudes);
        return b.Build("Sphere");
    }

    /// <summary>A round column along y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = DefaultSegments)
    {
        // A cylinder has no rings, so the 1 merely satisfies that half of the check.
        CheckCounts(segments, 1);
        var b = new MeshBuilder();
        var y = height * 0.5f;
        // The extra column repeats the position of column 0 but has u = 1 instead of 0. Sharing
        // one vertex there would run the whole texture backwards across the last segment.
        var bottom = new int[segments + 1];
        var top = new int[segments + 1];
        for (var s = 0; s <= segments; s++)
        {
            var (cos, sin) = Around(s, segments);
            var n = new Vector3(cos, 0, sin);
            bottom[s] = b.AddVertex(new Vector3(cos * radius, -y, sin * radius), n, new Vector2((float)s / segments, 0));
            top[s] = b.AddVertex(new Vector3(cos * radius, y, sin * radius), n, new Vector2((float)s / segments, 1));
        }

        for (var s = 0; s < segments; s++)
        {
            b.AddFacingTriangle(bottom[s], bottom[s + 1], top[s + 1]);
            b.AddFacingTriangle(bottom[s], top[s + 1], top[s]);
        }

        // The caps add their own rim vertices, since the wall's normals point sideways and theirs
        // point along y.
        AddDisc(b, radius, y, Vector3.UnitY, segments);
        AddDisc(b, radius, -y, -Vector3.UnitY, segments);
        return b.Build("Cylinder");
    }

    /// <summary>A cone along y: base disc at −height/2, apex at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = DefaultSegments)
    {
        CheckCounts(segments, 1);
        var b = new MeshBuilder();
        var y = height * 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var (c0, s0) = Around(s, segments);
            var (c1, s1) = Around(s + 1, segments);
            // The apex has no single normal, so each side gets its own apex vertex with the
            // normal, and the u, of the angle halfway along that side.
            var (cm, sm) = Around(s + 0.5f, segments);
            var a = b.AddVertex(new Vector3(c0 * radius, -y, s0 * radius), Slant(c0, s0, radius, height), new Vector2((float)s / segments, 0));
            var d = b.AddVertex(new Vector3(c1 * radius, -y, s1 * radius), Slant(c1, s1, radius, height), new Vector2((float)(s + 1) / segments, 0));
            var apex = b.AddVertex(new Vector3(0, y, 0), Slant(cm, sm, radius, height), new Vector2((s + 0.5f) / segments, 1));
            b.AddFacingTriangle(a, d, apex);
        }

        AddDisc(b, radius, -y, -Vector3.UnitY, segments);
        return b.Build("Cone");
    }

    /// <summary>A cylinder with half-sphere ends along y; <paramref name="height"/> is end to end (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = DefaultSegments, int rings = DefaultRings)
    {
        CheckCounts(segments, rings);
        // Half the length of the straight wall: height 2 and radius 0.5 give 0.5. A height below 2
        // × radius clamps to 0, which leaves a sphere 2 × radius tall.
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        // Integer division rounds an odd count down, so 5 rings give 2 per end; the minimum of 1
        // covers rings = 1.
        var hemisphereRings = Math.Max(1, rings / 2);
        var latitudes = new (float Theta, float YOffset)[(2 * hemisphereRings) + 2];
        for (var r = 0; r <= hemisphereRings; r++)
        {
            // The upper half goes from pole to equator, shifted up, and the lower half from
            // equator to pole, shifted down. The equator therefore appears twice: with 6 rings per
            // end, entries 6 and 7 both have theta π/2 but offsets +half and −half, and the band
            // between them is the straight wall.
            latitudes[r] = (MathF.PI * 0.5f * r / hemisphereRings, half);
            latitudes[hemisphereRings + 1 + r] = ((MathF.PI * 0.5f) + (MathF.PI * 0.5f * r / hemisphereRings), -half);
        }

        var b = new MeshBuilder();
        AddLatitudeBands(b, radius, segments, latitudes);
        return b.Build("Capsule");
    }

    /// <summary>
    /// A right-triangle prism filling the unit box: the slope rises towards +x (right angle at bottom right),
    /// extruded along z.
    /// </summary>
    public static Mesh Wedge(float width = 1f, float height = 1f, float depth = 1f)
    {
        var x = width * 0.5f;
        var y = height * 0.5f;
        var mesh = ExtrudedPolygon([new(-x, -y), new(x, -y), new(x, y)], depth);
        // ExtrudedPolygon names its result "Prism", so the name is replaced here.
        mesh.Name = "Wedge";
        return mesh;
    }

    /// <summary>
    /// A convex polygon given in the x–y plane (either winding), extruded along z from −depth/2 to depth/2.
    /// Throws when the outline has fewer than three corners, no area, or is not convex.
    /// </summary>
    public static Mesh ExtrudedPolygon(ReadOnlySpan<Vector2> outline, float depth = 1f)
    {
        var points = ConvexOutline(outline);
        var b = new MeshBuilder();
        var zf = -depth * 0.5f;
        var zb = depth * 0.5f;
        var front = new int[points.Length];
        var back = new int[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // The outline's own x and y serve as texture coordinates, so the texture keeps its
            // scale whatever the polygon's size. Front and back need separate vertices because
            // their normals are opposite.
            front[i] = b.AddVertex(new Vector3(p, zf), -Vector3.UnitZ, p);
            back[i] = b.AddVertex(new Vector3(p, zb), Vector3.UnitZ, p);
        }

        // A triangle fan from corner 0, which covers the outline because it is convex: four
        // corners give (0, 1, 2) and (0, 2, 3).
        for (var i = 1; i + 1 < points.Length; i++)
        {
            b.AddFacingTriangle(front[0], front[i], front[i + 1]);
            b.AddFacingTriangle(back[0], back[i], back[i + 1]);
        }

        for (var i = 0; i < points.Length; i++)
        {
            var p0 = points[i];
            var p1 = points[(i + 1) % points.Length];
            var edge = p1 - p0;
            // The edge turned a quarter clockwise, which points outward only for a
            // counter-clockwise outline. A bottom edge of (1, 0) gives (0, −1), straight down.
            var outward = new Vector3(edge.Y, -edge.X, 0);
            b.AddQuad(new Vector3(p0, zf), new Vector3(p1, zf), new Vector3(p1, zb), new Vector3(p0, zb), outward);
        }

        return b.Build("Prism");
    }

    /// <summary>The outline counter-clockwise (y up), checked to be a convex polygon with area.</summary>
    private static Vector2[] ConvexOutline(ReadOnlySpan<Vector2> outline)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException($"A polygon needs at least 3 corners, not {outline.Length}.", nameof(outline));
        }

        var area = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            // The sum of cross products comes to twice the signed area, positive when
            // counter-clockwise. The unit wedge's corners add 0.5, 0.5 and 0, so 1 for an area of
            // 0.5.
            area += (a.X * c.Y) - (c.X * a.Y);
        }

        if (MathF.Abs(area) < 1e-8f)
        {
            throw new ArgumentException("The polygon has no area.", nameof(outline));
        }

        // Reversal happens in a copy, so the caller's corners stay in their order.
        var points = outline.ToArray();
        if (area < 0)
        {
            Array.Reverse(points);
        }

        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var bb = points[(i + 1) % points.Length];
            var c = points[(i + 2) % points.Length];
            // The cross product of the two edges meeting at bb: positive for a left turn, zero for
            // a straight line. With the order now counter-clockwise, a right turn marks a dent;
            // the small tolerance lets corners lying on a straight edge through.
            var turn = ((bb.X - a.X) * (c.Y - bb.Y)) - ((bb.Y - a.Y) * (c.X - bb.X));
            if (turn < -1e-6f)
            {
                throw new ArgumentException($"The polygon is not convex at corner {(i + 1) % points.Length} {bb}.", nameof(outline));
            }
        }

        return points;
    }

    private static void AddBoxFace(MeshBuilder b, Vector3 normal, Vector3 u, Vector3 v, Vector3 half)
    {
        // The products are per component, so each picks one half extent. For half (1, 2, 3) the +x
        // face has its centre at (1, 0, 0), du (0, 2, 0) and dv (0, 0, 3).
        var c = normal * half;
        var du = u * half;
        var dv = v * half;
        b.AddQuad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, normal);
    }

    /// <summary>Bands of a sphere between consecutive latitudes; a y offset per latitude stretches it into a capsule.</summary>
    private static void AddLatitudeBands(MeshBuilder b, float radius, int segments, (float Theta, float YOffset)[] latitudes)
    {
        // Vertex indices by latitude and column, so neighbouring bands share their rows; the extra
        // column is the texture seam.
        var rows = new int[latitudes.Length, segments + 1];
        for (var r = 0; r < latitudes.Length; r++)
        {
            var (theta, offset) = latitudes[r];
            var ring = MathF.Sin(theta);
            var y = MathF.Cos(theta);
            for (var s = 0; s <= segments; s++)
            {
                var (cos, sin) = Around(s, segments);
                var n = new Vector3(cos * ring, y, sin * ring);
                // The offset moves the position but not the normal, so shading runs smoothly from
                // a capsule's ends into its wall. The v coordinate follows the row number, not the
                // height: 1 on the first row, 0 on the last.
                rows[r, s] = b.AddVertex((n * radius) + new Vector3(0, offset, 0), n, new Vector2((float)s / segments, 1f - ((float)r / (latitudes.Length - 1))));
            }
        }

        for (var r = 0; r + 1 < latitudes.Length; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                b.AddFacingTriangle(rows[r, s], rows[r, s + 1], rows[r + 1, s + 1]);
                b.AddFacingTriangle(rows[r, s], rows[r + 1, s + 1], rows[r + 1, s]);
            }
        }
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        var centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = -1;
        var previous = -1;
        for (var s = 0; s <= segments; s++)
        {
            var (cos, sin) = Around(s, segments);
            // The last step returns to the first rim vertex instead of adding another. No seam is
            // needed, because the texture is laid flat over the disc with its middle at (0.5,
            // 0.5).
            var i = s == segments ? first : b.AddVertex(new Vector3(cos * radius, y, sin * radius), normal, new Vector2(0.5f + (cos * 0.5f), 0.5f + (sin * 0.5f)));
            if (s == 0)
            {
                first = i;
            }
            else
            {
                b.AddFacingTriangle(centre, previous, i);
            }

            previous = i;
        }
    }

    /// <summary>
    /// Perpendicular to the cone's side, which moves inward by radius while rising by height.
    /// Radius 0.5 and height 1 give about 0.894 outward and 0.447 up.
    /// </summary>
    private static Vector3 Slant(float cos, float sin, float radius, float height) =>
        Vector3.Normalize(new Vector3(cos * height, radius, sin * height));

    /// <summary>
    /// The step is a float so that Cone can ask for the angle between two segments. Step 6 of 24 is
    /// a quarter turn, from +x to +z.
    /// </summary>
    private static (float Cos, float Sin) Around(float step, int segments)
    {
        var phi = 2f * MathF.PI * step / segments;
        return (MathF.Cos(phi), MathF.Sin(phi));
    }

    /// <summary>
    /// Runs before the callers size arrays or divide by these counts; fewer than 3 segments cannot
    /// enclose an area.
    /// </summary>
    private static void CheckCounts(int segments, int rings)
    {
        if (segments < 3 || rings < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), $"A round mesh needs at least 3 segments and 1 ring, not {segments} and {rings}.");
        }
    }
}
