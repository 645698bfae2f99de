/*
 * Tests the particle effects carried by the runner and those placed on stage pieces. Runner builds
 * a fresh runner with its effect set, Each lists that set by name, and the tests play the systems
 * and step the host to watch particle counts, directions and endings. Further tests cover the
 * jet's place on the model, the materials a theme puts on fragments, and what separately built
 * sets share. Every test opens its HeadlessHost before building any object.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Templates.Characters;
using Flagrun.Game.Templates.Effects;

namespace Flagrun.Game.Tests.Templates;

public sealed class EffectTests
{
    /// <summary>
    /// Handed to the effect builders as the foot point, one unit below the runner's origin; the jet
    /// test puts the model at the same point so that the two line up.
    /// </summary>
    private static readonly Vector3 Feet = new(0f, -1f, 0f);

    private static (GameObject Runner, RunnerEffectSet Set) Runner()
    {
        var runner = new GameObject("runner");
        return (runner, RunnerEffects.AddAll(runner.Transform, Feet));
    }

    /// <summary>
    /// Pairs each system with its object's name minus the "Effect" ending. The fixed order matters,
    /// because one test zips two sets together, and an effect left out of this list escapes the
    /// checks that loop over it.
    /// </summary>
    private static IEnumerable<(string Name, ParticleSystem System)> Each(RunnerEffectSet set) =>
    [
        ("WhiteSmoke", set.WhiteSmoke), ("FireSmoke", set.FireSmoke), ("FootSandSmoke", set.FootSandSmoke),
        ("FootFragmentScatter", set.FootFragmentScatter), ("StarFlow", set.StarFlow), ("DistortionRing", set.DistortionRing),
        ("DistortionCross", set.DistortionCross), ("FaceSandSmoke", set.FaceSandSmoke), ("FaceFragmentScatter", set.FaceFragmentScatter),
        ("HeadSandSmoke", set.HeadSandSmoke), ("HeadFragmentScatter", set.HeadFragmentScatter), ("DeadSandSmoke", set.DeadSandSmoke),
        ("DeadFragmentScatter", set.DeadFragmentScatter), ("LeapCloud", set.LeapCloud),
    ];

    [Fact]
    public void TheRunnerGetsFourteenSeparateEffectsEachCappedToWhatItCanHaveAlive()
    {
        using var host = new HeadlessHost();
        var (runner, set) = Runner();
        var all = Each(set).ToList();
        // Distinct makes the count drop if one system fills two places in the set.
        Assert.Equal(14, all.Select(e => e.System).Distinct().Count());
        foreach (var (name, ps) in all)
        {
            Assert.Equal(name + "Effect", ps.GameObject.Name);
            Assert.Same(runner.Transform, ps.Transform.Parent);
            Assert.InRange(ps.MaxParticles, 1, 100);
            foreach (var burst in ps.Bursts)
            {
                Assert.True(burst.Count <= ps.MaxParticles, $"{name} bursts {burst.Count} into a cap of {ps.MaxParticles}");
            }

            // A steady emitter holds at most rate times longest lifetime: 20 per second living up
            // to 1.5 s means 30 alive, so a cap below 30 would cut it short.
            Assert.True(ps.RateOverTime * ps.StartLifetime.Max <= ps.MaxParticles, $"{name} keeps {ps.RateOverTime * ps.StartLifetime.Max} alive in a cap of {ps.MaxParticles}");
            Assert.False(ps.PlayOnAwake, $"{name} must wait for the runner to play it");
        }
    }

    [Fact]
    public void PlayedEffectsShowParticlesAndTheOneShotsEndByThemselves()
    {
        using var host = new HeadlessHost();
        var (_, set) = Runner();
        host.Step();
        foreach (var (_, ps) in Each(set))
        {
            ps.Play();
        }

        host.Step(5);
        foreach (var (name, ps) in Each(set))
        {
            Assert.True(ps.ParticleCount > 0, $"{name} shows nothing when played");
            Assert.True(ps.ParticleCount <= ps.MaxParticles);
        }

        // Long enough for the one-shots to stop emitting and for their last particles to die,
        // since IsAlive is expected to be false below.
        host.Step(150);
        Assert.True(set.WhiteSmoke.IsPlaying && set.FireSmoke.IsPlaying, "the smokes go on until stopped");
        foreach (var (name, ps) in Each(set).Where(e => e.System != set.WhiteSmoke && e.System != set.FireSmoke))
        {
            Assert.False(ps.IsAlive, $"{name} should have finished by itself");
        }
    }

    /// <summary>
    /// A zero is allowed only for x, where the check is skipped. The y sign must be 1 or -1, as a
    /// zero could never meet the 0.3 minimum.
    /// </summary>
    public static TheoryData<string, float, float> Directions => new()
    {
        // effect, sign of the mean velocity along x (0: either) and along y
        { "FireSmoke", 0f, -1f },
        { "WhiteSmoke", -1f, -1f },
        { "FaceSandSmoke", -1f, 1f },
        { "FaceFragmentScatter", -1f, 1f },
        { "HeadFragmentScatter", 0f, -1f },
        { "FootFragmentScatter", 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void EffectsFlyTheWayTheirCauseSends(string effect, float xSign, float ySign)
    {
        using var host = new HeadlessHost();
        var (_, set) = Runner();
        var ps = Each(set).Single(e => e.Name == effect).System;
        host.Step();
        // Children stay off, so the particles counted and measured belong to this system alone.
        ps.Play(withChildren: false);
        // Waits up to 10 frames and stops at the first particles, so their velocities are read
        // close to launch.
        for (var i = 0; i < 10 && ps.ParticleCount == 0; i++)
        {
            host.Step();
        }

        Assert.True(ps.ParticleCount > 0);

        // Each effect throws its particles within a cone round its object's up axis.
        var axis = ps.Transform.Up;
        if (xSign != 0f)
        {
            Assert.True(MathF.Sign(axis.X) == MathF.Sign(xSign) && MathF.Abs(axis.X) > 0.3f, $"{effect} aims at {axis}");
        }

        Assert.True(MathF.Sign(axis.Y) == MathF.Sign(ySign) && MathF.Abs(axis.Y) > 0.3f, $"{effect} aims at {axis}");
        foreach (var p in ps.Particles)
        {
            // A positive dot product means less than 90 degrees off the axis: with axis (0, -1,
            // 0), a velocity of (0.5, -2, 0) gives 2 and passes, while (1, 0.1, 0) gives -0.1 and
            // fails.
            Assert.True(Vector3.Dot(p.Velocity, axis) > 0f, $"{effect} threw a particle at {p.Velocity}, away from {axis}");
        }
    }

    [Fact]
    public void TheJetComesOutOfTheModelsNozzlesWhenTheModelFacesTheRunDirection()
    {
        using var host = new HeadlessHost();
        var (runner, set) = Runner();
        using var templates = new TemplateScope();
        var model = Resources.Instantiate("Prefabs/Characters/Boy", runner.Transform);
        model.Transform.LocalPosition = Feet;
        // A quarter turn about y brings the model's front from +z to +x and its back to -x, so a
        // nozzle 0.2 behind the origin ends up at x = -0.2, where the jet must be.
        model.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var nozzles = model.Transform.TransformPoint(CharacterRig.NozzleMouth);
        Assert.True(Vector3.Distance(nozzles, set.FireSmoke.Transform.Position) < 0.1f, $"jet at {set.FireSmoke.Transform.Position}, nozzles at {nozzles}");
    }

    [Fact]
    public void FragmentsTakeTheThemesGrassAndSoilWhenDressedAndSmokeDoesNot()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("theme").AddComponent<ThemeManager>();
        manager.themeId = ThemePalette.SNOW;
        var particles = new GameObject("runner").AddComponent<PlayerParticles>();
        var set = RunnerEffects.Equip(particles, Feet);
        // Equipping alone assigns no grass material; the theme's materials arrive with ChangeSkin.
        Assert.Null(particles.grassMaterials[0]);
        Assert.Same(set.LeapCloud, particles.leapCloudEffect);
        Assert.Same(set.DistortionCross, particles.distortionCrossEffect);
        // Remembered before ChangeSkin so the last assertion can show that dressing left the
        // smoke's material alone.
        var smoke = set.FootSandSmoke.Renderer.SharedMaterial;

        Assert.Equal(ParticleKind.Mesh, set.FootFragmentScatter.Renderer.Kind);
        particles.ChangeSkin();

        // Same, not Equal: the renderer must use the palette's shared instance. Foot fragments
        // take grass, while face, head and dead fragments take soil.
        Assert.Same(ThemePalette.MaterialOf(ThemePalette.SNOW, ThemeSurface.GrassBody), set.FootFragmentScatter.Renderer.SharedMaterial);
        foreach (var ps in new[] { set.FaceFragmentScatter, set.HeadFragmentScatter, set.DeadFragmentScatter })
        {
            Assert.Same(ThemePalette.MaterialOf(ThemePalette.SNOW, ThemeSurface.SoilBody), ps.Renderer.SharedMaterial);
        }

        Assert.Same(smoke, set.FootSandSmoke.Renderer.SharedMaterial);
    }

    public static TheoryData<string> LibraryEffects => new() { "Sparkles", "Glow", "Explosion", "Confetti", "CoinFountain" };

    [Theory]
    [MemberData(nameof(LibraryEffects))]
    public void StageEffectsPlayAsOneWithTheirLayersAndStayWithinTheirCaps(string effect)
    {
        using var host = new HeadlessHost();
        var piece = new GameObject("piece");
        var at = new Vector3(1f, 2f, 0f);
        var ps = effect switch
        {
            "Sparkles" => EffectLibrary.Sparkles(piece.Transform, at, ThemePalette.Coin),
            "Glow" => EffectLibrary.Glow(piece.Transform, at, ThemePalette.Glow),
            "Explosion" => EffectLibrary.Explosion(piece.Transform, at),
            "Confetti" => EffectLibrary.Confetti(piece.Transform, at),
            _ => EffectLibrary.CoinFountain(piece.Transform, at),
        };
        // The position is local, so the effect moves along with the piece it is attached to.
        Assert.Equal(at, ps.Transform.LocalPosition);
        var layers = ps.GameObject.GetComponentsInChildren<ParticleSystem>();
        host.Step();
        ps.Play();
        var peak = 0;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            foreach (var layer in layers)
            {
                Assert.True(layer.ParticleCount <= layer.MaxParticles);
                Assert.InRange(layer.MaxParticles, 1, 200);
            }

            // The peak of all layers together is kept, because a short burst may be gone by frame
            // 60.
            peak = Math.Max(peak, layers.Sum(l => l.ParticleCount));
        }

        Assert.True(peak > 0, $"{effect} showed nothing");
        // This bites on looping layers, which must still be playing after 60 frames. One-shots may
        // have ended by then, and Glow is exempt.
        Assert.All(layers, l => Assert.True(l.IsPlaying || !l.Loop || effect == "Glow", $"{l.GameObject.Name} did not start with its effect"));
    }

    [Fact]
    public void ConfettiComesInSeveralColours()
    {
        using var host = new HeadlessHost();
        var confetti = EffectLibrary.Confetti(new GameObject("goal").Transform, Vector3.Zero);
        // Each layer adds both ends of its colour range, so three layers can reach six. A layer
        // without a second colour throws here.
        var colours = confetti.GameObject.GetComponentsInChildren<ParticleSystem>().SelectMany(l => new[] { l.StartColor, l.StartColorTo!.Value }).Distinct().Count();
        Assert.True(colours >= 6, $"only {colours} colours");
    }

    [Fact]
    public void EffectsBuiltAgainShareTheirReadOnlyCurvesAndEachKeepsItsOwnBurstsAndMaterials()
    {
        // Every retry builds the runner again: its curves are the same objects, its settings its own.
        using var host = new HeadlessHost();
        var (_, first) = Runner();
        var (_, second) = Runner();
        // Zip pairs by position, which works because Each lists both sets in the same order.
        foreach (var ((name, a), (_, b)) in Each(first).Zip(Each(second)))
        {
            // Two nulls also count as the same, so effects without such a curve pass.
            Assert.Same(a.SizeOverLifetime, b.SizeOverLifetime);
            Assert.Same(a.ColorOverLifetime, b.ColorOverLifetime);
            Assert.NotSame(a.Renderer.Materials, b.Renderer.Materials);
            Assert.Equal(a.Bursts, b.Bursts);
            Assert.True(a.Renderer.MaterialCount > 0, name);
        }

        // Changing one copy's burst or material (as the theme and the goal do) leaves the next copy as built.
        var chips = first.FootFragmentScatter;
        var built = second.FootFragmentScatter.Renderer.SharedMaterials[0];
        var wasBursts = second.FootFragmentScatter.Bursts;
        // Without this, the later comparison of bursts could pass on two empty lists.
        Assert.NotEmpty(wasBursts);
        chips.Renderer.SharedMaterial = new Material("changed", Color.Black);
        chips.Bursts = [new ParticleBurst(0.5f, 99)];
        // Built after the first set was altered, so a burst list or material array shared between
        // builds would show the changes here.
        var (_, third) = Runner();
        Assert.Same(built, third.FootFragmentScatter.Renderer.SharedMaterials[0]);
        Assert.Equal(wasBursts, third.FootFragmentScatter.Bursts);
        // The line from 0.8 to 2 is 1.4 halfway, so the shared size curve must still give that
        // value on the third build.
        Assert.Equal(Curve.Linear(0.8f, 2f).Evaluate(0.5f), third.WhiteSmoke.SizeOverLifetime!.Evaluate(0.5f));
    }
}
