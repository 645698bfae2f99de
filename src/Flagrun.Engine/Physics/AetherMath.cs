using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Flagrun.Engine.Physics;

/// <summary>Conversions between the engine's world units and vectors and Aether's physics units and vectors.</summary>
internal static class AetherMath
{
    public const float ToPhysics = 1f / PhysicsWorld.WorldUnitsPerPhysicsUnit;

    public const float DegToRad = MathF.PI / 180f;

    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(Vector2 world) => new(world.X * ToPhysics, world.Y * ToPhysics);

    public static AVector2 ToAether(Vector3 world) => new(world.X * ToPhysics, world.Y * ToPhysics);

    public static Vector2 ToWorld(AVector2 physics) => new(physics.X * PhysicsWorld.WorldUnitsPerPhysicsUnit, physics.Y * PhysicsWorld.WorldUnitsPerPhysicsUnit);

    /// <summary>Fills <paramref name="vertices"/> with the points in physics units (Aether copies what it is given, so one list serves every shape).</summary>
    public static AVertices FillVertices(AVertices vertices, ReadOnlySpan<Vector2> points)
    {
        vertices.Clear();
        foreach (var p in points)
        {
            vertices.Add(ToAether(p));
        }

        return vertices;
    }

    /// <summary>The turn about z of a rotation, from whichever of its x and y axes is less foreshortened in the x–y plane.</summary>
    public static float Angle2D(Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        return (x.X * x.X) + (x.Y * x.Y) >= (y.X * y.X) + (y.Y * y.Y) ? MathF.Atan2(x.Y, x.X) : MathF.Atan2(-y.X, y.Y);
    }

    public static float WrapAngle(float radians)
    {
        while (radians > MathF.PI)
        {
            radians -= 2 * MathF.PI;
        }

        while (radians < -MathF.PI)
        {
            radians += 2 * MathF.PI;
        }

        return radians;
    }
}
