/*
 * Supplies the scene pieces and the contact recorder that the physics tests share. The builders
 * place a new object, fit its collider and, for the moving kinds, add a body and return it, so a
 * test can go on to set mass, constraints or velocity. A test attaches ContactLog to a body's
 * object, steps the host, and reads back the lines.
 */
using System.Numerics;
using Flagrun.Engine.Physics;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>Builds small stage scenes for the physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// No Rigidbody is added, which keeps the box fixed; a caller wanting a kinematic mover adds
    /// one to the returned object.
    /// </summary>
    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, string tag = GameObject.UntaggedTag, bool trigger = false)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3? size = null, float friction = Collider.DefaultFriction)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        // Leaving out the size gives a unit cube.
        box.Size = size ?? Vector3.One;
        box.Friction = friction;
        return go.AddComponent<Rigidbody>();
    }

    public static Rigidbody FreeBody(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        return go.AddComponent<Rigidbody>();
    }
}

/// <summary>Writes every contact and trigger callback it gets as a line, and can act inside them.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Lines stay in callback order and tests compare their exact text, so a changed wording breaks
    /// them.
    /// </summary>
    public List<string> Lines { get; } = [];

    public Vector3 LastNormal { get; private set; }

    public int LastCount { get; private set; }

    public Action<Collision>? OnEnter { get; set; }

    public Action<Collider>? OnTrigger { get; set; }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        LastCount = collision.ContactCount;
        // A collision without contact points has no first contact to read, so the normal becomes
        // zero instead of keeping an older value.
        LastNormal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : default;
        Lines.Add($"enter {collision.GameObject.Name}");
        // The action runs last, so it already sees the new line, count and normal.
        OnEnter?.Invoke(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Lines.Add($"exit {collision.GameObject.Name}");

    protected internal override void OnTriggerEnter(Collider other)
    {
        Lines.Add($"trigger-enter {other.GameObject.Name}");
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"trigger-exit {other.GameObject.Name}");
}
