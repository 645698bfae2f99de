/*
 * Describes a box by its world bounds and by its eight corners flattened onto the x–y plane, from
 * which ColliderSync builds a convex hull; a new size goes through Change, which queues the
 * collider for reshaping.
 */
using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Zero is allowed: an outline that collapses to a line is thickened by ColliderSync.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.X < 0 || value.Y < 0 || value.Z < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(Size), value, $"A box collider's size must be finite and not negative (object '{Name}').");
            }

            Change(ref _size, value);
        }
    }

    internal Vector3 HalfSize => _size * 0.5f;

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld) => new Bounds(Center, HalfSize).Transform(localToWorld);

    internal override int WriteOutline(Matrix4x4 toFrame, Span<Vector2> points, out Vector2 circleCenter, out float circleRadius)
    {
        circleCenter = default;
        circleRadius = 0;
        var h = HalfSize;
        var n = 0;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the signs of x, y and z: i = 5 gives +x, -y, +z.
            var corner = Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var p = Vector3.Transform(corner, toFrame);
            points[n++] = new Vector2(p.X, p.Y);
        }

        return n;
    }
}
