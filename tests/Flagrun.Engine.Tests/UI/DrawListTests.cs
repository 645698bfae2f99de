/*
 * Checks the commands that the UI draw list makes out of images, texts, groups and nested
 * canvases. The tests build elements on the fixture's canvas, call Draw, and read the commands
 * back by index, so the order in which elements are added matters to the assertions. Elements
 * placed without an anchor are measured from the lower-left corner, which is why a 1080 x 1920
 * panel has its centre at (540, 960).
 */
using System.Numerics;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class DrawListTests : UiFixture
{
    [Fact]
    public void A_panel_with_a_circle_cutout_follows_the_disk_it_names()
    {
        // The iris: a full-screen cover and a 100-wide disk whose scale opens the window.
        var panel = AddImage(Element("panel", Vector2.Zero, new Vector2(1080, 1920)));
        panel.Color = Color.Black;
        var disk = Element("disk", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        panel.CutoutCircle = disk;
        disk.Transform.Position = new Vector3(300, 500, 0);
        // Gives the disk a radius equal to the screen's diagonal, 44.06 * 50 = 2203, so the open
        // hole reaches all four corners from any centre on the screen.
        var fullScale = 2f * MathF.Sqrt((1080f * 1080f) + (1920f * 1920f)) / 100f;
        Assert.Equal(44.06f, fullScale, 2);

        disk.Transform.LocalScale = Vector3.Zero;
        var closed = Draw().Commands[0];
        Assert.Equal(UiDrawKind.Cutout, closed.Kind);
        // A disk scaled to nothing keeps the command a cutout with radius 0, so the cover is whole
        // but still of the same kind.
        Assert.Equal(0f, closed.HoleRadius);

        disk.Transform.LocalScale = new Vector3(fullScale, fullScale, fullScale);
        var open = Draw().Commands[0];
        Assert.Equal(new Vector2(300, 500), open.HoleCenter);
        Assert.Equal(fullScale * 50f, open.HoleRadius, 2);
        // The quad stays centred on the panel; only the hole takes its centre from the disk.
        Assert.Equal(new Vector2(540, 960), open.Center);
        Assert.Equal(Color.Black, open.Color);
    }

    [Fact]
    public void The_hole_follows_a_scale_tween_of_the_disk_frame_by_frame()
    {
        var panel = AddImage(Element("panel", Vector2.Zero, new Vector2(1080, 1920)));
        var disk = Element("disk", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        panel.CutoutCircle = disk;
        disk.Transform.LocalScale = Vector3.Zero;

        Flagrun.Engine.Tweening.TransformTweens.TweenLocalScale(disk.Transform, 40f, 1.5f);
        Host.StepSeconds(0.75f);
        // Exactly half way would be 20 * 50 = 1000. At 0.02 s a frame, 0.75 s falls between 37 and
        // 38 frames, which give about 987 and 1013, hence the range.
        Assert.InRange(Draw().Commands[0].HoleRadius, 980f, 1030f); // about half way, linear
        Host.StepSeconds(1f);
        Assert.Equal(40f * 50f, Draw().Commands[0].HoleRadius, 2);
    }

    [Fact]
    public void Sliced_filled_and_aspect_kept_images_shape_their_quads()
    {
        var panelSprite = Sprites.Register("test.panel", 64, 64, c => c.FillRoundedRect(0, 0, 64, 64, 16, Color.White), SpriteBorder.All(20));
        var wideSprite = Sprites.Register("test.banner", 200, 100, c => c.Clear(Color.White));

        var sliced = AddImage(Element("panel", new Vector2(0, 0), new Vector2(600, 400)));
        sliced.Sprite = panelSprite;
        sliced.Type = ImageType.Sliced;
        sliced.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);

        var bar = AddImage(Element("bar", new Vector2(0, 0), new Vector2(400, 40)));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;

        var banner = AddImage(Element("banner", new Vector2(0, 0), new Vector2(300, 300)));
        banner.Sprite = wideSprite;
        banner.PreserveAspect = true;

        var commands = Draw().Commands;
        Assert.Equal(UiDrawKind.Sliced, commands[0].Kind);
        Assert.Equal(SpriteBorder.All(20), commands[0].Border);
        // The element's scale enlarges the quad to 900 x 600, while the border stays in sprite
        // units and carries the same 1.5 as a separate factor.
        Assert.Equal(1.5f, commands[0].BorderScale);
        Assert.Equal(new Vector2(900, 600), commands[0].Size);

        // A quarter of 400 leaves a quad 100 wide. Its UV range is cut to 0.25 as well, so the
        // picture is cropped and not squeezed.
        Assert.Equal(new Vector2(100, 40), commands[1].Size);
        Assert.Equal(new Vector2(50, 20), commands[1].Center);
        Assert.Equal(new Vector4(0, 0, 0.25f, 1), commands[1].Uv);

        // A 2:1 sprite in a 300 x 300 box keeps the full width, takes half the height, and sits in
        // the middle.
        Assert.Equal(new Vector2(300, 150), commands[2].Size);
        Assert.Equal(new Vector2(150, 150), commands[2].Center);

        // Origin 1 fills from the other end: the quarter covers x from 300 to 400, with its centre
        // at 350.
        bar.FillOrigin = 1;
        Assert.Equal(new Vector2(350, 20), Draw().Commands[1].Center);
    }

    [Fact]
    public void Group_alpha_fades_everything_below_and_hidden_things_are_left_out()
    {
        var panel = Element("panel", Vector2.Zero, new Vector2(500, 500));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var icon = AddImage(Element("icon", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)));
        icon.Alpha = 0.8f;
        var label = Element("label", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 50)).GameObject.AddComponent<Text>();
        label.Value = "Hi";
        var hiddenImage = AddImage(Element("hidden", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)));
        hiddenImage.GameObject.SetActive(false);
        var disabled = AddImage(Element("disabled", panel.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)));
        disabled.Enabled = false;

        group.Alpha = 0.5f;
        var commands = Draw().Commands;

        // Only the icon and the label remain: an inactive object and a disabled component are both
        // skipped. The group's alpha multiplies the element's own, 0.8 * 0.5 = 0.4 for the icon
        // and 1 * 0.5 for the label.
        Assert.Equal(2, commands.Length);
        Assert.Equal(0.4f, commands[0].Color.A, 4);
        Assert.Equal(0.5f, commands[1].Color.A, 4);

        group.Alpha = 0f;
        // At zero the elements below yield no commands at all, rather than invisible ones.
        Assert.Equal(0, Draw().Count);
    }

    [Fact]
    public void Rotation_and_mirroring_reach_the_command()
    {
        var shine = AddImage(Element("shine", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50)));
        shine.Transform.LocalEulerAngles = new Vector3(0, 0, 30);

        var turned = Draw().Commands[0];
        Assert.Equal(30f, turned.Rotation, 3);
        Assert.False(turned.FlipY);
        // Size is measured along the element's own axes, so turning it leaves the width at 100.
        Assert.Equal(100f, turned.Size.X, 3);

        shine.Transform.LocalEulerAngles = Vector3.Zero;
        shine.Transform.LocalScale = new Vector3(-1, 1, 1);
        var mirrored = Draw().Commands[0];
        // A mirror in x is expressed as a flip in y plus half a turn: (x, y) becomes (x, -y) and
        // then (-x, y). Half a turn may read as 180 or -180, so the sign is dropped.
        Assert.True(mirrored.FlipY);
        Assert.Equal(180f, MathF.Abs(mirrored.Rotation), 3);
    }

    /// <summary>
    /// The inner canvas sits between two images in the hierarchy, yet its image comes after both
    /// because of its higher sort order. Exactly three colours also prove that the outer canvas
    /// does not draw it a second time.
    /// </summary>
    [Fact]
    public void A_canvas_inside_another_is_drawn_once_in_its_own_order()
    {
        AddImage(Element("back", Vector2.Zero, new Vector2(10, 10))).Color = Color.Red;
        var inner = new GameObject("inner", Canvas.Transform).AddComponent<Canvas>();
        inner.SortOrder = 3;
        AddImage(Element("front", inner.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10))).Color = Color.Blue;
        AddImage(Element("after", Vector2.Zero, new Vector2(10, 10))).Color = Color.Green;

        var colours = Draw().Commands.ToArray().Select(c => c.Color).ToArray();
        Assert.Equal([Color.Red, Color.Green, Color.Blue], colours);
    }

    [Fact]
    public void A_scene_without_ui_has_an_empty_list()
    {
        // The fixture's own scene already holds a canvas, so a separate host supplies an empty
        // scene.
        using var host = new HeadlessHost();
        Assert.Equal(0, UiDrawList.Build(host.Scene).Count);
    }
}
