using System.Numerics;

namespace Flagrun.Desktop.Rendering;

/// <summary>What the GPU needs of a camera for one frame: its view and projection, and where it stands.</summary>
internal readonly struct CameraView
{
    public CameraView(Vector3 position, Quaternion rotation, float verticalFovDegrees, float near, float far, float aspect)
        : this(position, rotation, GlSpace.Perspective(verticalFovDegrees, aspect, near, far))
    {
    }

    /// <summary>A view through a projection of the caller's, such as the orthographic one of a flat picture of a stage.</summary>
    public CameraView(Vector3 position, Quaternion rotation, in Matrix4x4 projection)
    {
        Position = position;
        Eye = position;
        View = GlSpace.EngineView(position, rotation);
        Projection = projection;
        Rotation = rotation;
    }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    /// <summary>
    /// Where the lighting's rim and fog measure from: the camera itself, unless a flat picture drawn in tiles sets one
    /// far-off eye for all of them (each tile's own would light the same face differently on either side of a seam).
    /// </summary>
    public Vector3 Eye { get; init; }

    /// <summary>Engine-space view matrix (left-handed, looking along +z).</summary>
    public Matrix4x4 View { get; }

    /// <summary>OpenGL projection for the mirrored view.</summary>
    public Matrix4x4 Projection { get; }
}
