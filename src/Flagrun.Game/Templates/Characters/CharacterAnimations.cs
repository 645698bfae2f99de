using System.Numerics;
using Flagrun.Engine.Rendering;
using static Flagrun.Game.Templates.Characters.CharacterRig;

namespace Flagrun.Game.Templates.Characters;

/// <summary>
/// The procedural clips of the character rig and the controller that plays them on triggers. Angles are
/// degrees on top of the rest pose (standing, arms down, facing +z): about x, positive swings a hanging
/// limb backwards and tips the body forwards; about z, positive raises the right arm outwards and negative
/// the left one.
/// </summary>
public static class CharacterAnimations
{
    // Trigger and state names: the contract between the character templates and the runner's model behaviour.
    public const string IDLE = "Idle";
    public const string RUN = "Run";
    public const string JUMP = "Jump";
    public const string TWIST = "Twist";
    public const string FALL = "Fall";
    public const string DEAD = "Dead";
    public const string ENDING_SWING = "EndingSwing";
    public const string GOAL = "Goal";
    public const string WALK = "Walk";
    public const string WIN = "Win";
    public const string POSE = "Pose";

    public static readonly string[] Triggers = [IDLE, RUN, JUMP, TWIST, FALL, DEAD, ENDING_SWING, GOAL, WALK, WIN, POSE];

    // Clip lengths in seconds. At 30 units/s a 0.36 s stride covers about 11 units: quick, springy steps.
    public const float RUN_CYCLE = 0.36f;
    public const float WALK_CYCLE = 0.8f;
    public const float IDLE_CYCLE = 2.4f;
    public const float JUMP_TUCK = 0.3f;
    public const float TWIST_CYCLE = 0.5f;
    public const float FALL_CYCLE = 0.5f;
    public const float SWING_CYCLE = 0.9f;
    public const float GOAL_RAISE = 0.35f;
    public const float WIN_HOP = 0.6f;
    public const float POSE_STRIKE = 0.4f;
    public const float DEAD_FLOP = 0.25f;

    // Blend times between states, in seconds: short on the run so landings snap, longer for the calm ones.
    public const float CROSSFADE_QUICK = 0.06f;
    public const float CROSSFADE_CALM = 0.2f;

    private static AnimatorController? _controller;

    /// <summary>Made once and shared by every character model.</summary>
    public static AnimatorController Controller => _controller ??= MakeController();

    public static AnimationClip Idle() =>
        new AnimationClip(IDLE, IDLE_CYCLE, loop: true)
            .Move(BODY, p => new Vector3(0f, 0.012f * Wave(p), 0f))
            .Rotate(HEAD, p => new Vector3(2f * Wave(p + 0.25f), 0f, 0f))
            .Rotate(ARM_L, p => new Vector3(0f, 0f, -5f - (3f * Wave(p))))
            .Rotate(ARM_R, p => new Vector3(0f, 0f, 5f + (3f * Wave(p))))
            .Rotate(FOREARM_L, _ => new Vector3(-10f, 0f, 0f))
            .Rotate(FOREARM_R, _ => new Vector3(-10f, 0f, 0f));

    public static AnimationClip Run()
    {
        return new AnimationClip(RUN, RUN_CYCLE, loop: true)
            .Move(BODY, p => new Vector3(0f, 0.05f + (0.05f * MathF.Cos(2f * MathF.Tau * p)), 0f))
            .Rotate(BODY, p => new Vector3(14f, 8f * Wave(p), 0f))
            .Rotate(HEAD, p => new Vector3(-8f, -6f * Wave(p), 0f))
            .Rotate(LEG_L, p => new Vector3(-48f * Wave(p), 0f, 0f))
            .Rotate(LEG_R, p => new Vector3(48f * Wave(p), 0f, 0f))
            .Rotate(SHIN_L, p => new Vector3(12f + (78f * Recovery(p)), 0f, 0f))
            .Rotate(SHIN_R, p => new Vector3(12f + (78f * Recovery(p + 0.5f)), 0f, 0f))
            .Rotate(ARM_L, p => new Vector3(55f * Wave(p), 0f, -10f))
            .Rotate(ARM_R, p => new Vector3(-55f * Wave(p), 0f, 10f))
            .Rotate(FOREARM_L, p => new Vector3(-80f - (15f * Wave(p)), 0f, 0f))
            .Rotate(FOREARM_R, p => new Vector3(-80f + (15f * Wave(p)), 0f, 0f))
            .Rotate(JET_PACK, p => new Vector3(4f * MathF.Sin(2f * MathF.Tau * p), 0f, 0f));

        // How far a shin folds back: most while its leg swings forward under the body.
        static float Recovery(float p)
        {
            var c = MathF.Cos(MathF.Tau * p);
            return c > 0 ? c : 0f;
        }
    }

