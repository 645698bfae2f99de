using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>Ray casts and settings of the active scene's physics (the stage world, or the 3D volume world of a map scene).</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The active scene's gravity in world units per second squared (stage scenes; (0, −150, 0) by default).</summary>
    public static Vector3 Gravity
    {
        get => SceneManager.ActiveScene.GetSystem<PhysicsWorld>()?.Gravity ?? PhysicsWorld.DefaultGravity;
        set => StageWorld().Gravity = value;
    }

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/> world units. In a stage scene the ray runs in the x–y plane (its z part is
    /// dropped); in a 3D volume scene it runs in space and colliders that contain its origin are not hit.
    /// Triggers are hit unless <paramref name="hitTriggers"/> is false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        var scene = SceneManager.ActiveScene;
        if (scene.GetSystem<PhysicsWorld3D>() is { } volumes)
        {
            return volumes.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
        }

        if (scene.GetSystem<PhysicsWorld>() is { } stage)
        {
            return stage.Raycast(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
        }

        hit = default;
        return false;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private static PhysicsWorld StageWorld()
    {
        var scene = SceneManager.ActiveScene;
        if (scene.GetSystem<PhysicsWorld3D>() is not null)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' uses 3D volumes only; it has no gravity to set.");
        }

        return PhysicsWorld.Of(scene);
    }
}
