/*
 * Checks the built-in shapes, the mesh data container and the builder that merges meshes, mostly
 * by geometric rules that hold for whichever shape is given. Theories pass a shape's name, Make
 * turns it into a new mesh, and the test walks the index array three at a time. The rules are that
 * winding agrees with the normals, normals have unit length and point outwards, and closed shapes
 * have no open edge. Key lets the edge test match corners by position, since sharp-edged shapes
 * repeat a corner once per face.
 */
using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Room for float rounding in lengths and distances; the shapes are about one unit in size.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The hexagon measures 2 from corner to corner along x and √3 from flat to flat along y. The
    /// plane lies in xz and the quad in xy, so each has one size of zero.
    /// </summary>
    public static TheoryData<string, Vector3> Shapes => new()
    {
        { "cube", new Vector3(1, 1, 1) },
        { "sphere", new Vector3(1, 1, 1) },
        { "cylinder", new Vector3(1, 1, 1) },
        { "cone", new Vector3(1, 1, 1) },
        { "capsule", new Vector3(1, 2, 1) },
        { "wedge", new Vector3(1, 1, 1) },
        { "hexagon", new Vector3(2, 1.7320508f, 0.5f) },
        { "plane", new Vector3(1, 0, 1) },
        { "quad", new Vector3(1, 1, 0) },
    };

    /// <summary>Shapes that enclose a volume: every edge must be shared by two faces wound against each other.</summary>
    public static TheoryData<string> ClosedShapes => new() { "cube", "sphere", "cylinder", "cone", "capsule", "wedge", "hexagon" };

    /// <summary>
    /// Keeps the theory data to plain strings, which also name the failing case; a name without an
    /// arm throws rather than passing untested.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "cube" => Primitives.Cube(),
        "sphere" => Primitives.Sphere(),
        "cylinder" => Primitives.Cylinder(),
        "cone" => Primitives.Cone(),
        "capsule" => Primitives.Capsule(),
        "wedge" => Primitives.Wedge(),
        "hexagon" => Primitives.ExtrudedPolygon(Hexagon(), 0.5f),
        "plane" => Primitives.Plane(),
        "quad" => Primitives.Quad(),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Corners on the unit circle, counterclockwise in steps of 60° from (1, 0). The highest
    /// corners are at sin 60° = 0.866, hence the height of 1.732 expected above.
    /// </summary>
    private static Vector2[] Hexagon()
    {
        var points = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return points;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_is_centred_with_its_documented_size_and_unit_normals(string shape, Vector3 size)
    {
        var mesh = Make(shape);

        Assert.True(mesh.TriangleCount > 0);
        AssertClose(size, mesh.Bounds.Size);
        AssertClose(Vector3.Zero, mesh.Bounds.Center);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 1f - Tolerance, 1f + Tolerance);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(string shape, Vector3 size)
    {
        // The size comes with the shared data set and plays no part here.
        _ = size;
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (idx[i], idx[i + 1], idx[i + 2]);
            // The cross product of two edges points to the side from which the winding is
            // counterclockwise in a right-handed view. Summing the three corner normals gives a
            // fair facing on curved shapes, where they differ. A triangle without area has a zero
            // cross product and fails too.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0, $"{shape} triangle {i / 3} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_outward_normals_and_no_holes(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;

        // Convex: every face normal points away from a point inside (the mean of the corners).
        var inside = Vector3.Zero;
        foreach (var p in v)
        {
            // Repeated corners weigh more in this mean, but it still falls inside a convex shape,
            // which is all the test needs.
            inside += p / v.Length;
        }

        for (var i = 0; i < idx.Length; i += 3)
        {
            var centroid = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3f;
            // One corner's normal is enough here, as the winding test compares the sum of all
            // three with the face.
            Assert.True(Vector3.Dot(n[idx[i]], centroid - inside) > 0, $"{shape} triangle {i / 3} points inwards");
        }

        // Each directed edge (by position) appears once and its reverse once: watertight, consistently wound.
        var edges = new Dictionary<(Key, Key), int>();
        for (var i = 0; i < idx.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                // The modulo closes the triangle: the edges run 0→1, 1→2 and 2→0. Positions are
                // compared, not indices, because two faces that meet at a sharp edge have separate
                // vertices there.
                var edge = (Key.Of(v[idx[i + e]]), Key.Of(v[idx[i + ((e + 1) % 3)]]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var ((from, to), count) in edges)
        {
            // A count of two means two faces run along the edge in the same direction, so one is
            // flipped or doubled. A missing reverse means nothing borders that side.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((to, from)), $"{shape} has an open edge {from} → {to}");
        }
    }

    [Fact]
    public void Cube_has_four_corners_per_face_for_sharp_edges()
    {
        var cube = Primitives.Cube(2f);

        // Six faces of four corners and two triangles. Sharing the eight corners would force one
        // normal on three faces and shade the edges round.
        Assert.Equal(24, cube.VertexCount);
        Assert.Equal(12, cube.TriangleCount);
        AssertClose(new Vector3(2, 2, 2), cube.Bounds.Size);
    }

    [Fact]
    public void A_polygon_wound_either_way_gives_the_same_outward_prism()
    {
        // The same triangle listed in opposite directions: the signed area is +0.5 for the first
        // and -0.5 for the second.
        Vector2[] ccw = [new(0, 0), new(1, 0), new(0, 1)];
        Vector2[] cw = [new(0, 0), new(0, 1), new(1, 0)];

        var a = Primitives.ExtrudedPolygon(ccw);
        var b = Primitives.ExtrudedPolygon(cw);

        Assert.Equal(a.TriangleCount, b.TriangleCount);
        Assert.Equal(a.Bounds, b.Bounds);
        var front = -Vector3.UnitZ;
        // The clockwise outline must still get a front cap facing -Z; without reordering its caps
        // would face into the prism.
        Assert.Contains(front, b.Normals.ToArray());
    }

    /// <summary>
    /// In the concave case the corner (1, 0.5) turns right while the others turn left, giving a
    /// notch in the top side.
    /// </summary>
    public static TheoryData<string, Vector2[]> BadOutlines => new()
    {
        { "two corners", [new(0, 0), new(1, 0)] },
        { "no area", [new(0, 0), new(1, 0), new(2, 0)] },
        { "concave", [new(0, 0), new(2, 0), new(2, 2), new(1, 0.5f), new(0, 2)] },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void Extruding_a_bad_outline_is_refused(string why, Vector2[] outline)
    {
        // Only labels the case in the test's name.
        _ = why;
        Assert.Throws<ArgumentException>(() => Primitives.ExtrudedPolygon(outline));
    }

    [Fact]
    public void Set_data_checks_its_arrays_and_bumps_the_version()
    {
        var mesh = new Mesh("tri");
        var version = mesh.Version;
        Vector3[] v = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uv = [default, default, default];

        // Refused in turn: two normals for three vertices, an index past the last vertex, an index
        // count that is no multiple of three, and a submesh of six indices where there are three.
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, n[..2], uv, [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, n, uv, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, n, uv, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(v, n, uv, [0, 1, 2], subMeshes: [new SubMesh(0, 6)]));
        // A refused call must leave the version alone, so whoever compares versions sees no change
        // where there was none.
        Assert.Equal(version, mesh.Version);

        mesh.SetData(v, n, uv, [0, 1, 2]);
        // One step per successful change, for colours as well as for geometry.
        Assert.Equal(version + 1, mesh.Version);
        mesh.SetColor(Color.Red);
        Assert.Equal(version + 2, mesh.Version);
        Assert.True(mesh.HasColors);
        // A clone has an identity of its own, so something keyed by Id cannot mix up the two
        // meshes.
        Assert.NotEqual(mesh.Id, mesh.Clone().Id);
    }

    [Fact]
    public void Merging_places_each_piece_and_keeps_their_submeshes_apart()
    {
        var cube = Primitives.Cube();
        // The first piece names neither submesh nor colour, so it goes to submesh 0 and takes the
        // default colour.
        var builder = new MeshBuilder()
            .Add(cube, Matrix4x4.CreateTranslation(-2, 0, 0))
            .Add(cube, Matrix4x4.CreateTranslation(3, 1, 0), subMesh: 1, color: Color.Red);

        var merged = builder.Build("floor");

        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(24, merged.TriangleCount);
        Assert.Equal(2, merged.SubMeshCount);
        Assert.Equal(new SubMesh(0, 36), merged.GetSubMesh(0));
        // A cube has 12 triangles and so 36 indices; the second submesh starts where the first
        // ends.
        Assert.Equal(new SubMesh(36, 36), merged.GetSubMesh(1));
        // The cubes span -2.5 to -1.5 and 2.5 to 3.5 along x, and the second is raised by one, so
        // the top is at 1.5.
        AssertClose(new Vector3(-2.5f, -0.5f, -0.5f), merged.Bounds.Min);
        AssertClose(new Vector3(3.5f, 1.5f, 0.5f), merged.Bounds.Max);
        Assert.True(merged.HasColors);
        // Once one piece is coloured the merged mesh needs a colour per vertex, and the uncoloured
        // piece gets white. Vertex 30 belongs to the second cube, which holds 24 to 47.
        Assert.Equal(Color.White, merged.Colors[0]);
        Assert.Equal(Color.Red, merged.Colors[30]);

        // Indices of the second piece point at its own vertices.
        foreach (var i in merged.Indices[36..])
        {
            Assert.InRange(i, 24, 47);
        }
    }

    /// <summary>
    /// Uneven scaling bends normals unless they are transformed differently from positions, and a
    /// mirror reverses the winding unless the indices are swapped. System.Numerics applies a
    /// product from left to right: scale, turn, then move.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "stretched and turned", Matrix4x4.CreateScale(3, 0.5f, 1) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(1, 2, 3) },
        { "mirrored in x", Matrix4x4.CreateScale(-1, 1, 1) },
        { "mirrored in z and moved", Matrix4x4.CreateScale(1, 1, -2) * Matrix4x4.CreateTranslation(0, 5, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Merged_pieces_still_face_outwards_with_unit_normals(string why, Matrix4x4 placement)
    {
        _ = why;
        var merged = new MeshBuilder().Add(Primitives.Cylinder(), placement).Build("piece");
        // The cylinder is centred on the origin, so its centre lands wherever the placement sends
        // the origin.
        var centre = Vector3.Transform(Vector3.Zero, placement);
        var v = merged.Vertices;
        var n = merged.Normals;
        var idx = merged.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            Assert.True(Vector3.Dot(face, n[idx[i]]) > 0, $"triangle {i / 3} flipped");
            var centroid = (v[idx[i]] + v[idx[i + 1]] + v[idx[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(n[idx[i]], centroid - centre) > 0, $"triangle {i / 3} normal points inwards");
        }

        foreach (var normal in n)
        {
            // Scaling changes the length of a normal, so the builder has to normalise again after
            // the transform.
            Assert.InRange(normal.Length(), 1f - Tolerance, 1f + Tolerance);
        }

    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>A position rounded so that coincident vertices of neighbouring faces compare equal.</summary>
    private readonly record struct Key(int X, int Y, int Z)
    {
        /// <summary>
        /// Steps of 0.0001, with rounding rather than cutting off, so 0.49999997 and 0.5 both
        /// become 5000. Sine and cosine can give such neighbours for one and the same corner.
        /// </summary>
        public static Key Of(Vector3 v) => new((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
    }
}
