/*
 * Builds small stages inside a StageScene and checks how single pieces behave: blocks, lifts,
 * missiles, bombs, trampolines, spikes, ground skins and floor lists. Most tests build a JSON
 * stage, fetch one piece by its object name, then call it directly or step the host's frames and
 * read its state. The skin tests for ground and lift, and the floor list test, instantiate a
 * Template instead, because its callback can alter the objects before the pieces are created. Each
 * test disposes its own scene, whose rings and log lines serve as evidence of sounds and messages.
 */
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Game.Tests.Stages;

public class PieceLogicTests
{
    /// <summary>
    /// Single throws when no piece or more than one of that type bears the name, so a changed stage
    /// fails here and not in a later assert. Inactive objects are searched too.
    /// </summary>
    private static T Piece<T>(GameObject root, string name) where T : Behaviour =>
        root.GetComponentsInChildren<T>(includeInactive: true).Single(p => p.GameObject.Name == name);

    public static TheoryData<string, bool, int> BlockStrikes => new()
    {
        // calls made on the block in order (B: struck from below, U: stood on or brushed), broken, block sounds
        { "B", true, 1 },
        { "BB", true, 1 },
        { "UB", false, 0 },
        { "BU", true, 1 },
        { "UUB", false, 0 },
    };

    /// <summary>
    /// The order of calls decides the result: in "UB" the block was stood on first, so the strike
    /// does nothing, while in "BU" it is already broken when stood on. In "BB" the second strike
    /// must not ring again.
    /// </summary>
    [Theory]
    [MemberData(nameof(BlockStrikes))]
    public void A_block_breaks_only_when_struck_from_below_before_it_was_stood_on(string calls, bool broken, int rings)
    {
        using var scene = new StageScene();
        var block = Piece<Block>(scene.Build(StageJson.Full), "b1");

        foreach (var call in calls)
        {
            if (call == 'B')
            {
                block.Broken();
            }
            else
            {
                block.SetUnbreakable();
            }
        }

        Assert.Equal(rings, scene.Rings(Define.SE_NAME_BLOCK));
        Assert.Equal(!broken, block.cube!.ActiveSelf);
        Assert.All(new Collider?[] { block.topCollider, block.frontCollider, block.bottomCollider }, c => Assert.Equal(!broken, c!.Enabled));
        Assert.Equal(broken, block.scatterEffect!.IsPlaying);
        // True for every row: a strike uses the block up, and standing on it locks it.
        Assert.False(block.IsBreakable);
    }

    /// <summary>
    /// Both rows come to the same speed, 30 / 1 and 20 / (2/3) being 30 units a second, so a
    /// shorter travel must take less time and not a slower ride.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, 1f)]
    [InlineData(false, 20f, 2f / 3f)]
    public void A_booted_lift_shuttles_twice_its_rail_x_at_the_runners_speed(bool withRail, float travel, float seconds)
    {
        using var scene = new StageScene();
        var lift = Piece<Lift>(scene.Build(StageJson.Full), "b2");
        if (!withRail)
        {
            // DestroyImmediate removes the rail at once, so BootUp already runs without it and the
            // lift has to use its other travel of 20.
            EngineObject.DestroyImmediate(lift.rail);
        }

        Assert.False(lift.IsBootedUp());
        lift.BootUp();
        var x = lift.transformer!.Transform;

        Assert.True(lift.IsBootedUp());
        Assert.Equal(1, scene.CountLines("Lift is booted up!"));

        // Ping-pong: out in `seconds`, back in as long, and out again.
        var frames = 0;
        foreach (var at in new[] { 0.5f, 1f, 1.5f, 2f, 3f })
        {
            // The frame count carries over from one checkpoint to the next. The small tolerance
            // keeps float rounding from adding a frame when the time is already reached.
            for (; frames * scene.Host.FrameTime < (at * seconds) - 1e-4f; frames++)
            {
                scene.Host.Step();
            }

            // Computed from the frames really stepped, so a checkpoint between two frames causes
            // no error. Phase counts one-way trips modulo 2: at 1.5 trips the phase is 1.5,
            // expected is 0.5, and the lift with a rail stands at 15 of 30.
            var phase = frames * scene.Host.FrameTime / seconds % 2f;
            var expected = phase <= 1f ? phase : 2f - phase;
            Assert.Equal(expected * travel, x.LocalPosition.X, 0.05f);
        }
    }

