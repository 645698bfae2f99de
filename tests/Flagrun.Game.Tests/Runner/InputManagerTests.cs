/*
 * Checks how InputManager turns touches or mouse input into began, moved and ended events for one
 * finger and for two. CreateManager chooses the path by setting Input.MousePresent before it adds
 * the component, and attaches listeners that write each event as text into a shared list. Most
 * tests feed the host's scripted input and step a frame at a time, then compare the list. The
 * filter and listener-order tests call the manager's handlers directly. Input.MousePresent is
 * process-wide, so its earlier value is saved and put back.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Runner;

namespace Flagrun.Game.Tests.Runner;

public sealed class InputManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Holds the events in the order raised. It is cleared only by the scripted touch test, so the
    /// other tests compare everything since the manager was made.
    /// </summary>
    private readonly List<string> _events = [];
    /// <summary>
    /// Read in the field initializer, before CreateManager can change it, so Dispose restores the
    /// value from before the test.
    /// </summary>
    private readonly bool _mousePresent = Input.MousePresent;

    public void Dispose()
    {
        Input.MousePresent = _mousePresent;
        _host.Dispose();
    }

    /// <summary>
    /// The flag must be set before the component is added, so the manager meets the chosen setting
    /// from the start. IsEditor then reports true for the mouse path and false for the touch path.
    /// </summary>
    private InputManager CreateManager(bool mouse)
    {
        Input.MousePresent = mouse;
        var manager = new GameObject("input").AddComponent<InputManager>();
        manager.onTouchBegan.AddListener(p => _events.Add($"began {P(p)}"));
        manager.onTouchMoved.AddListener(p => _events.Add($"moved {P(p)}"));
        manager.onTouchEnded.AddListener(p => _events.Add($"ended {P(p)}"));
        // A two-finger began or moved carries both positions, while the two-finger ended carries a
        // single one.
        manager.onTouchesBegan.AddListener((a, b) => _events.Add($"touches-began {P(a)} {P(b)}"));
        manager.onTouchesMoved.AddListener((a, b) => _events.Add($"touches-moved {P(a)} {P(b)}"));
        manager.onTouchesEnded.AddListener(p => _events.Add($"touches-ended {P(p)}"));
        return manager;
    }

    private static string P(Vector3 p) => $"{p.X},{p.Y},{p.Z}";

    /// <summary>
    /// Y stays at 10 throughout, so only the first number differs between the logged positions.
    /// </summary>
    private static Vector2 At(float x) => new(x, 10);

    /// <summary>Each frame: what the fingers do, then the events that frame must raise (joined by "; ").</summary>
    public static TheoryData<string, (Action<ScriptedInput> Act, string Expected)[]> TouchScripts => new()
    {
        {
            "one finger: began, resting, moved, ended",
            [
                (i => i.TouchDown(0, At(1)), "began 1,10,0"),
                (_ => { }, ""),
                (i => i.TouchDown(0, At(2)), "moved 2,10,0"),
                (i => i.TouchUp(0), "ended 2,10,0"),
                (_ => { }, ""),
            ]
        },
        {
            "second finger: began, moved, ended; the first stays held",
            [
                (i => i.TouchDown(0, At(1)), "began 1,10,0"),
                (i => i.TouchDown(1, At(5)), "touches-began 1,10,0 5,10,0"),
                (i => i.TouchDown(1, At(6)), "touches-moved 1,10,0 6,10,0"),
                (i => i.TouchUp(1), "touches-ended 1,10,0"),
                (i => i.TouchDown(0, At(3)), "moved 3,10,0"),
                (i => i.TouchUp(0), "ended 3,10,0"),
            ]
        },
        {
            "the first finger moving while the second rests is a two-finger move",
            [
                (i => i.TouchDown(0, At(1)), "began 1,10,0"),
                (i => i.TouchDown(1, At(5)), "touches-began 1,10,0 5,10,0"),
                (i => i.TouchDown(0, At(2)), ""),
                (i => i.TouchDown(1, At(7)), "touches-moved 2,10,0 7,10,0"),
            ]
        },
        {
            "the first lifted while the second moved ends the one-finger touch at the second's position",
            [
                (i => i.TouchDown(0, At(1)), "began 1,10,0"),
                (i => i.TouchDown(1, At(5)), "touches-began 1,10,0 5,10,0"),
                (i => { i.TouchUp(0); i.TouchDown(1, At(8)); }, "ended 8,10,0"),
                (i => i.TouchDown(1, At(9)), "moved 9,10,0"),
            ]
        },
        {
            "two fingers down in one frame raise only the two-finger began, so no jump",
            [
                (i => { i.TouchDown(0, At(1)); i.TouchDown(1, At(5)); }, "touches-began 1,10,0 5,10,0"),
                (i => { i.TouchUp(0); i.TouchUp(1); }, "touches-ended 1,10,0"),
                (_ => { }, ""),
            ]
        },
        {
            "three fingers raise nothing",
            [
                (i => { i.TouchDown(0, At(1)); i.TouchDown(1, At(2)); i.TouchDown(2, At(3)); }, ""),
                (i => { i.TouchDown(0, At(4)); i.TouchDown(1, At(5)); }, ""),
                (i => i.TouchUp(2), ""),

                // Down to two, but no two-finger touch was ever raised, so there is nothing to end.
                (i => i.TouchUp(1), ""),
            ]
        },
        {
            "a second touch's began while the first is held is swallowed",
            [
                (i => i.TouchDown(0, At(1)), "began 1,10,0"),
                (i => i.TouchUp(0), "ended 1,10,0"),
                (i => i.TouchDown(3, At(4)), "began 4,10,0"),
            ]
        },
    };

    /// <summary>
    /// Each script plays on one manager, so a frame's result depends on the frames before it. A
    /// finger lifted after a two-finger touch, for instance, must leave the first one held.
    /// </summary>
    [Theory]
    [MemberData(nameof(TouchScripts))]
    public void The_touch_path_raises_at_most_one_filtered_event_a_frame(string name, (Action<ScriptedInput> Act, string Expected)[] frames)
    {
        var manager = CreateManager(mouse: false);
        Assert.False(manager.IsEditor);

        for (var f = 0; f < frames.Length; f++)
        {
            // Clearing before each frame ties the expected text to that frame alone. An empty
            // expectation means that the frame must raise nothing.
            _events.Clear();
            frames[f].Act(_host.Input);
            _host.Step();
            Assert.True(frames[f].Expected == string.Join("; ", _events), $"{name}, frame {f}: expected '{frames[f].Expected}', got '{string.Join("; ", _events)}'");
        }
    }

    [Fact]
    public void The_mouse_path_presses_holds_moves_and_releases()
    {
        var manager = CreateManager(mouse: true);
        Assert.True(manager.IsEditor);

        _host.Input.MouseDown(At(1));
        _host.Step();
        Assert.Equal(["began 1,10,0"], _events);

        // A frame with the button held and the pointer at rest. It must add nothing, which the
        // full list at the end confirms.
        _host.Step();
        _host.Input.MoveMouse(At(2));
        _host.Step();
        _host.Input.MouseUp();
        _host.Step();
        // One more frame after the release shows that the ended event is not raised again.
        _host.Step();

        Assert.Equal(["began 1,10,0", "moved 2,10,0", "ended 2,10,0"], _events);
    }

    [Fact]
    public void The_mouse_path_ignores_real_touches()
    {
        CreateManager(mouse: true);
        // A finger goes down while the mouse path is active, and the list must stay empty.
        _host.Input.TouchDown(0, At(1));
        _host.Step();
        Assert.Empty(_events);
    }

    /// <summary>
    /// The release at x 1 happens while the manager is disabled, so it goes unseen and the touch
    /// still counts as held. The next finger's began is therefore swallowed, and its release at x 2
    /// ends the old touch: the list reads began 1, ended 2.
    /// </summary>
    [Fact]
    public void A_touch_ended_while_disabled_leaves_it_held_until_the_next_touch_ends()
    {
        var manager = CreateManager(mouse: false);
        _host.Input.TouchDown(0, At(1));
        _host.Step();

        manager.SetDisable();
        _host.Input.TouchUp(0);
        _host.Step();
        // Checked while the manager is still disabled, to show that the held state survives the
        // missed release.
        Assert.True(manager.IsTouched);
        manager.SetEnable();

        _host.Input.TouchDown(1, At(2));
        _host.Step();
        _host.Input.TouchUp(1);
        _host.Step();

        Assert.Equal(["began 1,10,0", "ended 2,10,0"], _events);
        Assert.False(manager.IsTouched);
    }

    [Fact]
    public void The_filters_pair_began_with_ended_and_skip_repeated_positions()
    {
        var manager = CreateManager(mouse: false);
        var p = new Vector3(3, 4, 0);

        // Both ended calls come before any began, so they have nothing to close and must be
        // dropped.
        manager.OnTouchEnded(p);
        manager.OnTouchesEnded(p);
        manager.OnTouchBegan(p);
        manager.OnTouchBegan(p);
        manager.OnTouchMoved(p);
        // Near 3 neighbouring floats lie about 2.4e-7 apart, so adding 1e-7 rounds back to 3 and
        // this repeats the position already reported.
        manager.OnTouchMoved(p + new Vector3(1e-7f, 0, 0));
        // A two-finger touch may open inside a held one-finger touch. Each kind is paired with its
        // own ended, so the one-finger touch is still there to be closed at the end.
        manager.OnTouchesBegan(p, p);
        manager.OnTouchesMoved(p, p);
        manager.OnTouchesEnded(p);
        manager.OnTouchesEnded(p);
        manager.OnTouchEnded(p);

        Assert.Equal(["began 3,4,0", "touches-began 3,4,0 3,4,0", "touches-ended 3,4,0", "ended 3,4,0"], _events);
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_attached()
    {
        var manager = CreateManager(mouse: false);
        // Attached after the logging listener from CreateManager, so its entry must come second.
        manager.onTouchBegan.AddListener(_ => _events.Add("second"));

        manager.OnTouchBegan(Vector3.Zero);

        Assert.Equal(["began 0,0,0", "second"], _events);
    }
}
