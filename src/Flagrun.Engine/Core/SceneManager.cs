using System.Buffers;

namespace Flagrun.Engine;

/// <summary>
/// A scene load requested with <see cref="SceneManager.LoadSceneAsync"/>. It completes on a later frame, on the
/// main thread, once the new scene's objects exist and have woken, and before their first <c>Start</c>.
/// </summary>
public sealed class SceneLoadOperation
{
    private Action? _completed;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public Scene? Scene { get; private set; }

    /// <summary>Set at the first end of frame after the request; the load completes at the next one.</summary>
    internal bool IsDue { get; set; }

    /// <summary>Calls <paramref name="onCompleted"/> when the load completes (at once if it has).</summary>
    public void Subscribe(Action onCompleted)
    {
        if (IsDone)
        {
            onCompleted();
        }
        else
        {
            _completed += onCompleted;
        }
    }

    internal void Complete(Scene scene)
    {
        Scene = scene;
        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        callbacks?.Invoke();
    }
}

/// <summary>Scenes by name: builders are registered once, and one scene is loaded at a time.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = [];
    private static readonly List<EngineObject> PendingDestroy = [];
    private static readonly List<SceneLoadOperation> PendingLoads = [];
    private static Scene? _building;

    public static Scene ActiveScene { get; private set; } = new("Untitled");

    /// <summary>Raised after a scene has been built and its load operation completed.</summary>
    public static event Action<Scene> SceneLoaded = delegate { };

    internal static Scene SceneForNewObjects => _building ?? ActiveScene;

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>
    /// A scene load has been asked for and has not completed: the active scene is on its way out, so a host may
    /// leave its frames undrawn.
    /// </summary>
    public static bool IsLoadPending => PendingLoads.Count > 0;

    /// <summary>Forgets a scene's builder; false if none was registered under the name.</summary>
    public static bool Unregister(string name) => Builders.Remove(name);

    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        }

        var operation = new SceneLoadOperation(name);
        PendingLoads.Add(operation);
        return operation;
    }

    /// <summary>Replaces the active scene at once (start-up and tests).</summary>
    public static Scene LoadScene(string name)
    {
        if (!Builders.TryGetValue(name, out var builder))
        {
            throw new ArgumentException($"No scene is registered under the name '{name}'.", nameof(name));
        }

        return Replace(name, builder);
    }

    /// <summary>Tears down the active scene and starts an empty one; registrations stay.</summary>
    public static void Reset()
    {
        PendingDestroy.Clear();
        PendingLoads.Clear();
        ActiveScene.Unload();
        ActiveScene = new Scene("Untitled");
    }

    internal static void QueueDestroy(EngineObject obj)
    {
        if (!PendingDestroy.Contains(obj))
        {
            PendingDestroy.Add(obj);
        }
    }

    /// <summary>End-of-frame work of the host loop: deferred destruction, then completed scene loads.</summary>
    internal static void EndOfFrame()
    {
        FlushDestroyed();

        if (PendingLoads.Count == 0)
        {
            return;
        }

        // Loads asked for during this frame complete at the end of the next one.
        var ready = PendingLoads.FindAll(static op => op.IsDue);
        foreach (var op in PendingLoads)
        {
            op.IsDue = true;
        }

        foreach (var op in ready)
        {
            PendingLoads.Remove(op);
            var scene = Replace(op.SceneName, Builders[op.SceneName]);
            op.Complete(scene);
        }
    }

    internal static void FlushDestroyed()
    {
        while (PendingDestroy.Count > 0)
        {
            // Destroying may ask for more destruction: take this batch out first (pooled, so a frame that
            // destroys something allocates nothing for it).
            var count = PendingDestroy.Count;
            var batch = ArrayPool<EngineObject>.Shared.Rent(count);
            PendingDestroy.CopyTo(batch);
            PendingDestroy.Clear();
            try
            {
                for (var i = 0; i < count; i++)
                {
                    EngineObject.DestroyImmediate(batch[i]);
                }
            }
            finally
            {
                ArrayPool<EngineObject>.Shared.Return(batch, clearArray: true);
            }
        }
    }

    private static Scene Replace(string name, Action<Scene> builder)
    {
        FlushDestroyed();
        ActiveScene.Unload();
        var scene = new Scene(name);
        ActiveScene = scene;
        _building = scene;
        scene.Lifecycle.BeginBatch();
        try
        {
            builder(scene);
        }
        finally
        {
            _building = null;
            scene.Lifecycle.EndBatch();
        }

        SceneLoaded(scene);
        return scene;
    }
}
