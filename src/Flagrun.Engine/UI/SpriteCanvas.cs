/*
 * Draws antialiased shapes into a float buffer and converts it to bytes on request. The public
 * drawing methods translate their arguments into a small shape struct and pass it to Fill, which
 * visits the pixels around the shape's bounds, turns distance into coverage and has Blend mix the
 * paint in. Later shapes cover earlier ones, so the order of calls matters. The buffer keeps its
 * bottom row first, and Pixels flips it on the way out. Shapes may reach past the canvas and are
 * clipped, whereas GetPixel throws outside it.
 */
using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// A small software rasteriser for sprite art. Coordinates are pixels with (0, 0) at the lower-left corner
/// and y up, as on the screen; pixel (x, y) covers [x, x + 1) × [y, y + 1). Shapes are antialiased by their
/// distance from the pixel centre and blended over what is already drawn.
/// </summary>
public sealed class SpriteCanvas
{
    /// <summary>
    /// Four floats per pixel (R, G, B, A) with straight alpha, bottom row first. Keeping floats
    /// until Pixels is read spares overlapping blends from byte rounding at each step.
    /// </summary>
    private readonly float[] _rgba;

    public SpriteCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A sprite canvas needs a positive size, not {width}×{height}.");
        }

        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, straight alpha, rows from the top down.</summary>
    public byte[] Pixels
    {
        // Converts the whole buffer into a new array on each read, so an array already handed out
        // does not follow later drawing.
        get
        {
            var bytes = new byte[Width * Height * 4];
            for (var y = 0; y < Height; y++)
            {
                var src = Index(0, y);
                // Flips the rows: on a canvas 4 high, y = 0 goes to output row 3 and y = 3 to row
                // 0.
                var dst = (Height - 1 - y) * Width * 4;
                for (var i = 0; i < Width * 4; i++)
                {
                    // Clear and Blend do not limit the channels, so they are clamped here before
                    // the cast to a byte.
                    bytes[dst + i] = (byte)MathF.Round(Math.Clamp(_rgba[src + i], 0f, 1f) * 255f);
                }
            }

            return bytes;
        }
    }

    /// <summary>The colour at pixel (x, y), y up from the bottom row.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Replaces every pixel (no blending).</summary>
    public void Clear(Color color)
    {
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = color.R;
            _rgba[i + 1] = color.G;
            _rgba[i + 2] = color.B;
            _rgba[i + 3] = color.A;
        }
    }

    public void FillRect(float x, float y, float width, float height, Paint paint) =>
        FillRoundedRect(x, y, width, height, 0f, paint);

    /// <summary>
    /// The box shape is described by its centre and half extents, hence the halving. An oversized
    /// radius is cut down in RoundedBox.Distance.
    /// </summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Paint paint) =>
        Fill(new RoundedBox(new Vector2(x + (width / 2f), y + (height / 2f)), new Vector2(width / 2f, height / 2f), radius), paint);

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide centred on its edge.</summary>
    public void StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Paint paint) =>
        Fill(new Outline<RoundedBox>(new RoundedBox(new Vector2(x + (width / 2f), y + (height / 2f)), new Vector2(width / 2f, height / 2f), radius), thickness / 2f), paint);

    public void FillCircle(float centerX, float centerY, float radius, Paint paint) =>
        Fill(new Circle(new Vector2(centerX, centerY), radius), paint);

    public void FillEllipse(float centerX, float centerY, float radiusX, float radiusY, Paint paint) =>
        Fill(new Ellipse(new Vector2(centerX, centerY), new Vector2(radiusX, radiusY)), paint);

    /// <summary>A ring between <paramref name="outerRadius"/> − <paramref name="thickness"/> and <paramref name="outerRadius"/>.</summary>
    public void Ring(float centerX, float centerY, float outerRadius, float thickness, Paint paint) =>
        Fill(new Outline<Circle>(new Circle(new Vector2(centerX, centerY), outerRadius - (thickness / 2f)), thickness / 2f), paint);

    /// <summary>A line with round caps.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Paint paint) =>
        Fill(new Segment(new Vector2(x0, y0), new Vector2(x1, y1), thickness / 2f), paint);

    /// <summary>A polygon (convex or not, either winding) by its corners.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> corners, Paint paint)
    {
        if (corners.Length < 3)
        {
            throw new ArgumentException($"A polygon needs at least 3 corners, not {corners.Length}.", nameof(corners));
        }

        // The corners are copied because a span cannot be stored in the shape's field.
        Fill(new Polygon(corners.ToArray()), paint);
    }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points up, turned by <paramref name="rotationDegrees"/> counter-clockwise.</summary>
    public void FillStar(float centerX, float centerY, float outerRadius, float innerRadius, int points, float rotationDegrees, Paint paint)
    {
        if (points < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(points), $"A star needs at least 2 points, not {points}.");
        }

        var corners = new Vector2[points * 2];
        // A quarter turn puts the first tip straight up; y points up, so growing angles run
        // counter-clockwise.
        var start = (MathF.PI / 2f) + (rotationDegrees * MathF.PI / 180f);
        for (var i = 0; i < corners.Length; i++)
        {
            // Tips and notches alternate at half the tip spacing: 5 points give 10 corners, 36
            // degrees apart, with even indices on the outer radius.
            var angle = start + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = new Vector2(centerX + (r * MathF.Cos(angle)), centerY + (r * MathF.Sin(angle)));
        }

        Fill(new Polygon(corners), paint);
    }

    /// <summary>A rectangle filled with a gradient from <paramref name="from"/> to <paramref name="to"/>, bottom to top or left to right.</summary>
    public void LinearGradient(float x, float y, float width, float height, Color from, Color to, bool vertical = true)
    {
        // The gradient spans the rectangle's edges but is sampled at pixel centres, so with a
        // height of 10 from y = 0 the bottom row is already 5% of the way to the end colour.
        var start = new Vector2(x, y);
        var end = vertical ? new Vector2(x, y + height) : new Vector2(x + width, y);
        FillRect(x, y, width, height, Paint.Linear(start, from, end, to));
    }

    /// <summary>
    /// The struct constraint lets the runtime specialise this loop for each shape and call Distance
    /// without boxing.
    /// </summary>
    private void Fill<TShape>(TShape shape, Paint paint) where TShape : struct, IShape
    {
        var (min, max) = shape.Bounds;
        // One extra pixel on each side leaves room for the soft edge. Clamping to the canvas keeps
        // Blend in range, and a shape wholly outside gives an empty loop.
        var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Coverage falls from 1 at half a pixel inside the edge to 0 at half a pixel
                // outside. For a rectangle starting at x = 2, pixel 2 (centre 2.5, distance -0.5)
                // is full and pixel 1 (distance 0.5) is untouched, so edges on whole pixels stay
                // sharp.
                var coverage = Math.Clamp(0.5f - shape.Distance(p), 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, paint.At(p), coverage);
                }
            }
        }
    }

    /// <summary>
    /// Source-over blending for straight alpha. White at coverage 0.5 over opaque black gives grey
    /// 0.5 with alpha 1; over an empty pixel it stays pure white with alpha 0.5.
    /// </summary>
    private void Blend(int x, int y, Color color, float coverage)
    {
        var i = Index(x, y);
        var sa = color.A * coverage;
        var da = _rgba[i + 3];
        var outA = sa + (da * (1f - sa));
        // Nothing visible results, and the divisions below would be by zero.
        if (outA <= 0f)
        {
            return;
        }

        // The share of the old colour that still shows through. Dividing by outA afterwards
        // returns the weighted sum to straight alpha.
        var keep = da * (1f - sa);
        _rgba[i] = ((color.R * sa) + (_rgba[i] * keep)) / outA;
        _rgba[i + 1] = ((color.G * sa) + (_rgba[i + 1] * keep)) / outA;
        _rgba[i + 2] = ((color.B * sa) + (_rgba[i + 2] * keep)) / outA;
        _rgba[i + 3] = outA;
    }

    private int Index(int x, int y)
    {
        // The unsigned casts turn negatives into huge numbers, so one comparison checks both ends.
        // Without the check on x, a column past the right edge would silently address the next
        // row.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} canvas.");
        }

        return ((y * Width) + x) * 4;
    }

    /// <summary>A shape by its signed distance in pixels (negative inside).</summary>
    private interface IShape
    {
        (Vector2 Min, Vector2 Max) Bounds { get; }

        /// <summary>
        /// Must be in pixels, since Fill maps one unit to the full width of the soft edge. Outline
        /// also uses values away from the edge, so a shape given to it needs a true distance there
        /// too.
        /// </summary>
        float Distance(Vector2 p);
    }

    private readonly record struct Circle(Vector2 Center, float Radius) : IShape
    {
        public (Vector2 Min, Vector2 Max) Bounds => (Center - new Vector2(Radius), Center + new Vector2(Radius));

        public float Distance(Vector2 p) => Vector2.Distance(p, Center) - Radius;
    }

    private readonly record struct Ellipse(Vector2 Center, Vector2 Radii) : IShape
    {
        public (Vector2 Min, Vector2 Max) Bounds => (Center - Radii, Center + Radii);

        // A close approximation of the true distance; exact on the axes, good enough for a one-pixel edge.
        public float Distance(Vector2 p)
        {
            var d = p - Center;
            // The distance from the centre in units of the radii: below 1 inside, 1 on the edge.
            var k0 = (d / Radii).Length();
            // At the exact centre the formula below would be 0 / 0; the nearest edge lies at the
            // smaller radius.
            if (k0 == 0f)
            {
                return -MathF.Min(Radii.X, Radii.Y);
            }

            var k1 = (d / (Radii * Radii)).Length();
            // Divides the error in k0 by its slope to get pixels. With radii (10, 5) and a point
            // 12 to the right, k0 = 1.2 and k1 = 0.12, which gives 2.
            return k0 * (k0 - 1f) / k1;
        }
    }

    private readonly record struct RoundedBox(Vector2 Center, Vector2 HalfSize, float Radius) : IShape
    {
        public (Vector2 Min, Vector2 Max) Bounds => (Center - HalfSize, Center + HalfSize);

        public float Distance(Vector2 p)
        {
            // A radius beyond the smaller half size would make the corner arcs overlap: a 100 by
            // 40 box asked for 50 gets 20, which rounds its short ends fully.
            var r = Math.Clamp(Radius, 0f, MathF.Min(HalfSize.X, HalfSize.Y));
            // By symmetry one quadrant is enough; q is measured from the centre of that quadrant's
            // corner arc.
            var q = Vector2.Abs(p - Center) - HalfSize + new Vector2(r);
            // The first term counts outside the inner box and the second inside it. With half size
            // (10, 5), radius 0 and a point 8 to the right of the centre, q = (-2, -5) and the
            // distance is -2.
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }
    }

    private readonly record struct Segment(Vector2 A, Vector2 B, float HalfThickness) : IShape
    {
        public (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(A, B) - new Vector2(HalfThickness), Vector2.Max(A, B) + new Vector2(HalfThickness));

        public float Distance(Vector2 p)
        {
            var ab = B - A;
            var lengthSquared = ab.LengthSquared();
            // Clamping to the ends of the segment is what makes the round caps. When both ends
            // coincide t is 0 and the line becomes a dot.
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - A, ab) / lengthSquared, 0f, 1f) : 0f;
            return Vector2.Distance(p, A + (ab * t)) - HalfThickness;
        }
    }

    /// <summary>
    /// Turns a shape into a band along its edge. A circle of radius 8 with half thickness 2 covers
    /// the radii from 6 to 10, so the bounds must grow by the half thickness as well.
    /// </summary>
    private readonly record struct Outline<TShape>(TShape Shape, float HalfThickness) : IShape where TShape : struct, IShape
    {
        public (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = Shape.Bounds;
                return (min - new Vector2(HalfThickness), max + new Vector2(HalfThickness));
            }
        }

        public float Distance(Vector2 p) => MathF.Abs(Shape.Distance(p)) - HalfThickness;
    }

    private readonly struct Polygon : IShape
    {
        private readonly Vector2[] _corners;

        public Polygon(Vector2[] corners)
        {
            // The array is kept, not copied, and must hold at least one corner; both callers build
            // a fresh one for the shape.
            _corners = corners;
            var min = corners[0];
            var max = corners[0];
            foreach (var c in corners)
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }

            Bounds = (min, max);
        }

        public (Vector2 Min, Vector2 Max) Bounds { get; }

        // Distance to the nearest edge, negative inside by the even–odd rule.
        public float Distance(Vector2 p)
        {
            var v = _corners;
            var best = float.MaxValue;
            var inside = false;
            // j trails i by one and starts at the last corner, so the closing edge is included
            // without repeating the first corner.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var a = v[j];
                var b = v[i];
                var e = b - a;
                var w = p - a;
                var lengthSquared = e.LengthSquared();
                var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(w, e) / lengthSquared, 0f, 1f) : 0f;
                // Squared distances are compared so that a single square root after the loop is
                // enough.
                best = MathF.Min(best, (w - (e * t)).LengthSquared());
                // Counts the edges crossed by a ray going right from p; an odd count means inside.
                // Comparing both ends with the same strict test counts a shared corner once and
                // skips horizontal edges, so e.Y is not zero in the division. Where a polygon
                // crosses itself, doubly enclosed areas stay empty.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * e.X / e.Y))
                {
                    inside = !inside;
                }
            }

            var distance = MathF.Sqrt(best);
            return inside ? -distance : distance;
        }
    }
}
