/*
 * Measures colour pairs of each listed theme with ColorContrast.Ratio and puts the theme's name
 * and the ratio into the failure text.
 */
using Flagrun.Engine;
using Flagrun.Game.Content;

namespace Flagrun.Game.Tests.Templates;

/// <summary>The palette's own colours keep hazards off the track and the goal's flag off the sky in every theme.</summary>
public sealed class ThemeContrastTests
{
    private static double Ratio(Color a, Color b) => ColorContrast.Ratio(a, b);

    /// <summary>
    /// Themes are listed by hand, so a new one is checked only after its id is added here.
    /// </summary>
    public static TheoryData<int> Themes => new() { ThemePalette.MEADOW, ThemePalette.DESERT_SUNSET, ThemePalette.SNOW, ThemePalette.NIGHT_VOLCANO };

    [Theory]
    [MemberData(nameof(Themes))]
    public void Hazards_stand_off_the_track_and_the_dark_flag_off_the_sky(int theme)
    {
        var name = ThemePalette.ThemeNames[theme];
        var hazard = Ratio(ThemePalette.HazardOf(theme), ThemePalette.ColorOf(theme, ThemeSurface.GrassBody));
        Assert.True(hazard >= 3.0, $"{name}: hazard on track {hazard:0.00}:1");

        // Only the first colour of the pair is held against the sky, with a lower limit than the
        // hazard's: 2:1 instead of 3:1.
        var (flag, _) = ThemePalette.DemonFlagOf(theme);
        var sky = Ratio(flag, ThemePalette.ColorOf(theme, ThemeSurface.SkyTop));
        Assert.True(sky >= 2.0, $"{name}: flag on sky {sky:0.00}:1");
    }
}
