using System.Numerics;

namespace Flagrun.Game.Templates.Map;

/// <summary>Plane geometry the map's ground is cut from: convex outlines grown or shrunk, clipped, measured.</summary>
public static class MapShapes
{
    /// <summary>
    /// The convex <paramref name="outline"/> moved out by <paramref name="distance"/> along every edge's
    /// normal (in when negative), corners mitred, so each edge stays parallel to its original.
    /// </summary>
    public static Vector2[] Offset(IReadOnlyList<Vector2> outline, float distance)
    {
        var n = outline.Count;
        var sign = SignedArea(outline) >= 0f ? 1f : -1f;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var before = EdgeNormal(outline[(i + n - 1) % n], outline[i], sign);
            var after = EdgeNormal(outline[i], outline[(i + 1) % n], sign);
            var join = 1f + Vector2.Dot(before, after);
            result[i] = outline[i] + ((before + after) * (distance / MathF.Max(join, 0.2f)));
        }

        return result;
    }

    public static float SignedArea(IReadOnlyList<Vector2> polygon)
    {
        var sum = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum * 0.5f;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the polygon (even-odd, any winding).</summary>
    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Distance from <paramref name="p"/> to the polygon's boundary, whichever side it is on.</summary>
    public static float EdgeDistance(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var best = float.PositiveInfinity;
        for (var i = 0; i < polygon.Count; i++)
        {
            best = MathF.Min(best, SegmentDistance(polygon[i], polygon[(i + 1) % polygon.Count], p));
        }

        return best;
    }

    public static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// The part of the convex polygon <paramref name="subject"/> inside the convex polygon <paramref name="clip"/>
    /// (either winding), written to <paramref name="output"/>; returns the corner count, 0 when they miss.
    /// </summary>
    public static int Clip(ReadOnlySpan<Vector2> subject, IReadOnlyList<Vector2> clip, Span<Vector2> output, Span<Vector2> scratch)
    {
        var sign = SignedArea(clip) >= 0f ? 1f : -1f;
        subject.CopyTo(output);
        var count = subject.Length;
        for (var e = 0; e < clip.Count && count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Count];
            output[..count].CopyTo(scratch);
            var written = 0;
            for (var i = 0; i < count; i++)
            {
                var p = scratch[i];
                var q = scratch[(i + 1) % count];
                var sp = Side(a, b, p) * sign;
                var sq = Side(a, b, q) * sign;
                if (sp >= 0f)
                {
                    output[written++] = p;
                }

                if ((sp >= 0f) != (sq >= 0f))
                {
                    output[written++] = p + ((q - p) * (sp / (sp - sq)));
                }
            }

            count = written;
        }

        return count < 3 ? 0 : count;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var edge = Vector2.Normalize(b - a);

        // Counter-clockwise outlines have their outside on the right of each edge.
        return new Vector2(edge.Y, -edge.X) * sign;
    }
}
