using System.Collections.Immutable;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;

namespace Flagrun.Game.Content;

/// <summary>The surfaces of the world that change with the theme, or that every theme shares.</summary>
public enum ThemeSurface
{
    GrassBody,
    GrassSide,
    GrassEdge,
    SoilBody,
    SoilEdge,
    Stone,
    Block,
    LiftBody,
    LiftSide,
    LiftSurface,
    Seesaw,
    SkyTop,
    SkyBottom,
    Hill,
    FarHill,
    Dressing,
}

/// <summary>
/// The colours of the four themes, in one place: stage pieces, backgrounds, sky and particle dressing all
/// read them here so a theme stays consistent. Theme 0 is the stage templates' own look.
/// </summary>
public static class ThemePalette
{
    public const int MEADOW = 0;
    public const int DESERT_SUNSET = 1;
    public const int SNOW = 2;
    public const int NIGHT_VOLCANO = 3;

    public static readonly ImmutableArray<string> ThemeNames = ["Meadow", "Desert sunset", "Snow", "Night volcano"];

    // One row per theme, one column per ThemeSurface, as 0xRRGGBB.
    private static readonly uint[][] Colours =
    [
        // grass body, grass side, grass edge, soil, soil edge, stone, block, lift body, lift side, lift top, seesaw, sky top, sky bottom, hill, far hill, dressing
        [0x5DBB3A, 0x4C9E2E, 0x3F8A26, 0x8B5A2B, 0x6E4521, 0x9A9A94, 0xD9893A, 0x7C8C99, 0x5E6B75, 0xC8D3DB, 0xB5793E, 0x5FA8F0, 0xCDEBFF, 0x6FC45A, 0x9ED98C, 0xFFFFFF],
        [0xE8C07A, 0xD3A75C, 0xC08F45, 0xB5562F, 0x8E3F22, 0xC9A27E, 0xC2603A, 0x8C6A55, 0x6E5040, 0xE6CDA8, 0xA65A32, 0xF2785C, 0xFFD39A, 0xD98B55, 0xE8A877, 0xFFE1B0],
        [0xF4F8FC, 0xDCE6EF, 0xC6D4E0, 0x7D8C99, 0x63717D, 0xA9B6C2, 0x8FC3E6, 0x9AA8B5, 0x7A8896, 0xEEF4FA, 0x7D93A8, 0x9CC2E5, 0xEAF3FB, 0xDDE8F2, 0xC2D3E3, 0xFFFFFF],
        [0x6E6290, 0x4A3F5C, 0x3B3149, 0x2B2230, 0x1E1822, 0x5A5460, 0xE0552B, 0x4F4A5C, 0x3A3645, 0x8E86A0, 0x6A3B3B, 0x141A3A, 0x4A2A52, 0x2E2440, 0x3F3357, 0xFF7A2E],
    ];

    // Colours every theme shares: hazards, collectibles and the goal read the same everywhere.
    public static readonly Color Hazard = Color.FromRgb(0x3A3D46);

    /// <summary>Hazards in the night theme: dark steel would vanish into the dark ground, so they are pale steel there.</summary>
    public static readonly Color NightHazard = Color.FromRgb(0xDAD4E6);

    /// <summary>The hazard body of a theme: dark on the bright themes, pale at night (unknown ids read as theme 0).</summary>
    public static Color HazardOf(int themeId) => themeId == NIGHT_VOLCANO ? NightHazard : Hazard;

    /// <summary>Share of a hazard's colour it shines by itself: at night, so the dim light does not sink it into the dark.</summary>
    public static float HazardGlowOf(int themeId) => themeId == NIGHT_VOLCANO ? 0.45f : 0f;
    public static readonly Color HazardEdge = Color.FromRgb(0xE23B3B);
    public static readonly Color Bomb = Color.FromRgb(0x24252B);
    public static readonly Color Fuse = Color.FromRgb(0xF2B33D);
    public static readonly Color Missile = Color.FromRgb(0xC93A32);
    public static readonly Color MissileNose = Color.FromRgb(0xE8E8E8);
    public static readonly Color Coin = Color.FromRgb(0xFFC928);
    public static readonly Color Trophy = Color.FromRgb(0xFFB000);
    public static readonly Color Glow = Color.FromRgb(0xFFF2A8);
    public static readonly Color Pole = Color.FromRgb(0xE9ECEF);
    public static readonly Color PoleTop = Color.FromRgb(0xFFD23F);
    public static readonly Color DemonFlag = Color.FromRgb(0x2B1B3D);

