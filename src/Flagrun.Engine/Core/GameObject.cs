using System.Buffers;

namespace Flagrun.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, a <see cref="Transform"/> and components. It belongs to
/// the scene that was active (or being built) when it was created.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    // Three slots: nearly every stage piece is its transform and one or two components.
    private SlimList<Component> _components = new(3);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = SceneManager.SceneForNewObjects;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public override string Name { get; set; }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Layer index 0 to 31; names are looked up with <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The template this object is the root of an instance of, if any; what <see cref="Resources.Copy"/> rebuilds.</summary>
    public Template? SourceTemplate { get; internal set; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public ReadOnlyItems<Component> Components => _components.Items;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        if (component is Behaviour behaviour)
        {
            Scene.Lifecycle.OnBehaviourAdded(behaviour);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Depth-first search of this object and its descendants; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Indexed rather than foreach: the children are read through an interface, whose enumerator would be boxed.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every matching component of this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        var was = ActiveInHierarchy;
        _activeSelf = active;
        HierarchyActivationMayHaveChanged(was);
    }

    internal void HierarchyActivationMayHaveChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now != wasActiveInHierarchy)
        {
            PropagateActivation(now);
        }
    }

    private void PropagateActivation(bool active)
    {
        // Children whose own flag is off stay inactive either way.
        // Callbacks may add or remove components and children: walk a copy, in a pooled array so that showing
        // and hiding objects during play allocates nothing.
        var componentCount = _components.Count;
        var components = ArrayPool<Component>.Shared.Rent(componentCount);
        _components.CopyTo(components);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                c.OnHierarchyActiveChanged(active);
                if (c is Behaviour b)
                {
                    Scene.Lifecycle.OnActivationChanged(b, active);
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }

        var children = Transform.Children;
        var childCount = children.Count;
        if (childCount == 0)
        {
            return;
        }

        var copy = ArrayPool<Transform>.Shared.Rent(childCount);
        for (var i = 0; i < childCount; i++)
        {
            copy[i] = children[i];
        }

        try
        {
            for (var i = 0; i < childCount; i++)
            {
                var child = copy[i];
                if (child.GameObject._activeSelf)
                {
                    child.GameObject.PropagateActivation(active);
                }
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
        }
    }

    internal void RemoveComponent(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be removed; destroy the object instead.");
        }

        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour b)
        {
            Scene.Lifecycle.OnBehaviourRemoved(b);
        }

        component.OnRemoved();
        component.IsDestroyed = true;
        _components.Remove(component);
    }

    internal void MoveToScene(Scene scene)
    {
        if (ReferenceEquals(Scene, scene))
        {
            return;
        }

        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.MoveToScene(scene);
        }
    }

    /// <summary>Disables, destroys and detaches this object and its descendants (children first).</summary>
    internal void TearDown()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (ActiveInHierarchy)
        {
            _activeSelf = false;
            PropagateActivation(false);
        }

        // Each child detaches itself as it goes: walk a pooled copy, so a scene's teardown makes no array per parent.
        var childCount = Transform.ChildCount;
        if (childCount > 0)
        {
            var children = ArrayPool<Transform>.Shared.Rent(childCount);
            for (var i = 0; i < childCount; i++)
            {
                children[i] = Transform.GetChild(i);
            }

            try
            {
                for (var i = 0; i < childCount; i++)
                {
                    children[i].GameObject.TearDown();
                }
            }
            finally
            {
                ArrayPool<Transform>.Shared.Return(children, clearArray: true);
            }
        }

        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (c is Behaviour b)
            {
                Scene.Lifecycle.OnBehaviourRemoved(b);
            }

            c.OnRemoved();
            c.IsDestroyed = true;
        }

        if (Transform.Parent is { } parent)
        {
            parent.DetachChildForTearDown(Transform);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        IsDestroyed = true;
    }

    public static GameObject? Find(string name) => SceneManager.ActiveScene.FindByName(name);

    public static T? FindFirstObjectOfType<T>() where T : class => SceneManager.ActiveScene.FindFirstObjectOfType<T>();
}