    /// <summary>The take-off tuck: knees up, arms thrown back and out as the jet fires.</summary>
    public static AnimationClip Jump() =>
        new AnimationClip(JUMP, JUMP_TUCK)
            .RotateKeys(BODY, (0f, new(10f, 0, 0)), (0.4f, new(-6f, 0, 0)), (1f, new(-4f, 0, 0)))
            .RotateKeys(HEAD, (0f, Vector3.Zero), (1f, new(-12f, 0, 0)))
            .RotateKeys(LEG_L, (0f, new(-20f, 0, 0)), (0.5f, new(-75f, 0, 0)), (1f, new(-65f, 0, 0)))
            .RotateKeys(LEG_R, (0f, new(10f, 0, 0)), (0.5f, new(-45f, 0, 0)), (1f, new(-35f, 0, 0)))
            .RotateKeys(SHIN_L, (0f, new(30f, 0, 0)), (0.5f, new(110f, 0, 0)), (1f, new(100f, 0, 0)))
            .RotateKeys(SHIN_R, (0f, new(30f, 0, 0)), (0.5f, new(95f, 0, 0)), (1f, new(90f, 0, 0)))
            .RotateKeys(ARM_L, (0f, new(20f, 0, -10f)), (0.5f, new(40f, 0, -45f)), (1f, new(35f, 0, -40f)))
            .RotateKeys(ARM_R, (0f, new(20f, 0, 10f)), (0.5f, new(40f, 0, 45f)), (1f, new(35f, 0, 40f)))
            .RotateKeys(FOREARM_L, (0f, new(-60f, 0, 0)), (1f, new(-25f, 0, 0)))
            .RotateKeys(FOREARM_R, (0f, new(-60f, 0, 0)), (1f, new(-25f, 0, 0)));

    /// <summary>The double jump's spin: arms straight out, legs drawn together.</summary>
    public static AnimationClip Twist() =>
        new AnimationClip(TWIST, TWIST_CYCLE, loop: true)
            .Rotate(BODY, p => new Vector3(-4f, 0f, 4f * Wave(p)))
            .Rotate(HEAD, _ => new Vector3(-10f, 0f, 0f))
            .Rotate(ARM_L, p => new Vector3(0f, 0f, -88f + (6f * Wave(p))))
            .Rotate(ARM_R, p => new Vector3(0f, 0f, 88f - (6f * Wave(p))))
            .Rotate(FOREARM_L, _ => new Vector3(0f, 0f, -4f))
            .Rotate(FOREARM_R, _ => new Vector3(0f, 0f, 4f))
            .Rotate(LEG_L, p => new Vector3(-25f + (8f * Wave(p)), 0f, 4f))
            .Rotate(LEG_R, p => new Vector3(-15f - (8f * Wave(p)), 0f, -4f))
            .Rotate(SHIN_L, _ => new Vector3(45f, 0f, 0f))
            .Rotate(SHIN_R, _ => new Vector3(35f, 0f, 0f));

    /// <summary>Dropping without fuel: arms up and flapping, legs paddling.</summary>
    public static AnimationClip Fall() =>
        new AnimationClip(FALL, FALL_CYCLE, loop: true)
            .Rotate(BODY, _ => new Vector3(-8f, 0f, 0f))
            .Rotate(HEAD, _ => new Vector3(12f, 0f, 0f))
            .Rotate(ARM_L, p => new Vector3(-10f, 0f, -135f + (18f * Wave(p))))
            .Rotate(ARM_R, p => new Vector3(-10f, 0f, 135f - (18f * Wave(p))))
            .Rotate(FOREARM_L, p => new Vector3(-20f + (10f * Wave(p)), 0f, 0f))
            .Rotate(FOREARM_R, p => new Vector3(-20f - (10f * Wave(p)), 0f, 0f))
            .Rotate(LEG_L, p => new Vector3(-20f + (22f * Wave(p)), 0f, 0f))
            .Rotate(LEG_R, p => new Vector3(-20f - (22f * Wave(p)), 0f, 0f))
            .Rotate(SHIN_L, p => new Vector3(35f + (15f * Wave(p)), 0f, 0f))
            .Rotate(SHIN_R, p => new Vector3(35f - (15f * Wave(p)), 0f, 0f));

