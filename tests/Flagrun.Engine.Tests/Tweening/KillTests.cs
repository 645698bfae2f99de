/*
 * Covers the ways a tween can end early: by handle, by target, through KillAll, with its object,
 * or from inside a callback. Tests build tweens through the static Tweens class, advance them by
 * stepping a HeadlessHost, by default in 0.02 s frames, and check the values reached and the calls
 * that Mark has logged. Each test gets its own host and log from a new instance of the class.
 */
using System.Numerics;
using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.Tests.Tweening;

public sealed class KillTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the callback instead of running it; the name is logged when the engine calls back,
    /// so _calls shows the firing order.
    /// </summary>
    private Action Mark(string what) => () => _calls.Add(what);

    private sealed class Label : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void A_killed_tween_never_calls_back()
    {
        var t = new GameObject("o").Transform;
        var tween = t.TweenLocalPositionX(1f, 1f).OnUpdate(Mark("update")).OnComplete(Mark("complete"));
        _host.Step();
        tween.Kill();
        _calls.Clear();
        _host.StepSeconds(2f);
        Assert.Empty(_calls);
        // One 0.02 s frame of a linear one-second move had run before the kill.
        Assert.Equal(0.02f, t.LocalPosition.X, 4);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// An even number of yoyo laps ends back at 0, an odd number at 1. An endless tween has no last
    /// lap, so completing it goes to the end of a lap.
    /// </summary>
    public static TheoryData<int, LoopType, float> CompleteCases => new()
    {
        { 1, LoopType.Restart, 1f },
        { 2, LoopType.Yoyo, 0f },
        { 3, LoopType.Yoyo, 1f },
        { -1, LoopType.Restart, 1f },
    };

    [Theory]
    [MemberData(nameof(CompleteCases))]
    public void Killing_with_completion_jumps_to_the_end_and_completes_once(int loops, LoopType type, float expected)
    {
        var value = 0f;
        var tween = Tweens.To(() => value, x => value = x, 1f, 1f).SetLoops(loops, type).OnComplete(Mark("complete"));
        _host.StepSeconds(0.3f);
        tween.Kill(complete: true);
        // The handle is dead by now, so this second kill must not complete again.
        tween.Kill(complete: true);
        _host.StepSeconds(1f);
        Assert.Equal(expected, value, 4);
        Assert.Equal(["complete"], _calls);
    }

    [Fact]
    public void Completing_a_sequence_runs_its_remaining_steps()
    {
        var t = new GameObject("o").Transform;
        var s = Tweens.Sequence().Append(t.TweenLocalPositionX(4f, 1f)).AppendCallback(Mark("step")).OnComplete(Mark("end"));
        _host.Step();
        // Completing plays out what is left of the timeline in order: the tween to its end, the
        // callback, then OnComplete.
        s.Kill(complete: true);
        Assert.Equal(4f, t.LocalPosition.X);
        Assert.Equal(["step", "end"], _calls);
    }

    [Fact]
    public void Kill_by_target_finds_transform_object_component_and_any_tagged_object()
    {
        var go = new GameObject("runner");
        var label = go.AddComponent(new Label());
        var other = new GameObject("other").Transform;
        var owner = new object();
        var value = 0f;

        go.Transform.TweenLocalPositionX(5f, 1f);
        label.TweenAlpha(0f, 1f);
        other.TweenLocalPositionX(5f, 1f);
        Tweens.To(() => value, x => value = x, 1f, 1f).SetTarget(owner);
        Tweens.DelayedCall(0.5f, Mark("call")).SetTarget(owner);

        // No frame has run yet, so the kills must also find tweens that haven't started, and the
        // killed values below stay where they began.
        Assert.Equal(2, Tweens.Kill(owner));
        Assert.Equal(1, Tweens.Kill(label));
        Assert.Equal(0, Tweens.Kill(label));
        go.Transform.TweenLocalScale(2f, 1f);
        label.TweenAlpha(0f, 1f);
        // The object stands for its transform and its components: the position tween from above,
        // the scale and the new alpha make 3.
        Assert.Equal(3, Tweens.Kill(go));
        Assert.False(Tweens.IsTweening(go));
        Assert.True(Tweens.IsTweening(other));

        _host.StepSeconds(1f);
        Assert.Equal((0f, 1f, 5f, 0f), (go.Transform.LocalPosition.X, label.Alpha, other.LocalPosition.X, value));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Killing_an_objects_tweens_inside_a_sequence_lets_the_sequence_go_on()
    {
        // The warp: a callback of the sequence cancels the walker's tweens, one of which the sequence itself holds.
        var walker = new GameObject("walker").Transform;
        Tweens.Sequence()
            .Append(walker.TweenLocalPositionY(1f, 0.2f))
            .AppendCallback(() => Tweens.Kill(walker))
            .Append(walker.TweenLocalPositionX(9f, 1f))
            .AppendCallback(Mark("finished"));
        _host.StepSeconds(2f);
        Assert.Equal(new Vector3(0f, 1f, 0f), walker.LocalPosition);
        Assert.Equal(["finished"], _calls);
    }

    [Fact]
    public void A_killed_sequence_hands_its_nested_tweens_back_to_the_pool_once()
    {
        var t = new GameObject("o").Transform;
        for (var round = 0; round < 4; round++)
        {
            // Killed while still built (the nested tweens are still listed after their sequence) or once playing.
            Tweens.Sequence().Append(t.TweenLocalPositionX(1f, 1f)).Join(t.TweenLocalPositionY(1f, 1f));
            // Steps 0 frames on even rounds and 1 on odd ones.
            _host.Step(round % 2);
            Tweens.KillAll();
            Assert.Equal(0, Tweens.ActiveCount);
        }

        var a = 0f;
        var b = 0f;
        // A node handed back twice could be given to two tweens at once, and a and b would then
        // not both reach their own targets.
        Tweens.To(() => a, x => a = x, 1f, 0.1f);
        Tweens.To(() => b, x => b = x, 2f, 0.1f);
        Tweens.To(() => b, x => b = x, 2f, 0.1f).Kill();
        Assert.Equal(2, Tweens.ActiveCount);
        _host.StepSeconds(0.1f);
        Assert.Equal((1f, 2f, 0), (a, b, Tweens.ActiveCount));
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_quietly()
    {
        var go = new GameObject("coin");
        var alive = new GameObject("alive").Transform;
        go.Transform.TweenLocalEulerAngle(Axis.Y, -180f, 0.75f).SetLoops(-1).OnUpdate(Mark("update"));
        Tweens.Sequence().Append(go.Transform.TweenLocalScale(0f, 1f)).Join(alive.TweenLocalScale(2f, 1f));
        Tweens.DelayedCall(0.5f, Mark("late")).SetTarget(go);
        _host.Step();
        EngineObject.Destroy(go);
        // Gives the destruction a frame to take effect; the log is cleared only after it, so
        // updates from before don't count.
        _host.Step();
        _calls.Clear();

        using var cap = Log.Capture();
        _host.StepSeconds(1f);
        Assert.Empty(_calls);
        // The sequence outlives one of its targets and carries on with the living one.
        Assert.Equal(2f, alive.LocalScale.X, 4);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void Callbacks_may_create_and_kill_tweens_during_the_tick()
    {
        var t = new GameObject("o").Transform;
        var value = 0f;
        // Declared first because the callback captures the variable; the real handle is filled in
        // below, before the first frame.
        Tween victim = default;
        Tweens.DelayedCall(0.1f, () =>
        {
            victim.Kill();
            Tweens.To(() => value, x => value = x, 1f, 0.1f).OnComplete(Mark("made in a callback"));
        });
        victim = t.TweenLocalPositionX(1f, 1f).OnUpdate(Mark("victim"));
        // KillAll runs inside the tick here and has to stop the next call, which is due in the
        // same frame.
        Tweens.DelayedCall(0.3f, Tweens.KillAll);
        Tweens.DelayedCall(0.3f, Mark("killed by KillAll"));

        _host.StepSeconds(0.1f);
        // The call at 0.1 s comes in the fifth frame and was created before the victim, so it
        // kills the victim ahead of its fifth update.
        Assert.Equal(4, _calls.Count(c => c == "victim"));
        // A tween made during a tick doesn't advance in that same tick.
        Assert.Equal(0f, value);

        _host.StepSeconds(1f);
        Assert.Equal(1f, value);
        Assert.Equal(4, _calls.Count(c => c == "victim"));
        Assert.Equal(["made in a callback"], _calls.Where(c => c != "victim"));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        // Closes the fixture's host before opening one that logs callback exceptions instead of
        // rethrowing them. Dispose reaches _host a second time after the test, so it has to bear
        // that.
        _host.Dispose();
        using var host = new HeadlessHost(rethrow: false);
        using var cap = Log.Capture();
        var value = 0f;
        Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tweens.To(() => value, x => value = x, 1f, 0.5f);
        host.StepSeconds(0.5f);
        Assert.Equal(1f, value);
        Assert.Contains(cap.Errors, l => l.Contains("tween callback failed") && l.Contains("boom"));
    }
}
