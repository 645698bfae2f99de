using System.Numerics;

namespace Flagrun.Desktop.Rendering;

/// <summary>The scene's one directional light and its ambient, in engine space and linear 0–1 colours.</summary>
internal readonly record struct LightSettings(Vector3 Direction, Vector3 Color, Vector3 AmbientSky, Vector3 AmbientGround)
{
    /// <summary>Light from above, a little from the left and from behind the viewer, as the game's cameras look.</summary>
    public static LightSettings Default => new(
        Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f)),
        new Vector3(0.75f, 0.73f, 0.68f),
        new Vector3(0.45f, 0.48f, 0.55f),
        new Vector3(0.25f, 0.24f, 0.22f));
}
