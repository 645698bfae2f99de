using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>
/// One live particle. Position and velocity are in world space or in the system's local space, as its
/// <see cref="ParticleSystem.SimulationSpace"/> says.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float StartSize;

    /// <summary>Current size (start size times the size-over-lifetime curve), in world units.</summary>
    public float Size;

    public Color StartColor;

    /// <summary>Current colour (start colour times the colour-over-lifetime gradient).</summary>
    public Color Color;

    /// <summary>Degrees about the view axis for billboards and rings, about a tumbling axis for fragments.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}
