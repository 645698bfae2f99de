namespace Flagrun.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes the velocity at the coming physics step.</summary>
public enum ForceMode
{
    /// <summary>Force over mass, times the step length.</summary>
    Force,

    /// <summary>Mass-independent: the vector times the step length is added to the velocity.</summary>
    Acceleration,

    /// <summary>Impulse over mass, added at once.</summary>
    Impulse,

    /// <summary>Mass-independent: the vector is added to the velocity.</summary>
    VelocityChange,
}
