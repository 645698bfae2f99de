using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>The theme test every themed piece makes before it changes its look.</summary>
internal static class StageSkin
{
    /// <summary>The current theme id when it asks for a change, else null: theme 0 and unknown ids keep the template's look.</summary>
    public static int? ThemeToApply()
    {
        var manager = ThemeManager.Instance!;
        var t = manager ? manager.themeId : 0;
        return t <= 0 || t >= Consts.BG_SKINS ? null : t;
    }

    public static Material? At(Material?[]? materials, int t) => materials is not null && t < materials.Length ? materials[t] : null;
}