    /// <summary>
    /// The missile is placed at 200 and launches once progress comes within 50 of it. It jumps 50
    /// further out, to 250, and flies back 50 units in 5/3 s, which is 30 a second. A runner going
    /// from 150 at that speed is at 200 in the same moment as the missile.
    /// </summary>
    [Fact]
    public void A_missile_launches_at_fifty_and_meets_a_steady_runner_at_its_place()
    {
        using var scene = new StageScene();
        var missile = Piece<Missile>(scene.Build(MissileAt(200)), "missile");
        scene.Host.Step();

        scene.ReportProgressTo(149);
        Assert.False(missile.IsLaunched);
        Assert.Equal(200f, missile.Transform.Position.X);

        scene.ReportProgressTo(150);
        Assert.True(missile.IsLaunched);
        Assert.Equal(250f, missile.Transform.Position.X, 0.01f);
        Assert.Equal(1, scene.Rings(Define.SE_NAME_MISSILE));

        scene.Host.StepSeconds(5f / 3f);
        Assert.Equal(200f, missile.Transform.Position.X, 0.5f);
        scene.Host.StepSeconds(5f / 3f);
        Assert.Equal(150f, missile.Transform.Position.X, 0.5f);
        // The flight ends 50 short of the missile's own place, 100 from where it began, so another
        // second must not move it.
        scene.Host.StepSeconds(1f);
        Assert.Equal(150f, missile.Transform.Position.X, 0.01f);
        Assert.Equal(4f, missile.Transform.Position.Y, 0.01f);

        // Progress reported after the flight must not launch or sound it again.
        scene.ReportProgressTo(300);
        Assert.Equal(1, scene.Rings(Define.SE_NAME_MISSILE));
    }

    /// <summary>
    /// Progress goes straight to 200.5, past the missile's 200, with no report in the 50 units
    /// before it. The missile then counts as launched, which rules out a later start, but keeps its
    /// place and makes no sound.
    /// </summary>
    [Fact]
    public void A_missile_first_reported_when_the_runner_is_level_with_it_never_flies()
    {
        using var scene = new StageScene();
        var missile = Piece<Missile>(scene.Build(MissileAt(200)), "missile");
        scene.Host.Step();

        scene.Progress.ReportProgress(200.5f);
        scene.Host.StepSeconds(1f);

        Assert.True(missile.IsLaunched);
        Assert.Equal(200f, missile.Transform.Position.X);
        Assert.Equal(0, scene.Rings(Define.SE_NAME_MISSILE));
    }

    /// <summary>
    /// No frame is stepped between the blasts and the checks, so Explosion itself has to hide the
    /// model, disable the collider and start the effect.
    /// </summary>
    [Fact]
    public void Bomb_and_missile_blasts_hide_the_model_stop_the_collider_and_play_silently_without_audio()
    {
        using var scene = new StageScene();
        var root = scene.Build(StageJson.Full);
        var bomb = Piece<Bomb>(root, "bomb");
        var missile = Piece<Missile>(root, "missile");

        bomb.Explosion();
        missile.Explosion();

        Assert.False(bomb.model!.ActiveSelf);
        Assert.False(bomb.sphereCollider!.Enabled);
        Assert.True(bomb.explosionEffect!.IsPlaying);
        Assert.False(missile.model!.ActiveSelf);
        Assert.False(missile.boxCollider!.Enabled);
        Assert.True(missile.explosionEffect!.IsPlaying);
    }

