namespace Flagrun.Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Mesh"/> at its object's transform; submesh i uses material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds => Mesh is null
        ? new Bounds(Transform.Position, default)
        : Mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
}
