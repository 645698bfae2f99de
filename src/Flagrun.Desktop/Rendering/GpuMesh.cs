using System.Numerics;
using Raylib_cs;
using EngineColor = Flagrun.Engine.Color;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// A mesh uploaded to the GPU once. raylib indexes with 16 bits, so a larger mesh is cut into chunks of whole
/// triangles, each with its own vertices.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private const int MaxChunkVertices = ushort.MaxValue;

    private static int _nextId;

    private readonly List<Mesh> _chunks = [];

    private GpuMesh()
    {
    }

    /// <summary>Tells uploads apart, to gather the draws of one mesh.</summary>
    public int Id { get; } = ++_nextId;

    /// <summary>A span, so walking it neither boxes an enumerator nor copies the (large) mesh structs.</summary>
    public ReadOnlySpan<Mesh> Chunks => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_chunks);

    /// <summary>
    /// Uploads triangles given by <paramref name="indices"/> (three per triangle). <paramref name="colors"/> may be
    /// empty (white) and <paramref name="uvs"/> empty (all 0). Normals must match the positions one to one.
    /// </summary>
    public static GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<EngineColor> colors, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices)
    {
        if (uvs.Length != 0 && uvs.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh has {positions.Length} positions but {uvs.Length} uvs.");
        }

        if (normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh has {positions.Length} positions but {normals.Length} normals.");
        }

        if (colors.Length != 0 && colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh has {positions.Length} positions but {colors.Length} colours.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh index count {indices.Length} is not a whole number of triangles.");
        }

        var mesh = new GpuMesh();
        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var chunkVertices = new List<int>();
        var chunkIndices = new List<int>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            if (chunkVertices.Count + 3 > MaxChunkVertices)
            {
                mesh.AddChunk(positions, normals, colors, uvs, chunkVertices, chunkIndices, remap);
            }

            for (var k = 0; k < 3; k++)
            {
                var source = indices[t + k];
                if ((uint)source >= (uint)positions.Length)
                {
                    throw new ArgumentException($"Mesh index {source} at {t + k} is outside its {positions.Length} vertices.");
                }

                if (remap[source] < 0)
                {
                    remap[source] = chunkVertices.Count;
                    chunkVertices.Add(source);
                }

                chunkIndices.Add(remap[source]);
            }
        }

        if (chunkIndices.Count > 0)
        {
            mesh.AddChunk(positions, normals, colors, uvs, chunkVertices, chunkIndices, remap);
        }

        return mesh;
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            // UnloadMesh frees the CPU arrays raylib allocated and the GPU buffers.
            Raylib.UnloadMesh(chunk);
        }

        _chunks.Clear();
    }

    private void AddChunk(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<EngineColor> colors, ReadOnlySpan<Vector2> uvs, List<int> vertices, List<int> indices, int[] remap)
    {
        var mesh = new Mesh(vertices.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();

        // raylib always gives the shader a texcoord stream, so one is uploaded (zeros: the white texel) even without uvs.
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (colors.Length > 0)
        {
            mesh.AllocColors();
        }

        var outPositions = mesh.VerticesAs<Vector3>();
        var outNormals = mesh.NormalsAs<Vector3>();
        var outColors = colors.Length > 0 ? mesh.ColorsAs<Color>() : default;
        var outUvs = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < vertices.Count; i++)
        {
            var source = vertices[i];
            outPositions[i] = positions[source];
            outNormals[i] = normals[source];
            // The engine's uv origin is the lower-left; texture rows run from the top.
            outUvs[i] = uvs.Length > 0 ? new Vector2(uvs[source].X, 1f - uvs[source].Y) : Vector2.Zero;
            if (colors.Length > 0)
            {
                outColors[i] = ColorConvert.ToColor(colors[source]);
            }

            remap[source] = -1;
        }

        var outIndices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < indices.Count; i++)
        {
            outIndices[i] = (ushort)indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        _chunks.Add(mesh);
        vertices.Clear();
        indices.Clear();
    }
}