    /// <summary>The goal's dark flag at night: the day's near-black would vanish into the night sky, so it is a glowing plum there.</summary>
    public static readonly Color NightDemonFlag = Color.FromRgb(0x9B3A86);

    /// <summary>The goal's dark flag in a theme, and the share of its colour it shines by itself.</summary>
    public static (Color Color, float Glow) DemonFlagOf(int themeId) => themeId == NIGHT_VOLCANO ? (NightDemonFlag, 0.5f) : (DemonFlag, 0f);
    public static readonly Color GoalBlock = Color.FromRgb(0xF5F1E6);
    public static readonly Color GoalBlockSide = Color.FromRgb(0xCFC6B2);
    public static readonly Color GoalLift = Color.FromRgb(0x3E7CB1);
    public static readonly Color Trampoline = Color.FromRgb(0x2FB5A8);
    public static readonly Color TrampolineBase = Color.FromRgb(0x5B6770);
    public static readonly Color Rail = Color.FromRgb(0x555A60);
    public static readonly Color Recovery = Color.FromRgb(0x66D9EF);

    /// <summary>The bonus flags from the lowest rank to the top one.</summary>
    public static readonly ImmutableArray<Color> BonusFlags =
    [
        Color.FromRgb(0xE63946), Color.FromRgb(0xF3722C), Color.FromRgb(0xF8961E), Color.FromRgb(0xF9C74F), Color.FromRgb(0x90BE6D),
        Color.FromRgb(0x43AA8B), Color.FromRgb(0x4D908E), Color.FromRgb(0x577590), Color.FromRgb(0x7B5EA7), Color.FromRgb(0xFFD700),
    ];

    /// <summary>Paper confetti: pairs of bright colours, one pair to a layer, so no mix between two reads as mud.</summary>
    public static readonly ImmutableArray<Color> Confetti =
    [
        Color.FromRgb(0xFF4D6D), Color.FromRgb(0xFF8FA3), Color.FromRgb(0xFFD23F), Color.FromRgb(0xFFF07A),
        Color.FromRgb(0x3EC1F3), Color.FromRgb(0x8FE3FF), Color.FromRgb(0x5EE07A), Color.FromRgb(0xB4F58C),
        Color.FromRgb(0xB37CFF), Color.FromRgb(0xE0C3FF),
    ];

    private static readonly Dictionary<(int Theme, ThemeSurface Surface), Material> ThemeMaterials = [];
    private static readonly Dictionary<string, Material> SharedMaterials = [];

    public static int Count => Colours.Length;

    /// <summary>The colour of a surface in a theme; an unknown theme id reads as theme 0.</summary>
    public static Color ColorOf(int themeId, ThemeSurface surface)
    {
        var row = themeId >= 0 && themeId < Colours.Length ? Colours[themeId] : Colours[MEADOW];
        return Color.FromRgb(row[(int)surface]);
    }

    /// <summary>One shared material per theme and surface, so renderers that use it can be drawn together.</summary>
    public static Material MaterialOf(int themeId, ThemeSurface surface)
    {
        var id = themeId >= 0 && themeId < Colours.Length ? themeId : MEADOW;
        if (!ThemeMaterials.TryGetValue((id, surface), out var material))
        {
            material = new Material($"{ThemeNames[id]} {surface}", ColorOf(id, surface));
            ThemeMaterials.Add((id, surface), material);
        }

        return material;
    }

    /// <summary>
    /// The per-theme array a themed piece holds: entries 1 to 3 from the palette, entry 0 empty since theme 0
    /// keeps the template's own look.
    /// </summary>
    public static Material?[] ThemedArray(ThemeSurface surface)
    {
        var materials = new Material?[Consts.BG_SKINS];
        for (var t = 1; t < materials.Length && t < Colours.Length; t++)
        {
            materials[t] = MaterialOf(t, surface);
        }

        return materials;
    }

    /// <summary>
    /// The coins' one material, on the stage and in the goal's fountain alike. It glows a little of its own so
    /// a coin's shaded side stays gold under the dim sunset and night light.
    /// </summary>
    public static Material CoinMaterial => Shared("Coin", Coin, emission: Coin * COIN_GLOW);

    private const float COIN_GLOW = 0.35f;

    /// <summary>A shared material of a theme-independent colour, by name.</summary>
    public static Material Shared(string name, Color color, bool lit = true, Color? emission = null)
    {
        if (!SharedMaterials.TryGetValue(name, out var material))
        {
            material = new Material(name, color) { Lit = lit, Emission = emission ?? Color.Black };
            SharedMaterials.Add(name, material);
        }

        return material;
    }
}
