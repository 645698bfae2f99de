using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>
/// A perspective view from its object: it looks along the object's forward axis (+z) with its up axis up.
/// Screen points are the virtual pixels of <see cref="Screen"/>, x right and y up from the bottom-left corner.
/// <para>
/// Projection: a point at (x, y, z) in the camera's frame (x right, y up, z ahead, left-handed) lands at
/// screen ((x / (z·t·a) + 1) / 2 · width, (y / (z·t) + 1) / 2 · height), with t = tan(fieldOfView / 2)
/// and a = width / height. A renderer in OpenGL's right-handed frame draws the same picture by mirroring z
/// (S = diag(1, 1, −1)): camera at S·position looking along S·forward with up S·up, vertex data mirrored once
/// at upload and object matrices S·M·S. Mirroring turns our front faces (clockwise from outside) into
/// clockwise ones in GL too, so it culls front faces where it would cull back ones.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical angle of view in degrees, kept between 1 and 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsNaN(value) ? _fieldOfView : Math.Clamp(value, 1f, 179f);
    }

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in rising order of depth.</summary>
    public float Depth { get; set; }

    /// <summary>Width ÷ height of the picture: the screen's.</summary>
    public static float Aspect => Screen.Height > 0 ? Screen.Width / Screen.Height : 1f;

    /// <summary>
    /// The first enabled camera on an active object tagged "MainCamera" in the active scene, or null.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderWorld.Active.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.Enabled && c.GameObject.ActiveInHierarchy && c.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    private float TanHalfFov => MathF.Tan(_fieldOfView * 0.5f * MathF.PI / 180f);

    /// <summary>World to the camera's frame (x right, y up, z ahead); the object's scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var toWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(toWorld, out var inverse);
            return inverse;
        }
    }

    /// <summary>
    /// Screen pixels of a world point, with z its distance ahead of the camera in world units (negative
    /// behind it, where x and y mirror as the projection does).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var z = MathF.Abs(local.Z) < 1e-6f ? MathF.CopySign(1e-6f, local.Z) : local.Z;
        var t = TanHalfFov;
        var ndcX = local.X / (z * t * Aspect);
        var ndcY = local.Y / (z * t);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, local.Z);
    }

    /// <summary>The world point at <paramref name="screen"/>'s pixels and at its z distance ahead of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + (ViewDirection(new Vector2(screen.X, screen.Y)) * screen.Z);

    /// <summary>The ray from the near plane through a screen point, into the scene.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var direction = ViewDirection(screen);
        return new Ray(Transform.Position + (direction * NearClipPlane), direction);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    internal override void OnAttached() => RenderWorld.For(GameObject.Scene).Add(this);

    internal override void OnRemoved() => RenderWorld.Staying(GameObject.Scene)?.Remove(this);

    /// <summary>World direction through a screen point, scaled so its component along forward is 1.</summary>
    private Vector3 ViewDirection(Vector2 screen)
    {
        var t = TanHalfFov;
        var ndcX = (screen.X / Screen.Width * 2f) - 1f;
        var ndcY = (screen.Y / Screen.Height * 2f) - 1f;
        var local = new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
        return Vector3.Transform(local, Transform.Rotation);
    }
}
