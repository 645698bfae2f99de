/*
 * Checks which presses on 3D boxes end as a click on their handler. The constructor sets up the
 * clickable layer, the 3D physics world and the main camera; Box then places a target and Click
 * plays a press, a move and a release through the host's input. ClickCounter records what arrives.
 * The input changes are spread over separate steps, because a click is judged from the press, the
 * path and the release together.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>Clicks on map objects: a camera at the origin looking along +z, boxes in front of it.</summary>
public sealed class PointerClickTests : IDisposable
{
    private const int ClickableLayer = 9;
    /// <summary>
    /// The ray through this screen point runs straight ahead from the camera, so it meets boxes
    /// placed at x = 0, y = 0.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// active scene is used there.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public PointerClickTests()
    {
        // The raycaster knows its layer by name, so the number the boxes use has to be tied to
        // that name.
        Layers.Define(ClickableLayer, PointerRaycaster3D.ClickableLayerName);
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class ClickCounter : Behaviour, IPointerClickHandler3D
    {
        public int Clicks { get; private set; }

        public void OnPointerClick() => Clicks++;
    }

    private static ClickCounter Box(string name, Vector3 position, int layer = ClickableLayer, bool trigger = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        // A box 2 deep at z = 10 spans 9 to 11, and the one at z = 8 ends where it begins.
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = trigger;
        return go.AddComponent<ClickCounter>();
    }

    /// <summary>
    /// Without a release point the pointer stays where it pressed. Each stage gets a step of its
    /// own, so press, move and release are not merged into one frame.
    /// </summary>
    private void Click(Vector2 press, Vector2? release = null)
    {
        _host.Input.MouseDown(press);
        _host.Step();
        _host.Input.MoveMouse(release ?? press);
        _host.Step();
        _host.Input.MouseUp();
        _host.Step();
    }

    /// <summary>
    /// The layer decides, not the kind of collider: trigger and solid both count on the clickable
    /// layer, and a trigger on the default layer does not.
    /// </summary>
    [Theory]
    [InlineData("on the clickable layer, a trigger", ClickableLayer, true, 1)]
    [InlineData("on the clickable layer, solid", ClickableLayer, false, 1)]
    [InlineData("on the default layer", Layers.Default, true, 0)]
    public void A_click_reaches_a_box_only_on_the_clickable_layer(string what, int layer, bool trigger, int clicks)
    {
        var box = Box("arrow", new Vector3(0f, 0f, 10f), layer, trigger);

        Click(Centre);

        Assert.True(clicks == box.Clicks, what);
    }

    [Fact]
    public void The_nearer_of_two_boxes_on_the_ray_gets_the_click()
    {
        // The far box is made first, so choosing by order of creation would pick the wrong one.
        var far = Box("far", new Vector3(0f, 0f, 20f));
        var near = Box("near", new Vector3(0f, 0f, 8f));

        Click(Centre);

        Assert.Equal(1, near.Clicks);
        Assert.Equal(0, far.Clicks);
    }

    [Fact]
    public void A_box_behind_one_on_another_layer_is_still_clicked()
    {
        // The wall spans z = 4 to 6, right across the ray to the arrow. Other layers have to be
        // passed over, not merely refused once hit.
        Box("wall", new Vector3(0f, 0f, 5f), Layers.Default, trigger: false);
        var arrow = Box("arrow", new Vector3(0f, 0f, 10f));

        Click(Centre);

        Assert.Equal(1, arrow.Clicks);
    }

    [Theory]
    [InlineData("dragged away and back", 0f, true)]
    [InlineData("a small wobble", 10f, false)]
    public void A_drag_is_not_a_click_but_a_wobble_is(string what, float releaseOffset, bool dragAway)
    {
        var arrow = Box("arrow", new Vector3(0f, 0f, 10f));

        _host.Input.MouseDown(Centre);
        _host.Step();
        if (dragAway)
        {
            // The pointer goes 300 away and comes back to the exact press point, so the release
            // position alone cannot reveal the drag. The other case ends 10 away and still clicks.
            _host.Input.MoveMouse(Centre + new Vector2(300f, 0f));
            _host.Step();
        }

        _host.Input.MoveMouse(Centre + new Vector2(releaseOffset, 0f));
        _host.Step();
        _host.Input.MouseUp();
        _host.Step();

        Assert.True((dragAway ? 0 : 1) == arrow.Clicks, what);
    }

    [Fact]
    public void A_press_that_began_elsewhere_and_was_released_on_the_box_clicks_nothing()
    {
        var arrow = Box("arrow", new Vector3(0f, 0f, 10f));

        // The release is on the box but the press was near a corner of the screen, so both ends
        // have to match.
        Click(new Vector2(40f, 40f), Centre);

        Assert.Equal(0, arrow.Clicks);
    }

    [Fact]
    public void Ui_over_the_box_takes_the_press()
    {
        var arrow = Box("arrow", new Vector3(0f, 0f, 10f));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("panel", canvas.Transform).AddComponent<RectTransform>();
        // The panel is 400 by 400 around the middle of the canvas, so it covers the point being
        // clicked.
        panel.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var image = panel.GameObject.AddComponent<Image>();

        Click(Centre);
        Assert.Equal(0, arrow.Clicks);

        // With the panel letting the pointer through, the same tap reaches the box.
        image.RaycastTarget = false;
        Click(Centre);
        Assert.Equal(1, arrow.Clicks);
    }

    [Fact]
    public void A_finger_tap_clicks_like_the_mouse_and_a_second_finger_keeps_its_own_press()
    {
        // This setting is static and outlives the test, so the finally block puts it back even
        // when an assertion fails.
        Input.MousePresent = false;
        try
        {
            var arrow = Box("arrow", new Vector3(0f, 0f, 10f));
            _host.Input.TouchDown(0, Centre);
            _host.Input.TouchDown(1, new Vector2(40f, 40f));
            _host.Step();
            // Finger 1 lifts over empty space first. That must neither click the arrow nor end
            // finger 0's press, which clicks on its own release.
            _host.Input.TouchUp(1);
            _host.Step();
            Assert.Equal(0, arrow.Clicks);

            _host.Input.TouchUp(0);
            _host.Step();
            Assert.Equal(1, arrow.Clicks);
        }
        finally
        {
            Input.MousePresent = true;
        }
    }

    [Fact]
    public void A_handler_switched_off_or_a_box_switched_off_before_the_release_is_not_told()
    {
        var arrow = Box("arrow", new Vector3(0f, 0f, 10f));
        // This box spans x = 2 to 4, beside the ray, and shows that a refused click does not go to
        // a neighbour.
        var other = Box("other", new Vector3(3f, 0f, 10f));

        // The first click happens wholly with the handler off.
        arrow.Enabled = false;
        Click(Centre);

        _host.Input.MouseDown(Centre);
        _host.Step();
        arrow.Enabled = true;
        // For the second press the two switches are swapped before the release: the handler is on
        // again, but its collider is off, so the release finds no box.
        arrow.GetComponent<Collider>()!.Enabled = false;
        _host.Input.MouseUp();
        _host.Step();

        // One check at the end covers both attempts, since the counter only goes up.
        Assert.Equal(0, arrow.Clicks);
        Assert.Equal(0, other.Clicks);
    }
}
