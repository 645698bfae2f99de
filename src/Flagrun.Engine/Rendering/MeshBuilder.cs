using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles, or whole transformed meshes, into one <see cref="Mesh"/>. Static pieces
/// that share a material are merged this way: one mesh draws in one call where hundreds would not.
/// Meant for building time, not for the frame.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<List<int>> _subMeshes = [[]];
    private bool _hasColors;

    public int VertexCount => _vertices.Count;

    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _subMeshes)
            {
                n += s.Count / 3;
            }

            return n;
        }
    }

    /// <summary>Adds a vertex and returns its index. A vertex without a colour is white.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        _vertices.Add(position);
        _normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color ?? Color.White);
        _hasColors |= color is not null;
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle as given (front face: cross(b − a, c − a) points outwards).</summary>
    public void AddTriangle(int a, int b, int c, int subMesh = 0) => Indices(subMesh).AddRange([a, b, c]);

    /// <summary>
    /// Adds a triangle wound to face the way its vertex normals point, whatever order the corners come in.
    /// Triangles of no area are dropped (a sphere's pole band).
    /// </summary>
    public void AddFacingTriangle(int a, int b, int c, int subMesh = 0)
    {
        var cross = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }

        var facing = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, facing) >= 0)
        {
            AddTriangle(a, b, c, subMesh);
        }
        else
        {
            AddTriangle(a, c, b, subMesh);
        }
    }

    /// <summary>A flat four-cornered face with one normal; corners go round the face in either direction.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, int subMesh = 0)
    {
        var ia = AddVertex(a, normal, new Vector2(0, 0));
        var ib = AddVertex(b, normal, new Vector2(1, 0));
        var ic = AddVertex(c, normal, new Vector2(1, 1));
        var id = AddVertex(d, normal, new Vector2(0, 1));
        AddFacingTriangle(ia, ib, ic, subMesh);
        AddFacingTriangle(ia, ic, id, subMesh);
    }

    /// <summary>
    /// Appends <paramref name="mesh"/> moved by <paramref name="transform"/>; its submesh k lands in submesh
    /// <paramref name="subMesh"/> + k. A mirroring transform keeps faces facing outwards.
    /// </summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, int subMesh = 0, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var mirrored = transform.GetDeterminant() < 0;
        var baseIndex = _vertices.Count;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            var tint = mesh.HasColors ? colors[i] : Color.White;
            if (color is { } c)
            {
                tint *= c;
            }

            AddVertex(Vector3.Transform(vertices[i], transform), Vector3.TransformNormal(normals[i], normalMatrix), uvs[i], mesh.HasColors || color is not null ? tint : null);
        }

        var indices = mesh.Indices;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var range = mesh.GetSubMesh(s);
            var target = Indices(subMesh + s);
            for (var i = range.IndexStart; i < range.IndexStart + range.IndexCount; i += 3)
            {
                target.Add(baseIndex + indices[i]);
                target.Add(baseIndex + indices[mirrored ? i + 2 : i + 1]);
                target.Add(baseIndex + indices[mirrored ? i + 1 : i + 2]);
            }
        }

        return this;
    }

    /// <summary>A new mesh of everything added; the builder can go on collecting afterwards.</summary>
    public Mesh Build(string name)
    {
        var indices = new List<int>();
        var ranges = new SubMesh[_subMeshes.Count];
        for (var s = 0; s < _subMeshes.Count; s++)
        {
            ranges[s] = new SubMesh(indices.Count, _subMeshes[s].Count);
            indices.AddRange(_subMeshes[s]);
        }

        return new Mesh(name, [.. _vertices], [.. _normals], [.. _uvs], [.. indices], _hasColors ? [.. _colors] : null, ranges);
    }

    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _hasColors = false;
    }

    private List<int> Indices(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (_subMeshes.Count <= subMesh)
        {
            _subMeshes.Add([]);
        }

        return _subMeshes[subMesh];
    }
}
