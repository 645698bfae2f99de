namespace Flagrun.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>. Plain components hold data; behaviours add a lifecycle.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Called once when the component is added, before any behaviour callback (the engine's own set-up).</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the owner's hierarchy becomes active or inactive (engine components such as colliders react).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active)
    {
    }

    /// <summary>Called when the component is torn down.</summary>
    internal virtual void OnRemoved()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
