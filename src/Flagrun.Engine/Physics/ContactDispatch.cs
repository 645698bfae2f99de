namespace Flagrun.Engine.Physics;

/// <summary>Which callback a contact or trigger event calls.</summary>
internal enum ContactKind
{
    CollisionEnter,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}

/// <summary>
/// Sends contact and trigger callbacks to the behaviours on a collider's object and on its body's object, for
/// both the stage world and the 3D volume world. A behaviour that throws is reported and the others still hear
/// the event.
/// </summary>
internal sealed class ContactDispatch
{
    /// <summary>The one collision record every collision callback reads; fill it before sending a collision event.</summary>
    public Collision Collision { get; } = new();

    /// <summary>Tells <paramref name="self"/>'s object, then its body's object if that is another object.</summary>
    public void Send(Collider self, Rigidbody? selfBody, Collider other, ContactKind kind)
    {
        Notify(self.GameObject, kind, other);
        if (selfBody is not null && !ReferenceEquals(selfBody.GameObject, self.GameObject))
        {
            Notify(selfBody.GameObject, kind, other);
        }
    }

    private void Notify(GameObject target, ContactKind kind, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsAwake: true, IsDestroyed: false } behaviour)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ContactKind.CollisionEnter:
                        behaviour.OnCollisionEnter(Collision);
                        break;
                    case ContactKind.CollisionExit:
                        behaviour.OnCollisionExit(Collision);
                        break;
                    case ContactKind.TriggerEnter:
                        behaviour.OnTriggerEnter(other);
                        break;
                    default:
                        behaviour.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                EngineErrors.Report(ex, behaviour, kind.ToString());
            }
        }
    }
}
