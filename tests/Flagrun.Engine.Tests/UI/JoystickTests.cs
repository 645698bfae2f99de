/*
 * Checks the on-screen joystick through its three inputs: mouse, touch and the key or pad axes.
 * The constructor puts a stick over the lower third of the screen and writes its down, moved and
 * up events to a list. Tests change the input, advance one or more frames so that the stick reads
 * it, then compare the value, the image positions and the exact event sequence. xUnit runs the
 * constructor anew for each test case, so the list starts empty.
 */
using System.Numerics;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class JoystickTests : UiFixture
{
    private const float Tolerance = 1e-3f;

    // The lower third of a 1080 × 1920 screen, lower-left corner at the origin.
    private static readonly Vector2 AreaSize = new(1080, 640);
    /// <summary>
    /// With no press the base and knob rest at the middle of the area, (540, 320).
    /// </summary>
    private static readonly Vector2 Rest = AreaSize / 2;

    private readonly Joystick _stick;
    private readonly List<string> _events = [];

    public JoystickTests()
    {
        _stick = Element("stick", Vector2.Zero, AreaSize).GameObject.AddComponent<Joystick>();
        _stick.OnDown.AddListener(() => _events.Add("down"));
        _stick.OnMoved.AddListener(v => _events.Add($"moved {v.X:0.###} {v.Y:0.###}"));
        _stick.OnUp.AddListener(() => _events.Add("up"));
        // Runs one frame before any input, so the stick is set up and laid out when the first
        // press comes.
        Host.Step();
    }

    /// <summary>
    /// Input is read during a frame, so each of these helpers changes the mouse and then steps
    /// once; without the step the stick would not have seen the change.
    /// </summary>
    private void Press(Vector2 at)
    {
        Host.Input.MouseDown(at);
        Host.Step();
    }

    private void DragTo(Vector2 to)
    {
        Host.Input.MoveMouse(to);
        Host.Step();
    }

    private void Release()
    {
        Host.Input.MouseUp();
        Host.Step();
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Press_drag_and_release_steer_from_where_the_press_began()
    {
        var origin = new Vector2(300, 200);

        Press(origin);
        Assert.True(_stick.IsPressed);
        // The press itself deflects nothing: its position becomes the origin, and the base moves
        // there.
        Assert.Equal(Vector2.Zero, _stick.Value);
        Near(origin, _stick.BaseImage.RectTransform.WorldCenter);

        DragTo(origin + new Vector2(Joystick.DefaultRange, 0));
        Assert.Equal(1f, _stick.Horizontal, Tolerance);
        Assert.Equal(0f, _stick.Vertical, Tolerance);
        Near(origin + new Vector2(Joystick.DefaultRange, 0), _stick.KnobImage.RectTransform.WorldCenter);

        // Dragged far past the rim: full deflection, the knob held at the rim, the base where the press began.
        DragTo(origin + new Vector2(0, -3 * Joystick.DefaultRange));
        Assert.Equal(0f, _stick.Horizontal, Tolerance);
        Assert.Equal(-1f, _stick.Vertical, Tolerance);
        Near(origin + new Vector2(0, -Joystick.DefaultRange), _stick.KnobImage.RectTransform.WorldCenter);
        Near(origin, _stick.BaseImage.RectTransform.WorldCenter);
        Assert.Equal(1f, _stick.BaseImage.Alpha);

        Release();
        Assert.False(_stick.IsPressed);
        Assert.Equal(Vector2.Zero, _stick.Value);
        Near(Rest, _stick.BaseImage.RectTransform.WorldCenter);
        Near(Rest, _stick.KnobImage.RectTransform.WorldCenter);
        Assert.Equal(Joystick.DefaultIdleAlpha, _stick.KnobImage.Alpha);

        // Release raises only up. The value falls back to zero without a moved event, so a
        // listener has to treat up as the stop.
        Assert.Equal(["down", "moved 0 0", "moved 1 0", "moved 0 -1", "up"], _events);
    }

    /// <summary>
    /// The cases fit a range of 110 with a dead zone of 16.5. A drag of 63.25 then gives (63.25 -
    /// 16.5) / (110 - 16.5) = 0.5, and one of 16 gives nothing. The last case goes beyond the rim
    /// on the diagonal and is held to length one, 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 0)]
    [InlineData(16, 0, 0, 0)]
    [InlineData(0, 63.25f, 0, 0.5f)]
    [InlineData(-110, 0, -1, 0)]
    [InlineData(500, 500, 0.7071f, 0.7071f)]
    public void The_dead_zone_swallows_small_moves_and_the_rest_of_the_travel_is_spread_over_zero_to_one(float dx, float dy, float h, float v)
    {
        var origin = new Vector2(500, 300);
        Press(origin);

        DragTo(origin + new Vector2(dx, dy));

        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);
        Assert.True(_stick.Value.Length() <= 1f + Tolerance);
    }

    [Fact]
    public void Keys_or_a_pad_drive_the_stick_when_no_finger_holds_it()
    {
        Host.Input.SetAxes(new Vector2(1, 0));
        Host.Step();
        Assert.True(_stick.IsPressed);
        Assert.False(_stick.IsPointerHeld);
        Assert.Equal(1f, _stick.Horizontal);
        Near(Rest + new Vector2(Joystick.DefaultRange, 0), _stick.KnobImage.RectTransform.WorldCenter);

        // Two keys at once: a diagonal of length one.
        Host.Input.SetAxes(new Vector2(1, 1));
        // Two frames with the same axes add one moved event to the list below, because the event
        // follows a change of value and not each frame.
        Host.Step(2);
        Assert.Equal(MathF.Sqrt(0.5f), _stick.Horizontal, 4);
        Assert.Equal(MathF.Sqrt(0.5f), _stick.Vertical, 4);

        Host.Input.SetAxes(Vector2.Zero);
        Host.Step();
        Assert.False(_stick.IsPressed);

        Assert.Equal(["down", "moved 1 0", "moved 0.707 0.707", "up"], _events);
    }

    [Fact]
    public void A_finger_past_the_dead_zone_wins_over_the_keys_and_one_inside_it_lets_them_through()
    {
        Host.Input.SetAxes(new Vector2(0, 1));
        var origin = new Vector2(400, 300);
        Press(origin);
        // The finger has not left the dead zone yet, so the keys held since before the press set
        // the value.
        Assert.Equal(new Vector2(0, 1), _stick.Value);

        DragTo(origin + new Vector2(-Joystick.DefaultRange, 0));
        Assert.Equal(new Vector2(-1, 0), _stick.Value);

        // Letting go of the finger while the key is held keeps the stick pressed: no up, no second down.
        Release();
        Assert.True(_stick.IsPressed);
        Assert.Equal(new Vector2(0, 1), _stick.Value);
        Assert.Equal(["down", "moved 0 1", "moved -1 0", "moved 0 1"], _events);
    }

    /// <summary>
    /// Both points miss the 1080 x 640 area, one by height and one by width. A press that starts
    /// outside stays without effect while it is dragged on.
    /// </summary>
    [Theory]
    [InlineData("above the area", 540, 1000)]
    [InlineData("right of the screen", 1200, 300)]
    public void A_press_outside_the_area_does_nothing(string what, float x, float y)
    {
        Press(new Vector2(x, y));
        DragTo(new Vector2(x + 100, y));

        Assert.False(_stick.IsPressed, what);
        Assert.Empty(_events);
    }

    [Fact]
    public void A_button_over_the_area_takes_the_press_for_itself()
    {
        var button = AddButton(Element("button", new Vector2(40, 40), new Vector2(200, 120)));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The tap lands on the button, which lies within the stick's area, and the next press on
        // free area. The list holds the events of that second press alone, so the tap never
        // reached the stick.
        Tap(new Vector2(100, 100));
        Press(new Vector2(600, 300));

        Assert.Equal(1, clicks);
        Assert.Equal(["down", "moved 0 0"], _events);
    }

    [Fact]
    public void A_second_finger_does_not_take_over_the_stick()
    {
        Host.Input.TouchDown(0, new Vector2(300, 300));
        Host.Step();
        Host.Input.TouchDown(1, new Vector2(800, 300));
        Host.Step();
        // Finger 1 now reports from another place. The stick belongs to finger 0, so neither its
        // value nor its base may follow.
        Host.Input.TouchDown(1, new Vector2(800, 500));
        Host.Step();
        Assert.Equal(Vector2.Zero, _stick.Value);
        Near(new Vector2(300, 300), _stick.BaseImage.RectTransform.WorldCenter);

        // Lifting the other finger must not end the hold; only the release of finger 0 raises up.
        Host.Input.TouchUp(1);
        Host.Step();
        Assert.True(_stick.IsPointerHeld);

        Host.Input.TouchUp(0);
        Host.Step();
        Assert.False(_stick.IsPressed);
        Assert.Equal(["down", "moved 0 0", "up"], _events);
    }

    [Fact]
    public void Switching_the_stick_off_while_held_lets_it_go()
    {
        Press(new Vector2(300, 300));
        DragTo(new Vector2(410, 300));

        // No frame runs before the assertions: disabling has to release the stick and raise up at
        // once, or a listener would keep the last direction.
        _stick.Enabled = false;

        Assert.False(_stick.IsPressed);
        Assert.Equal(Vector2.Zero, _stick.Value);
        Assert.Equal(["down", "moved 0 0", "moved 1 0", "up"], _events);

        // Still held when it comes back: the old press is gone, so nothing moves.
        _stick.Enabled = true;
        DragTo(new Vector2(300, 410));
        Assert.False(_stick.IsPressed);
    }

    [Fact]
    public void A_stick_that_is_not_interactable_ignores_fingers_and_keys()
    {
        _stick.Interactable = false;

        Press(new Vector2(300, 300));
        DragTo(new Vector2(410, 300));
        // The finger is still down here, so both kinds of input are tried on the same stick.
        Host.Input.SetAxes(new Vector2(1, 0));
        Host.Step();

        Assert.False(_stick.IsPressed);
        Assert.Equal(Vector2.Zero, _stick.Value);
        Assert.Empty(_events);
    }

    [Fact]
    public void Sprites_are_taken_by_name_and_an_unknown_name_is_logged()
    {
        JoystickSprites.Register("test.stick.base", "test.stick.knob");
        // Collects the log while the test runs, so the expected error can be read from it.
        using var log = Log.Capture();

        _stick.BaseSpriteName = "test.stick.base";
        _stick.KnobSpriteName = "test.stick.missing";

        Assert.Equal("test.stick.base", _stick.BaseImage.Sprite?.Name);
        // An unknown name leaves the image without a sprite, and the logged error names both the
        // object and the sprite.
        Assert.Null(_stick.KnobImage.Sprite);
        Assert.Contains("Joystick 'stick': sprite 'test.stick.missing' is not registered.", log.Errors);
    }

    [Fact]
    public void Hidden_at_rest_when_asked_and_drawn_knob_over_base()
    {
        _stick.ShowWhenIdle = false;
        Host.Step();
        Assert.Equal(0f, _stick.BaseImage.Alpha);

        // The images are fully transparent at rest, so the press is needed to bring them into the
        // draw list.
        Press(new Vector2(300, 300));

        var commands = Draw().Commands;
        var baseIndex = -1;
        var knobIndex = -1;
        // Finds the two images by their default sizes. Later commands paint over earlier ones, so
        // the knob needs the higher index.
        for (var i = 0; i < commands.Length; i++)
        {
            var size = commands[i].Size;
            if (size == Joystick.DefaultBaseSize)
            {
                baseIndex = i;
            }
            else if (size == Joystick.DefaultKnobSize)
            {
                knobIndex = i;
            }
        }

        Assert.True(baseIndex >= 0 && knobIndex > baseIndex, $"base drawn at {baseIndex}, knob at {knobIndex}");
    }

    /// <summary>
    /// The answer is shared by the whole type and holds while some stick is enabled, interactable
    /// and set to use the axes. Each step breaks one condition and the next restores it, so a false
    /// result has a single cause.
    /// </summary>
    [Fact]
    public void The_desktop_is_told_whether_a_live_stick_takes_the_arrow_keys()
    {
        Assert.True(Joystick.AnyTakesAxes);

        _stick.UseAxesInput = false;
        Assert.False(Joystick.AnyTakesAxes);

        _stick.UseAxesInput = true;
        _stick.Interactable = false;
        Assert.False(Joystick.AnyTakesAxes);

        _stick.Interactable = true;
        _stick.GameObject.SetActive(false);
        Assert.False(Joystick.AnyTakesAxes);

        _stick.GameObject.SetActive(true);
        Assert.True(Joystick.AnyTakesAxes);

        // A scene that goes away takes its stick with it.
        Host.Dispose();
        Assert.False(Joystick.AnyTakesAxes);
    }
}
