using System.Numerics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Templates.Characters;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>
/// Collects the static shapes of one background piece and merges them into a single renderer, one submesh
/// per material, so a whole hill range or strip of bushes draws in a handful of calls. Placement is
/// scattered from a fixed seed: every copy of a piece looks the same, and so does every run.
/// </summary>
public sealed class Scenery
{
    private readonly PartMesh _mesh;
    private readonly List<Material> _materials = [];
    private readonly Func<Mesh, Mesh>? _shape;
    private uint _random;

    /// <summary>
    /// A piece named <paramref name="name"/> scattered from <paramref name="seed"/>; <paramref name="shape"/>, when
    /// given, swaps each shape added for another (a coarser one), leaving placement, materials and sequence alone.
    /// </summary>
    public Scenery(string name, uint seed, Func<Mesh, Mesh>? shape = null)
    {
        _mesh = new PartMesh(name);
        _random = seed == 0 ? 0x2545F491u : seed;
        _shape = shape;
    }

    public Scenery Add(Mesh mesh, Material material, Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        var slot = _materials.IndexOf(material);
        if (slot < 0)
        {
            slot = _materials.Count;
            _materials.Add(material);
        }

        _mesh.Add(_shape?.Invoke(mesh) ?? mesh, slot, position, eulerDegrees, scale);
        return this;
    }

    /// <summary>A number between <paramref name="min"/> and <paramref name="max"/> from the piece's own sequence.</summary>
    public float Range(float min, float max)
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return min + ((max - min) * ((x >> 8) * (1f / 16777216f)));
    }

    /// <summary>The merged shapes and the material of each of its submeshes.</summary>
    public (Mesh Mesh, Material?[] Materials) Build()
    {
        var (mesh, slots) = _mesh.Build();
        var materials = new Material?[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            materials[i] = _materials[slots[i]];
        }

        return (mesh, materials);
    }
}
