using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>
/// A block that breaks when struck from below, unless the runner has already stood on it or brushed its
/// front: breakable, then unbreakable or broken for good.
/// </summary>
public class Block : Behaviour
{
    public GameObject? cube;
    public BoxCollider? topCollider;
    public BoxCollider? frontCollider;
    public BoxCollider? bottomCollider;
    public ParticleSystem? scatterEffect;
    public Material?[] blockMaterials = new Material?[Consts.BG_SKINS];

    private bool _isBreakable = true;

    public bool IsBreakable => _isBreakable;

    protected override void Awake() => ChangeSkin();

    public void ChangeSkin()
    {
        if (StageSkin.ThemeToApply() is not { } t || StageSkin.At(blockMaterials, t) is not { } material)
        {
            return;
        }

        // The fragments wear the block's material so they look like pieces of it.
        ThemeManager.SetMaterials(cube, [material]);
        ThemeManager.SetRendererMaterials(scatterEffect, [material]);
    }

    public void SetUnbreakable() => _isBreakable = false;

    public void Broken()
    {
        if (!_isBreakable)
        {
            return;
        }

        _isBreakable = false;
        HideMesh();
        DisableColliders();
        PlayParticle();
        SoundManager.Ring(Define.SE_NAME_BLOCK);
    }

    private void HideMesh()
    {
        if (cube)
        {
            cube!.SetActive(false);
        }
    }

    private void DisableColliders()
    {
        if (topCollider)
        {
            topCollider!.Enabled = false;
        }

        if (frontCollider)
        {
            frontCollider!.Enabled = false;
        }

        if (bottomCollider)
        {
            bottomCollider!.Enabled = false;
        }
    }

    private void PlayParticle()
    {
        if (scatterEffect)
        {
            scatterEffect!.Play();
        }
    }
}
