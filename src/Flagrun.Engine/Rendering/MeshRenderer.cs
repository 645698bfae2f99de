namespace Flagrun.Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Mesh"/> at its object's transform; submesh i uses material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// A lighter stand-in for <see cref="Mesh"/> (the same shapes with fewer triangles, its submeshes in the same
    /// material slots), drawn instead of it while no part of the renderer's box is nearer the camera than
    /// <see cref="DistantFrom"/>. Scenery spread far along the stage shows as a few pixels there, and a
    /// software renderer pays for every triangle.
    /// </summary>
    public Mesh? DistantMesh { get; set; }

    /// <summary>World units from the camera to the nearest point of the box beyond which <see cref="DistantMesh"/> is drawn.</summary>
    public float DistantFrom { get; set; } = float.PositiveInfinity;

    public override Bounds Bounds => Mesh is null
        ? new Bounds(Transform.Position, default)
        : Mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
}
