/*
 * Starts, stops and places the runner's particle effects on request, and swaps the materials of
 * the fragment effects to suit the theme. Start runs ChangeSkin, which uses the theme id as an
 * index into the grass and soil tables. Most play methods pass straight to one effect, but the two
 * smokes replace each other, and the distortion and leap effects are moved before they play. No
 * playing state is kept here; whether an effect is running is known only to the effect itself.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Runner;

/// <summary>
/// The runner's particle effects. Each is optional: a missing effect skips its call. The fragment effects
/// are dressed in the theme's grass (from the feet) and soil (face, head and death) before the first frame.
/// </summary>
public class PlayerParticles : Behaviour
{
    public ParticleSystem? whiteSmokeEffect;
    public ParticleSystem? fireSmokeEffect;
    public ParticleSystem? footSandSmokeEffect;
    public ParticleSystem? footFragmentScatterEffect;
    public ParticleSystem? starFlowEffect;
    public ParticleSystem? distortionRingEffect;
    public ParticleSystem? distortionCrossEffect;
    public ParticleSystem? faceSandSmokeEffect;
    public ParticleSystem? faceFragmentScatterEffect;
    public ParticleSystem? headSandSmokeEffect;
    public ParticleSystem? headFragmentScatterEffect;
    public ParticleSystem? deadSandSmokeEffect;
    public ParticleSystem? deadFragmentScatterEffect;
    public ParticleSystem? leapCloudEffect;

    /// <summary>By theme id; entry 0 is never read, theme 0 keeps the effects as the scene sets them.</summary>
    public Material?[] grassMaterials = new Material?[Consts.BG_SKINS];

    /// <summary>
    /// Indexed by theme id like the grass table, so both tables must list the themes in the same
    /// order.
    /// </summary>
    public Material?[] soilMaterials = new Material?[Consts.BG_SKINS];

    protected override void Start() => ChangeSkin();

    public void ChangeSkin()
    {
        // Without a theme manager this counts as theme 0, which leaves the materials alone.
        var theme = ThemeManager.Instance?.themeId ?? 0;
        if (theme == 0 || theme >= Consts.BG_SKINS)
        {
            return;
        }

        // Grass and soil are looked up separately, so a theme lacking one still gets the other.
        if (MaterialAt(grassMaterials, theme) is { } grass && footFragmentScatterEffect is not null)
        {
            ThemeManager.SetRendererMaterials(footFragmentScatterEffect, [grass]);
        }

        if (MaterialAt(soilMaterials, theme) is not { } soil)
        {
            return;
        }

        Material?[] soilSlots = [soil];
        ThemeManager.SetRendererMaterials(faceFragmentScatterEffect, soilSlots);
        ThemeManager.SetRendererMaterials(headFragmentScatterEffect, soilSlots);
        ThemeManager.SetRendererMaterials(deadFragmentScatterEffect, soilSlots);
    }

    /// <summary>
    /// Starting one smoke stops the other, so a switch needs no StopSmokes call first; that one is
    /// for ending both, as the goal ending does.
    /// </summary>
    public void PlayWhiteSmoke()
    {
        whiteSmokeEffect?.Play();
        fireSmokeEffect?.Stop();
    }

    public void PlayFireSmoke()
    {
        fireSmokeEffect?.Play();
        whiteSmokeEffect?.Stop();
    }

    public void StopSmokes()
    {
        whiteSmokeEffect?.Stop();
        fireSmokeEffect?.Stop();
    }

    public void PlayStarFlow() => starFlowEffect?.Play();

    public void PlayDistortionRing() => PlayAtRunner(distortionRingEffect);

    public void PlayDistortionCross() => PlayAtRunner(distortionCrossEffect);

    public void PlayFootSandSmoke() => footSandSmokeEffect?.Play();

    public void PlayFootFragmentScatter() => footFragmentScatterEffect?.Play();

    public void PlayFaceSandSmoke() => faceSandSmokeEffect?.Play();

    public void PlayFaceFragmentScatter() => faceFragmentScatterEffect?.Play();

    public void PlayHeadSandSmoke() => headSandSmokeEffect?.Play();

    public void PlayHeadFragmentScatter() => headFragmentScatterEffect?.Play();

    public void PlayDeadSandSmoke() => deadSandSmokeEffect?.Play();

    public void PlayDeadFragmentScatter() => deadFragmentScatterEffect?.Play();

    /// <summary>Restarts the leap cloud at (x, y), keeping its own depth.</summary>
    public void PutLeapCloud(Vector2 position)
    {
        if (leapCloudEffect is null)
        {
            return;
        }

        // The position is in world space. Only x and y come from the caller; z is read back from
        // the effect so its depth does not change.
        var t = leapCloudEffect.Transform;
        t.Position = new Vector3(position.X, position.Y, t.Position.Z);
        if (leapCloudEffect.IsPlaying)
        {
            leapCloudEffect.Stop();
        }

        leapCloudEffect.Play();
    }

    /// <summary>
    /// Takes the runner's position, depth included, once at the moment of the call; nothing here
    /// updates it afterwards.
    /// </summary>
    private void PlayAtRunner(ParticleSystem? effect)
    {
        if (effect is null)
        {
            return;
        }

        effect.Transform.Position = Transform.Position;
        effect.Play();
    }

    /// <summary>
    /// Gives null for a missing table, an empty slot or a table too short: with three entries,
    /// theme 3 finds nothing and the effects keep their current materials.
    /// </summary>
    private static Material? MaterialAt(Material?[]? materials, int index) =>
        materials is not null && index < materials.Length ? materials[index] : null;
}
