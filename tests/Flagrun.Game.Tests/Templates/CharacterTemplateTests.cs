/*
 * Spawns character models from their templates and checks their components, triggers, meshes,
 * size, shared rig and the poses their animation states give. Each test opens a HeadlessHost and a
 * TemplateScope, and Spawn then instantiates the model. Animation tests run one frame in idle,
 * pull a trigger, step a set number of frames and measure. The helpers at the end turn bone paths
 * into transforms and points, so the assertions compare angles and positions, not clip data.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Runner;
using Flagrun.Game.Templates.Characters;

namespace Flagrun.Game.Tests.Templates;

public sealed class CharacterTemplateTests
{
    private static readonly string[] AllTriggers =
    [
        PlayerObject.PLAYER_ANIM_STATE_IDLE, PlayerObject.PLAYER_ANIM_STATE_RUN, PlayerObject.PLAYER_ANIM_STATE_JUMP,
        PlayerObject.PLAYER_ANIM_STATE_TWIST, PlayerObject.PLAYER_ANIM_STATE_FALL, PlayerObject.PLAYER_ANIM_STATE_DEAD,
        PlayerObject.PLAYER_ANIM_STATE_ENDING_SWING, PlayerObject.PLAYER_ANIM_STATE_GOAL, PlayerObject.PLAYER_ANIM_STATE_WALK,
        PlayerObject.PLAYER_ANIM_STATE_WIN, PlayerObject.PLAYER_ANIM_STATE_POSE,
    ];

    /// <summary>
    /// Makes one theory row per name from both arrays, so a name added to either is covered by the
    /// two theories that read this.
    /// </summary>
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Define.CHARACTER_MODEL_NAMES)
        {
            data.Add(name);
        }

        foreach (var name in Define.SPECIAL_CHARACTER_MODEL_NAMES)
        {
            data.Add(name);
        }

        return data;
    }

    /// <summary>
    /// The pose tests use the default Boy alone. That speaks for another look only while it shares
    /// the same rig and controller, which a separate test compares between Boy and Knight.
    /// </summary>
    private static GameObject Spawn(string name = "Boy") =>
        Resources.Instantiate(string.Format(CharacterTemplates.PATH_FORMAT, name));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryCharacterNameIsATemplateWithAModelBehaviourAndAnAnimatorOfAllElevenTriggers(string name)
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        // Capture starts before the spawn, so messages from building the model and from its first
        // frame both reach the log checked at the end.
        using var log = Log.Capture();
        var model = Spawn(name);
        host.Step();

        Assert.Equal(name, model.Name);
        var playerObject = model.GetComponent<PlayerObject>();
        Assert.NotNull(playerObject);
        var animator = model.GetComponent<Animator>();
        Assert.NotNull(animator);
        // PlayerObject must hold the very animator found on the model, or its triggers would go to
        // a different one than the controller checked below.
        Assert.Same(animator, playerObject.Anim);
        var controller = animator.Controller!;
        Assert.All(AllTriggers, t => Assert.True(controller.HasTrigger(t), $"{name} lacks trigger {t}"));
        // No trigger has been pulled, so idle has to be the state the controller enters by itself.
        Assert.Equal(CharacterAnimations.IDLE, animator.CurrentStateName);

        // Every bone a clip poses is found: a missing one would be warned about and left still.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryPartIsDrawnWithOneMaterialPerSubmesh(string name)
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var model = Spawn(name);
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Count >= 11, $"{name} has {renderers.Count} parts");
        foreach (var r in renderers)
        {
            Assert.NotNull(r.Mesh);
            Assert.True(r.Mesh!.TriangleCount > 0, $"{r.Name} has an empty mesh");
            // The counts must match exactly; with fewer materials than submeshes, some triangles
            // would have no material of their own.
            Assert.Equal(r.Mesh.SubMeshCount, r.MaterialCount);
            Assert.All(r.Materials, m => Assert.NotNull(m));
            for (var s = 0; s < r.Mesh.SubMeshCount; s++)
            {
                Assert.True(r.Mesh.GetSubMesh(s).IndexCount > 0, $"{r.Name} submesh {s} is empty");
            }
        }
    }

    [Fact]
    public void TheFigureIsAboutTwoUnitsTallStandsOnItsOriginAndCarriesThePackBehind()
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var model = Spawn();
        var bounds = Bounds(model);
        // No frame has been stepped, so this measures the model as spawned, before the test plays
        // any clip.
        Assert.InRange(bounds.Max.Y - bounds.Min.Y, 1.8f, 2.1f);
        Assert.InRange(bounds.Min.Y, -0.02f, 0.03f);

        var pack = Bounds(model.Transform.Find("Body")!.Find("JetPack")!.GameObject);
        // The largest z is tested, so the whole pack must lie behind the origin plane, not just
        // its centre.
        Assert.True(pack.Max.Z < 0f, $"the jet pack should be on the back (-z), its front is at {pack.Max.Z}");
        Assert.True(Math.Abs(CharacterRig.NozzleMouth.Y - pack.Min.Y) < 0.05f, "the nozzle mouths are where the jet comes out");
    }

    [Fact]
    public void LooksShareOneRigAndOneControllerButNotTheirColours()
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var boy = Spawn("Boy");
        var knight = Spawn("Knight");
        // The paths leave out the root's own name, so Boy and Knight can give equal lists although
        // their roots are named differently.
        Assert.Equal(BonePaths(boy), BonePaths(knight));
        Assert.Same(boy.GetComponent<Animator>()!.Controller, knight.GetComponent<Animator>()!.Controller);

        var boyArm = boy.Transform.Find("Body")!.Find("ArmL")!.GetComponent<MeshRenderer>()!;
        var knightArm = knight.Transform.Find("Body")!.Find("ArmL")!.GetComponent<MeshRenderer>()!;
        Assert.Same(boyArm.Mesh, knightArm.Mesh);
        Assert.NotEqual(boyArm.SharedMaterial!.Color, knightArm.SharedMaterial!.Color);
        // Only the number of distinct look names is compared: a look listed twice counts once,
        // while a name present in both arrays is counted twice on the expected side.
        Assert.Equal(Define.CHARACTER_MODEL_NAMES.Length + Define.SPECIAL_CHARACTER_MODEL_NAMES.Length, CharacterLooks.All.Select(l => l.Name).Distinct().Count());
    }

    [Fact]
    public void TheRunCycleSwingsTheLegsOppositeWaysHalfAStrideApart()
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        using var templates = new TemplateScope();
        var model = Spawn();
        var playerObject = model.GetComponent<PlayerObject>()!;
        host.Step();
        playerObject.Run();
        // 30 frames of 0.01 s give the run 0.3 s to take over from idle before the first sample.
        host.Step(30);
        Assert.Equal(CharacterAnimations.RUN, model.GetComponent<Animator>()!.CurrentStateName);

        var leg = model.Transform.Find("Body")!.Find("LegL")!;
        var first = leg.LocalRotation;
        // The sign tells which foot leads: positive means the left one is further along +z.
        var firstFoot = Foot(model, "L").Z - Foot(model, "R").Z;
        // Converts half a cycle into whole frames: a cycle of 0.6 s would give 0.3 / 0.01 = 30.
        // Rounding keeps a quotient such as 29.999 from being cut to 29.
        host.Step((int)MathF.Round(CharacterAnimations.RUN_CYCLE / 2f / 0.01f));
        var second = leg.LocalRotation;
        var secondFoot = Foot(model, "L").Z - Foot(model, "R").Z;

        Assert.True(AngleBetween(first, second) > 40f, $"the left leg turned only {AngleBetween(first, second)}° in half a stride");
        // Both parts are needed: 0.3 then -0.3 passes with a change of 0.6, while 0.01 then -0.01
        // changes sign but is no stride.
        Assert.True(MathF.Sign(firstFoot) != MathF.Sign(secondFoot) && MathF.Abs(firstFoot - secondFoot) > 0.4f, $"feet should trade places: {firstFoot} then {secondFoot}");
    }

    /// <summary>
    /// Each row holds a trigger, the path of a bone its clip should move, and the least turn in
    /// degrees. Idle has no row because its pose is the baseline the turn is measured from.
    /// </summary>
    public static TheoryData<string, string, float> PosedBones => new()
    {
        { CharacterAnimations.RUN, CharacterRig.LEG_L, 25f },
        { CharacterAnimations.JUMP, CharacterRig.SHIN_L, 60f },
        { CharacterAnimations.TWIST, CharacterRig.ARM_R, 70f },
        { CharacterAnimations.FALL, CharacterRig.ARM_L, 100f },
        { CharacterAnimations.DEAD, CharacterRig.BODY, 15f },
        { CharacterAnimations.ENDING_SWING, CharacterRig.ARM_L, 120f },
        { CharacterAnimations.GOAL, CharacterRig.ARM_R, 120f },
        { CharacterAnimations.WALK, CharacterRig.LEG_R, 10f },
        { CharacterAnimations.WIN, CharacterRig.ARM_L, 110f },
        { CharacterAnimations.POSE, CharacterRig.ARM_R, 120f },
    };

    [Theory]
    [MemberData(nameof(PosedBones))]
    public void EachTriggerReachesItsStateAndPosesTheLimbs(string trigger, string bone, float minDegrees)
    {
        using var host = new HeadlessHost(frameTime: 0.01f);
        using var templates = new TemplateScope();
        var model = Spawn();
        var animator = model.GetComponent<Animator>()!;
        host.Step();
        // Local rotation leaves out any turn of the parent bones, so only the bone's own movement
        // counts.
        var rest = Bone(model, bone).LocalRotation;
        var turned = 0f;
        model.GetComponent<PlayerObject>()!.PullAnimTrigger(trigger);
        for (var i = 0; i < 80; i++)
        {
            host.Step();
            // Keeps the largest turn over the 80 frames (0.8 s), because a swinging limb may be
            // back near its rest pose on the last one.
            turned = MathF.Max(turned, AngleBetween(rest, Bone(model, bone).LocalRotation));
        }

        // The trigger and its state share one name, and the state must still be current after 0.8
        // s, so a clip that falls back to idle sooner fails.
        Assert.Equal(trigger, animator.CurrentStateName);
        Assert.True(turned >= minDegrees, $"{trigger} turned {bone} only {turned}° from the idle pose");
    }

    public static TheoryData<string> ArmsUp => new() { CharacterAnimations.GOAL, CharacterAnimations.WIN, CharacterAnimations.FALL };

    [Theory]
    [MemberData(nameof(ArmsUp))]
    public void ArmsRaisedOverheadPutBothHandsAboveTheHead(string trigger)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        using var templates = new TemplateScope();
        var model = Spawn();
        host.Step();
        model.GetComponent<PlayerObject>()!.PullAnimTrigger(trigger);
        host.Step(40);
        // This is the origin of the head bone, where head meets neck; the 0.2 margin asks for
        // hands clearly above that joint.
        var neck = Bone(model, CharacterRig.HEAD).Position.Y;
        Assert.True(Hand(model, "L").Y > neck + 0.2f && Hand(model, "R").Y > neck + 0.2f, $"{trigger}: hands at {Hand(model, "L").Y} and {Hand(model, "R").Y}, neck at {neck}");
    }

    [Fact]
    public void HangingFromThePoleHoldsBothHandsUpInFront()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        using var templates = new TemplateScope();
        var model = Spawn();
        host.Step();
        model.GetComponent<PlayerObject>()!.EndingSwing();
        host.Step(40);
        // Only y and z are compared below, so the left shoulder can serve as the reference for
        // both hands.
        var shoulder = Bone(model, CharacterRig.ARM_L).Position;
        foreach (var side in (string[])["L", "R"])
        {
            var hand = Hand(model, side);
            Assert.True(hand.Z > shoulder.Z + 0.1f && hand.Y > shoulder.Y, $"hand {side} at {hand}, shoulder at {shoulder}");
        }
    }

    [Fact]
    public void TwistingHoldsTheArmsStraightOutToTheSides()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        using var templates = new TemplateScope();
        var model = Spawn();
        host.Step();
        model.GetComponent<PlayerObject>()!.PullAnimTrigger(CharacterAnimations.TWIST);
        host.Step(30);
        // The left side is -x and the right side +x, so crossed or swapped arms fail as well as
        // lowered ones.
        Assert.True(Hand(model, "L").X < -0.7f && Hand(model, "R").X > 0.7f, $"hands at {Hand(model, "L")} and {Hand(model, "R")}");
    }

    [Fact]
    public void DeadHidesTheModelAndRegisteringAgainChangesNothing()
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        // The other tests spawn with just the scope open, so this call comes on top of templates
        // that are already there.
        CharacterTemplates.Register();
        var model = Spawn();
        host.Step();
        model.GetComponent<PlayerObject>()!.Dead();
        // Checked without another step: Dead has to switch the object off during the call itself.
        Assert.False(model.ActiveSelf);
        Assert.True(Resources.Exists("Prefabs/Characters/Boy"));
    }

    /// <summary>
    /// Goes down one level per path part, so "Body/ArmL/ForearmL" takes three Find calls. A
    /// misspelt part in the middle ends in a null reference at the next Find, not in a readable
    /// assertion.
    /// </summary>
    private static Transform Bone(GameObject model, string path)
    {
        var t = model.Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part)!;
        }

        return t;
    }

    /// <summary>
    /// Takes the point 0.24 below the forearm's origin in the forearm's own space, so it follows
    /// every joint above it. It must be kept in step with the arm's length.
    /// </summary>
    private static Vector3 Hand(GameObject model, string side) =>
        Bone(model, $"Body/Arm{side}/Forearm{side}").TransformPoint(new Vector3(0f, -0.24f, 0f));

    private static Vector3 Foot(GameObject model, string side) =>
        Bone(model, $"Body/Leg{side}/Shin{side}").TransformPoint(new Vector3(0f, -0.33f, 0.05f));

    /// <summary>
    /// Gives the smallest turn between two rotations, from 0 to 180 degrees. For a quarter turn the
    /// dot product is about 0.707, its arc cosine 45 degrees, and doubling gives 90.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The absolute value is needed because q and -q are the same rotation; the cap at 1 keeps
        // a rounding excess from making Acos return NaN.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>
    /// Lists paths depth first with parents before children, such as Body, Body/ArmL,
    /// Body/ArmL/ForearmL. Comparing two lists therefore checks names, nesting and sibling order at
    /// once.
    /// </summary>
    private static List<string> BonePaths(GameObject model)
    {
        var paths = new List<string>();
        Walk(model.Transform, "");
        return paths;

        void Walk(Transform t, string prefix)
        {
            foreach (var child in t.Children)
            {
                var path = prefix + child.GameObject.Name;
                paths.Add(path);
                Walk(child, path + "/");
            }
        }
    }

    private static Flagrun.Engine.Bounds Bounds(GameObject root)
    {
        // Starting from an inside-out infinite box lets the first renderer set both corners; with
        // no renderer the box stays inverted.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            min = Vector3.Min(min, r.Bounds.Min);
            max = Vector3.Max(max, r.Bounds.Max);
        }

        return Flagrun.Engine.Bounds.FromMinMax(min, max);
    }
}
