/*
 * Covers scene loading, object lookup, templates, coroutines and the reuse of scene lists, and
 * then simulated touch and mouse input. Scenes and templates are registered as builder callbacks;
 * a test loads or instantiates them, steps the headless host and checks the outcome. Manager
 * writes its Awake and Start to a static list, which tests clear once their setup is done. Order
 * matters in many of these checks: a load's completion must fall between Awake and Start, and an
 * input event shows after the following Step.
 */
using System.Collections;
using System.Numerics;

namespace Flagrun.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// Static because managers are created inside scene builders and have no link to the test
    /// instance. It carries over between tests, hence the clearing before a trace begins.
    /// </summary>
    private static readonly List<string> Calls = [];
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Stays at -1 until something sets it, so the line logged by Start tells whether the value
        /// arrived in time.
        /// </summary>
        public int Level { get; set; } = -1;

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void Start() => Calls.Add($"Start level {Level}");
    }

    [Fact]
    public void An_async_load_completes_on_a_later_frame_after_awake_and_before_start()
    {
        SceneManager.Register("First", _ => new GameObject("old"));
        SceneManager.Register("Second", _ => new GameObject("manager").AddComponent<Manager>());
        _host.LoadScene("First");
        Calls.Clear();

        var op = SceneManager.LoadSceneAsync("Second");
        // Completion runs when the new scene's objects are awake but not yet started, so a caller
        // can hand them data here: the 7 set now is what Start reads.
        op.Subscribe(() =>
        {
            Calls.Add("Completed");
            SceneManager.ActiveScene.FindFirstObjectOfType<Manager>()!.Level = 7;
        });
        Assert.False(op.IsDone);
        Assert.Equal("First", _host.Scene.Name);

        // The load takes two frames; after the first, the operation is still open.
        _host.Step();
        Assert.False(op.IsDone);
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Second", _host.Scene.Name);
        Assert.Null(GameObject.Find("old"));

        // Started in the frame that completed the load, after the completion and before anything is drawn.
        Assert.Equal(["Awake", "Completed", "Start level 7"], Calls);

        // One more frame shows that neither the completion nor Start runs again.
        _host.Step();
        Assert.Equal(["Awake", "Completed", "Start level 7"], Calls);
    }

    [Fact]
    public void A_load_is_pending_from_the_request_until_the_frame_that_completes_it()
    {
        SceneManager.Register("First", _ => new GameObject("old"));
        SceneManager.Register("Second", _ => new GameObject("new"));
        _host.LoadScene("First");
        Assert.False(SceneManager.IsLoadPending);

        var op = SceneManager.LoadSceneAsync("Second");
        Assert.True(SceneManager.IsLoadPending);
        _host.Step();
        // The flag must hold across the intermediate frame too, not just right after the request.
        Assert.True(SceneManager.IsLoadPending);
        _host.Step();

        Assert.True(op.IsDone);
        Assert.False(SceneManager.IsLoadPending);
    }

    [Fact]
    public void Loading_an_unknown_scene_names_it()
    {
        // An unregistered name fails in the call itself, not on a later frame through the
        // operation.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Contains("'Nowhere'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Objects_of_the_old_scene_read_as_absent_after_a_load()
    {
        SceneManager.Register("A", _ => new GameObject("m").AddComponent<Manager>());
        _host.LoadScene("A");
        var first = _host.Scene.FindFirstObjectOfType<Manager>();
        // Loading the same scene again builds new objects. The host's LoadScene finishes before it
        // returns, so no Step is needed.
        _host.LoadScene("A");
        var second = _host.Scene.FindFirstObjectOfType<Manager>();

        // The variable still holds the old object, which compares equal to null once destroyed; it
        // is not a null reference.
        Assert.True(first == null);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Find_first_object_of_type_skips_inactive_objects()
    {
        // Created first, so a search that ignored the active state would be likely to meet it
        // before the active one.
        var inactive = new GameObject("a");
        inactive.AddComponent<Manager>();
        inactive.SetActive(false);
        var active = new GameObject("b").AddComponent<Manager>();

        Assert.Same(active, _host.Scene.FindFirstObjectOfType<Manager>());
    }

    [Fact]
    public void Templates_build_fresh_copies_and_wake_after_the_whole_hierarchy_exists()
    {
        Resources.Register("Prefabs/Test/thing", root =>
        {
            // Added before the child on purpose. If Awake ran inside AddComponent, as it does on
            // an ordinary active object, it would count 0 children; the expected 1 shows that
            // waking waits until the builder is done.
            root.AddComponent<ChildCounter>();
            new GameObject("child", root.Transform);
        });
        var parent = new GameObject("parent");

        var a = Resources.Instantiate("Prefabs/Test/thing", parent.Transform);
        // The loaded template can be instantiated as well as the path, and each instantiation
        // gives a new object. The copy is named after the last segment of the path.
        var b = Resources.Instantiate(Resources.Load("Prefabs/Test/thing")!, parent.Transform);

        Assert.Equal("thing", a.Name);
        Assert.NotSame(a, b);
        Assert.Equal(1, a.GetComponent<ChildCounter>()!.ChildrenAtAwake);
        Assert.Same(parent.Transform, b.Transform.Parent);
    }

    [Fact]
    public void A_missing_template_is_an_error_naming_the_path()
    {
        using var log = Log.Capture();
        // Load reports a missing path by logging it and returning null, whereas Instantiate has no
        // object to return and throws.
        Assert.Null(Resources.Load("Prefabs/Stages/stage_99"));
        Assert.Contains(log.Errors, e => e.Contains("'Prefabs/Stages/stage_99'", StringComparison.Ordinal));
        var e = Assert.Throws<KeyNotFoundException>(() => Resources.Instantiate("Prefabs/Stages/stage_99"));
        Assert.Contains("'Prefabs/Stages/stage_99'", e.Message, StringComparison.Ordinal);
    }

    private sealed class ChildCounter : Behaviour
    {
        /// <summary>
        /// Remains -1 if Awake has not run, which keeps that case apart from an awakening with no
        /// children.
        /// </summary>
        public int ChildrenAtAwake { get; private set; } = -1;

        protected internal override void Awake() => ChildrenAtAwake = Transform.ChildCount;
    }

    private sealed class Routine : Behaviour
    {
        public List<float> Marks { get; } = [];

        /// <summary>
        /// Notes the clock before the first wait and after each kind of wait, so the gaps between
        /// marks measure the waits.
        /// </summary>
        public IEnumerator Run()
        {
            Marks.Add(Time.TimeSinceStart);
            yield return null;
            Marks.Add(Time.TimeSinceStart);
            yield return new WaitForSeconds(0.1f);
            Marks.Add(Time.TimeSinceStart);
            yield return Nested();
            Marks.Add(Time.TimeSinceStart);
        }

        private IEnumerator Nested()
        {
            yield return null;
        }
    }

    [Fact]
    public void Coroutines_wait_frames_seconds_and_nested_routines()
    {
        var routine = new GameObject("r").AddComponent<Routine>();
        // StartCoroutine runs the routine up to its first yield at once, so the first mark is at
        // time 0.
        var c = routine.StartCoroutine(routine.Run());

        _host.StepSeconds(0.5f);

        Assert.True(c.IsDone);
        Assert.Equal(4, routine.Marks.Count);
        Assert.Equal(0f, routine.Marks[0]);
        // With 0.02 s frames, yielding null costs one frame (0.02), the wait adds 0.1 s (0.12),
        // and the nested routine adds its own single frame (0.14). The outer routine goes on in
        // the frame in which the nested one ends.
        Assert.Equal(0.02f, routine.Marks[1], 4);
        Assert.Equal(0.12f, routine.Marks[2], 4);
        Assert.Equal(0.14f, routine.Marks[3], 4);
    }

    [Fact]
    public void Coroutines_stop_when_their_object_is_deactivated()
    {
        var routine = new GameObject("r").AddComponent<Routine>();
        var c = routine.StartCoroutine(routine.Run());
        // Only the mark made during StartCoroutine exists by now. Deactivation ends the coroutine
        // for good, and IsDone turns true although its body never reached the end.
        routine.GameObject.SetActive(false);
        _host.StepSeconds(0.5f);
        Assert.True(c.IsDone);
        Assert.Single(routine.Marks);
    }

    [Fact]
    public void A_scene_list_handed_on_comes_back_empty_with_its_room_and_the_giver_keeps_only_a_new_one()
    {
        // The pool is static and may hold lists from earlier tests, so it is emptied to make sure
        // the next Take returns the list given below.
        while (SceneLists<string>.Count > 0)
        {
            SceneLists<string>.Take();
        }

        var first = SceneLists<string>.Take();
        first.AddRange(["a", "b", "c", "d", "e"]);
        var capacity = first.Capacity;

        // Give passes the list to the pool and returns a different one for the giver to use from
        // then on. The later Add must therefore not show up in the list that the next taker
        // receives.
        var kept = SceneLists<string>.Give(first);
        kept.Add("late");
        var next = SceneLists<string>.Take();

        Assert.Same(first, next);
        Assert.Empty(next);
        // Keeping the capacity is the point of the reuse: the next scene can fill the list without
        // growing it again.
        Assert.Equal(capacity, next.Capacity);
        Assert.NotSame(next, kept);
        Assert.Equal(["late"], kept);
    }

    [Fact]
    public void Behaviours_of_a_scene_built_after_a_bigger_one_wake_and_start_once_each()
    {
        SceneManager.Register("Big", _ =>
        {
            for (var i = 0; i < 40; i++)
            {
                new GameObject("m" + i).AddComponent<Manager>();
            }
        });
        SceneManager.Register("Small", _ => new GameObject("m").AddComponent<Manager>());
        _host.LoadScene("Big");
        // Lets the forty managers start before the trace is cleared, so any leftover entry in a
        // reused list would show up as an extra call.
        _host.Step();

        Calls.Clear();
        _host.LoadScene("Small");
        // The second frame would reveal a repeated Start. Level reads -1 because nothing sets it
        // in this scene.
        _host.Step(2);

        // The waiting lists came over from the big scene: none of its forty is woken or started again.
        Assert.Equal(["Awake", "Start level -1"], Calls);
    }
}

/// <summary>
/// Feeds pointer events to the host's simulated input and reads them back through the static Input
/// class. Events are sent before a Step, and that Step turns them into the state of its frame.
/// </summary>
public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Touch_phases_follow_the_fingers()
    {
        var phases = new List<TouchPhase>();
        _host.Input.TouchDown(0, new Vector2(10, 10));
        _host.Step();
        phases.Add(Input.GetTouch(0).Phase);
        // No event arrives before this frame, so the finger that is still down becomes Stationary.
        _host.Step();
        phases.Add(Input.GetTouch(0).Phase);
        // A second TouchDown for a finger already down counts as a move: from x 10 to x 20 gives
        // Moved with a delta of (10, 0).
        _host.Input.TouchDown(0, new Vector2(20, 10));
        _host.Step();
        phases.Add(Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 0), Input.GetTouch(0).DeltaPosition);
        _host.Input.TouchUp(0);
        _host.Step();
        phases.Add(Input.GetTouch(0).Phase);
        // An ended touch is still listed for one frame so that its phase can be read; this further
        // frame removes it.
        _host.Step();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Mouse_edges_last_one_frame()
    {
        _host.Input.Press(new Vector2(5, 6));
        _host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(5, 6), Input.MousePosition);
        // The button is still held, but the down edge belongs to the frame of the press and must
        // be gone now. The up edge below follows the same rule.
        _host.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        _host.Input.Release();
        _host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        _host.Step();
        Assert.False(Input.GetMouseButtonUp(0));
    }

}
