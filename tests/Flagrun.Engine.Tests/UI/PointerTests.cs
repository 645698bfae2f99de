/*
 * Checks which UI element a pointer hits and what presses, drags and releases do to buttons.
 * Raycast tests build elements with the UiFixture helpers and query UiEvents directly. Gesture
 * tests queue input on Host.Input and call Host.Step, which runs one frame in which the UI handles
 * that input, then read a click counter or the button's state. Points are in canvas units with the
 * origin at the lower left and y up, so the canvas spans 1080 × 1920.
 */
using System.Numerics;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class PointerTests : UiFixture
{
    /// <summary>
    /// Elements are placed by their lower-left corner, so one at (100, 100) covers x 100 to 300 and
    /// y 100 to 200, and (200, 150) is its middle.
    /// </summary>
    private static readonly Vector2 Size = new(200, 100);

    [Fact]
    public void The_top_most_target_wins_and_passed_over_ones_are_skipped()
    {
        var back = AddImage(Element("back", new Vector2(100, 100), Size));
        var front = AddImage(Element("front", new Vector2(150, 100), Size));
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 5;
        var popup = AddImage(Element("popup", overlay.Transform, Vector2.Zero, new Vector2(250, 100), Size));
        // Back covers x 100 to 300, front 150 to 350 and popup 250 to 450, so x = 200 misses the
        // popup and x = 260 meets all three.
        var p = new Vector2(200, 150); // inside back and front, not popup
        var q = new Vector2(260, 150); // inside all three

        // Back and front share a canvas, where the element added later lies on top.
        Assert.Same(front, UiEvents.RaycastTopmost(p));
        Assert.Same(popup, UiEvents.RaycastTopmost(q));

        // A canvas created first but sorted higher still lies on top.
        overlay.SortOrder = -1;
        // At order -1 the popup's canvas falls below the fixture's, so front wins at a point the
        // popup still covers.
        Assert.Same(front, UiEvents.RaycastTopmost(q));

        // An image that is no raycast target is still enabled, yet the search goes on to what lies
        // behind it.
        front.RaycastTarget = false;
        Assert.Same(back, UiEvents.RaycastTopmost(p));

        // Front is still passed over and the popup does not reach p, so with back disabled nothing
        // is left to hit.
        back.Enabled = false;
        Assert.Null(UiEvents.RaycastTopmost(p));

        // Enabling the component again first leaves the inactive game object as the only reason
        // for the miss.
        back.Enabled = true;
        back.GameObject.SetActive(false);
        Assert.Null(UiEvents.RaycastTopmost(p));
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_to_what_is_below()
    {
        var below = AddImage(Element("below", new Vector2(0, 0), new Vector2(1080, 1920)));
        // The panel has no image, so it can't be hit itself; only the button on it can cover the
        // image below.
        var panel = Element("panel", new Vector2(0, 0), new Vector2(1080, 1920));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var onPanel = AddImage(Element("button", panel.Transform, Vector2.Zero, new Vector2(100, 100), Size));
        var p = new Vector2(150, 150);

        Assert.Same(onPanel, UiEvents.RaycastTopmost(p));

        // The group's setting reaches its descendants: the button is unchanged, but the pointer
        // now falls through it.
        group.BlocksRaycasts = false;
        Assert.Same(below, UiEvents.RaycastTopmost(p));

        // A nested group that ignores its parents blocks again.
        var inner = onPanel.GameObject.AddComponent<CanvasGroup>();
        // This cuts the button off from the panel's group, so only the inner group's own setting
        // counts, and that one blocks.
        inner.IgnoreParentGroups = true;
        Assert.Same(onPanel, UiEvents.RaycastTopmost(p));
    }

    [Fact]
    public void The_pointer_passes_through_a_cutout_hole_but_not_the_panel_around_it()
    {
        var panel = AddImage(Element("panel", Vector2.Zero, new Vector2(1080, 1920)));
        // The disk has no image. It only lends its place and size to the panel's hole.
        var disk = Element("disk", Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        panel.CutoutCircle = disk;
        disk.Transform.LocalScale = new Vector3(4, 4, 1); // radius 200 around (540, 960)

        // Both points depend on the disk's scale: 150 is within the scaled radius of 200 and 250
        // is beyond it. With the unscaled radius of 50, both would hit the panel.
        Assert.Null(UiEvents.RaycastTopmost(new Vector2(540 + 150, 960)));
        Assert.Same(panel, UiEvents.RaycastTopmost(new Vector2(540 + 250, 960)));
    }

    /// <summary>
    /// Each value selects a press and release pair in the switch below. A new value needs a case
    /// there, or no input is sent and both counts stay 0.
    /// </summary>
    public enum Gesture
    {
        TapOnButton,
        PressOnButtonReleaseOutside,
        PressOutsideReleaseOnButton,
        PressOnButtonReleaseOnOther,
        TouchTapOnButton,
    }

    [Theory]
    [InlineData(Gesture.TapOnButton, 1)]
    [InlineData(Gesture.PressOnButtonReleaseOutside, 0)]
    [InlineData(Gesture.PressOutsideReleaseOnButton, 0)]
    [InlineData(Gesture.PressOnButtonReleaseOnOther, 0)]
    [InlineData(Gesture.TouchTapOnButton, 1)]
    public void A_click_needs_press_and_release_on_the_same_button(Gesture gesture, int clicks)
    {
        var button = AddButton(Element("retry", new Vector2(100, 100), Size));
        var other = AddButton(Element("no", new Vector2(500, 100), Size));
        var count = 0;
        var otherCount = 0;
        button.OnClick.AddListener(() => count++);
        other.OnClick.AddListener(() => otherCount++);
        var on = new Vector2(200, 150);
        // Both buttons end at y = 200, so this point is clear of them.
        var outside = new Vector2(200, 900);
        var onOther = new Vector2(600, 150);

        switch (gesture)
        {
            case Gesture.TapOnButton:
                Tap(on);
                break;
            case Gesture.PressOnButtonReleaseOutside:
                // With two points, Tap presses at the first and releases at the second.
                Tap(on, outside);
                break;
            case Gesture.PressOutsideReleaseOnButton:
                Tap(outside, on);
                break;
            case Gesture.PressOnButtonReleaseOnOther:
                Tap(on, onOther);
                break;
            case Gesture.TouchTapOnButton:
                // Press and release each get a step of their own, so the UI sees the finger down
                // in one frame and lifted in the next.
                Host.Input.TouchDown(0, on);
                Host.Step();
                Host.Input.TouchUp(0);
                Host.Step();
                break;
        }

        Assert.Equal(clicks, count);
        // The second button must stay silent in every row, even when the pointer is released on
        // it.
        Assert.Equal(0, otherCount);
        // A release anywhere, on the button or off it, must end the pressed state.
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Taps_with_ever_new_finger_ids_reuse_the_records_of_lifted_fingers()
    {
        var button = AddButton(Element("start", new Vector2(100, 100), Size));
        var count = 0;
        button.OnClick.AddListener(() => count++);

        // Twenty ids, 10 to 29, come one after another, each lifted and stepped before the next
        // goes down, so one finger record can serve them all.
        for (var finger = 10; finger < 30; finger++)
        {
            Host.Input.TouchDown(finger, new Vector2(200, 150));
            Host.Step();
            Host.Input.TouchUp(finger);
            Host.Step();
        }

        Assert.Equal(20, count);
        // A record kept for each id would make this 21: the mouse and twenty fingers.
        Assert.Equal(2, Host.Scene.GetSystem<UiSystem>()!.PointerRecords); // the mouse and one finger
    }

    [Fact]
    public void A_label_on_a_button_passes_its_tap_to_the_button()
    {
        var rt = Element("next", new Vector2(100, 100), Size);
        var button = AddButton(rt);
        // The label is a child of the same size as the button and centred on it, so it covers the
        // button and takes the hit.
        var label = Element("label", rt.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Size).GameObject.AddComponent<Text>();
        label.RaycastTarget = true;
        var count = 0;
        button.OnClick.AddListener(() => count++);

        Tap(new Vector2(200, 150));

        // The label is still the topmost target, so the count of 1 means the click went up from
        // the element hit to its parent.
        Assert.Same(label, UiEvents.RaycastTopmost(new Vector2(200, 150)));
        Assert.Equal(1, count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_taps()
    {
        var rt = Element("reward", new Vector2(100, 100), Size);
        var button = AddButton(rt);
        var count = 0;
        button.OnClick.AddListener(() => count++);
        var on = new Vector2(200, 150);

        button.Interactable = false;
        Tap(on);
        // Calling Click directly must be refused as well, not just the pointer's route.
        button.Click();
        Assert.Equal(0, count);

        button.Interactable = true;
        // The group sits on the canvas object, above the button. The button's own flag is true by
        // now, so the refusal must come from the ancestor.
        var group = Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(on);
        Assert.Equal(0, count);

        group.Interactable = true;
        // A tap at the same point now counts, which shows that the zeros above came from the flags
        // and not from a missed position.
        Tap(on);
        Assert.Equal(1, count);
    }

    [Fact]
    public void A_listener_that_adds_a_listener_does_not_run_it_in_the_same_click()
    {
        var button = AddButton(Element("ok", new Vector2(100, 100), Size));
        var calls = new List<string>();
        button.OnClick.AddListener(() =>
        {
            calls.Add("first");
            // The listener list grows while it is being invoked; the running click must keep to
            // the listeners it started with.
            button.OnClick.AddListener(() => calls.Add("added"));
        });

        Tap(new Vector2(200, 150));
        Assert.Equal(["first"], calls);
    }

    [Fact]
    public void A_press_on_ui_is_reported_as_over_ui_until_released()
    {
        AddButton(Element("start", new Vector2(100, 100), Size));
        var on = new Vector2(200, 150);
        var overUiSeen = new List<bool>();
        new GameObject("game").AddComponent<Probe>().Seen = overUiSeen;

        Host.Input.TouchDown(3, on);
        Host.Step();                                // Update sees the press before the UI handles it
        Host.Input.TouchDown(3, new Vector2(200, 900)); // dragged off the button, still held
        Host.Step();
        Host.Input.TouchUp(3);
        Host.Step();
        // One more step without a touch, so that the probe records the frame after the release.
        Host.Step();

        // One entry per step: pressed, dragged off, released, and the step after. A press that
        // began on UI counts wherever the finger goes, and still counts in the frame of its
        // release.
        Assert.Equal([true, true, true, false], overUiSeen);
        // Asking about a point looks only at what lies there and takes no account of earlier
        // presses.
        Assert.False(UiEvents.IsPointerOverUi(new Vector2(200, 900)));
        Assert.True(UiEvents.IsPointerOverUi(on));
    }

    [Fact]
    public void Any_pointer_counts_as_over_ui_only_while_it_acts_as_a_finger()
    {
        // The backdrop fills the canvas, so each answer below depends on the pointer's state and
        // not on its position.
        AddImage(Element("backdrop", Vector2.Zero, new Vector2(1080, 1920)));
        Host.Input.MoveMouse(new Vector2(500, 500));
        Host.Step();
        Assert.False(UiEvents.IsPointerOverUi()); // hovering
        // Asked for by its id, the mouse counts even while it only hovers.
        Assert.True(UiEvents.IsPointerOverUi(PointerEventData.MousePointerId));

        Host.Input.MouseDown(new Vector2(500, 500));
        Host.Step();
        Assert.True(UiEvents.IsPointerOverUi());
        Host.Input.MouseUp();
        Host.Step();
        // A second step puts a full frame between the mouse's release and the touch, so the next
        // answer comes from the finger.
        Host.Step();

        Host.Input.TouchDown(1, new Vector2(10, 10));
        Host.Step();
        Assert.True(UiEvents.IsPointerOverUi());
    }

    [Fact]
    public void A_button_held_by_two_fingers_stays_pressed_until_both_lift()
    {
        var button = AddButton(Element("retry", new Vector2(100, 100), Size));
        Host.Input.TouchDown(0, new Vector2(150, 150));
        Host.Input.TouchDown(1, new Vector2(250, 150));
        Host.Step();
        Host.Input.TouchUp(0);
        Host.Step();
        // Lifting one finger must not clear the press that the other still holds.
        Assert.True(button.IsPressed);

        Host.Input.TouchUp(1);
        Host.Step();
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_held_button_looks_pressed_and_a_disabled_one_faded()
    {
        var button = AddButton(Element("retry", new Vector2(100, 100), Size));

        // The button is the only thing drawn, so its command is the first.
        var normal = Draw().Commands[0];
        Assert.Equal(Color.White, normal.Color);
        Assert.Equal(Size, normal.Size);

        Host.Input.MouseDown(new Vector2(200, 150));
        Host.Step();
        var held = Draw().Commands[0];
        Assert.Equal(Selectable.DefaultPressedTint, held.Color);
        Assert.Equal(Size * Selectable.DefaultPressedScale, held.Size);
        Assert.Equal(normal.Center, held.Center); // shrinks about its middle, not its corner pivot
        // The press is ended before the button is disabled, so the tint read next can't be the
        // pressed one.
        Host.Input.MouseUp();
        Host.Step();

        button.Interactable = false;
        Assert.Equal(Selectable.DefaultDisabledTint, Draw().Commands[0].Color);
    }

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// The test hands in its own list, which lets it read the answers after the steps.
        /// </summary>
        public List<bool> Seen { get; set; } = [];

        protected internal override void Update()
        {
            // Recording starts with the first touch and then goes on for good. Earlier frames
            // leave no entry, while the frame after the release, with no touch left, still does.
            if (Input.TouchCount > 0 || Seen.Count > 0)
            {
                // 3 is the finger id used by the test that adds this probe.
                Seen.Add(UiEvents.IsPointerOverUi(3));
            }
        }
    }
}
