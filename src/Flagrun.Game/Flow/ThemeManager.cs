using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Flow;

/// <summary>The current theme of the scene: its sky, its background, and the skins the stage pieces take.</summary>
public class ThemeManager : SingletonBehavior<ThemeManager>
{
    public const string BACKGROUND_PATH_FORMAT = "Prefabs/Backgrounds/Background_{0}";

    /// <summary>The sky of each theme id; a missing entry leaves the sky as it is.</summary>
    public Material?[] skyboxMaterials = new Material?[Consts.BG_SKINS];

    public int themeId;

    /// <summary>The scene's light and fog for a theme, set with the sky; none leaves the light as the scene made it.</summary>
    public Action<RenderSettings, int>? themeLight;

    public void SetThemeWithLevel(int level)
    {
        DecideSkin(level);
        ChangeSkybox();
    }

    public void DecideSkin(int level) => themeId = LevelUtils.ConvertLevelToThemeId(level);

    /// <summary>Creates the current theme's background at the scene root; null when it has no <see cref="Background"/>.</summary>
    public Background? LoadBackground()
    {
        var template = Resources.Load(string.Format(BACKGROUND_PATH_FORMAT, themeId));
        if (template is null)
        {
            return null;
        }

        return Resources.Instantiate(template).GetComponent<Background>();
    }

    /// <summary>Overwrites a renderer's material slots with <paramref name="materials"/>, as far as both go.</summary>
    public static void SetMaterials(GameObject? target, IReadOnlyList<Material?>? materials)
    {
        var renderer = target?.GetComponent<Renderer>();
        if (renderer is not null)
        {
            SetRendererMaterials(renderer, materials);
        }
    }

    /// <summary>The same for a particle system's renderer.</summary>
    public static void SetRendererMaterials(ParticleSystem? particles, IReadOnlyList<Material?>? materials)
    {
        if (particles is not null)
        {
            SetRendererMaterials(particles.Renderer, materials);
        }
    }

    private static void SetRendererMaterials(Renderer renderer, IReadOnlyList<Material?>? materials)
    {
        if (materials is null)
        {
            return;
        }

        var slots = renderer.Materials;
        var count = Math.Min(slots.Length, materials.Count);
        for (var i = 0; i < count; i++)
        {
            slots[i] = materials[i];
        }

        renderer.Materials = slots;
    }

    private void ChangeSkybox()
    {
        if (themeId >= 0 && themeId < skyboxMaterials.Length && skyboxMaterials[themeId] is { } sky)
        {
            var settings = RenderSettings.For(GameObject.Scene);
            settings.Skybox = sky;
            themeLight?.Invoke(settings, themeId);
        }
    }
}
