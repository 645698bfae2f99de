/*
 * Stores a box as centre and half-size and derives Min and Max from them on each read. The tests
 * and Encapsulate work on those corners, with FromMinMax turning corners back into the stored
 * form, while Transform works on centre and half-size directly. The tests rely on Extents not
 * being negative, which would put Min above Max.
 */
using System.Numerics;

namespace Flagrun.Engine;

/// <summary>An axis-aligned box in world (or mesh) space, given by centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X &&
        point.Y >= Min.Y && point.Y <= Max.Y &&
        point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>
    /// Boxes that only touch count as intersecting.
    /// </summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box that holds this one after <paramref name="matrix"/> (rotations make it grow).</summary>
    public Bounds Transform(Matrix4x4 matrix)
    {
        var center = Vector3.Transform(Center, matrix);
        // Each matrix row is the image of one local axis, so summing absolute values gives the
        // farthest reach along each new axis. Extents (1, 1, 1) turned 45° about y become about
        // (1.41, 1, 1.41).
        var ax = new Vector3(MathF.Abs(matrix.M11), MathF.Abs(matrix.M12), MathF.Abs(matrix.M13)) * Extents.X;
        var ay = new Vector3(MathF.Abs(matrix.M21), MathF.Abs(matrix.M22), MathF.Abs(matrix.M23)) * Extents.Y;
        var az = new Vector3(MathF.Abs(matrix.M31), MathF.Abs(matrix.M32), MathF.Abs(matrix.M33)) * Extents.Z;
        return new Bounds(center, ax + ay + az);
    }

    /// <summary>Distance along the ray to the first point inside the box, or null when the ray misses it.</summary>
    public float? IntersectRay(Ray ray)
    {
        // Starting at 0 makes an origin inside the box return 0, and makes a box behind the ray a
        // miss.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = ray.Origin[axis];
            var dir = ray.Direction[axis];
            var lo = Min[axis];
            var hi = Max[axis];
            // A ray parallel to these two faces never crosses them, so it must start between them;
            // dividing could give NaN.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (origin < lo || origin > hi)
                {
                    return null;
                }

                continue;
            }

            var t1 = (lo - origin) / dir;
            var t2 = (hi - origin) / dir;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // The box is entered at the latest entry and left at the earliest exit of the three
            // axes.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return null;
            }
        }

        return tMin;
    }
}
