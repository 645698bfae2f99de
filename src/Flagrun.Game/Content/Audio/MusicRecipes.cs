using Flagrun.Engine.Audio.Synth;

namespace Flagrun.Game.Content.Audio;

/// <summary>
/// Every music track, each a seamless loop: one per theme id for the game scene (0 meadow,
/// 1 desert sunset, 2 snowy ice, 3 starry night), the world map's, and the success screen's.
/// </summary>
public static class MusicRecipes
{
    public const int THEME_COUNT = 4;

    public static Pcm Theme(int themeId) => themeId switch
    {
        0 => MeadowTheme.Render(),
        1 => DesertTheme.Render(),
        2 => SnowTheme.Render(),
        3 => NightTheme.Render(),
        _ => throw new ArgumentOutOfRangeException(nameof(themeId), themeId, $"Theme ids run from 0 to {THEME_COUNT - 1}."),
    };

    public static Pcm WorldMap() => WorldMapTheme.Render();

    public static Pcm Success() => SuccessTheme.Render();
}
