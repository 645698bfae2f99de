/*
 * Drives the engine's Input through DesktopInput, with scripted devices in place of a real
 * keyboard, mouse and pad. Each test changes ScriptedDevices, steps the headless host, then reads
 * Input directly or the counts kept by FingerProbe. xUnit makes a new instance of the class for
 * each case, so host, devices and probe start fresh and Dispose ends that host. The main rule
 * under test is that a press shorter than a frame still counts as exactly one touch.
 */
using System.Numerics;
using Flagrun.Desktop.InputDevices;
using Flagrun.Engine;
using Raylib_cs;

namespace Flagrun.Desktop.Tests;

/// <summary>The desktop's devices as the engine sees them, through the input backend of a headless host.</summary>
public sealed class DesktopInputTests : IDisposable
{
    private const float FRAME_50_HZ = 0.02f;
    /// <summary>
    /// About 6.9 ms, so the ten frames stepped after a short press cover some 69 ms here, against
    /// 200 ms at 50 Hz.
    /// </summary>
    private const float FRAME_144_HZ = 1f / 144f;

    private readonly HeadlessHost _host = new();
    private readonly ScriptedDevices _devices = new();
    private readonly FingerProbe _probe;

    public DesktopInputTests()
    {
        // The backend is in place before any frame is stepped, so the probe's first update already
        // reads the scripted devices.
        _host.Loop.InputBackend = new DesktopInput(_devices);
        _probe = new GameObject("probe").AddComponent<FingerProbe>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Devices set by hand; the key queue empties as the window's does when read.</summary>
    private sealed class ScriptedDevices : IDesktopDevices
    {
        public HashSet<KeyboardKey> HeldKeys { get; } = [];

        /// <summary>
        /// Presses that came and went between polls: a key queued here but absent from HeldKeys was
        /// already up when the poll happened.
        /// </summary>
        public Queue<KeyboardKey> Queued { get; } = [];

        public HashSet<MouseButton> HeldMouse { get; } = [];

        public HashSet<GamepadButton> HeldPad { get; } = [];

        public bool IsGamepadAvailable { get; set; }

        public int WindowWidth => 540;

        public int WindowHeight => 960;

        public int TouchCount => 0;

        public Vector2 MousePosition => new(270f, 480f);

        public Vector2 LeftStick => Vector2.Zero;

        /// <summary>
        /// TouchCount is 0, so no index is valid and a call here means the backend ignored the
        /// count.
        /// </summary>
        public (int Id, Vector2 Position) Touch(int index) => throw new ArgumentOutOfRangeException(nameof(index));

        public bool IsMouseDown(MouseButton button) => HeldMouse.Contains(button);

        public bool IsKeyDown(KeyboardKey key) => HeldKeys.Contains(key);

        /// <summary>
        /// Takes one key per call and returns null once the queue is empty, so a queued press can
        /// be read only once.
        /// </summary>
        public KeyboardKey? NextPressedKey() => Queued.TryDequeue(out var key) ? key : null;

        public bool IsGamepadDown(GamepadButton button) => HeldPad.Contains(button);
    }

    /// <summary>Reads the finger as the runner does: a touch begins and ends in updates and acts in the steps between.</summary>
    private sealed class FingerProbe : Behaviour
    {
        /// <summary>
        /// Carries the touch from Update, where its edges are seen, to FixedUpdate, which may run
        /// any number of times between two updates, or not at all.
        /// </summary>
        private bool _isTouched;

        public int Began { get; private set; }

        public int Ended { get; private set; }

        public int StepsTouched { get; private set; }

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                _isTouched = true;
                Began++;
            }

            if (Input.GetMouseButtonUp(0))
            {
                _isTouched = false;
                Ended++;
            }
        }

