/*
 * Checks the tween engine by starting tweens on transforms, components and plain variables and
 * reading them back at chosen moments. A headless host held by the test instance supplies the
 * time: a test starts its tweens, advances the host with StepSeconds or Step, then asserts. The
 * expected numbers rest on a default frame of 0.02 s and, where no ease is set, on linear motion.
 * xUnit builds a new instance for each test and disposes it afterwards, so the host lives as long
 * as one test case.
 */
using System.Numerics;
using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the test body, so the host is already up when a test makes
    /// its first object.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Transform Obj(string name = "o") => new GameObject(name).Transform;

    public sealed record TransformCase(string Name, Func<Transform, Tween> Start, Func<Transform, float> Read, float Half, float End)
    {
        /// <summary>
        /// xUnit shows this text as the name of the case; a record's own ToString would print its
        /// members instead.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The cases hold functions rather than objects, because xUnit reads this data before a test
    /// instance, and with it the host, exists. The child starts at its parent, so world x runs from
    /// 10 to 20 and is 15 half way. Euler angles are read back between 0 and 360: the way to -180
    /// passes -90, read as 270, and ends at 180, while a turn by 450 passes 225 and ends at 450 -
    /// 360 = 90.
    /// </summary>
    public static TheoryData<TransformCase> TransformCases => new()
    {
        new("world x under a moved parent", t => t.TweenPositionX(20f, 1f), t => t.Position.X, 15f, 20f),
        new("world vector", t => t.TweenPosition(new Vector3(20f, 4f, 0f), 1f), t => t.Position.Y, 2f, 4f),
        new("local y", t => t.TweenLocalPositionY(4f, 1f), t => t.LocalPosition.Y, 2f, 4f),
        new("local vector", t => t.TweenLocalPosition(new Vector3(0f, 0f, 8f), 1f), t => t.LocalPosition.Z, 4f, 8f),
        new("uniform scale", t => t.TweenLocalScale(3f, 1f), t => t.LocalScale.Y, 2f, 3f),
        new("scale of one axis", t => t.TweenLocalScaleZ(3f, 1f), t => t.LocalScale.Z, 2f, 3f),
        new("scale vector", t => t.TweenLocalScale(new Vector3(1f, 5f, 1f), 1f), t => t.LocalScale.Y, 3f, 5f),
        new("euler y to 90", t => t.TweenLocalEulerAngle(Axis.Y, 90f, 1f), t => t.LocalEulerAngles.Y, 45f, 90f),
        new("euler y to -180 turns negative", t => t.TweenLocalEulerAngle(Axis.Y, -180f, 1f), t => t.LocalEulerAngles.Y, 270f, 180f),
        new("rotate by 450 about y", t => t.TweenRotateBy(Axis.Y, 450f, 1f), t => t.LocalEulerAngles.Y, 225f, 90f),
        new("rotate by -90 about z", t => t.TweenRotateBy(Axis.Z, -90f, 1f), t => t.LocalEulerAngles.Z, 315f, 270f),
    };

    [Theory]
    [MemberData(nameof(TransformCases))]
    public void Transform_tween_is_halfway_at_half_time_and_exact_at_the_end(TransformCase c)
    {
        var parent = Obj("parent");
        parent.Position = new Vector3(10f, 0f, 0f);
        var t = new GameObject("child", parent).Transform;
        var completed = 0;
        c.Start(t).OnComplete(() => completed++);

        _host.StepSeconds(0.5f);
        Assert.Equal(c.Half, c.Read(t), 3);
        Assert.Equal(0, completed);

        _host.StepSeconds(0.5f);
        Assert.Equal(c.End, c.Read(t), 3);
        Assert.Equal(1, completed);

        // Five frames past the end would show a finished tween that reports completion again.
        _host.Step(5);
        Assert.Equal(1, completed);
    }

    private sealed class Panel : Component, IAlphaTarget, IAnchoredPositionTarget
    {
        public float Alpha { get; set; } = 1f;

        public Vector2 AnchoredPosition { get; set; } = new(100f, 50f);
    }

    /// <summary>
    /// Half way from (100, 50) to (300, 150) is (200, 100). The tween of Y alone goes from 50 to
    /// 150 by then and has to leave X at 100.
    /// </summary>
    [Fact]
    public void Screen_elements_fade_and_slide_through_their_interfaces()
    {
        var fading = new GameObject("label").AddComponent(new Panel());
        var sliding = new GameObject("button").AddComponent(new Panel());
        var rising = new GameObject("title").AddComponent(new Panel());
        fading.TweenAlpha(0f, 1f);
        sliding.TweenAnchoredPosition(new Vector2(300f, 150f), 1f);
        rising.TweenAnchoredPositionY(250f, 1f);

        _host.StepSeconds(0.5f);
        Assert.Equal(0.5f, fading.Alpha, 4);
        Assert.Equal(new Vector2(200f, 100f), sliding.AnchoredPosition);
        Assert.Equal(new Vector2(100f, 150f), rising.AnchoredPosition);

        _host.StepSeconds(0.5f);
        Assert.Equal((0f, new Vector2(300f, 150f), new Vector2(100f, 250f)), (fading.Alpha, sliding.AnchoredPosition, rising.AnchoredPosition));
        Assert.True(Tweens.Kill(fading) == 0 && !Tweens.IsTweening(sliding.GameObject));
    }

    /// <summary>
    /// Four whole turns end in the orientation they start from, so blending between two
    /// orientations would show no motion. A tenth of the time has to read 1440 / 10 = 144 degrees,
    /// which proves that the angle itself is tweened.
    /// </summary>
    [Fact]
    public void Four_turns_end_where_they_began_having_passed_through_every_angle()
    {
        var t = Obj();
        t.TweenRotateBy(Axis.Y, 1440f, 1f);
        _host.StepSeconds(0.1f);
        Assert.Equal(144f, t.LocalEulerAngles.Y, 2);
        _host.StepSeconds(0.9f);
        Assert.Equal(0f, t.LocalEulerAngles.Y, 2);
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Tweens_of_x_and_y_on_one_object_run_together()
    {
        // The goal jump: x linearly, y up and back down as an out-cubic ping-pong of two halves.
        var t = Obj();
        t.TweenPositionX(30f, 1f);
        t.TweenPositionY(2f, 0.5f).SetEase(Ease.OutCubic).SetLoops(2, LoopType.Yoyo);

        _host.StepSeconds(0.5f);
        Assert.Equal(15f, t.Position.X, 3);
        Assert.Equal(2f, t.Position.Y, 3);

        // At 0.74 s x is 30 * 0.74 = 22.2. The way back of y began at 0.5 s and is 0.24 / 0.5 =
        // 0.48 done, so its ease is read at 1 - 0.48 = 0.52.
        _host.StepSeconds(0.24f);
        Assert.Equal(22.2f, t.Position.X, 3);
        Assert.Equal(2f * Easing.Evaluate(Ease.OutCubic, 0.52f), t.Position.Y, 3);

        _host.StepSeconds(0.26f);
        Assert.Equal(new Vector3(30f, 0f, 0f), t.Position);
    }

    [Fact]
    public void Value_tweens_of_every_type_reach_their_end_with_updates_and_one_completion()
    {
        var f = 1f;
        var i = 0;
        var v2 = Vector2.Zero;
        var v3 = Vector3.One;
        var given = new List<float>();
        var updates = 0;
        var completions = 0;

        Tweens.To(() => f, x => f = x, 3f, 1f).OnUpdate(() => updates++).OnComplete(() => completions++);
        Tweens.To(() => i, x => i = x, 10, 1f);
        Tweens.To(() => v2, x => v2 = x, new Vector2(2f, -2f), 1f);
        Tweens.To(() => v3, x => v3 = x, new Vector3(3f), 1f);
        // This form reads no variable: it is given both ends and passes each value to the
        // callback, so the last list entry is the current one.
        Tweens.Value(5f, 0f, 1f, given.Add);

        _host.StepSeconds(0.5f);
        Assert.Equal(2f, f, 4);
        Assert.Equal(5, i);
        Assert.Equal(1f, v2.X, 4);
        Assert.Equal(2f, v3.Z, 4);
        Assert.Equal(2.5f, given[^1], 4);

        _host.StepSeconds(0.5f);
        // Compared without tolerance: at the end the variables must hold the exact target, not a
        // value that accumulated steps brought close to it.
        Assert.Equal((3f, 10, new Vector2(2f, -2f), new Vector3(3f), 0f), (f, i, v2, v3, given[^1]));
        // One second at 0.02 s a frame makes 50 updates, the finishing frame included.
        Assert.Equal(50, updates);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Five frames of 0.02 s give 0.6, 1.2, 1.8, 2.4 and 3, which round to 1, 1, 2, 2, 3. Cutting
    /// off the fraction would give 0, 1, 1, 2, 3.
    /// </summary>
    [Fact]
    public void Int_counting_rounds_to_the_nearest_whole_number()
    {
        var shown = new List<int>();
        var value = 0;
        Tweens.To(() => value, x => { value = x; shown.Add(x); }, 3, 0.1f);
        _host.Step(5);
        Assert.Equal([1, 1, 2, 2, 3], shown);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_it_begins()
    {
        var t = Obj();
        t.TweenLocalPositionX(10f, 0.5f).SetDelay(0.5f);
        _host.StepSeconds(0.3f);
        Assert.Equal(0f, t.LocalPosition.X);

        // Moved during the delay, so a start value read at creation would pull the object back
        // towards 0. Read when the delay ends it is 6, and 0.24 s into the 0.5 s tween gives 6 + 4
        // * 0.48 = 7.92.
        t.LocalPosition = new Vector3(6f, 0f, 0f);
        _host.StepSeconds(0.2f);
        Assert.Equal(6f, t.LocalPosition.X, 3);

        _host.StepSeconds(0.24f);
        Assert.Equal(7.92f, t.LocalPosition.X, 3);
    }

    /// <summary>
    /// At 0.02 s a frame, 1.2 s is reached on frame 60. The call without delay still waits for the
    /// first frame, and its negated frame number tells the two apart in the list.
    /// </summary>
    [Fact]
    public void A_delayed_call_fires_once_on_the_frame_its_time_is_reached()
    {
        var firedAt = new List<int>();
        Tweens.DelayedCall(1.2f, () => firedAt.Add(Time.FrameCount));
        Tweens.DelayedCall(0f, () => firedAt.Add(-Time.FrameCount));
        _host.Step(100);
        Assert.Equal([-1, 60], firedAt);
    }

    /// <summary>
    /// Columns are loop count (-1 repeats without end), loop type, seconds played and expected
    /// value of a 0 to 1 tween whose cycles last 1 s. Every second yoyo cycle runs backwards, so
    /// 1.24 s gives 1 - 0.24 = 0.76. A finished yoyo therefore rests at 0 after two cycles but at 1
    /// after three.
    /// </summary>
    public static TheoryData<int, LoopType, float, float> LoopCases => new()
    {
        { 3, LoopType.Restart, 1.24f, 0.24f },
        { 3, LoopType.Restart, 2.5f, 0.5f },
        { 3, LoopType.Restart, 3.5f, 1f },
        { 2, LoopType.Yoyo, 0.5f, 0.5f },
        { 2, LoopType.Yoyo, 1.24f, 0.76f },
        { 2, LoopType.Yoyo, 2.5f, 0f },
        { 3, LoopType.Yoyo, 3.5f, 1f },
        { -1, LoopType.Restart, 10.3f, 0.3f },
        { -1, LoopType.Yoyo, 3.24f, 0.76f },
        { -1, LoopType.Yoyo, 100.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_play_their_cycles(int loops, LoopType type, float at, float expected)
    {
        var value = 0f;
        var completions = 0;
        Tweens.To(() => value, x => value = x, 1f, 1f).SetLoops(loops, type).OnComplete(() => completions++);
        _host.StepSeconds(at);
        Assert.Equal(expected, value, 3);
        // A cycle lasts one second, so the loop count is also the total length in seconds.
        var finished = loops > 0 && at >= loops;
        Assert.Equal(finished ? 1 : 0, completions);
        _host.StepSeconds(5f);
        Assert.Equal(loops > 0 ? 1 : 0, completions);
    }

    /// <summary>
    /// At 1.2 s the way back is 0.2 done, so the curve is read at 0.8. Easing the return afresh, as
    /// 1 minus the curve at 0.2, would give another value.
    /// </summary>
    [Fact]
    public void The_way_back_of_a_ping_pong_mirrors_the_ease_in_time()
    {
        var value = 0f;
        Tweens.To(() => value, x => value = x, 1f, 1f).SetEase(Ease.OutCubic).SetLoops(2, LoopType.Yoyo);
        _host.StepSeconds(1.2f);
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.8f), value, 3);
    }

    [Fact]
    public void A_spike_beat_keeps_pulsing_without_end()
    {
        var t = Obj();
        t.TweenLocalScale(1.1f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        _host.StepSeconds(0.2f);
        Assert.Equal(1.1f, t.LocalScale.X, 3);
        _host.StepSeconds(0.2f);
        Assert.Equal(1f, t.LocalScale.X, 3);
        // 60.5 s in total is 302.5 beats of 0.2 s: 302 is even, so the scale is growing again and
        // half way, at 1.05.
        _host.StepSeconds(60.1f);
        Assert.Equal(1.05f, t.LocalScale.X, 3);
        Assert.True(Tweens.IsTweening(t));
    }

    public static TheoryData<float> FrameTimes => new() { 0.01f, 0.02f, 0.05f, 0.1f };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Tweens_follow_frame_time_whatever_the_physics_steps(float frameTime)
    {
        _host.FrameTime = frameTime;
        var value = 0f;
        Tweens.To(() => value, x => value = x, 1f, 1f);
        _host.StepSeconds(0.5f);
        Assert.Equal(0.5f, value, 3);
        _host.StepSeconds(0.5f);
        Assert.Equal(1f, value);
    }

    /// <summary>
    /// Starting the tween must not touch the object; value and completion arrive together on the
    /// next frame.
    /// </summary>
    [Fact]
    public void A_zero_length_tween_lands_on_its_end_at_the_next_tick()
    {
        var t = Obj();
        var completions = 0;
        t.TweenLocalPositionX(3f, 0f).OnComplete(() => completions++);
        Assert.Equal(0f, t.LocalPosition.X);
        _host.Step();
        Assert.Equal((3f, 1), (t.LocalPosition.X, completions));
    }

    [Fact]
    public void Bad_arguments_are_refused_with_clear_errors()
    {
        var t = Obj();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenLocalPositionX(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenLocalPositionX(1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.DelayedCall(float.PositiveInfinity, () => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenLocalPositionX(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TweenLocalPositionX(1f, 1f).SetDelay(-0.1f));
        // A tween method called on a null transform has to name the bad argument rather than fail
        // later with a null reference.
        Assert.Throws<ArgumentNullException>(() => ((Transform)null!).TweenLocalScale(1f, 1f));
        Assert.Throws<ArgumentNullException>(() => Tweens.To(null!, _ => { }, 1f, 1f));
    }

    /// <summary>
    /// The first tween lasts a single frame and goes back to the pool, where the next one picks it
    /// up. The old handle then refers to reused storage and must not reach the tween that now lives
    /// there.
    /// </summary>
    [Fact]
    public void Finished_tweens_are_reused_and_their_old_handles_stay_inert()
    {
        var t = Obj();
        var old = t.TweenLocalPositionX(1f, 0.02f);
        _host.Step();
        Assert.False(old.IsActive);
        var pooled = Tweens.PooledCount;

        var fresh = t.TweenLocalPositionY(5f, 1f);
        Assert.Equal(pooled - 1, Tweens.PooledCount);
        old.Kill();
        // If the endless loop leaked into the new tween, it would still be active after its one
        // second, and the last assertion would fail.
        old.SetEase(Ease.OutBounce).SetLoops(-1);
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
        _host.StepSeconds(1f);
        Assert.Equal(5f, t.LocalPosition.Y, 3);
        Assert.False(fresh.IsActive);
    }
}
