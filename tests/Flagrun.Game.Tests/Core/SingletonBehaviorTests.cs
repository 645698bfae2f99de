/*
 * Exercises SingletonBehavior through small managers that record when their Init runs. Each test
 * builds a scene through Load, which empties the shared Events list first, and then reads Instance
 * and compares the recorded order, the Init counts and the captured error log. Together they fix
 * the contract: the first read or the manager's own creation step initialises it, whichever comes
 * first, and neither repeats it. They also cover duplicates, scene changes, scenes without a
 * manager, and destroyed or inactive ones.
 */
using Flagrun.Engine;
using Flagrun.Game.Core;

namespace Flagrun.Game.Tests.Core;

public class SingletonBehaviorTests
{
    /// <summary>
    /// Shared by the nested behaviours, which have no reference to the running test. xUnit runs the
    /// tests of one class one after another, so the list is not written by two of them at once.
    /// </summary>
    private static readonly List<string> Events = [];

    private sealed class RunManager : SingletonBehavior<RunManager>
    {
        public int InitCount { get; private set; }

        public RunManager? SeenFromOwnInit { get; private set; }

        protected override void Init()
        {
            base.Init();
            InitCount++;
            // Reads Instance while Init is still running. It must return this same object without
            // starting Init again, or the read would recurse.
            SeenFromOwnInit = Instance;
            Events.Add("RunManager.Init " + GameObject.Name);
        }
    }

    // Reads another manager from its Init, as the progress manager reads the run manager.
    private sealed class ProgressManager : SingletonBehavior<ProgressManager>
    {
        public RunManager? Run { get; private set; }

        protected override void Init()
        {
            base.Init();
            // This read comes before the event is recorded, so an Init that it triggers in
            // RunManager is listed ahead of this one.
            Run = RunManager.Instance;
            Events.Add("ProgressManager.Init");
        }
    }

    // Reads the manager from its own creation step, before the manager's creation step.
    private sealed class EarlyReader : Behaviour
    {
        public bool SawInitialized { get; private set; }

        protected override void Awake()
        {
            Events.Add("EarlyReader.Awake");
            // The read itself has to initialise the manager, since the manager's own Awake has not
            // run yet at this point.
            SawInitialized = RunManager.Instance!.IsInitialized;
        }
    }

    private static Scene Load(HeadlessHost host, string name, Action<Scene> build)
    {
        // Cleared before the scene is built, so Events describes the latest load only, even when a
        // test loads two scenes.
        Events.Clear();
        SceneManager.Register(name, build);
        return host.LoadScene(name);
    }

    private static RunManager AddRunManager(string name = "run") => new GameObject(name).AddComponent<RunManager>();

    [Fact]
    public void Reading_instance_twice_initialises_once()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        Load(host, "SingletonOne", _ => AddRunManager());

        var first = RunManager.Instance!;
        var second = RunManager.Instance;
        // Runs a few frames so that an Init repeated by a later lifecycle step would show in
        // InitCount.
        host.Step(3);

        Assert.Same(first, second);
        Assert.Equal(1, first.InitCount);
        Assert.Same(first, first.SeenFromOwnInit);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void A_manager_read_before_its_own_awake_is_initialised_then_and_finds_itself_later()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        Load(host, "SingletonEarly", _ =>
        {
            // The reader is added first so that its Awake runs before the manager's. The manager
            // is still found, as the Awake calls come after the whole build has run.
            new GameObject("reader").AddComponent<EarlyReader>();
            AddRunManager();
        });

        var reader = host.Scene.FindFirstObjectOfType<EarlyReader>()!;
        Assert.True(reader.SawInitialized);
        // Two entries only: the manager's own Awake, coming after the reader's, adds no second
        // Init.
        Assert.Equal(["EarlyReader.Awake", "RunManager.Init run"], Events);
        Assert.Equal(1, RunManager.Instance!.InitCount);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void A_manager_whose_init_reads_another_initialises_that_one_first()
    {
        using var host = new HeadlessHost();
        Load(host, "SingletonChain", _ =>
        {
            // The dependent manager is added first on purpose, so creation order alone would give
            // the opposite sequence of events.
            new GameObject("progress").AddComponent<ProgressManager>();
            AddRunManager();
        });

        Assert.Equal(["RunManager.Init run", "ProgressManager.Init"], Events);
        Assert.Same(RunManager.Instance, ProgressManager.Instance!.Run);
    }

