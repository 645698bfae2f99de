using Flagrun.Engine;
using Flagrun.Game.Content;

namespace Flagrun.Game.Tests.Templates;

/// <summary>The palette's own colours keep hazards off the track and the goal's flag off the sky in every theme.</summary>
public sealed class ThemeContrastTests
{
    private static double Luminance(Color c)
    {
        static double Linear(float s) => s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }

    private static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static TheoryData<int> Themes => new() { ThemePalette.MEADOW, ThemePalette.DESERT_SUNSET, ThemePalette.SNOW, ThemePalette.NIGHT_VOLCANO };

    [Theory]
    [MemberData(nameof(Themes))]
    public void Hazards_stand_off_the_track_and_the_dark_flag_off_the_sky(int theme)
    {
        var name = ThemePalette.ThemeNames[theme];
        var hazard = Ratio(ThemePalette.HazardOf(theme), ThemePalette.ColorOf(theme, ThemeSurface.GrassBody));
        Assert.True(hazard >= 3.0, $"{name}: hazard on track {hazard:0.00}:1");

        var (flag, _) = ThemePalette.DemonFlagOf(theme);
        var sky = Ratio(flag, ThemePalette.ColorOf(theme, ThemeSurface.SkyTop));
        Assert.True(sky >= 2.0, $"{name}: flag on sky {sky:0.00}:1");
    }
}
