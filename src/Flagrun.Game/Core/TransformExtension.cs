using System.Numerics;
using Flagrun.Engine;

namespace Flagrun.Game;

/// <summary>Set one coordinate of a placement and keep the others.</summary>
public static class TransformExtension
{
    public static void SetPositionX(this Transform transform, float x)
    {
        var p = transform.Position;
        transform.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void SetPositionY(this Transform transform, float y)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, y, p.Z);
    }

    public static void SetPositionZ(this Transform transform, float z)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, z);
    }

    public static void SetLocalPosX(this Transform transform, float x)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public static void SetLocalPosY(this Transform transform, float y)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public static void SetLocalPosZ(this Transform transform, float z)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    public static void SetLocalScaleX(this Transform transform, float x)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    public static void SetLocalScaleY(this Transform transform, float y)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X, y, s.Z);
    }

    public static void SetLocalScaleZ(this Transform transform, float z)
    {
        var s = transform.LocalScale;
        transform.LocalScale = new Vector3(s.X, s.Y, z);
    }

    /// <summary>Local angle about x, in degrees.</summary>
    public static void SetLocalEulerAngleX(this Transform transform, float degrees)
    {
        var e = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(degrees, e.Y, e.Z);
    }

    /// <summary>Local angle about y, in degrees.</summary>
    public static void SetLocalEulerAngleY(this Transform transform, float degrees)
    {
        var e = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(e.X, degrees, e.Z);
    }

    /// <summary>Local angle about z, in degrees.</summary>
    public static void SetLocalEulerAngleZ(this Transform transform, float degrees)
    {
        var e = transform.LocalEulerAngles;
        transform.LocalEulerAngles = new Vector3(e.X, e.Y, degrees);
    }

    /// <summary>Copies local position, scale and rotation; the rotation as a quaternion, so nothing is lost to euler angles.</summary>
    public static void CopyLocallyFrom(this Transform transform, Transform from)
    {
        ArgumentNullException.ThrowIfNull(from);
        transform.LocalPosition = from.LocalPosition;
        transform.LocalScale = from.LocalScale;
        transform.LocalRotation = from.LocalRotation;
    }
}