        /// <summary>
        /// Counts the steps that saw the touch. A touch that began and ended with no step between
        /// would leave this at 0, and the runner would miss the tap.
        /// </summary>
        protected override void FixedUpdate()
        {
            if (_isTouched)
            {
                StepsTouched++;
            }
        }
    }

    // A tap between two polls is up again before the first of them.
    private static readonly Action<ScriptedDevices> AlreadyUp = _ => { };

    // Each short press: the frame rate, how it goes down, and how it comes up again after one poll.
    private static readonly Dictionary<string, (float FrameTime, Action<ScriptedDevices> Press, Action<ScriptedDevices> Release)> Presses = new()
    {
        ["Space tapped between two polls, 50 frames a second"] = (FRAME_50_HZ, d => d.Queued.Enqueue(KeyboardKey.Space), AlreadyUp),
        ["Space tapped between two polls, 144 frames a second"] = (FRAME_144_HZ, d => d.Queued.Enqueue(KeyboardKey.Space), AlreadyUp),
        ["Up tapped between two polls, 144 frames a second"] = (FRAME_144_HZ, d => d.Queued.Enqueue(KeyboardKey.Up), AlreadyUp),
        ["the mouse held for one poll, 144 frames a second"] = (FRAME_144_HZ, d => d.HeldMouse.Add(MouseButton.Left), d => d.HeldMouse.Clear()),
        ["the pad's A held for one poll, 144 frames a second"] = (FRAME_144_HZ, d => { d.IsGamepadAvailable = true; d.HeldPad.Add(GamepadButton.RightFaceDown); }, d => d.HeldPad.Clear()),
    };

    /// <summary>
    /// Only the names go into the theory data; the test looks the delegates up by name, so each
    /// case is a plain string that the test runner can list.
    /// </summary>
    public static TheoryData<string> ShortPresses => [.. Presses.Keys];

    [Theory]
    [MemberData(nameof(ShortPresses))]
    public void A_press_shorter_than_a_frame_is_one_touch_that_lasts_at_least_one_step(string name)
    {
        var (frameTime, press, release) = Presses[name];
        _host.FrameTime = frameTime;
        _host.Step(3);

        // The press is seen by exactly one poll before its release. The three frames before it let
        // the host settle, and the ten after it leave time for the delayed lift.
        press(_devices);
        _host.Step();
        release(_devices);
        _host.Step(10);

        Assert.Equal(1, _probe.Began);
        Assert.Equal(1, _probe.Ended);
        // At least one step, or the tap would have no effect; at most two, or a short tap would
        // act like a long press.
        Assert.InRange(_probe.StepsTouched, 1, 2);
    }

    [Fact]
    public void A_held_press_lasts_while_held_and_lifts_once_it_is_released()
    {
        _host.FrameTime = FRAME_144_HZ;
        _devices.HeldKeys.Add(KeyboardKey.Space);
        // A real key press shows up both as held and in the queue. Both are set here, and the
        // counts at the end prove that they make one touch, not two.
        _devices.Queued.Enqueue(KeyboardKey.Space);
        _host.Step(30);

        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(0, _probe.Ended);

        _devices.HeldKeys.Clear();
        // Four frames at 144 Hz, about 28 ms, are allowed for the lift, which need not come on the
        // first poll after the release.
        _host.Step(4);

        Assert.False(Input.GetMouseButton(0));
        Assert.Equal((1, 1), (_probe.Began, _probe.Ended));
    }

    /// <summary>
    /// A tap is normally kept down until a step has seen it. No step runs while paused, so the lift
    /// must not depend on one: the touch is down after the first frame and up within two more.
    /// </summary>
    [Fact]
    public void While_the_game_is_paused_a_tap_still_lifts_though_no_step_runs()
    {
        ScenePause.Of(_host.Scene).Pause();
        _devices.Queued.Enqueue(KeyboardKey.Space);
        _host.Step();
        Assert.True(Input.GetMouseButton(0));

        _host.Step(2);

        Assert.False(Input.GetMouseButton(0), "a click on Resume would never finish");
    }

    // Each command press, and whether it reads as Cancel and as Pause.
    private static readonly Dictionary<string, (Action<ScriptedDevices> Press, bool Cancel, bool Pause)> CommandPresses = new()
    {
        ["Esc held"] = (d => d.HeldKeys.Add(KeyboardKey.Escape), true, false),
        ["Esc tapped between two polls"] = (d => d.Queued.Enqueue(KeyboardKey.Escape), true, false),
        ["the pad's B"] = (d => { d.IsGamepadAvailable = true; d.HeldPad.Add(GamepadButton.RightFaceRight); }, true, false),
        ["the pad's Start"] = (d => { d.IsGamepadAvailable = true; d.HeldPad.Add(GamepadButton.MiddleRight); }, false, true),
        ["a pad's buttons with no pad there"] = (d => d.HeldPad.Add(GamepadButton.MiddleRight), false, false),
    };

    public static TheoryData<string> Commands => [.. CommandPresses.Keys];

    /// <summary>
    /// Cancel and Pause are compared as a pair, so a press that sets the wrong one, or both, fails.
    /// The last row holds a pad button while IsGamepadAvailable is false and expects neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void Esc_and_the_pads_B_back_out_and_only_the_pads_Start_is_pause(string name)
    {
        var (press, cancel, pause) = CommandPresses[name];
        press(_devices);
        _host.Step();

        Assert.Equal((cancel, pause), (Input.GetButtonDown(InputButton.Cancel), Input.GetButtonDown(InputButton.Pause)));
        // None of these presses may also read as a finger, or backing out of a screen would tap it
        // too.
        Assert.False(Input.GetMouseButton(0));
    }
}
