using System.Numerics;
using Flagrun.Desktop.SideView;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Desktop.Tests;

/// <summary>Which stretch of world a side view shows and at what scale, from a stage of plain boxes (no window needed).</summary>
public sealed class SideViewFramingTests
{
    public static TheoryData<string, float, float, float> Stages => new()
    {
        // name, stage length (a floor from x 0), pixels a unit expected, picture width in pixels expected
        { "a short stage is not blown up past the finest scale", 200f, SideViewFraming.MAX_PIXELS_PER_UNIT, (200f + (2f * SideViewFraming.SIDE_MARGIN)) * SideViewFraming.MAX_PIXELS_PER_UNIT },
        { "a middling stage takes the target width", 1200f - (2f * SideViewFraming.SIDE_MARGIN), SideViewFraming.TARGET_WIDTH / 1200f, SideViewFraming.TARGET_WIDTH },
        { "a long stage keeps the coarsest scale and grows wider", 3000f, SideViewFraming.MIN_PIXELS_PER_UNIT, (3000f + (2f * SideViewFraming.SIDE_MARGIN)) * SideViewFraming.MIN_PIXELS_PER_UNIT },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_whole_stage_is_framed_at_a_scale_within_bounds(string name, float length, float scale, float width)
    {
        using var host = new HeadlessHost();
        var stage = Stage(length);
        var framing = SideViewFraming.Of(stage, SideViewMarks.None);
        Assert.True(MathF.Abs(framing.PixelsPerUnit - scale) < 1e-3f, $"{name}: {framing.PixelsPerUnit} px a unit");
        Assert.True(Math.Abs(framing.Width - width) <= 1f, $"{name}: {framing.Width} px wide");
        Assert.Equal(-SideViewFraming.SIDE_MARGIN, framing.Left);
        Assert.Equal(length + SideViewFraming.SIDE_MARGIN, framing.Right, 3);
    }

    [Fact]
    public void Heights_reach_from_the_pit_floor_to_sky_over_the_highest_jump()
    {
        using var host = new HeadlessHost();
        var stage = Stage(500f);
        var low = SideViewFraming.Of(stage, SideViewMarks.None);
        var jump = new SideViewMarks([new Vector2(10f, 0f), new Vector2(20f, 40f)], [], []);
        var high = SideViewFraming.Of(stage, jump);

        // The floor reaches 30 units down: the picture stops at the pits' depth instead.
        Assert.Equal(SideViewFraming.LOWEST, low.Bottom);
        Assert.Equal(2f + SideViewFraming.TOP_MARGIN, low.Top, 3);
        Assert.Equal(40f + SideViewFraming.BODY_HEIGHT + SideViewFraming.TOP_MARGIN, high.Top, 3);
    }

    [Fact]
    public void A_stretch_can_be_framed_and_an_empty_one_or_an_empty_stage_is_refused()
    {
        using var host = new HeadlessHost();
        var stage = Stage(500f);
        var stretch = SideViewFraming.Of(stage, SideViewMarks.None, 100f, 150f);
        Assert.Equal((100f, 150f, SideViewFraming.MAX_PIXELS_PER_UNIT), (stretch.Left, stretch.Right, stretch.PixelsPerUnit));
        Assert.Equal(new Vector2(6f, (stretch.Top - 1f) * SideViewFraming.MAX_PIXELS_PER_UNIT), stretch.ToPixels(new Vector2(101f, 1f), stretch.Left, SideViewFraming.MAX_PIXELS_PER_UNIT));

        var backwards = Assert.Throws<ArgumentException>(() => SideViewFraming.Of(stage, SideViewMarks.None, 150f, 100f));
        Assert.Contains("nothing to draw", backwards.Message, StringComparison.Ordinal);
        var empty = Assert.Throws<InvalidOperationException>(() => SideViewFraming.Of(new GameObject("Bare"), SideViewMarks.None));
        Assert.Contains("'Bare'", empty.Message, StringComparison.Ordinal);
    }

    /// <summary>A stage of one floor from x 0 to <paramref name="length"/>, its top at 2 and 32 units deep.</summary>
    private static GameObject Stage(float length)
    {
        var stage = new GameObject("Stage");
        var floor = new GameObject("Floor", stage.Transform);
        floor.AddComponent<MeshRenderer>().Mesh = Primitives.Box(new Vector3(length, 32f, 6f));
        floor.Transform.Position = new Vector3(length * 0.5f, -14f, 0f);
        return stage;
    }
}