    /// <summary>A short flop; the model is hidden at death, so this only shows when a model is kept visible.</summary>
    public static AnimationClip Dead() =>
        new AnimationClip(DEAD, DEAD_FLOP)
            .RotateKeys(BODY, (0f, Vector3.Zero), (1f, new(-25f, 0, 0)))
            .RotateKeys(HEAD, (0f, Vector3.Zero), (1f, new(-20f, 0, 10f)))
            .RotateKeys(ARM_L, (0f, Vector3.Zero), (1f, new(-20f, 0, -110f)))
            .RotateKeys(ARM_R, (0f, Vector3.Zero), (1f, new(-20f, 0, 110f)))
            .RotateKeys(LEG_L, (0f, Vector3.Zero), (1f, new(-35f, 0, -15f)))
            .RotateKeys(LEG_R, (0f, Vector3.Zero), (1f, new(-10f, 0, 15f)));

    /// <summary>Hanging from the goal pole in front, both hands on it, legs swinging under the body.</summary>
    public static AnimationClip EndingSwing() =>
        new AnimationClip(ENDING_SWING, SWING_CYCLE, loop: true)
            .Move(BODY, p => new Vector3(0f, 0.02f * Wave(p), -0.08f))
            .Rotate(BODY, p => new Vector3(-6f + (12f * Wave(p)), 0f, 0f))
            .Rotate(HEAD, p => new Vector3(-10f - (6f * Wave(p)), 0f, 0f))
            .Rotate(ARM_L, p => new Vector3(-150f - (10f * Wave(p)), 0f, 12f))
            .Rotate(ARM_R, p => new Vector3(-150f - (10f * Wave(p)), 0f, -12f))
            .Rotate(FOREARM_L, _ => new Vector3(-15f, 0f, 0f))
            .Rotate(FOREARM_R, _ => new Vector3(-15f, 0f, 0f))
            .Rotate(LEG_L, p => new Vector3(-30f * Wave(p), 0f, -4f))
            .Rotate(LEG_R, p => new Vector3((-30f * Wave(p)) + 8f, 0f, 4f))
            .Rotate(SHIN_L, p => new Vector3(20f + (20f * Wave(p + 0.25f)), 0f, 0f))
            .Rotate(SHIN_R, p => new Vector3(25f + (20f * Wave(p + 0.25f)), 0f, 0f));

    /// <summary>Landing at the goal: both arms thrown up in a V and held.</summary>
    public static AnimationClip Goal() =>
        new AnimationClip(GOAL, GOAL_RAISE)
            .MoveKeys(BODY, (0f, new(0, -0.08f, 0)), (0.5f, new(0, 0.04f, 0)), (1f, Vector3.Zero))
            .RotateKeys(BODY, (0f, new(10f, 0, 0)), (1f, new(-6f, 0, 0)))
            .RotateKeys(HEAD, (0f, Vector3.Zero), (1f, new(-14f, 0, 0)))
            .RotateKeys(ARM_L, (0f, new(0, 0, -10f)), (0.6f, new(-10f, 0, -160f)), (1f, new(-8f, 0, -150f)))
            .RotateKeys(ARM_R, (0f, new(0, 0, 10f)), (0.6f, new(-10f, 0, 160f)), (1f, new(-8f, 0, 150f)))
            .RotateKeys(FOREARM_L, (0f, new(-30f, 0, 0)), (1f, new(0, 0, -10f)))
            .RotateKeys(FOREARM_R, (0f, new(-30f, 0, 0)), (1f, new(0, 0, 10f)))
            .RotateKeys(LEG_L, (0f, new(-20f, 0, 0)), (1f, new(0, 0, -8f)))
            .RotateKeys(LEG_R, (0f, new(-10f, 0, 0)), (1f, new(0, 0, 8f)))
            .RotateKeys(SHIN_L, (0f, new(40f, 0, 0)), (1f, Vector3.Zero))
            .RotateKeys(SHIN_R, (0f, new(30f, 0, 0)), (1f, Vector3.Zero));

    public static AnimationClip Walk() =>
        new AnimationClip(WALK, WALK_CYCLE, loop: true)
            .Move(BODY, p => new Vector3(0f, 0.025f * MathF.Cos(2f * MathF.Tau * p), 0f))
            .Rotate(BODY, p => new Vector3(3f, 5f * Wave(p), 0f))
            .Rotate(LEG_L, p => new Vector3(-28f * Wave(p), 0f, 0f))
            .Rotate(LEG_R, p => new Vector3(28f * Wave(p), 0f, 0f))
            .Rotate(SHIN_L, p => new Vector3(8f + (35f * MathF.Max(0f, MathF.Cos(MathF.Tau * p))), 0f, 0f))
            .Rotate(SHIN_R, p => new Vector3(8f + (35f * MathF.Max(0f, -MathF.Cos(MathF.Tau * p))), 0f, 0f))
            .Rotate(ARM_L, p => new Vector3(25f * Wave(p), 0f, -6f))
            .Rotate(ARM_R, p => new Vector3(-25f * Wave(p), 0f, 6f))
            .Rotate(FOREARM_L, _ => new Vector3(-20f, 0f, 0f))
            .Rotate(FOREARM_R, _ => new Vector3(-20f, 0f, 0f));

