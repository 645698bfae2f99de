using System.Numerics;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// The one place that turns the engine's left-handed space (z away from the viewer) into OpenGL's right-handed
/// one. Mirroring every vertex and matrix as S·M·S with S = diag(1, 1, −1) cancels out everywhere but at the eye,
/// so meshes, model matrices, lights and particles stay in engine space and only the view matrix gets the
/// trailing S. The picture is the same; only the winding OpenGL sees is reversed, so the world pass culls
/// OpenGL's front faces. Matrices are System.Numerics row-vector matrices (v' = v·M) until <see cref="ToRaylib"/>.
/// </summary>
internal static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>The view OpenGL gets: the engine view, then the mirror into a right-handed eye looking down −z.</summary>
    public static Matrix4x4 GlView(in Matrix4x4 engineView) => engineView * Mirror;

    /// <summary>The engine camera's view matrix (world → camera space, camera looking along +z), from its placement.</summary>
    public static Matrix4x4 EngineView(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(cameraPosition);
        Matrix4x4.Invert(cameraToWorld, out var view);
        return view;
    }

    /// <summary>
    /// OpenGL perspective (clip z from −1 to 1) in row-vector form, for a right-handed view space looking down −z.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// OpenGL orthographic projection (clip z from −1 to 1) in row-vector form: a box <paramref name="width"/> by
    /// <paramref name="height"/> world units centred on the view axis, from <paramref name="near"/> to <paramref name="far"/> ahead.
    /// </summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// Where a world point lands in virtual screen pixels (y up from the bottom-left), through the same matrices
    /// the GPU gets; z is the distance in front of the camera in world units.
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world, in Matrix4x4 engineView, in Matrix4x4 projection, float screenWidth, float screenHeight)
    {
        var eye = Vector3.Transform(world, GlView(engineView));
        var clip = Vector4.Transform(new Vector4(eye, 1f), projection);
        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (ndcY + 1f) * 0.5f * screenHeight, -eye.Z);
    }

    /// <summary>raylib reads matrices as column-vector matrices laid out in the same memory: hand it the transpose.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
