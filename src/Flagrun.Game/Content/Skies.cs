using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;

namespace Flagrun.Game.Content;

/// <summary>
/// The sky of each theme: a gradient from the palette's top colour overhead to its lower colour at the
/// horizon, and a deeper shade of that below it (what shows through pits). The light and fog that go with
/// each sky are here too, so distant hills fade into the same colour as the horizon behind them.
/// </summary>
public static class Skies
{
    // How much of the horizon colour is kept straight down; the rest darkens towards the top colour's shade.
    private const float BELOW_HORIZON_DARKEN = 0.8f;

    // Fog distances in world units from the camera: a light haze that leaves the stage clear and softens
    // the far hills towards the horizon colour, without washing out the sun and moon 480 units away.
    public const float FOG_START = 220f;
    public const float FOG_END = 1300f;

    private static readonly SkyMaterial?[] Cache = new SkyMaterial?[Consts.BG_SKINS];

    /// <summary>The sky material of a theme; an unknown id gets theme 0's.</summary>
    public static SkyMaterial For(int themeId)
    {
        var id = themeId >= 0 && themeId < Cache.Length ? themeId : ThemePalette.MEADOW;
        return Cache[id] ??= Make(id);
    }

    /// <summary>One sky per theme id, for the theme manager's sky list.</summary>
    public static Material?[] Materials()
    {
        var skies = new Material?[Consts.BG_SKINS];
        for (var t = 0; t < skies.Length; t++)
        {
            skies[t] = For(t);
        }

        return skies;
    }

    /// <summary>Sets a scene's sky, light and fog to a theme's.</summary>
    public static void Apply(RenderSettings settings, int themeId)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Skybox = For(themeId);
        ApplyLight(settings, themeId);
    }

    /// <summary>Sets a scene's light and fog to a theme's, leaving its sky material as it is.</summary>
    public static void ApplyLight(RenderSettings settings, int themeId)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var sky = For(themeId);
        settings.Fog = true;
        settings.FogColor = sky.HorizonColor;
        settings.FogStart = FOG_START;
        settings.FogEnd = FOG_END;
        (settings.AmbientColor, settings.LightColor) = themeId switch
        {
            ThemePalette.DESERT_SUNSET => (new Color(0.5f, 0.42f, 0.42f), new Color(0.85f, 0.68f, 0.55f)),
            // Snow is near white: a brighter light would clip the stage and the snowfield behind it to one flat white.
            ThemePalette.SNOW => (new Color(0.46f, 0.49f, 0.55f), new Color(0.56f, 0.58f, 0.62f)),
            ThemePalette.NIGHT_VOLCANO => (new Color(0.34f, 0.32f, 0.45f), new Color(0.55f, 0.5f, 0.62f)),
            _ => (new Color(0.48f, 0.5f, 0.54f), new Color(0.78f, 0.77f, 0.72f)),
        };
    }

    private static SkyMaterial Make(int themeId)
    {
        var top = ThemePalette.ColorOf(themeId, ThemeSurface.SkyTop);
        var horizon = ThemePalette.ColorOf(themeId, ThemeSurface.SkyBottom);
        var below = Color.Lerp(top, horizon, 0.5f) * BELOW_HORIZON_DARKEN;
        return new SkyMaterial($"{ThemePalette.ThemeNames[themeId]} sky", top, below.WithAlpha(1f), horizon);
    }
}
