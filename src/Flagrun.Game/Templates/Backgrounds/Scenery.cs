using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>
/// Collects the static shapes of one background piece and merges them into a single renderer, so a whole hill
/// range or strip of bushes draws in a call or two: every shape in a plain lit colour goes into one submesh
/// coloured per vertex (the lit shader multiplies the two, so the picture is the same), the others (glowing,
/// unlit, see-through, with a sprite) into one submesh per material. Placement is scattered from a fixed seed:
/// every copy of a piece looks the same, and so does every run.
/// </summary>
public sealed class Scenery
{
    /// <summary>The material of the vertex-coloured submesh: white, lit, glowing not at all.</summary>
    public static readonly Material Plain = ThemePalette.Shared("Scenery plain", Color.White);

    private readonly string _name;
    private readonly List<(Mesh Mesh, Material Material, Matrix4x4 Placement)> _pieces = [];
    private readonly Func<Mesh, Mesh>? _shape;
    private uint _random;

    /// <summary>
    /// A piece named <paramref name="name"/> scattered from <paramref name="seed"/>; <paramref name="shape"/>, when
    /// given, swaps each shape added for another (a coarser one), leaving placement, materials and sequence alone.
    /// </summary>
    public Scenery(string name, uint seed, Func<Mesh, Mesh>? shape = null)
    {
        _name = name;
        _random = seed == 0 ? 0x2545F491u : seed;
        _shape = shape;
    }

    public Scenery Add(Mesh mesh, Material material, Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        var placement = Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(eulerDegrees ?? Vector3.Zero))
            * Matrix4x4.CreateTranslation(position);
        _pieces.Add((_shape?.Invoke(mesh) ?? mesh, material, placement));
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

    /// <summary>A colour the vertex-coloured submesh can carry exactly: opaque, lit, no glow, no sprite.</summary>
    public static bool IsPlain(Material material) =>
        material.Lit && material.Sprite is null && material.Color.A >= 1f && material.Emission == Color.Black;

    /// <summary>The merged shapes and the material of each of its submeshes (<see cref="Plain"/> first when any shape is plain).</summary>
    public (Mesh Mesh, Material?[] Materials) Build()
    {
        var materials = new List<Material>();
        foreach (var (_, material, _) in _pieces)
        {
            var slot = IsPlain(material) ? Plain : material;
            if (!materials.Contains(slot))
            {
                materials.Add(slot);
            }
        }

        // Plain shapes first, so the submesh order does not hang on which shape came first.
        if (materials.Remove(Plain))
        {
            materials.Insert(0, Plain);
        }

        var builder = new MeshBuilder();
        foreach (var (mesh, material, placement) in _pieces)
        {
            var plain = IsPlain(material);
            builder.Add(mesh, placement, materials.IndexOf(plain ? Plain : material), plain ? material.Color : null);
        }

        return (builder.Build(_name), [.. materials]);
    }
}
