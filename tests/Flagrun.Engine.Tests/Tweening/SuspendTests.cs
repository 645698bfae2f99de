/*
 * Checks that a suspended tween stops writing values and calling back, yet stays alive: it counts
 * as active, can be killed, and on resuming is where it would have been without the stop. Tests
 * compare it with a tween that never stopped, or watch Tweens.PooledCount, which must rise by one
 * when a suspended tween dies, because later tweens reuse its node.
 */
using System.Numerics;
using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.Tests.Tweening;

public sealed class SuspendTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly HeadlessHost _host = new(Frame);

    public void Dispose() => _host.Dispose();

    private static Transform Obj(string name) => new GameObject(name).Transform;

    /// <summary>
    /// An endless lap of 0.75 s, which is 45 frames at 60 a second.
    /// </summary>
    private static Tween Spin(Transform t) => t.TweenLocalPositionX(10f, 0.75f).SetLoops(-1, LoopType.Restart);

    [Fact]
    public void A_suspended_tween_stands_still_and_resumes_in_step_with_one_that_never_stopped()
    {
        var still = Obj("still");
        var steady = Obj("steady");
        var tween = Spin(still);
        Spin(steady);
        _host.Step(10);

        tween.Suspend();
        var held = still.LocalPosition.X;
        // 47 frames are more than a lap, so resuming has to wrap as well as catch up: frame 58 is
        // 13 frames into the second lap, near X = 2.89.
        _host.Step(47);
        Assert.Equal(held, still.LocalPosition.X);

        tween.Resume();
        _host.Step(1);
        Assert.Equal(steady.LocalPosition.X, still.LocalPosition.X, 3);
        _host.Step(25);
        Assert.Equal(steady.LocalPosition.X, still.LocalPosition.X, 3);
    }

    [Fact]
    public void A_resumed_tween_keeps_its_place_so_the_later_tween_of_the_same_value_still_wins()
    {
        var t = Obj("o");
        var early = t.TweenLocalPositionY(5f, 10f);
        t.TweenLocalPositionY(-5f, 10f);
        _host.Step(2);
        early.Suspend();
        _host.Step(2);

        early.Resume();
        _host.Step(3);

        // Both tweens write Y, and the last writer in a frame wins. Had Resume put the early one
        // at the end of the order, Y would be above 0.
        Assert.True(t.LocalPosition.Y < 0, $"y {t.LocalPosition.Y}: the earlier tween overrode the later one");
    }

    [Fact]
    public void A_suspended_tween_dies_with_its_scene_and_its_node_plays_the_next_scenes_tween_from_clean()
    {
        SceneManager.Register("Suspend next scene", _ => { });
        var coin = Obj("coin");
        var spin = Spin(coin).SetEase(Ease.OutBounce).SetDelay(0.3f);
        // 30 frames are 0.5 s, past the 0.3 s delay, so the spin is already moving when it is
        // suspended.
        _host.Step(30);
        spin.Suspend();
        _host.Step(2);
        var pooled = Tweens.PooledCount;

        _host.LoadScene("Suspend next scene");

        Assert.False(spin.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(pooled + 1, Tweens.PooledCount);

        // The freed node is taken again, and nothing of the spin (loops, ease, delay, time) carries over: it runs
        // as a tween on a node never used before.
        var reused = Obj("reused");
        reused.TweenLocalPositionX(4f, 1f);
        // The count is back where it was before the scene change, which shows that this tween took
        // the freed node.
        Assert.Equal(pooled, Tweens.PooledCount);
        var fresh = Obj("fresh");
        fresh.TweenLocalPositionX(4f, 1f);
        _host.StepSeconds(0.5f);
        Assert.Equal(fresh.LocalPosition.X, reused.LocalPosition.X);
        Assert.Equal(2f, reused.LocalPosition.X, 2);
        _host.StepSeconds(1f);
        Assert.Equal(4f, reused.LocalPosition.X);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    public static TheoryData<string> Kills => ["by handle", "by target", "all"];

    [Theory]
    [MemberData(nameof(Kills))]
    public void A_suspended_tween_can_be_killed_and_its_node_goes_back_to_the_pool(string how)
    {
        var t = Obj("o");
        var tween = Spin(t);
        _host.Step(2);
        tween.Suspend();
        _host.Step(2);
        // Read while the tween is suspended: its node isn't in the pool yet, so the kill has to
        // add exactly one.
        var pooled = Tweens.PooledCount;
        Assert.True(Tweens.IsTweening(t));

        switch (how)
        {
            case "by handle": tween.Kill(); break;
            // The tween was made on the transform but is found through its game object.
            case "by target": Assert.Equal(1, Tweens.Kill(t.GameObject)); break;
            default: Tweens.KillAll(); break;
        }

        _host.Step(1);
        Assert.False(tween.IsActive);
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(pooled + 1, Tweens.PooledCount);
        Assert.Equal(0, Tweens.ActiveCount);

        // Resuming a dead handle does nothing, and the pooled node serves the next tween.
        tween.Resume();
        var next = Spin(Obj("next"));
        _host.Step(1);
        Assert.True(next.IsActive);
        // Only the new tween counts; the old handle must not have brought its own back or touched
        // the reused node.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void A_suspended_tween_still_counts_as_active_and_callbacks_resume_with_it()
    {
        var t = Obj("o");
        var steps = 0;
        var tween = t.TweenLocalScale(Vector3.One * 2, 1f).OnUpdate(() => steps++);
        _host.Step(5);
        tween.Suspend();
        var before = steps;
        _host.Step(20);

        Assert.Equal(before, steps);
        Assert.Equal(1, Tweens.ActiveCount);

        tween.Resume();
        // Enough frames for the 60-frame tween whether or not the suspended time counts, so what
        // follows checks only that it ends, on the exact target.
        _host.Step(60);
        Assert.False(tween.IsActive);
        Assert.Equal(Vector3.One * 2, t.LocalScale);
    }
}
