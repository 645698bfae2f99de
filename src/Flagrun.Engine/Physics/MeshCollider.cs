using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>
/// A convex polygon given by its corner points in the object's local x–y plane (3 to 8 points, in either
/// winding). The stage uses it for slanted pieces such as triangles.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The most corners a convex polygon may have.</summary>
    public const int MaxPoints = 8;

    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Sets the corners; refuses fewer than 3, more than <see cref="MaxPoints"/>, non-finite or all-in-a-line points.</summary>
    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 3 || points.Count > MaxPoints)
        {
            throw new ArgumentException($"A mesh collider needs 3 to {MaxPoints} points, got {points.Count} (object '{Name}').", nameof(points));
        }

        var copy = new Vector2[points.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = points[i];
            if (!float.IsFinite(copy[i].X) || !float.IsFinite(copy[i].Y))
            {
                throw new ArgumentException($"Mesh collider point {i} is not a finite number (object '{Name}').", nameof(points));
            }
        }

        Span<Vector2> hull = stackalloc Vector2[MaxPoints];
        if (ConvexHull.Compute(copy, hull) < 3)
        {
            throw new ArgumentException($"A mesh collider's points must span an area, not lie in one line (object '{Name}').", nameof(points));
        }

        _points = copy;
        MarkShapeChanged();
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in _points)
        {
            var w = Vector3.Transform(Center + new Vector3(p, 0), localToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        return Bounds.FromMinMax(min, max);
    }

    internal override int WriteOutline(Matrix4x4 toFrame, Span<Vector2> points, out Vector2 circleCenter, out float circleRadius)
    {
        circleCenter = default;
        circleRadius = 0;
        for (var i = 0; i < _points.Length; i++)
        {
            var w = Vector3.Transform(Center + new Vector3(_points[i], 0), toFrame);
            points[i] = new Vector2(w.X, w.Y);
        }

        return _points.Length;
    }
}
