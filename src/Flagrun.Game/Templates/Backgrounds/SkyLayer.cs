using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>
/// Hangs far sky decorations (sun, moon, stars) straight ahead of the main camera at a fixed distance and
/// turns them to face it, so they stay in the sky for the whole stage, and through the goal's camera swing,
/// instead of sliding past like the hills. The layer's local +z points away from the camera.
/// </summary>
public class SkyLayer : Behaviour
{
    /// <summary>Horizontal distance from the camera in world units: beyond the hills, inside the far plane.</summary>
    public float distance = 480f;

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        var view = camera.Transform;
        var forward = view.Forward;
        var flat = new Vector2(forward.X, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            // Looking straight down or up: no horizon to hang the sky on; keep the last placement.
            return;
        }

        flat = Vector2.Normalize(flat);
        var eye = view.Position;
        Transform.Position = new Vector3(eye.X + (flat.X * distance), 0f, eye.Z + (flat.Y * distance));
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Y));
    }
}
