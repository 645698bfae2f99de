/*
 * Checks how the runner looks: the model's turns and animator triggers, and the particle effects
 * around it. The first class mostly works on a running RunScene, where touches and contacts start
 * a turn and the host is stepped by seconds to play it out, with angles measured against the
 * resting 90 degrees. The second class needs no RunScene; it puts PlayerParticles on bare objects
 * and assigns the effects by hand.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;

namespace Flagrun.Game.Tests.Runner;

public sealed class PresentationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The ground must be in place before the run starts. The caller owns the returned scene and
    /// disposes it, while the host belongs to the test class.
    /// </summary>
    private RunScene Running()
    {
        var scene = new RunScene(_host);
        scene.Ground();
        _host.Step(5);
        scene.Start();
        return scene;
    }

    [Fact]
    public void A_double_jump_spins_four_turns_and_a_landing_within_the_second_turns_it_back_at_once()
    {
        using var scene = Running();
        var model = scene.Model;
        Assert.Equal(90f, model.DefaultRotateY, 3);

        scene.Player.Input_OnTouchBegan(Vector3.Zero);
        scene.Player.Input_OnTouchEnded(Vector3.Zero);
        scene.Player.Input_OnTouchBegan(Vector3.Zero);
        Assert.Equal(Player.PlayerStatus.Twist, scene.Player.Status);
        // Long enough for the spin to be well under way but not finished, so the landing has a
        // turn to undo.
        _host.StepSeconds(0.33f);
        Assert.True(MathF.Abs(model.Transform.LocalEulerAngles.Y - 90f) > 5f);

        // Wait out the take-off window, then land while still spinning.
        scene.Player.OnCollideToFloorUpperSurface(false, false);
        Assert.Equal(Player.PlayerStatus.Run, scene.Player.Status);
        _host.StepSeconds(0.06f);

        Assert.Equal(90f, Normalized(model.Transform.LocalEulerAngles.Y), 2);
        // A further second shows that the interrupted spin does not resume and carry the model
        // away again.
        _host.StepSeconds(1f);
        Assert.Equal(90f, Normalized(model.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void A_trampoline_launch_during_a_spin_lets_the_spin_finish()
    {
        using var scene = Running();
        var model = scene.Model;
        scene.Player.Input_OnTouchBegan(Vector3.Zero);
        // The first press is not released; a second press counts as the double jump all the same.
        scene.Player.Input_OnTouchBegan(Vector3.Zero);
        _host.StepSeconds(0.3f);

        scene.Player.OnCollideToTrampoline(0);
        Assert.Equal(Player.PlayerStatus.Leap, scene.Player.Status);
        _host.StepSeconds(0.2f);
        // Two samples a tenth of a second apart: if the launch had stopped the spin, they would be
        // equal.
        var midway = model.Transform.LocalEulerAngles.Y;
        _host.StepSeconds(0.1f);

        Assert.NotEqual(midway, model.Transform.LocalEulerAngles.Y);
        _host.StepSeconds(0.5f);
        // After 1.1 seconds in all the spin is over, and whole turns bring the model back to the
        // 90 degrees it started from.
        Assert.Equal(90f, Normalized(model.Transform.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void A_pulled_trigger_clears_the_other_movement_triggers_but_not_the_ending_and_map_ones()
    {
        using var scene = Running();
        var model = scene.Model;
        model.EndingSwing();
        model.Walk();
        model.Jump();

        var anim = model.Anim!;
        Assert.True(anim.GetTrigger("Jump"));
        // Run was set when the run started, so Jump has to have cleared it.
        Assert.False(anim.GetTrigger("Run"));
        Assert.True(anim.GetTrigger("EndingSwing"));
        Assert.True(anim.GetTrigger("Walk"));

        // Despite its name it clears only the movement triggers; EndingSwing survives it.
        model.StopAllTriggers();
        Assert.False(anim.GetTrigger("Jump"));
        Assert.True(anim.GetTrigger("EndingSwing"));
    }

    [Fact]
    public void The_goal_pose_turns_sixty_degrees_in_half_a_second_and_death_hides_the_model()
    {
        using var scene = Running();
        var model = scene.Model;

        model.Goal();
        Assert.True(model.Anim!.GetTrigger("Goal"));
        _host.StepSeconds(0.5f);
        // The resting 90 degrees plus the 60 of the goal pose.
        Assert.Equal(150f, Normalized(model.Transform.LocalEulerAngles.Y), 1);

        model.Dead();
        Assert.False(model.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_model_without_an_animator_still_turns()
    {
        var go = new GameObject("bare");
        var model = go.AddComponent<PlayerObject>();

        // With no animator there are no triggers to pull, so these calls must get past the null
        // Anim and still start the turn.
        model.Run();
        model.Twist();
        _host.StepSeconds(0.5f);

        Assert.Null(model.Anim);
        Assert.NotEqual(0f, go.Transform.LocalEulerAngles.Y);
    }

    /// <summary>
    /// Brings an angle into 0 to 360. C#'s remainder keeps the sign, so -270 stays -270, becomes 90
    /// after adding 360, and the second remainder leaves it there; 450 also gives 90.
    /// </summary>
    private static float Normalized(float degrees) => ((degrees % 360f) + 360f) % 360f;
}

public sealed class PlayerParticlesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ParticleSystem Effect(Transform parent, string name) => new GameObject(name, parent).AddComponent<ParticleSystem>();

    /// <summary>
    /// Theme 0 keeps the original materials, and theme 2 is run without a soil material to show
    /// that grass is still applied on its own.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Dressings => new()
    {
        // theme, soil present, foot fragments get grass, face/head/dead fragments get soil
        { 0, true, false, false },
        { 1, true, true, true },
        { 2, false, true, false },
        { 3, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Dressings))]
    public void The_fragments_wear_the_theme_grass_from_the_feet_and_soil_elsewhere(int theme, bool soilPresent, bool grass, bool soil)
    {
        var themes = new GameObject("themes").AddComponent<ThemeManager>();
        themes.themeId = theme;
        var runner = new GameObject("runner");
        var particles = new PlayerParticles();
        var original = new Material("original");
        particles.footFragmentScatterEffect = Effect(runner.Transform, "foot");
        particles.faceFragmentScatterEffect = Effect(runner.Transform, "face");
        particles.headFragmentScatterEffect = Effect(runner.Transform, "head");
        // Left empty on purpose: dressing the fragments must cope with a missing effect.
        particles.deadFragmentScatterEffect = null;
        foreach (var effect in new[] { particles.footFragmentScatterEffect, particles.faceFragmentScatterEffect, particles.headFragmentScatterEffect })
        {
            effect.Renderer.Materials = [original];
        }

        // Starts at 1, so slot 0 stays unfilled and theme 0 has nothing to put on.
        for (var t = 1; t < Consts.BG_SKINS; t++)
        {
            particles.grassMaterials[t] = new Material($"grass {t}");
            particles.soilMaterials[t] = soilPresent ? new Material($"soil {t}") : null;
        }

        // Added only once its effects and materials are filled in, so they are there when the
        // component starts up; the step then gives it a first frame.
        runner.AddComponent(particles);
        _host.Step();

        Assert.Equal(grass ? $"grass {theme}" : "original", particles.footFragmentScatterEffect.Renderer.Materials[0]!.Name);
        Assert.Equal(soil ? $"soil {theme}" : "original", particles.faceFragmentScatterEffect.Renderer.Materials[0]!.Name);
        Assert.Equal(soil ? $"soil {theme}" : "original", particles.headFragmentScatterEffect.Renderer.Materials[0]!.Name);
    }

    [Fact]
    public void Smokes_switch_between_white_and_fire_and_missing_effects_are_skipped()
    {
        var runner = new GameObject("runner");
        runner.Transform.Position = new Vector3(4, 5, 0);
        var particles = runner.AddComponent<PlayerParticles>();
        particles.whiteSmokeEffect = Effect(runner.Transform, "white");
        particles.fireSmokeEffect = Effect(runner.Transform, "fire");
        // The cross hangs under a separate object, so it does not follow the runner and has to be
        // moved to it when played.
        particles.distortionCrossEffect = Effect(new GameObject("effects").Transform, "cross");
        particles.leapCloudEffect = Effect(runner.Transform, "cloud");
        particles.leapCloudEffect.Transform.Position = new Vector3(0, 0, 7);

        particles.PlayWhiteSmoke();
        Assert.True(particles.whiteSmokeEffect.IsPlaying);
        particles.PlayFireSmoke();
        Assert.True(particles.fireSmokeEffect.IsPlaying);
        Assert.False(particles.whiteSmokeEffect.IsPlaying);
        particles.StopSmokes();
        Assert.False(particles.fireSmokeEffect.IsPlaying);

        particles.PlayDistortionCross();
        Assert.Equal(new Vector3(4, 5, 0), particles.distortionCrossEffect.Transform.Position);
        particles.PutLeapCloud(new Vector2(9, 25));
        // The cloud takes x and y from the argument and keeps its own depth of 7.
        Assert.Equal(new Vector3(9, 25, 7), particles.leapCloudEffect.Transform.Position);
        Assert.True(particles.leapCloudEffect.IsPlaying);

        // None of these three effects was assigned; the check is simply that the calls do not
        // throw.
        particles.PlayStarFlow();
        particles.PlayDistortionRing();
        particles.PlayDeadFragmentScatter();
    }
}
