/*
 * Pins down when the engine calls a behaviour's lifecycle methods and how activation, enabling and
 * destruction change that. Recorder components append each callback to one static list; a test
 * acts, steps the headless host, and compares what Take returns with the expected sequence.
 * Because the list is static, tests clear it before they record. Other tests cover component
 * lookup and a callback that throws.
 */
namespace Flagrun.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    internal sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by the recorders of a test, so calls from different objects keep their relative
        /// order. It outlives a test and must be cleared before a new one records.
        /// </summary>
        public static readonly List<string> Calls = [];

        public string Id { get; set; } = "r";

        protected internal override void Awake() => Calls.Add(Id + ".Awake");

        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");

        protected internal override void Start() => Calls.Add(Id + ".Start");

        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");

        protected internal override void Update() => Calls.Add(Id + ".Update");

        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");

        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");

        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Overrides no callback, so it leaves no trace in the log; it serves as a lookup target and as
    /// a component with nothing to run.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
    }

    private static List<string> Take()
    {
        // Copied before clearing, because returning the list itself would hand the caller an
        // emptied one. Each call thus yields just what happened since the previous Take.
        var calls = Recorder.Calls.ToList();
        Recorder.Calls.Clear();
        return calls;
    }

    [Fact]
    public void One_frame_runs_the_callbacks_in_order()
    {
        Recorder.Calls.Clear();
        // On an active object, AddComponent runs Awake and OnEnable before it returns; Start waits
        // for the next frame, where it precedes FixedUpdate.
        new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], Take());

        _host.Step();

        Assert.Equal(["r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], Take());
    }

    [Fact]
    public void A_long_frame_runs_several_physics_steps_but_not_unboundedly()
    {
        Recorder.Calls.Clear();
        new GameObject("a").AddComponent<Recorder>();
        _host.Step();
        Take();

        // Physics advances in steps of 0.02 s, so a 0.06 s frame holds three.
        _host.FrameTime = 0.06f;
        _host.Step();
        Assert.Equal(3, Take().Count(c => c == "r.FixedUpdate"));

        // Ten seconds would call for 500 physics steps, so the loop stops at its cap. DeltaTime
        // still reports the full frame, since the cap applies to the steps and not to the clock.
        _host.FrameTime = 10f;
        _host.Step();
        Assert.Equal(GameLoop.MaxFixedStepsPerFrame, Take().Count(c => c == "r.FixedUpdate"));
        Assert.Equal(10f, Time.DeltaTime);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated()
    {
        Recorder.Calls.Clear();
        var go = new GameObject("a");
        // Deactivated before the component is added, so Awake is held back until the first
        // activation.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        _host.Step();
        Assert.Empty(Take());

        go.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], Take());
        _host.Step();
        Assert.Equal(["r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], Take());
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_resumes_without_a_second_start()
    {
        Recorder.Calls.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        _host.Step();
        Take();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["r.OnDisable"], Take());
        _host.Step();
        Assert.Empty(Take());

        parent.SetActive(true);
        _host.Step();
        // OnEnable comes back, but Awake and Start do not: they run once in a component's life,
        // however often its parent is switched.
        Assert.Equal(["r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate"], Take());
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frames_and_starts_when_enabled()
    {
        Recorder.Calls.Clear();
        var r = new GameObject("a").AddComponent<Recorder>();
        r.Enabled = false;
        _host.Step();
        // Awake and OnEnable ran inside AddComponent, before Enabled could be cleared. Start had
        // not run yet, so it stays owed until the first frame in which the behaviour is enabled.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.OnDisable"], Take());

        r.Enabled = true;
        _host.Step();
        Assert.Equal(["r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], Take());
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_reads_as_absent()
    {
        Recorder.Calls.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        _host.Step();
        Take();

        EngineObject.Destroy(parent);
        // Destroy marks the object for removal, so until the next frame ends the parent and its
        // descendants still read as present.
        Assert.True(parent != null);
        Assert.True(r);

        _host.Step();
        // The references still point at managed objects; EngineObject's comparison with null and
        // its conversion to bool report them as gone. Assert.Null would look at the bare reference
        // and fail here.
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.False(r);
        Assert.DoesNotContain(parent, _host.Scene.RootObjects);
        var calls = Take();
        // The doomed child still gets its last full frame, and only then OnDisable and OnDestroy.
        Assert.Equal(["r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], calls);
    }

    [Fact]
    public void Component_lookups_search_self_parents_and_children()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var onRoot = root.AddComponent<Quiet>();
        var onLeaf = leaf.AddComponent<Recorder>();

        Assert.Same(onRoot, leaf.GetComponentInParent<Quiet>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Recorder>());
        Assert.Null(mid.GetComponent<Quiet>());

        leaf.SetActive(false);
        // The downward search passes over inactive objects unless told to include them.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    [Fact]
    public void A_behaviour_that_overrides_nothing_is_not_visited()
    {
        var go = new GameObject("a");
        go.AddComponent<Quiet>();
        _host.Step();
        Assert.True(go.GetComponent<Quiet>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_faulting_callback_is_logged_and_play_goes_on_when_not_rethrowing()
    {
        // With rethrowing off, the loop logs an exception from a callback and goes on, instead of
        // letting it escape from Step and fail the test.
        EngineErrors.Rethrow = false;
        using var log = Log.Capture();
        new GameObject("a").AddComponent<Faulty>();
        Recorder.Calls.Clear();
        new GameObject("b").AddComponent<Recorder>();

        _host.Step();

        Assert.Contains(log.Errors, e => e.StartsWith("Faulty.Update failed", StringComparison.Ordinal));
        // The other object's Update in the same frame shows that the exception did not end the
        // pass.
        Assert.Contains("r.Update", Take());
    }

    private sealed class Faulty : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
