/*
 * Checks the theme skies from the table of materials up to the settings of a live scene. The first
 * test compares the materials with the palette; the others let the theme manager, Skies.Apply or
 * an instantiated background write to the scene's RenderSettings and read the result back.
 * Skyboxes are compared by reference, so Skies has to hand out the same material object for a
 * theme on each call.
 */
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Templates.Backgrounds;

namespace Flagrun.Game.Tests.Templates;

public sealed class SkiesTests
{
    [Fact]
    public void EachThemeHasItsOwnGradientFromThePaletteAndUnknownIdsFallBackToTheFirst()
    {
        var skies = Skies.Materials();
        Assert.Equal(Consts.BG_SKINS, skies.Length);
        for (var t = 0; t < skies.Length; t++)
        {
            var sky = Assert.IsType<SkyMaterial>(skies[t]);
            Assert.Equal(ThemePalette.ColorOf(t, ThemeSurface.SkyTop), sky.TopColor);
            Assert.Equal(ThemePalette.ColorOf(t, ThemeSurface.SkyBottom), sky.HorizonColor);
            Assert.Equal(1f, sky.BottomColor.A);
            Assert.Same(sky, Skies.For(t));
        }

        Assert.Equal(Consts.BG_SKINS, skies.Distinct().Count());
        // The ids -1 and BG_SKINS are the nearest ones outside the valid range 0 to BG_SKINS - 1,
        // so both ends of the fallback are covered.
        Assert.Same(Skies.For(0), Skies.For(-1));
        Assert.Same(Skies.For(0), Skies.For(Consts.BG_SKINS));
    }

    [Fact]
    public void TheThemeManagerPutsTheLevelsSkyOnTheScene()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("theme").AddComponent<ThemeManager>();
        manager.skyboxMaterials = Skies.Materials();
        // The level is searched for, so the test survives a reordering of themes as long as one of
        // the levels 0 to 15 maps to the night volcano; otherwise First throws.
        var level = Enumerable.Range(0, 16).First(l => LevelUtils.ConvertLevelToThemeId(l) == ThemePalette.NIGHT_VOLCANO);
        manager.SetThemeWithLevel(level);
        Assert.Same(Skies.For(ThemePalette.NIGHT_VOLCANO), RenderSettings.For(host.Scene).Skybox);
    }

    [Fact]
    public void ApplyingAThemeFogsTowardsItsHorizonAndLeavesTheStageClear()
    {
        using var host = new HeadlessHost();
        var settings = RenderSettings.For(host.Scene);
        Skies.Apply(settings, ThemePalette.DESERT_SUNSET);
        Assert.Same(Skies.For(ThemePalette.DESERT_SUNSET), settings.Skybox);
        Assert.True(settings.Fog);
        Assert.Equal(Skies.For(ThemePalette.DESERT_SUNSET).HorizonColor, settings.FogColor);

        // The camera is about 11 units from the runner; the stage must be well inside the clear range.
        Assert.True(settings.FogStart > 100f && settings.FogEnd > settings.FogStart);
    }

    [Fact]
    public void ABackgroundBringsItsThemesLightAndHazeButLeavesTheSkyToTheThemeManager()
    {
        using var host = new HeadlessHost();
        // The scope registers the background paths, so it has to exist before
        // Resources.Instantiate asks for one.
        using var templates = new TemplateScope();
        var settings = RenderSettings.For(host.Scene);
        var daySky = Skies.For(ThemePalette.MEADOW);
        // A sky from another theme is set first, so a background that replaced it would be
        // noticed.
        settings.Skybox = daySky;
        var dayLight = settings.LightColor;

        Resources.Instantiate(string.Format(BackgroundTemplates.PATH_FORMAT, ThemePalette.NIGHT_VOLCANO));

        Assert.Same(daySky, settings.Skybox);
        Assert.True(settings.Fog);
        Assert.Equal(Skies.For(ThemePalette.NIGHT_VOLCANO).HorizonColor, settings.FogColor);
        Assert.NotEqual(dayLight, settings.LightColor);
    }
}
