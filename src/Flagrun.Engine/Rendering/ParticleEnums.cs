namespace Flagrun.Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the origin, in every direction.</summary>
    Point,

    /// <summary>From inside a sphere of the shape radius, outwards from its centre.</summary>
    Sphere,

    /// <summary>From a disc of the shape radius in the x–z plane, up (+y) within the shape angle.</summary>
    Cone,

    /// <summary>From inside a box of the shape's box size, up (+y).</summary>
    Box,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

/// <summary>How each particle is drawn.</summary>
public enum ParticleKind
{
    /// <summary>A square facing the camera (smoke, glow).</summary>
    Billboard,

    /// <summary>A small tumbling mesh (fragments), the renderer's mesh or a cube.</summary>
    Mesh,

    /// <summary>A thin circle facing the camera (distortion rings).</summary>
    Ring,

    /// <summary>A four-pointed sparkle facing the camera.</summary>
    Star,

    /// <summary>A round sprite facing the camera whose edge fades out (smoke, dust, fire, flashes).</summary>
    Soft,

    /// <summary>A slip of paper facing the camera that narrows and widens as it turns, so it flutters (confetti).</summary>
    Paper,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish.</summary>
    StopEmittingAndClear,
}

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
