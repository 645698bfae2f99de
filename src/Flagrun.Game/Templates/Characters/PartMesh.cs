using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Templates.Characters;

/// <summary>
/// One rigid part of a figure built from primitives: the pieces are merged into one mesh with a submesh per
/// material slot used, so a part draws in as few calls as it has colours. <c>Slots</c> says which
/// slot of a look each submesh takes.
/// </summary>
public sealed class PartMesh
{
    private readonly List<(Mesh Mesh, int Slot, Matrix4x4 Placement)> _pieces = [];

    public PartMesh(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>A piece at <paramref name="position"/>, turned by euler degrees and scaled, drawn with a slot.</summary>
    public PartMesh Add(Mesh mesh, int slot, Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        var placement = Matrix4x4.CreateScale(scale ?? Vector3.One)
            * Matrix4x4.CreateFromQuaternion(EulerAngles.ToQuaternion(eulerDegrees ?? Vector3.Zero))
            * Matrix4x4.CreateTranslation(position);
        _pieces.Add((mesh, slot, placement));
        return this;
    }

    /// <summary>The merged mesh and, for each of its submeshes, the slot it is drawn with.</summary>
    public (Mesh Mesh, int[] Slots) Build()
    {
        var slots = new List<int>();
        foreach (var piece in _pieces)
        {
            if (!slots.Contains(piece.Slot))
            {
                slots.Add(piece.Slot);
            }
        }

        var builder = new MeshBuilder();
        foreach (var piece in _pieces)
        {
            builder.Add(piece.Mesh, piece.Placement, slots.IndexOf(piece.Slot));
        }

        return (builder.Build(Name), [.. slots]);
    }
}
