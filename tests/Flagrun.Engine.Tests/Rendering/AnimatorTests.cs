/*
 * Checks how an Animator moves between the states of its controller and poses the bones below its
 * object, with a headless host stepping fixed frames. The constructor builds a small model and
 * gives it the controller most tests share; a test sets triggers, steps, then reads the state
 * name, the trigger flags and the bones' local transforms. Clip values are offsets from the rest
 * pose, so expected numbers combine the two. The last tests need no frames: they check that faulty
 * controllers and clips throw while being built.
 */
using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Engine.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Handed to the host as its frame time, so a step count converts directly to seconds: 3 steps
    /// are 0.06 s.
    /// </summary>
    private const float Frame = 0.02f;

    private readonly HeadlessHost _host = new(frameTime: Frame);
    private readonly Transform _leg;
    private readonly Transform _head;

    /// <summary>
    /// The bones' names and nesting must match the clip paths, which start below the animator's
    /// object: "LegL" and "Body/Head". The rest pose, head 1 up and leg rolled 10°, is set before
    /// the controller is assigned, and later expected values are measured from it.
    /// </summary>
    public AnimatorTests()
    {
        var model = new GameObject("Boy");
        _leg = new GameObject("LegL", model.Transform).Transform;
        var body = new GameObject("Body", model.Transform).Transform;
        _head = new GameObject("Head", body).Transform;
        _head.LocalPosition = new Vector3(0, 1, 0);
        _leg.LocalEulerAngles = new Vector3(0, 0, 10);
        Animator = model.AddComponent<Animator>();
        Animator.Controller = Controller();
    }

    private Animator Animator { get; }

    public void Dispose() => _host.Dispose();

    /// <summary>Idle (rest), Run (leg swing, loops), Jump (head up, one-shot, then Fall by exit time), Fall.</summary>
    private static AnimatorController Controller() => new AnimatorController("runner")
        .AddTriggers("Idle", "Run", "Jump", "Fall")
        .AddState("Idle", null)
        .AddState("Run", new AnimationClip("Run", 0.4f, loop: true).Rotate("LegL", p => new Vector3(90f * p, 0, 0)))
        .AddState("Jump", new AnimationClip("Jump", 0.2f).Move("Body/Head", p => new Vector3(0, p, 0)))
        .AddState("Fall", new AnimationClip("Fall", 1f, loop: true).Move("Body/Head", _ => new Vector3(0, -1, 0)))
        .AddAnyStateTransition("Idle", "Idle", crossfade: 0f)
        .AddAnyStateTransition("Run", "Run", crossfade: 0f)
        .AddAnyStateTransition("Jump", "Jump", crossfade: 0f)
        .AddAnyStateTransition("Fall", "Fall", crossfade: 0.1f)
        .AddTransition("Jump", "Fall", trigger: null, crossfade: 0f, exitTime: 1f);

    [Fact]
    public void A_trigger_moves_to_its_state_on_the_next_frame_and_is_consumed()
    {
        Assert.Equal("Idle", Animator.CurrentStateName);

        // SetTrigger only raises the flag. The transition is taken, and the flag lowered, during
        // the next step.
        Animator.SetTrigger("Run");
        Assert.True(Animator.GetTrigger("Run"));
        _host.Step();

        Assert.Equal("Run", Animator.CurrentStateName);
        Assert.False(Animator.GetTrigger("Run"));
    }

    [Fact]
    public void A_reset_trigger_does_nothing()
    {
        // Set and reset fall between two frames, so the animator never sees the flag raised when
        // it steps.
        Animator.SetTrigger("Jump");
        Animator.ResetTrigger("Jump");
        _host.Step(3);

        Assert.Equal("Idle", Animator.CurrentStateName);
        Assert.False(Animator.GetTrigger("Jump"));
    }

    [Fact]
    public void A_trigger_for_the_state_already_playing_stays_set()
    {
        Animator.SetTrigger("Run");
        _host.Step();
        // The any-state transition to Run is not taken while Run is playing, so nothing consumes
        // this second trigger. StateTime runs on, and the three further frames alone add 0.06 s,
        // above the 0.05 s limit.
        Animator.SetTrigger("Run");
        _host.Step(3);

        Assert.Equal("Run", Animator.CurrentStateName);
        Assert.True(Animator.GetTrigger("Run"));
        Assert.True(Animator.StateTime > 2.5f * Frame, "the run was not restarted");
    }

    [Fact]
    public void An_unknown_trigger_is_reported_and_ignored()
    {
        using var log = Log.Capture();

        Animator.SetTrigger("Dance");
        _host.Step();

        // A misspelt trigger name does not throw: it is logged with the object's name, and reading
        // it back gives false.
        Assert.Contains("Animator on 'Boy' has no trigger 'Dance'.", log.Messages);
        Assert.False(Animator.GetTrigger("Dance"));
        Assert.Equal("Idle", Animator.CurrentStateName);
    }

    [Fact]
    public void A_one_shot_moves_on_at_its_exit_time()
    {
        Animator.SetTrigger("Jump");
        _host.Step();
        Assert.Equal("Jump", Animator.CurrentStateName);

        // Jump lasts 0.2 s and lifts the head by its progress, so half way the head is near 1 +
        // 0.5 = 1.5. The range leaves room for the frame that entered the state, which would make
        // it 1.6.
        _host.StepSeconds(0.1f);
        Assert.Equal("Jump", Animator.CurrentStateName);
        Assert.InRange(_head.LocalPosition.Y, 1.4f, 1.7f);

        // At least 0.22 s have now passed, beyond exit time 1 (the full 0.2 s), so Fall follows
        // without any trigger.
        _host.StepSeconds(0.12f);
        Assert.Equal("Fall", Animator.CurrentStateName);
    }

    [Fact]
    public void Clips_pose_bones_relative_to_their_rest_and_idle_returns_them()
    {
        Animator.SetTrigger("Run");
        _host.Step();
        _host.StepSeconds(0.2f);

        // Half a cycle: 45° about x on top of the 10° rest roll.
        var expected = Quaternion.Normalize(EulerAngles.ToQuaternion(new Vector3(0, 0, 10)) * EulerAngles.ToQuaternion(new Vector3(45, 0, 0)));
        // The rest rotation is the left factor, so the swing acts in the bone's own rested axes;
        // swapping the two gives another pose. The dot product is the cosine of half the angle
        // between them, so 0.999 allows about 5°. One extra frame of the run is 0.02 / 0.4 * 90 =
        // 4.5°, which still fits.
        Assert.True(Quaternion.Dot(expected, _leg.LocalRotation) > 0.999f, $"leg at {_leg.LocalEulerAngles}");
        Assert.Equal(new Vector3(0, 1, 0), _head.LocalPosition);

        // Idle has no clip of its own, yet entering it must put the leg back to its rest roll, and
        // with crossfade 0 within a single frame.
        Animator.SetTrigger("Idle");
        _host.Step();
        Assert.Equal(10f, _leg.LocalEulerAngles.Z, 3);
        Assert.Equal(0f, _leg.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void A_crossfade_blends_from_the_pose_of_the_moment()
    {
        Animator.SetTrigger("Fall");
        _host.Step();
        Assert.True(Animator.IsInTransition);

        // Fall holds the head 1 lower; 0.1 s of crossfade, three frames (0.06 s) in: 60 % of the way.
        _host.Step(2);
        // The head goes from its rest height 1 to 1 - 1 = 0, so 60 % of the way leaves 0.4.
        Assert.Equal(0.4f, _head.LocalPosition.Y, 3);

        _host.StepSeconds(0.1f);
        Assert.False(Animator.IsInTransition);
        Assert.Equal(0f, _head.LocalPosition.Y, 4);
    }

    [Fact]
    public void Reactivating_the_model_starts_afresh()
    {
        Animator.SetTrigger("Run");
        _host.Step();
        // Jump is left pending when the model is switched off, so both a running state and an
        // unconsumed trigger have to be cleared.
        Animator.SetTrigger("Jump");

        Animator.GameObject.SetActive(false);
        _host.Step();
        Animator.GameObject.SetActive(true);

        // No step runs after SetActive(true), so the reset must be complete by the time that call
        // returns.
        Assert.Equal("Idle", Animator.CurrentStateName);
        Assert.False(Animator.GetTrigger("Jump"));
    }

    [Fact]
    public void A_trampoline_expands_once_on_its_trigger()
    {
        var trampoline = new GameObject("Trampoline");
        var spring = new GameObject("Spring", trampoline.Transform).Transform;
        var animator = trampoline.AddComponent<Animator>();
        // Key times are fractions of the clip's 0.3 s, so the spring is at its tallest after 0.15
        // s. No transition leads out of Expand.
        animator.Controller = new AnimatorController("trampoline")
            .AddTriggers("Expand")
            .AddState("Idle", null)
            .AddState("Expand", new AnimationClip("Expand", 0.3f).ScaleKeys("Spring", (0f, Vector3.One), (0.5f, new Vector3(1, 2, 1)), (1f, Vector3.One)))
            .AddTransition("Idle", "Expand", "Expand", crossfade: 0f);

        _host.Step(5);
        Assert.Equal(Vector3.One, spring.LocalScale);

        animator.SetTrigger("Expand");
        _host.Step();
        _host.StepSeconds(0.15f);
        // The sample may fall slightly past the peak, when the spring is already shrinking, so the
        // range opens downwards from 2.
        Assert.InRange(spring.LocalScale.Y, 1.8f, 2f);

        _host.StepSeconds(0.5f);
        // With no way out, the finished one-shot stays the current state and holds its last key,
        // scale 1.
        Assert.Equal("Expand", animator.CurrentStateName);
        Assert.Equal(1f, spring.LocalScale.Y, 4);
    }

    [Fact]
    public void A_missing_bone_is_reported_and_the_rest_still_animates()
    {
        // Capture starts before the controller is assigned, so the report is caught whether it
        // comes on assignment or on entering the state.
        using var log = Log.Capture();
        Animator.Controller = new AnimatorController("broken")
            .AddTriggers("Go")
            .AddState("Idle", null)
            .AddState("Go", new AnimationClip("Go", 1f, loop: true)
                .Move("Tail", _ => Vector3.One)
                .Move("Body/Head", _ => new Vector3(0, 2, 0)))
            .AddTransition("Idle", "Go", "Go", crossfade: 0f);

        Animator.SetTrigger("Go");
        _host.Step();

        Assert.Contains("Animator on 'Boy' finds no bone 'Tail'; its animation is skipped.", log.Messages);
        // The missing Tail must not stop the channel after it: the head still gets its rest height
        // 1 plus the clip's 2.
        Assert.Equal(3f, _head.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Each entry breaks one rule against a controller that has the trigger "Run" and the states
    /// "Idle" and "Run". A null trigger is refused here because no exit time is given either; the
    /// shared controller's Jump to Fall has one and is accepted.
    /// </summary>
    public static TheoryData<string, Func<AnimatorController, AnimatorController>> BadDefinitions => new()
    {
        { "undeclared trigger", c => c.AddTransition("Idle", "Run", "Sprint") },
        { "unknown target state", c => c.AddAnyStateTransition("Swim", "Run") },
        { "unknown source state", c => c.AddTransition("Swim", "Run", "Run") },
        { "no condition", c => c.AddTransition("Idle", "Run", trigger: null) },
        { "duplicate state", c => c.AddState("Idle", null) },
    };

    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public void Mistakes_in_a_controller_are_refused_where_they_are_made(string why, Func<AnimatorController, AnimatorController> mistake)
    {
        _ = why;
        // Built outside the assertion, so an exception from this valid part fails the test and
        // cannot pass for the expected one.
        var controller = new AnimatorController("c").AddTriggers("Run").AddState("Idle", null).AddState("Run", null);

        Assert.Throws<ArgumentException>(() => mistake(controller));
    }

    [Fact]
    public void A_clip_refuses_to_pose_the_animators_own_object_or_a_channel_twice()
    {
        var clip = new AnimationClip("c", 1f).Move("Arm", _ => Vector3.Zero);

        Assert.Throws<ArgumentException>(() => clip.Move("", _ => Vector3.Zero));
        // Arm already has a Move, so a second one is refused even though its function differs.
        Assert.Throws<ArgumentException>(() => clip.Move("Arm", _ => Vector3.One));
        Assert.Throws<ArgumentException>(() => new AnimationClip("zero", 0f));
    }
}
