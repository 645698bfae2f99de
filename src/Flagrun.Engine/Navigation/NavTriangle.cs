using System.Numerics;

namespace Flagrun.Engine.Navigation;

/// <summary>One walkable triangle in world space (y is its island's height), counter-clockwise seen from above.</summary>
public readonly record struct NavTriangle(Vector3 A, Vector3 B, Vector3 C, int Island);
