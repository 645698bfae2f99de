namespace Flagrun.Engine;

/// <summary>A system that lives with a scene and is stepped with every physics step (the physics world).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>A system that lives with a scene and is stepped once a frame after <c>LateUpdate</c> (particles, animators).</summary>
public interface IFrameSystem
{
    void FrameStep(float deltaTime);
}

/// <summary>The objects of one loaded scene, its behaviours' lifecycle, coroutines and per-scene systems.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly Dictionary<Type, object> _systems = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>
    /// True while <see cref="Unload"/> tears the scene down: its scene-wide lists go with it, so components need
    /// not take themselves out of them one by one (each removal a search and a shift of a list of thousands).
    /// </summary>
    internal bool IsUnloading { get; private set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal BehaviourLifecycle Lifecycle { get; } = new();

    internal CoroutineRunner Coroutines { get; } = new();

    /// <summary>The system of type <typeparamref name="T"/>, created on first use with <paramref name="create"/>.</summary>
    public T GetOrAddSystem<T>(Func<Scene, T> create) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = create(this);
        _systems[typeof(T)] = system;
        if (system is IFixedStepSystem f)
        {
            _fixedSystems.Add(f);
        }

        if (system is IFrameSystem fr)
        {
            _frameSystems.Add(fr);
        }

        return system;
    }

    public T? GetSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>First component of type <typeparamref name="T"/> on an active object, depth first from the roots.</summary>
    public T? FindFirstObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root.Transform, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindByName(Transform t, string name)
    {
        if (t.GameObject.ActiveInHierarchy && t.Name == name)
        {
            return t.GameObject;
        }

        foreach (var child in t.Children)
        {
            var found = FindByName(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void FixedStep(float deltaTime)
    {
        Lifecycle.RunFixedUpdate();
        for (var i = 0; i < _fixedSystems.Count; i++)
        {
            _fixedSystems[i].FixedStep(deltaTime);
        }
    }

    internal void FrameSystemsStep(float deltaTime)
    {
        for (var i = 0; i < _frameSystems.Count; i++)
        {
            _frameSystems[i].FrameStep(deltaTime);
        }
    }

    internal void Unload()
    {
        IsUnloading = true;
        foreach (var root in _roots.ToArray())
        {
            root.TearDown();
        }

        // The scene's tweens die with their objects; pooled now, the next scene's tweens reuse them.
        Tweening.Tweens.ReleaseDestroyed();
        Lifecycle.Release();

        foreach (var system in _systems.Values)
        {
            (system as IDisposable)?.Dispose();
        }

        _systems.Clear();
        _fixedSystems.Clear();
        _frameSystems.Clear();
        IsLoaded = false;
        IsUnloading = false;
    }
}
