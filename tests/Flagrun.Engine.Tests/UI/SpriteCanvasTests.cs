/*
 * Checks the software canvas that draws shapes into a pixel buffer. Each test draws on a small
 * canvas and reads single pixels back, choosing points where coverage, blending or gradient colour
 * can be worked out by hand. Drawing uses y up, while the byte output starts with the top row.
 */
using System.Numerics;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class SpriteCanvasTests
{
    public enum Shape
    {
        Circle,
        Ellipse,
        Ring,
        RoundedRect,
        Star,
        Triangle,
        Line,
    }

    /// <summary>
    /// The sample pixels in the test data below are chosen for these exact sizes, so change the two
    /// together.
    /// </summary>
    private static void Draw(SpriteCanvas c, Shape shape)
    {
        var red = Color.Red;
        switch (shape)
        {
            case Shape.Circle: c.FillCircle(32, 32, 20, red); break;
            case Shape.Ellipse: c.FillEllipse(32, 32, 28, 12, red); break;
            case Shape.Ring: c.Ring(32, 32, 28, 6, red); break;
            // The corner's arc is centred on (16, 26) with radius 12. The sample pixel's centre
            // (5.5, 15.5) is about 14.8 away, so it is clear although it lies inside the bounding
            // box.
            case Shape.RoundedRect: c.FillRoundedRect(4, 14, 56, 36, 12, red); break;
            case Shape.Star: c.FillStar(32, 32, 30, 12, 5, 0, red); break;
            case Shape.Triangle: c.FillPolygon([new(4, 4), new(60, 4), new(32, 60)], red); break;
            case Shape.Line: c.Line(4, 32, 60, 32, 6, red); break;
        }
    }

    [Theory]
    // shape, a pixel well inside, a pixel well outside
    [InlineData(Shape.Circle, 32, 32, 32, 55)]
    [InlineData(Shape.Ellipse, 55, 32, 32, 48)]
    [InlineData(Shape.Ring, 32, 57, 32, 32)]        // the middle of a ring is its hole
    [InlineData(Shape.RoundedRect, 10, 32, 5, 15)]  // the corner is cut round
    [InlineData(Shape.Star, 32, 58, 50, 50)]        // the first tip points up; between tips is clear
    [InlineData(Shape.Triangle, 32, 20, 8, 50)]
    [InlineData(Shape.Line, 30, 32, 30, 40)]
    public void Shapes_cover_their_inside_and_leave_their_outside_clear(Shape shape, int inX, int inY, int outX, int outY)
    {
        var canvas = new SpriteCanvas(64, 64);
        Draw(canvas, shape);

        // Exact red needs a fully covered pixel and zero alpha an untouched one, so samples must
        // stay clear of the soft edges.
        Assert.Equal(Color.Red, canvas.GetPixel(inX, inY));
        Assert.Equal(0f, canvas.GetPixel(outX, outY).A);
    }

    [Fact]
    public void Edges_are_antialiased()
    {
        var canvas = new SpriteCanvas(64, 64);
        // The half in the radius puts the edge at x = 52.5, through the middle of a pixel and not
        // between two.
        canvas.FillCircle(32, 32, 20.5f, Color.White);

        // Pixel 52 has its centre (52.5, 32.5) on the edge: about half covered.
        Assert.InRange(canvas.GetPixel(52, 32).A, 0.45f, 0.55f);
    }

    [Fact]
    public void Shapes_blend_over_what_is_drawn_and_clear_replaces()
    {
        var canvas = new SpriteCanvas(8, 8);
        canvas.Clear(Color.Blue);
        // Half red over opaque blue leaves 0.5 of each, and alpha is 0.5 + 1 × 0.5 = 1.
        canvas.FillRect(0, 0, 8, 8, Color.Red.WithAlpha(0.5f));

        var mixed = canvas.GetPixel(4, 4);
        Assert.Equal(0.5f, mixed.R, 3);
        Assert.Equal(0.5f, mixed.B, 3);
        Assert.Equal(1f, mixed.A, 3);
    }

    [Fact]
    public void A_linear_gradient_runs_from_one_colour_to_the_other()
    {
        var canvas = new SpriteCanvas(4, 100);
        canvas.LinearGradient(0, 0, 4, 100, Color.Black, Color.White);

        // Colour is taken at pixel centres, so row 0 is at 0.005 of the way, row 49 at 0.495 and
        // row 99 at 0.995; the ends are never quite pure.
        Assert.InRange(canvas.GetPixel(1, 0).R, 0f, 0.01f);
        Assert.InRange(canvas.GetPixel(1, 49).R, 0.49f, 0.51f);
        Assert.InRange(canvas.GetPixel(1, 99).R, 0.99f, 1f);

        // A gradient paint works on any shape.
        var disk = new SpriteCanvas(20, 20);
        disk.FillCircle(10, 10, 10, Paint.Linear(new Vector2(0, 0), Color.Red, new Vector2(20, 0), Color.Blue));
        // The gradient is laid over the canvas from x = 0 to 20, so pixel 2 is about 0.875 red and
        // pixel 17 about 0.125.
        Assert.True(disk.GetPixel(2, 10).R > disk.GetPixel(17, 10).R);
    }

    [Fact]
    public void Pixels_come_out_as_rgba_bytes_from_the_top_row_down()
    {
        var canvas = new SpriteCanvas(2, 2);
        canvas.FillRect(0, 1, 2, 1, Color.Green); // the upper row, y up

        var bytes = canvas.Pixels;
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, bytes[0..4]);
        // A row is 2 pixels × 4 bytes, so byte 8 starts the lower row, which was left clear.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, bytes[8..12]);
    }

    [Fact]
    public void Bad_shapes_and_sizes_are_refused_with_a_reason()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpriteCanvas(0, 4));
        var canvas = new SpriteCanvas(4, 4);
        // Two points enclose no area, so the polygon is refused, not drawn as nothing.
        var e = Assert.Throws<ArgumentException>(() => canvas.FillPolygon([new(0, 0), new(1, 1)], Color.Red));
        Assert.Contains("at least 3 corners", e.Message);
        // Valid x runs from 0 to 3 on a canvas 4 wide, so 4 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.GetPixel(4, 0));
    }
}
