using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>A range of a mesh's triangle indices drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangles in flat arrays, ready to upload: positions, unit normals, optional vertex colours, uvs and
/// indices (three per triangle). Front faces wind so that cross(b − a, c − a) points outwards: clockwise
/// seen from outside in our left-handed frame. Submesh i is drawn with material slot i of its renderer.
/// A renderer uploads a mesh once per <see cref="Id"/> and again only when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[]? _colors;
    private Vector2[] _uvs = [];
    private int[] _indices = [];
    private SubMesh[] _subMeshes = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null, SubMesh[]? subMeshes = null)
        : this(name)
    {
        SetData(vertices, normals, uvs, indices, colors, subMeshes);
    }

    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Bumped by every change of the data.</summary>
    public int Version { get; private set; }

    public string Name { get; set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Per-vertex colours multiplied with the material colour; empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool HasColors => _colors is not null;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public int SubMeshCount => _subMeshes.Length;

    /// <summary>Local-space box around every vertex.</summary>
    public Bounds Bounds { get; private set; }

    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    /// <summary>
    /// Replaces the data. The mesh keeps the arrays given; every array but the indices has one entry per vertex.
    /// Without <paramref name="subMeshes"/> all triangles form one submesh.
    /// </summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null, SubMesh[]? subMeshes = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        var n = vertices.Length;
        if (normals.Length != n || uvs.Length != n || (colors is not null && colors.Length != n))
        {
            throw new ArgumentException($"Mesh '{Name}': normals ({normals.Length}), uvs ({uvs.Length}) and colours ({colors?.Length.ToString() ?? "none"}) must match the {n} vertices.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.");
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)n)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {n} vertices.");
            }
        }

        subMeshes ??= [new SubMesh(0, indices.Length)];
        foreach (var s in subMeshes)
        {
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > indices.Length || s.IndexStart % 3 != 0 || s.IndexCount % 3 != 0)
            {
                throw new ArgumentException($"Mesh '{Name}': submesh {s} does not cover whole triangles of the {indices.Length} indices.");
            }
        }

        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _indices = indices;
        _colors = colors;
        _subMeshes = subMeshes;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Every vertex colour set to <paramref name="color"/> (adds colours to a mesh that had none).</summary>
    public void SetColor(Color color)
    {
        var colors = _colors ?? new Color[_vertices.Length];
        Array.Fill(colors, color);
        _colors = colors;
        Version++;
    }

    /// <summary>A deep copy with its own id.</summary>
    public Mesh Clone(string? name = null) =>
        new(name ?? Name, [.. _vertices], [.. _normals], [.. _uvs], [.. _indices], _colors is null ? null : [.. _colors], [.. _subMeshes]);

    private void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
