namespace Flagrun.Engine.Physics;

/// <summary>Hands each physics component to its scene's world: the 3D volume world if the scene asked for one, else the stage world.</summary>
internal static class PhysicsRegistry
{
    public static void Register(Collider collider)
    {
        var scene = collider.GameObject.Scene;
        if (scene.GetSystem<PhysicsWorld3D>() is { } volumes)
        {
            volumes.Add(collider);
        }
        else
        {
            PhysicsWorld.Of(scene).Add(collider);
        }
    }

    public static void Register(Rigidbody body)
    {
        var scene = body.GameObject.Scene;
        if (scene.GetSystem<PhysicsWorld3D>() is null)
        {
            PhysicsWorld.Of(scene).Add(body);
        }

        // A 3D volume scene has no dynamics: a body there only marks its colliders as movers.
    }

    public static void Register(HingeJoint2D joint)
    {
        var scene = joint.GameObject.Scene;
        if (scene.GetSystem<PhysicsWorld3D>() is not null)
        {
            throw new InvalidOperationException($"A hinge joint needs the stage physics; scene '{scene.Name}' uses 3D volumes only (object '{joint.Name}').");
        }

        PhysicsWorld.Of(scene).Add(joint);
    }
}
