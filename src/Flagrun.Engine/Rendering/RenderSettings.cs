using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>
/// A scene's lighting and sky: the sky material (a <see cref="SkyMaterial"/> gradient, or any material's
/// flat colour), ambient light, one directional light and optional linear fog. Each scene has its own.
/// </summary>
public sealed class RenderSettings
{
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));

    /// <summary>The settings of the scene being built, else of the active scene.</summary>
    public static RenderSettings Current => For(SceneManager.SceneForNewObjects);

    public static RenderSettings For(Scene scene) => scene.GetOrAddSystem(_ => new RenderSettings());

    /// <summary>Null draws the camera's background colour.</summary>
    public Material? Skybox { get; set; }

    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>The way the light travels (world space, unit length); the default comes from above, right and behind.</summary>
    public Vector3 LightDirection
    {
        get => _lightDirection;
        set => _lightDirection = value.LengthSquared() > 0 ? Vector3.Normalize(value) : _lightDirection;
    }

    public Color LightColor { get; set; } = new(0.75f, 0.75f, 0.72f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = Color.Gray;

    /// <summary>Distances from the camera in world units where fog starts and where it is complete.</summary>
    public float FogStart { get; set; } = 50f;

    public float FogEnd { get; set; } = 300f;
}
