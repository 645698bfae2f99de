using System.Numerics;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// The scene's one directional light, its ambient (brighter from above than below) and fog, in engine space
/// and 0–1 colours. Fog is (on, start, end, unused).
/// </summary>
internal readonly record struct LightSettings(Vector3 Direction, Vector3 Color, Vector3 AmbientSky, Vector3 AmbientGround, Vector4 Fog = default, Vector3 FogColor = default)
{
    /// <summary>Light from above, a little from the left and from behind the viewer, as the game's cameras look.</summary>
    public static LightSettings Default => new(
        Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f)),
        new Vector3(0.75f, 0.73f, 0.68f),
        new Vector3(0.45f, 0.48f, 0.55f),
        new Vector3(0.25f, 0.24f, 0.22f));

    /// <summary>Ambient from above is this much of the scene's ambient colour, from below the second figure.</summary>
    private const float AmbientAbove = 1.15f;
    private const float AmbientBelow = 0.6f;

    public static LightSettings From(Flagrun.Engine.Rendering.RenderSettings settings)
    {
        var ambient = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
        var fog = settings.Fog ? new Vector4(1f, settings.FogStart, settings.FogEnd, 0f) : Vector4.Zero;
        return new LightSettings(
            settings.LightDirection,
            new Vector3(settings.LightColor.R, settings.LightColor.G, settings.LightColor.B),
            ambient * AmbientAbove,
            ambient * AmbientBelow,
            fog,
            new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B));
    }
}
