/*
 * Checks how effect layers are set up to be drawn, reading settings from freshly built effects
 * without stepping a frame. For each theory row a switch picks the effect that contains the named
 * layer, and Layer finds that one system inside it. The remaining tests sample the goal smoke's
 * opacity, the brightness of the confetti colours and the reuse of burst materials.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Templates.Effects;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Game.Tests.Templates;

/// <summary>Smoke, dust and fire are soft see-through puffs, fire and flashes add light, confetti is bright paper.</summary>
public sealed class EffectLookTests
{
    private static readonly Vector3 Feet = new(0f, -1f, 0f);

    /// <summary>
    /// Single makes a missing layer name fail as well as a repeated one. The search has to include
    /// the top object itself, since rows such as "WhiteSmokeEffect" name the effect's own object.
    /// </summary>
    private static ParticleSystemRenderer Layer(ParticleSystem top, string name) =>
        top.GameObject.GetComponentsInChildren<ParticleSystem>(true).Single(p => p.GameObject.Name == name).Renderer;

    /// <summary>
    /// Names are those of the layer objects. Layers of one effect can differ: the fire of FireSmoke
    /// adds light while its trail does not.
    /// </summary>
    public static TheoryData<string, ParticleKind, bool> Looks => new()
    {
        // effect layer, how it is drawn, whether its light adds to the picture
        { "WhiteSmokeEffect", ParticleKind.Soft, false },
        { "FireSmokeEffect", ParticleKind.Soft, true },
        { "FireSmokeTrail", ParticleKind.Soft, false },
        { "FootSandSmokeEffect", ParticleKind.Soft, false },
        { "LeapCloudEffect", ParticleKind.Soft, false },
        { "ExplosionEffect", ParticleKind.Soft, true },
        { "ExplosionFire", ParticleKind.Soft, true },
        { "ExplosionSmoke", ParticleKind.Soft, false },
        { "GoalSmoke", ParticleKind.Soft, false },
        { "GoalConfetti", ParticleKind.Paper, false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_effect_is_drawn_soft_glowing_or_as_paper(string layer, ParticleKind kind, bool additive)
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var runner = RunnerEffects.AddAll(root.Transform, Feet);
        // Several rows share one effect, and the last arm serves the three explosion layers. A
        // mistyped layer name also lands there and then fails in Layer.
        ParticleSystem top = layer switch
        {
            "WhiteSmokeEffect" => runner.WhiteSmoke,
            "FireSmokeEffect" or "FireSmokeTrail" => runner.FireSmoke,
            "FootSandSmokeEffect" => runner.FootSandSmoke,
            "LeapCloudEffect" => runner.LeapCloud,
            "GoalSmoke" => StageEffects.TemplateUnder(StageEffects.Smoke, root.Transform),
            "GoalConfetti" => StageEffects.TemplateUnder(StageEffects.Confetti, root.Transform),
            _ => StageEffects.Explosion(root.Transform, Vector3.Zero),
        };

        var renderer = Layer(top, layer);
        Assert.Equal(kind, renderer.Kind);
        Assert.Equal(additive, renderer.Additive);
    }

    [Fact]
    public void Smoke_never_turns_solid_and_confetti_layers_are_bright()
    {
        using var host = new HeadlessHost();
        var smoke = StageEffects.TemplateUnder(StageEffects.Smoke, new GameObject("root").Transform);
        for (var t = 0f; t <= 1f; t += 0.05f)
        {
            // Alpha is sampled about every twentieth of the lifetime, so a short peak above one
            // half at any of these points is caught.
            Assert.True(smoke.ColorOverLifetime!.Evaluate(t).A <= 0.5f, $"goal smoke is {smoke.ColorOverLifetime.Evaluate(t).A} opaque at {t}");
        }

        var confetti = StageEffects.TemplateUnder(StageEffects.Confetti, new GameObject("root").Transform);
        var layers = confetti.GameObject.GetComponentsInChildren<ParticleSystem>(true);
        Assert.True(layers.Count >= 4, $"{layers.Count} confetti layers");
        foreach (var ps in layers)
        {
            // Bright: the strongest channel of both ends of each layer's colour range is near full.
            foreach (var c in new[] { ps.StartColor, ps.StartColorTo ?? ps.StartColor })
            {
                // One strong channel is enough: (0.9, 0.1, 0.1) passes with 0.9, while an even
                // grey of 0.5 fails. Without a second colour the first is simply tested twice.
                Assert.True(MathF.Max(c.R, MathF.Max(c.G, c.B)) > 0.7f, $"{ps.GameObject.Name}: {c} is dark");
            }
        }
    }

    [Fact]
    public void A_lit_and_an_unlit_burst_of_one_colour_keep_their_own_materials()
    {
        // A colour no stage effect uses, so neither material is made before this test asks.
        var colour = new Color(0.11f, 0.62f, 0.37f);

        var unlit = StageEffects.BurstMaterial(colour, ParticleKind.Star);
        // Asked for second with the same colour, so a lookup by colour alone would hand back the
        // unlit material here.
        var lit = StageEffects.BurstMaterial(colour, ParticleKind.Mesh);

        Assert.False(unlit.Lit);
        Assert.True(lit.Lit);
        Assert.NotSame(unlit, lit);
        // Billboard must yield the very material made for Star: the kind matters only through
        // whether it is lit.
        Assert.Same(unlit, StageEffects.BurstMaterial(colour, ParticleKind.Billboard));
        Assert.Same(lit, StageEffects.BurstMaterial(colour, ParticleKind.Mesh));
    }
}