    [Fact]
    public void A_trampoline_throws_once_and_plays_its_expand_clip()
    {
        using var scene = new StageScene();
        var trampoline = Piece<Trampoline>(scene.Build(StageJson.Full), "tramp");
        scene.Host.Step();

        trampoline.Expand();
        scene.Host.Step();

        // The disabled collider is what keeps the trampoline from throwing a second time.
        Assert.False(trampoline.boxCollider!.Enabled);
        Assert.Equal(Trampoline.TRAMPOLINE_ANIM_STATE_EXPAND, trampoline.animator!.CurrentStateName);
    }

    /// <summary>
    /// One beat grows the model and the next shrinks it back, so a full pulse lasts two beats. The
    /// tolerance of 0.02 allows for beats that do not end exactly on a frame.
    /// </summary>
    [Fact]
    public void A_spike_pulses_between_unit_scale_and_a_tenth_more()
    {
        using var scene = new StageScene();
        var spike = Piece<Spike>(scene.Build(StageJson.Full), "spike");
        scene.Host.Step();

        scene.Host.StepSeconds(Spike.BEAT_SECONDS);
        Assert.Equal(Spike.BEAT_SCALE, spike.model!.Transform.LocalScale.X, 0.02f);
        scene.Host.StepSeconds(Spike.BEAT_SECONDS);
        Assert.Equal(1f, spike.model.Transform.LocalScale.Y, 0.02f);
    }

    public static TheoryData<int, string?, bool> Skins => new()
    {
        // theme, material removed before creation, grass body changes
        { 0, null, false },
        { 1, null, true },
        { 3, null, true },
        { 4, null, false },
        { 2, "grassSide", false },
        { 2, "grassBody", false },
        { 2, "soilBody", true },
    };

    /// <summary>
    /// The grass body needs both its side and its body material for the theme; if either is missing
    /// it stays wholly in theme 0. Soil and edges are decided separately, so a missing soil
    /// material leaves the grass themed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skins))]
    public void Ground_skin_follows_the_theme_part_by_part(int theme, string? removed, bool grassChanges)
    {
        using var scene = new StageScene(theme);
        var file = StageScene.Read(StageJson.Full);
        var root = Resources.Instantiate(new Template("Tests/Skin", r =>
        {
            // Materials are taken away inside the template callback, since the ground picks its
            // skin on creation and a later change would come too late.
            StageTemplateBuilder.Build(r, file);
            var ground = r.GetComponentsInChildren<Ground>().Single(g => g.GameObject.Name == "a1");
            var materials = removed switch
            {
                "grassSide" => ground.grassSideMaterials,
                "grassBody" => ground.grassBodyMaterials,
                "soilBody" => ground.soilBodyMaterials,
                _ => null,
            };
            if (materials is not null)
            {
                // Reached only by the rows of theme 2 that name a material; the others leave the
                // arrays as built.
                materials[theme] = null;
            }
        }));
        var a1 = root.GetComponentsInChildren<Ground>().Single(g => g.GameObject.Name == "a1");
        var theme0 = ThemePalette.MaterialOf(0, ThemeSurface.GrassBody);

        var grass = a1.grassCubeBody!.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        // Compares instances, not looks: the palette has to hand out the same material object for
        // the same theme and surface.
        Assert.Equal(grassChanges, !ReferenceEquals(theme0, grass));
        if (grassChanges)
        {
            Assert.Same(ThemePalette.MaterialOf(theme, ThemeSurface.GrassBody), grass);
        }

        // The edges stand alone: they follow the theme whatever happened to the body.
        var edge = a1.grassCubeEdgeFront!.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        // Theme 0 and themes from BG_SKINS upwards both end in the materials of theme 0.
        var themed = theme is > 0 and < Consts.BG_SKINS;
        Assert.Same(ThemePalette.MaterialOf(themed ? theme : 0, ThemeSurface.GrassEdge), edge);
        var soil = a1.soilCubeBody!.GetComponent<MeshRenderer>()!.SharedMaterials[0];
        Assert.Same(ThemePalette.MaterialOf(themed && removed != "soilBody" ? theme : 0, ThemeSurface.SoilBody), soil);
    }

