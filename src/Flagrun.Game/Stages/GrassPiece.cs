/*
 * Puts the current theme's materials on the piece's six cubes as it wakes, and again whenever
 * ChangeSkin is called. StageSkin supplies the theme id and looks up each material, giving null
 * where there is none, and ThemeManager applies what was found. The colliders take no part in
 * this.
 */
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>A grass layer over a soil layer, each with a body and front and back edges: ground and scaffolds.</summary>
public abstract class GrassPiece : Behaviour
{
    public GameObject? grassCubeBody;
    public GameObject? grassCubeEdgeFront;
    public GameObject? grassCubeEdgeBack;
    public GameObject? soilCubeBody;
    public GameObject? soilCubeEdgeFront;
    public GameObject? soilCubeEdgeBack;

    public BoxCollider? topCollider;
    public BoxCollider? frontCollider;
    public BoxCollider? backCollider;

    // Indexed by theme id; entry 0 is never read.
    public Material?[] grassBodyMaterials = new Material?[Consts.BG_SKINS];
    /// <summary>
    /// StageSkin.At gives null for an index past the end, so an array shorter than Consts.BG_SKINS
    /// skips its part instead of throwing.
    /// </summary>
    public Material?[] grassSideMaterials = new Material?[Consts.BG_SKINS];
    public Material?[] grassEdgeMaterials = new Material?[Consts.BG_SKINS];
    public Material?[] soilBodyMaterials = new Material?[Consts.BG_SKINS];
    public Material?[] soilEdgeMaterials = new Material?[Consts.BG_SKINS];

    protected override void Awake() => ChangeSkin();

    public void ChangeSkin()
    {
        // Null for theme 0 or an unknown id: the cubes then keep the materials they have,
        // including those of a theme applied earlier.
        if (StageSkin.ThemeToApply() is not { } t)
        {
            return;
        }

        // Each step stands alone: a missing material skips only its own part.
        var grassBody = StageSkin.At(grassBodyMaterials, t);
        var grassSide = StageSkin.At(grassSideMaterials, t);
        // Body and side materials go on together, in that slot order; with either missing, neither
        // changes.
        if (grassCubeBody && grassBody is not null && grassSide is not null)
        {
            ThemeManager.SetMaterials(grassCubeBody, [grassBody, grassSide]);
        }

        if (StageSkin.At(grassEdgeMaterials, t) is { } grassEdge)
        {
            ThemeManager.SetMaterials(grassCubeEdgeFront, [grassEdge]);
            ThemeManager.SetMaterials(grassCubeEdgeBack, [grassEdge]);
        }

        if (soilCubeBody && StageSkin.At(soilBodyMaterials, t) is { } soilBody)
        {
            ThemeManager.SetMaterials(soilCubeBody, [soilBody]);
        }

        if (StageSkin.At(soilEdgeMaterials, t) is { } soilEdge)
        {
            ThemeManager.SetMaterials(soilCubeEdgeFront, [soilEdge]);
            ThemeManager.SetMaterials(soilCubeEdgeBack, [soilEdge]);
        }
    }
}
