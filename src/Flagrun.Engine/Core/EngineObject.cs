namespace Flagrun.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null and converts to false,
/// so a stale reference reads as absent (managers re-find their instance after a scene change).
/// </summary>
public abstract class EngineObject
{
    /// <summary>Set once the object has been torn down; it is then absent to every comparison.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aAbsent = a is null || a.IsDestroyed;
        var bAbsent = b is null || b.IsDestroyed;
        if (aAbsent || bAbsent)
        {
            return aAbsent && bAbsent;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    /// <summary>Destroys a game object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!obj)
        {
            return;
        }

        SceneManager.QueueDestroy(obj!);
    }

    /// <summary>Destroys at once. Reserved for engine code and tests; gameplay uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                go.TearDown();
                break;
            case Component c:
                c.GameObject.RemoveComponent(c);
                break;
        }
    }
}
