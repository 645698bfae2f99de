using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>The first collider a ray met: where, at what distance, and the surface normal there.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public float Distance { get; internal set; }

    public readonly Transform Transform => Collider.Transform;

    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
