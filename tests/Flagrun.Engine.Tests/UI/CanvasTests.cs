/*
 * Checks how a canvas fits its 1080 x 1920 reference to the window and in which order canvases
 * paint. Layout tests set a window size, let a draw or a frame lay out the elements, then compare
 * world positions with the edges of Screen. The order test gives each image its own colour and
 * reads the colours back from the draw list.
 */
using System.Numerics;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class CanvasTests : UiFixture
{
    /// <summary>
    /// With match 1 the factor follows the height and the canvas width gives way; with match 0 it
    /// follows the width. So 1440 x 1920 at match 0 has factor 1440 / 1080 = 1.333 and canvas
    /// height 1920 / 1.333 = 1440.
    /// </summary>
    public static TheoryData<int, int, float, float, Vector2> Screens => new()
    {
        // window size, match (0 width, 1 height), expected factor, expected canvas size
        { 1080, 1920, 1f, 1f, new(1080, 1920) },
        { 1440, 1920, 1f, 1f, new(1440, 1920) },   // 4:3-ish tablet: wider canvas, same pixel size
        { 886, 1920, 1f, 1f, new(886, 1920) },     // 9:19.5 phone: narrower canvas
        { 540, 960, 1f, 1f, new(1080, 1920) },     // a half-size window is the same virtual screen
        { 1440, 1920, 0f, 1440f / 1080f, new(1080, 1440) },
        { 886, 1920, 0f, 886f / 1080f, new(1080, 1920 * 1080f / 886f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_canvas_scales_the_reference_resolution_to_the_screen(int windowWidth, int windowHeight, float match, float factor, Vector2 size)
    {
        Screen.SetWindowSize(windowWidth, windowHeight);
        Canvas.MatchWidthOrHeight = match;
        var topRight = Element("coins", Canvas.Transform, new Vector2(1, 1), new Vector2(-50, -50), new Vector2(100, 100));

        Draw();

        Assert.Equal(factor, Canvas.ScaleFactor, 4);
        Assert.True(Vector2.Distance(size, Canvas.RectTransform.Rect.Size) < 0.01f, $"canvas size {Canvas.RectTransform.Rect.Size}");

        // The element keeps its inset in canvas units, which are factor screen pixels each.
        var world = topRight.Transform.Position;
        // At factor 1.333 an inset of 50 units is 66.67 pixels, which puts the element at x = 1440
        // - 66.67 = 1373.33.
        Assert.Equal(Screen.Width - (50 * factor), world.X, 2);
        Assert.Equal(Screen.Height - (50 * factor), world.Y, 2);
    }

    [Fact]
    public void A_window_resize_is_picked_up_by_the_next_layout()
    {
        var right = Element("right", Canvas.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(10, 10));
        Assert.Equal(1080, right.Transform.Position.X);

        Screen.SetWindowSize(1440, 1920);
        Host.Step();

        Assert.Equal(1440, right.Transform.Position.X);
        // The stored offset from the anchor stays as it was; only the world position derived from
        // it moves.
        Assert.Equal(Vector2.Zero, right.AnchoredPosition);
    }

    /// <summary>
    /// The mask canvas is made before the late one but paints last, because its order of 10 comes
    /// first in the comparison. The fixture's canvas and the late one tie, so the older goes first
    /// although its images are added later. Within a canvas a child follows its parent and precedes
    /// the parent's next sibling.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sort_order_then_by_creation_and_hierarchy()
    {
        var mask = new GameObject("MaskCanvas").AddComponent<Canvas>();
        mask.SortOrder = 10;
        var late = new GameObject("LateCanvas").AddComponent<Canvas>();
        AddImage(Element("maskPanel", mask.Transform, Vector2.Zero, Vector2.Zero, new Vector2(1, 1))).Color = Color.Black;
        AddImage(Element("late", late.Transform, Vector2.Zero, Vector2.Zero, new Vector2(1, 1))).Color = Color.Blue;
        var parent = Element("parent", Vector2.Zero, new Vector2(1, 1));
        AddImage(parent).Color = Color.Red;
        AddImage(Element("child", parent.Transform, Vector2.Zero, Vector2.Zero, new Vector2(1, 1))).Color = Color.Green;
        AddImage(Element("sibling", Vector2.Zero, new Vector2(1, 1))).Color = Color.Yellow;

        var colours = Draw().Commands.ToArray().Select(c => c.Color).ToArray();

        Assert.Equal([Color.Red, Color.Green, Color.Yellow, Color.Blue, Color.Black], colours);
    }
}
