using System.Numerics;

namespace Flagrun.Game.Runner;

/// <summary>What the follower and the orbit share: the offset from angles, and the eased move towards an aim.</summary>
internal static class CameraOrbit
{
    public const float DEG_TO_RAD = MathF.PI / 180f;
    public const float RAD_TO_DEG = 57.29578f;

    // The camera closes this share of its gap per second; a frame of 0.2 s or longer snaps it onto the aim.
    public const float EASE_RATE = 5f;

    /// <summary>Camera position minus target position for elevation v and bearing h (radians) at distance d.</summary>
    public static Vector3 Offset(float v, float h, float d) =>
        new(MathF.Cos(v) * MathF.Cos(h) * d, MathF.Sin(v) * d, MathF.Cos(v) * MathF.Sin(h) * d);

    public static Vector3 EaseTowards(Vector3 position, Vector3 aim, float deltaTime) =>
        position + ((aim - position) * MathF.Min(1f, deltaTime * EASE_RATE));
}