    [Fact]
    public void A_duplicate_logs_at_its_creation_and_stays_alive()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        Load(host, "SingletonDuplicate", _ =>
        {
            AddRunManager("first");
            AddRunManager("second");
        });

        // Exactly one error for two managers: the first one claims the place silently and only the
        // second is reported.
        Assert.Equal(["RunManager is duplicated."], cap.Errors);
        var managers = host.Scene.FindObjectsOfType<RunManager>();
        Assert.Equal(2, managers.Count);
        Assert.All(managers, m => Assert.True(m.IsActiveAndEnabled));
        Assert.Equal("first", RunManager.Instance!.GameObject.Name);
        // The list is in creation order, so index 1 is "second". It stays active but its Init is
        // not run, so code in Init cannot be relied on for a duplicate.
        Assert.Equal(0, managers[1].InitCount);
    }

    [Fact]
    public void After_a_scene_change_the_new_scenes_manager_is_found_and_initialised()
    {
        using var host = new HeadlessHost();
        Load(host, "SingletonSceneA", _ => AddRunManager("a"));
        var a = RunManager.Instance;
        host.Step();

        Load(host, "SingletonSceneB", _ => AddRunManager("b"));
        var b = RunManager.Instance!;

        // The variable still holds a reference, but an engine object converts to false once it is
        // destroyed, here by the scene change. A plain null check would not show this.
        Assert.False(a);
        Assert.Equal("b", b.GameObject.Name);
        Assert.Equal(1, b.InitCount);
        // The list was emptied by the second load, so a single entry means that only the new
        // scene's manager was initialised.
        Assert.Equal(["RunManager.Init b"], Events);
    }

    [Fact]
    public void A_scene_without_the_manager_logs_nothing_found_on_every_read_until_one_exists()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        Load(host, "SingletonEmpty", _ => { });

        Assert.Null(RunManager.Instance);
        Assert.Null(RunManager.Instance);
        // One line for each read: the failed search is not remembered, which is also what lets a
        // manager added later be found.
        Assert.Equal(["RunManager is nothing.", "RunManager is nothing."], cap.Errors);

        // Added to a scene that is already running, not inside its build callback.
        var late = AddRunManager("late");
        Assert.Same(late, RunManager.Instance);
        Assert.Equal(1, late.InitCount);
        Assert.Equal(2, cap.Errors.Count);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent_and_the_next_active_one_takes_over()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        Load(host, "SingletonDestroyed", _ =>
        {
            AddRunManager("first");
            // Deactivated within the build, before creation steps run, so this manager has not
            // been initialised when the test starts.
            AddRunManager("second").GameObject.SetActive(false);
        });
        var first = RunManager.Instance!;

        EngineObject.Destroy(first.GameObject);
        host.Step();
        // Ends the first capture so that the second one holds only what is logged after the
        // destruction. The using declaration disposes it once more at the end of the test, so
        // Dispose has to tolerate a repeated call.
        cap.Dispose();
        using var after = Log.Capture();

        // The inactive one is not searched; once activated it is the only candidate.
        Assert.Null(RunManager.Instance);
        // Single also proves that the destroyed manager is no longer returned, even by a search
        // that includes inactive objects.
        var second = host.Scene.FindObjectsOfType<RunManager>(includeInactive: true).Single();
        second.GameObject.SetActive(true);
        Assert.Same(second, RunManager.Instance);
        Assert.Equal(1, second.InitCount);
        Assert.Equal(["RunManager is nothing."], after.Errors);
    }
}
