/*
 * Checks how anchors, pivot, size and offset become a rect and a world position, and how writing a
 * world or local position is turned back into an offset. Elements hang on the fixture's 1080 ×
 * 1920 canvas, whose lower-left corner is the world origin, so expected values can be worked out
 * by hand. Later tests change a parent's size, the parent itself, or scale and rotation, and check
 * what follows for the element.
 */
using System.Numerics;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class RectTransformTests : UiFixture
{
    /// <summary>
    /// Size is the anchors' span of the parent plus sizeDelta: "stretched with margins" gives 1080
    /// − 100 by 1920 − 200. World position is the pivot's place between the anchors plus the
    /// anchored position: "top strip" has y = 1920 − 10 = 1910.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected world position, expected size
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(540, 960), new(100, 50) },
        { "lower-left", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(10, 20), new(100, 50) },
        { "upper-right inset", new(1, 1), new(1, 1), new(1, 1), new(-50, -50), new(100, 50), new(1030, 1870), new(100, 50) },
        { "bottom centre, centred pivot", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0.5f), new(0, 100), new(200, 80), new(540, 100), new(200, 80) },
        { "stretched with margins", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-100, -200), new(540, 960), new(980, 1720) },
        { "top strip", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 200), new(540, 1910), new(1080, 200) },
        { "stretched, pivot off centre", new(0, 0), new(1, 0), new(0, 0), new(5, 0), new(-10, 300), new(5, 0), new(1070, 300) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_offsets_give_rect_and_world_position(
        string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Vector2 world, Vector2 size)
    {
        var rt = new GameObject(name, Canvas.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;

        Assert.Equal(size, rt.Rect.Size);
        // The rect is measured from the pivot. For "top strip", pivot (0.5, 1) and size (1080,
        // 200) give a minimum of (-540, -200).
        Assert.Equal(-pivot * size, rt.Rect.Min);
        AssertNear(world, rt.Transform.Position);
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rect_not_the_canvas()
    {
        var parent = Element("panel", new Vector2(100, 100), new Vector2(200, 200)); // pivot at its lower-left
        var child = Element("badge", parent.Transform, new Vector2(1, 1), Vector2.Zero, new Vector2(20, 20));

        // Anchored at the panel's upper-right corner, with its pivot there too.
        AssertNear(new Vector2(300, 300), child.Transform.Position);
        // The panel's corner is at (300, 300) and the badge hangs to its lower left, so its centre
        // is half its size, 10, back on each axis.
        Assert.Equal(new Vector2(290, 290), child.WorldCenter);

        // A new pivot keeps the anchored position, so the rect shifts until its centre lies on the
        // panel's corner.
        child.Pivot = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Vector2(300, 300), child.WorldCenter);
    }

    [Fact]
    public void Writing_the_world_position_updates_the_anchored_position()
    {
        var rt = Element("button", Canvas.Transform, new Vector2(1, 1), new Vector2(-100, -100), new Vector2(100, 100));

        rt.Transform.Position = new Vector3(100, 200, 0);
        // The anchor is the canvas's upper-right corner, (1080, 1920), so the offset is the world
        // position minus that.
        Assert.Equal(new Vector2(100 - 1080, 200 - 1920), rt.AnchoredPosition);

        // "Lowered by 150": a world-y shift is an anchored-y shift.
        rt.Transform.Position += new Vector3(0, -150, 0);
        Assert.Equal(new Vector2(100 - 1080, 50 - 1920), rt.AnchoredPosition);

        // "World x = −(own width)/2": just off the left edge.
        rt.Transform.Position = new Vector3(-rt.Rect.Width / 2f, rt.Transform.Position.Y, 0);
        // The width is 100, so world x is -50, and the anchor at x = 1080 makes the offset -1130.
        Assert.Equal(-1080 - 50, rt.AnchoredPosition.X);
    }

    [Fact]
    public void Anchored_position_and_local_position_writes_agree_both_ways()
    {
        var rt = Element("label", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));

        rt.AnchoredPosition = new Vector2(30, -40);
        // The canvas centre (540, 960) plus the offset (30, -40).
        AssertNear(new Vector2(570, 920), rt.Transform.Position);

        rt.Transform.LocalPosition = new Vector3(5, 6, 7);
        // The canvas's local origin is its centre, where this label is anchored, so local and
        // anchored x and y are equal here.
        Assert.Equal(new Vector2(5, 6), rt.AnchoredPosition);
        // Depth has no part in the anchored position and must survive the conversion.
        Assert.Equal(7, rt.Transform.LocalPosition.Z);
    }

    [Fact]
    public void A_parent_that_resizes_moves_anchored_children_and_keeps_their_offsets()
    {
        var panel = Element("panel", new Vector2(0, 0), new Vector2(400, 400));
        var corner = Element("close", panel.Transform, new Vector2(1, 1), new Vector2(-10, -10), new Vector2(50, 50));
        var fill = new GameObject("fill", panel.Transform).AddComponent<RectTransform>();
        fill.Stretch();

        // The panel's lower-left pivot stays at (0, 0), so its upper-right corner moves from (400,
        // 400) to (600, 300), and the corner element lands 10 inside that.
        panel.SizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        AssertNear(new Vector2(590, 290), corner.Transform.Position);
        // The stretched child was never resized itself; its size follows from the parent's.
        Assert.Equal(new Vector2(600, 300), fill.Rect.Size);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position()
    {
        var a = Element("a", new Vector2(100, 100), new Vector2(300, 300));
        var b = Element("b", new Vector2(500, 800), new Vector2(300, 300));
        var item = Element("item", a.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(20, 20));
        var before = item.Transform.Position;

        item.Transform.SetParent(b.Transform);

        AssertNear(new Vector2(before.X, before.Y), item.Transform.Position);
        // The centre of b, where the item is now anchored, is (650, 950). The item stays at (260,
        // 260), so its offset becomes (-390, -690).
        Assert.Equal(new Vector2(before.X - 650, before.Y - 950), item.AnchoredPosition);
    }

    [Fact]
    public void Scale_and_rotation_apply_to_hit_tests_and_corners()
    {
        var rt = Element("disk", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        rt.Transform.LocalScale = new Vector3(2, 2, 1);

        // At scale 2 the half width is 100, so 90 from the centre is inside and 110 is outside.
        Assert.True(rt.ContainsScreenPoint(new Vector2(540 + 90, 960)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(540 + 110, 960)));

        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // The lower-left corner lies (-100, -100) from the centre; a quarter turn makes that (100,
        // -100), which is (640, 860) in the world.
        AssertNear(new Vector2(640, 860), corners[0]); // lower-left turned a quarter counter-clockwise

        // At scale zero the rect has no area and its transform no inverse, so even its centre must
        // not count as a hit.
        rt.Transform.LocalScale = Vector3.Zero;
        Assert.False(rt.ContainsScreenPoint(new Vector2(540, 960)));
    }

    /// <summary>
    /// Compares x and y only, with a small tolerance for the rounding that chained transforms
    /// bring.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
