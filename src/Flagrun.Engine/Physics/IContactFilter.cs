namespace Flagrun.Engine.Physics;

/// <summary>
/// Decides, at every physics step, whether a touching contact of a body pushes. Set on
/// <see cref="Rigidbody.ContactFilter"/>. A refused contact lets the bodies move through each other for that
/// step only; it still begins and ends with the usual callbacks, and is asked again at the next step.
/// </summary>
public interface IContactFilter
{
    /// <summary>
    /// Called inside the physics step, before the solver, for each touching contact of one of the body's colliders
    /// (<paramref name="self"/>) with <paramref name="other"/>; <paramref name="contact"/> is its first point, the
    /// normal pointing from <paramref name="other"/> towards <paramref name="self"/>. Transforms still show where
    /// the step began. It must only read: colliders and bodies cannot change while the step runs.
    /// </summary>
    bool KeepContact(Collider self, Collider other, ContactPoint contact);
}
