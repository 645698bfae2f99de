namespace Flagrun.Engine.Physics;

/// <summary>
/// What a contact callback receives about the other collider. The engine reuses one instance for every
/// callback: read it inside the callback and keep only the values, never the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[2];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's body object if it belongs to a body, else the collider's own object.</summary>
    public GameObject GameObject => Rigidbody is { } body ? body.GameObject : Collider.GameObject;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    public Transform Transform => GameObject.Transform;

    /// <summary>Touching points: 0 for trigger contacts and end callbacks of a contact that never had points, else 1 or 2.</summary>
    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The contact has {ContactCount} points.");
        }

        return _contacts[index];
    }

    internal void Set(Collider other, Rigidbody? otherBody, int count, ContactPoint first, ContactPoint second)
    {
        Collider = other;
        Rigidbody = otherBody;
        ContactCount = count;
        _contacts[0] = first;
        _contacts[1] = second;
    }
}
