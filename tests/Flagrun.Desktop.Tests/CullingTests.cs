/*
 * Checks the culling decisions and the renderer-name test with plain numbers, without opening a
 * window. The box tests build a Frustum from a CameraView and ask whether a Bounds intersects it;
 * the near-piece test passes TooNear a box, a camera position and a viewing direction. The tables
 * reach the theories through MemberData, and the first value of each row is the message shown when
 * that row fails.
 */
using System.Numerics;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;

namespace Flagrun.Desktop.Tests;

/// <summary>What the renderer leaves out: boxes outside a camera's view, and multisampling on CPU renderers.</summary>
public sealed class CullingTests
{
    // A camera at the origin looking along +z, 60° high, portrait 9:16, seeing from 0.3 to 1000 units.
    private static readonly CameraView View = new(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 1000f, 9f / 16f);

    /// <summary>
    /// Extents are half sizes. At depth 10 the view reaches 10 × tan 30° = 5.77 units up and down,
    /// and 5.77 × 9/16 = 3.25 to each side. The box at x = 4.5 with extent 2 starts at 2.5, so it
    /// is seen. The one at x = 5 with extent 1 starts at 4, outside even at its far face, where the
    /// half width is 3.57.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "straight ahead", new(0f, 0f, 10f), new(1f, 1f, 1f), true },
        { "behind the camera", new(0f, 0f, -10f), new(1f, 1f, 1f), false },
        { "far to the right", new(40f, 0f, 10f), new(1f, 1f, 1f), false },
        { "far to the left", new(-40f, 0f, 10f), new(1f, 1f, 1f), false },
        { "above the top edge", new(0f, 30f, 10f), new(1f, 1f, 1f), false },
        { "beyond the far plane", new(0f, 0f, 1200f), new(1f, 1f, 1f), false },
        { "centred past the side edge (3.25 at this depth) but reaching in", new(4.5f, 0f, 10f), new(2f, 1f, 1f), true },
        { "just past the side edge", new(5f, 0f, 10f), new(1f, 1f, 1f), false },
        { "long floor passing by the side", new(0f, -2f, 10f), new(500f, 0.5f, 2f), true },
        { "around the camera", Vector3.Zero, new(5f, 5f, 5f), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_drawn_only_when_it_reaches_into_the_view(string where, Vector3 center, Vector3 extents, bool visible)
    {
        var frustum = new Frustum(View);
        Assert.True(frustum.Intersects(new Bounds(center, extents)) == visible, where);
    }

    /// <summary>
    /// Nearness alone does not decide: the floor's centre is as deep as the first coin's, yet the
    /// long floor must stay. The second coin is placed relative to NEAR_CULL_DEPTH, so its row
    /// follows that constant if it changes.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> NearPieces => new()
    {
        { "a coin right in front of the lens", new(0f, 0f, 2f), new(0.6f, 0.6f, 0.1f), true },
        { "a coin a little further off", new(0f, 0f, SceneRenderer.NEAR_CULL_DEPTH + 1f), new(0.6f, 0.6f, 0.1f), false },
        { "a floor passing close by", new(0f, -2f, 2f), new(50f, 0.5f, 2f), false },
        { "a coin beside the camera", new(1f, 0f, 0.5f), new(0.6f, 0.6f, 0.1f), true },
    };

    [Theory]
    [MemberData(nameof(NearPieces))]
    public void Small_pieces_too_near_the_lens_are_left_out(string what, Vector3 center, Vector3 extents, bool left)
    {
        Assert.True(SceneRenderer.TooNear(new Bounds(center, extents), Vector3.Zero, Vector3.UnitZ) == left, what);
    }

    [Fact]
    public void A_turned_camera_culls_by_its_own_view()
    {
        // Turned to look along +x: what was ahead is now to its left, out of view.
        var turned = new CameraView(Vector3.Zero, Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f), 60f, 0.3f, 1000f, 9f / 16f);
        var frustum = new Frustum(turned);
        Assert.True(frustum.Intersects(new Bounds(new Vector3(10f, 0f, 0f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(0f, 0f, 10f), Vector3.One)));
    }

    /// <summary>
    /// A null name must give false rather than throw.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Renderers_that_draw_on_the_processor_are_known_by_name(string? name, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(name));
}
