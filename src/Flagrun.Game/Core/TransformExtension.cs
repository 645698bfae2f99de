/*
 * Changes a single axis of a transform's world position, local position, local scale or local
 * Euler angles by reading the whole vector, swapping one component and writing the whole vector
 * back. The setters share three pure helpers, one per axis, and keep no state, so calls for
 * different axes add up. A separate method copies a full local placement from one transform to
 * another.
 */
using System.Numerics;
using Flagrun.Engine;

namespace Flagrun.Game.Core;

/// <summary>Set one coordinate of a placement and keep the others.</summary>
public static class TransformExtension
{
    public static void SetPositionX(this Transform transform, float x) => transform.Position = WithX(transform.Position, x);

    public static void SetPositionY(this Transform transform, float y) => transform.Position = WithY(transform.Position, y);

    public static void SetPositionZ(this Transform transform, float z) => transform.Position = WithZ(transform.Position, z);

    /// <summary>
    /// Relative to the parent, unlike SetPositionX, which writes the world position.
    /// </summary>
    public static void SetLocalPosX(this Transform transform, float x) => transform.LocalPosition = WithX(transform.LocalPosition, x);

    public static void SetLocalPosY(this Transform transform, float y) => transform.LocalPosition = WithY(transform.LocalPosition, y);

    public static void SetLocalPosZ(this Transform transform, float z) => transform.LocalPosition = WithZ(transform.LocalPosition, z);

    public static void SetLocalScaleX(this Transform transform, float x) => transform.LocalScale = WithX(transform.LocalScale, x);

    public static void SetLocalScaleY(this Transform transform, float y) => transform.LocalScale = WithY(transform.LocalScale, y);

    public static void SetLocalScaleZ(this Transform transform, float z) => transform.LocalScale = WithZ(transform.LocalScale, z);

    // Euler angles in degrees.
    public static void SetLocalEulerAngleX(this Transform transform, float degrees) =>
        transform.LocalEulerAngles = WithX(transform.LocalEulerAngles, degrees);

    /// <summary>
    /// The other two angles are written back as LocalEulerAngles reports them at this moment.
    /// </summary>
    public static void SetLocalEulerAngleY(this Transform transform, float degrees) =>
        transform.LocalEulerAngles = WithY(transform.LocalEulerAngles, degrees);

    public static void SetLocalEulerAngleZ(this Transform transform, float degrees) =>
        transform.LocalEulerAngles = WithZ(transform.LocalEulerAngles, degrees);

    /// <summary>Copies local position, scale and rotation; the rotation as a quaternion, so nothing is lost to euler angles.</summary>
    public static void CopyLocallyFrom(this Transform transform, Transform from)
    {
        // Checked before the first write, so a null source throws with the target unchanged.
        ArgumentNullException.ThrowIfNull(from);
        // The parent is not copied, so equal local values under different parents can give
        // different world placements.
        transform.LocalPosition = from.LocalPosition;
        transform.LocalScale = from.LocalScale;
        transform.LocalRotation = from.LocalRotation;
    }

    /// <summary>
    /// Vector3 is a value type, so the result is a new vector: (1, 2, 3) with x 9 gives (9, 2, 3).
    /// </summary>
    private static Vector3 WithX(Vector3 v, float x) => new(x, v.Y, v.Z);

    private static Vector3 WithY(Vector3 v, float y) => new(v.X, y, v.Z);

    private static Vector3 WithZ(Vector3 v, float z) => new(v.X, v.Y, z);
}