    /// <summary>A jumping cheer: a hop each cycle, arms waving overhead, knees giving at each landing.</summary>
    public static AnimationClip Win()
    {
        return new AnimationClip(WIN, WIN_HOP, loop: true)
            .Move(BODY, p => new Vector3(0f, (0.35f * Hop(p)) - (0.1f * Squat(p)), 0f))
            .Rotate(BODY, p => new Vector3(6f * Squat(p), 0f, 0f))
            .Rotate(HEAD, p => new Vector3(-10f * Hop(p), 0f, 0f))
            .Rotate(ARM_L, p => new Vector3(-5f, 0f, -150f + (25f * Wave(p * 2f))))
            .Rotate(ARM_R, p => new Vector3(-5f, 0f, 150f + (25f * Wave(p * 2f))))
            .Rotate(FOREARM_L, p => new Vector3(0f, 0f, -15f * Wave(p * 2f)))
            .Rotate(FOREARM_R, p => new Vector3(0f, 0f, -15f * Wave(p * 2f)))
            .Rotate(LEG_L, p => new Vector3(-40f * Squat(p) - (15f * Hop(p)), 0f, -4f))
            .Rotate(LEG_R, p => new Vector3(-40f * Squat(p) - (15f * Hop(p)), 0f, 4f))
            .Rotate(SHIN_L, p => new Vector3((70f * Squat(p)) + (35f * Hop(p)), 0f, 0f))
            .Rotate(SHIN_R, p => new Vector3((70f * Squat(p)) + (35f * Hop(p)), 0f, 0f));

        // Airborne for the middle of the cycle, crouched around its ends.
        static float Hop(float p) => MathF.Sin(MathF.PI * Math.Clamp((p - 0.2f) / 0.6f, 0f, 1f));

        static float Squat(float p) => 1f - MathF.Min(1f, Hop(p) * 4f);
    }

    /// <summary>The victory pose: a fist up, the other hand on the hip, feet apart, a cheeky head tilt.</summary>
    public static AnimationClip Pose() =>
        new AnimationClip(POSE, POSE_STRIKE)
            .RotateKeys(BODY, (0f, Vector3.Zero), (0.6f, new(-6f, 18f, -4f)), (1f, new(-4f, 15f, -3f)))
            .RotateKeys(HEAD, (0f, Vector3.Zero), (1f, new(-8f, -10f, 10f)))
            .RotateKeys(ARM_R, (0f, new(0, 0, 10f)), (0.6f, new(-20f, 0, 165f)), (1f, new(-15f, 0, 155f)))
            .RotateKeys(FOREARM_R, (0f, Vector3.Zero), (1f, new(0, 0, 25f)))
            .RotateKeys(ARM_L, (0f, new(0, 0, -10f)), (1f, new(10f, 0, -48f)))
            .RotateKeys(FOREARM_L, (0f, Vector3.Zero), (1f, new(-20f, 0, 105f)))
            .RotateKeys(LEG_L, (0f, Vector3.Zero), (1f, new(0, 0, -14f)))
            .RotateKeys(LEG_R, (0f, Vector3.Zero), (1f, new(0, 0, 12f)));

    /// <summary>The eleven states, one per trigger, each reachable from any state.</summary>
    private static AnimatorController MakeController()
    {
        var controller = new AnimatorController("Character");
        controller.AddTriggers(Triggers);
        controller.AddState(IDLE, Idle())
            .AddState(RUN, Run())
            .AddState(JUMP, Jump())
            .AddState(TWIST, Twist())
            .AddState(FALL, Fall())
            .AddState(DEAD, Dead())
            .AddState(ENDING_SWING, EndingSwing())
            .AddState(GOAL, Goal())
            .AddState(WALK, Walk())
            .AddState(WIN, Win())
            .AddState(POSE, Pose());
        foreach (var trigger in Triggers)
        {
            var calm = trigger is IDLE or WALK or POSE or ENDING_SWING;
            controller.AddAnyStateTransition(trigger, trigger, calm ? CROSSFADE_CALM : CROSSFADE_QUICK);
        }

        return controller;
    }

    /// <summary>A sine of the phase, one full swing per cycle.</summary>
    private static float Wave(float p) => MathF.Sin(MathF.Tau * p);
}