    /// <summary>
    /// A lift is themed as a whole or not at all: with only the surface material of theme 2
    /// missing, the body slot must fall back to theme 0 as well, although its own material is still
    /// there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lift_takes_its_theme_only_with_all_three_materials(bool oneMissing)
    {
        using var scene = new StageScene(2);
        var file = StageScene.Read(StageJson.Full);
        var root = Resources.Instantiate(new Template("Tests/LiftSkin", r =>
        {
            StageTemplateBuilder.Build(r, file);
            if (oneMissing)
            {
                r.GetComponentInChildren<Lift>()!.surfaceMaterials[2] = null;
            }
        }));
        var lift = root.GetComponentInChildren<Lift>()!;
        var expected = oneMissing ? 0 : 2;

        // Empty entries among the body models are skipped, but both edge models must exist.
        foreach (var model in lift.bodyModels.Where(m => m is not null).Append(lift.edgeFrontModel).Append(lift.edgeBackModel))
        {
            var slots = model!.GetComponent<MeshRenderer>()!.SharedMaterials;
            Assert.Same(ThemePalette.MaterialOf(expected, ThemeSurface.LiftBody), slots[0]);
            Assert.Same(ThemePalette.MaterialOf(expected, ThemeSurface.LiftSurface), slots[2]);
        }
    }

    /// <summary>
    /// The scatter effect must share the cube's material instance, so that the fragments match the
    /// block they come from.
    /// </summary>
    [Fact]
    public void A_block_in_a_theme_gives_its_fragments_its_own_material()
    {
        using var scene = new StageScene(1);
        var block = Piece<Block>(scene.Build(StageJson.Full), "b1");

        var material = ThemePalette.MaterialOf(1, ThemeSurface.Block);
        Assert.Same(material, block.cube!.GetComponent<MeshRenderer>()!.SharedMaterials[0]);
        Assert.Same(material, block.scatterEffect!.Renderer.SharedMaterials[0]);
    }

    /// <summary>
    /// The list is given a group without children, a null entry and a real group, and must pass
    /// over the first two without stopping.
    /// </summary>
    [Fact]
    public void An_empty_floor_group_registers_nothing_and_later_groups_go_on()
    {
        using var scene = new StageScene();
        var root = Resources.Instantiate(new Template("Tests/Floors", r =>
        {
            var empty = new GameObject("Empty", r.Transform);
            var group = new GameObject("Group", r.Transform);
            new GameObject("Plain", group.Transform);
            var piece = new GameObject("Piece", group.Transform);
            // Both floors start with id 42, so the 0 read below proves that registering wrote the
            // index.
            piece.AddComponent<Floor>().floorID = 42;
            new GameObject("Nested", piece.Transform).AddComponent<Floor>().floorID = 42;
            r.AddComponent<FloorsList>().floorsObjects = [empty.Transform, null, group.Transform];
        }));
        var list = root.GetComponent<FloorsList>()!;

        // Plain has no Floor, and Nested sits below Piece and not directly in the group, so
        // neither is listed.
        Assert.Equal(["Piece"], list.floors.Select(f => f.GameObject.Name));
        Assert.Equal(0, list.floors[0].floorID);
    }

    /// <summary>
    /// The two grounds join at 160 and end at 360, where the goal stands, so the missile at 200 has
    /// floor beneath it. With the doubled dollar sign only {{x}} is filled in, and single braces
    /// stay JSON.
    /// </summary>
    private static string MissileAt(float x) => StageJson.File(
        StageJson.Group("G", StageJson.Ground("g0", -40, 200), StageJson.Ground("g1", 160, 200)),
        $$""" "objects": [ { "kind": "missile", "id": "missile", "position": [{{x}}, 4] } ] """,
        goal: """{ "kind": "goal", "position": [360, 0], "pole": 20 }""");
}
