using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>A plank on a hinge; its tilting is left to the physics of the hinged body.</summary>
public class Seesaw : Behaviour
{
    public GameObject? body;
    public GameObject? hinge;
    public Material?[] bodyMaterials = new Material?[Consts.BG_SKINS];

    protected override void Awake() => ChangeSkin();

    public void ChangeSkin()
    {
        if (StageSkin.ThemeToApply() is not { } t || !body || StageSkin.At(bodyMaterials, t) is not { } material)
        {
            return;
        }

        ThemeManager.SetMaterials(body, [material]);
    }
}
