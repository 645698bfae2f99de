using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>Counter-clockwise convex hull of a few points, without allocating (monotone chain).</summary>
internal static class ConvexHull
{
    /// <summary>Points closer than this (world units) count as one; keeps the physics from seeing zero-length edges.</summary>
    private const float MergeDistance = 1e-4f;

    /// <summary>Writes the hull of <paramref name="points"/> into <paramref name="hull"/> and returns its size (below 3: no area).</summary>
    public static int Compute(ReadOnlySpan<Vector2> points, Span<Vector2> hull)
    {
        Span<Vector2> sorted = stackalloc Vector2[points.Length];
        points.CopyTo(sorted);
        SortByXThenY(sorted);

        Span<Vector2> chain = stackalloc Vector2[(2 * sorted.Length) + 1];
        var k = 0;
        for (var i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], sorted[i]) <= 0)
            {
                k--;
            }

            chain[k++] = sorted[i];
        }

        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(chain[k - 2], chain[k - 1], sorted[i]) <= 0)
            {
                k--;
            }

            chain[k++] = sorted[i];
        }

        // The chain ends where it began.
        var count = 0;
        for (var i = 0; i < k - 1; i++)
        {
            if (count > 0 && Vector2.DistanceSquared(hull[count - 1], chain[i]) < MergeDistance * MergeDistance)
            {
                continue;
            }

            if (count == hull.Length)
            {
                return count;
            }

            hull[count++] = chain[i];
        }

        while (count > 1 && Vector2.DistanceSquared(hull[count - 1], hull[0]) < MergeDistance * MergeDistance)
        {
            count--;
        }

        return count >= 3 && Area(hull[..count]) > MergeDistance * MergeDistance ? count : Math.Min(count, 2);
    }

    public static float Area(ReadOnlySpan<Vector2> polygon)
    {
        var twice = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            twice += (a.X * b.Y) - (b.X * a.Y);
        }

        return twice * 0.5f;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    private static void SortByXThenY(Span<Vector2> points)
    {
        // Insertion sort: at most a handful of points, and stable, so equal inputs give equal hulls.
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            var j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }

            points[j + 1] = p;
        }
    }
}
