using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>One point of a contact, in world units; the normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
