/*
 * Checks that a sequence puts its steps on the right times, plays them in order and refuses
 * misuse. Tests build a timeline, step the host in 0.02 s frames, then compare the events stamped
 * by Mark and the values of the moved transforms. Building has to be finished before the first
 * step, because a sequence that has started playing takes no more steps.
 */
using System.Numerics;
using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<(string What, float At)> _events = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Stamps the time of the frame that fired the callback, so a moment between two frames shows
    /// up as the later one.
    /// </summary>
    private Action Mark(string what) => () => _events.Add((what, MathF.Round(Time.TimeSinceStart, 2)));

    private static Transform Obj(string name = "o") => new GameObject(name).Transform;

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_land_on_their_times()
    {
        var t = Obj();
        // Before the prepend, x runs from 0 to 0.5, the interval ends at 0.8, and Join starts y
        // there, together with b, the step appended last. That makes 1.3; PrependInterval then
        // moves what is already placed, c included, by 0.2, to 1.5.
        var s = Tweens.Sequence()
            .Append(t.TweenLocalPositionX(1f, 0.5f).OnComplete(Mark("x done")))
            .AppendCallback(Mark("a"))
            .AppendInterval(0.3f)
            .AppendCallback(Mark("b"))
            .Join(t.TweenLocalPositionY(1f, 0.5f).OnComplete(Mark("y done")))
            .InsertCallback(0.1f, Mark("c"))
            .PrependInterval(0.2f)
            .OnComplete(Mark("end"));

        Assert.Equal(1.5f, s.Duration, 4);
        _host.StepSeconds(3f);

        Assert.Equal(
            [("c", 0.3f), ("x done", 0.7f), ("a", 0.7f), ("b", 1.0f), ("y done", 1.5f), ("end", 1.5f)],
            _events);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.LocalPosition);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_nested_sequence_runs_on_its_parents_clock()
    {
        var inner = Tweens.Sequence().AppendInterval(0.2f).AppendCallback(Mark("inner"));
        // 0.1 delay + 0.5 insert + 0.2 inside = 0.8. The outer callback is appended where inner
        // ends, so it shares that time.
        Tweens.Sequence().SetDelay(0.1f).Insert(0.5f, inner).AppendCallback(Mark("outer"));
        _host.StepSeconds(2f);
        Assert.Equal([("inner", 0.8f), ("outer", 0.8f)], _events);
    }

    [Fact]
    public void A_tween_delay_moves_it_later_on_the_timeline()
    {
        var t = Obj();
        var s = Tweens.Sequence().Append(t.TweenLocalPositionX(1f, 0.5f).SetDelay(0.25f)).AppendCallback(Mark("after"));
        Assert.Equal(0.75f, s.Duration, 4);
        _host.StepSeconds(0.5f);
        // The delay is part of the step: (0.5 - 0.25) / 0.5 is half of the way.
        Assert.Equal(0.5f, t.LocalPosition.X, 3);
        _host.StepSeconds(0.5f);
        // 0.75 lies between the frames at 0.74 and 0.76, and the later one fires it.
        Assert.Equal([("after", 0.76f)], _events);
    }

    [Fact]
    public void Steps_read_their_start_when_reached_and_one_long_tick_keeps_their_order()
    {
        // The missile: to its placed x, then on past it; a single two-second frame still ends at the last step.
        var t = Obj();
        t.LocalPosition = new Vector3(100f, 0f, 0f);
        Tweens.Sequence()
            .Append(t.TweenLocalPositionX(50f, 0.5f))
            .Append(t.TweenLocalPositionX(0f, 0.5f))
            .AppendCallback(Mark("end"));
        _host.StepSeconds(0.74f);
        // 0.24 s into the second move: 50 * (1 - 0.48) = 26. Had that move read its start of 100
        // when built, it would be at 52.
        Assert.Equal(26f, t.LocalPosition.X, 3);

        t.LocalPosition = new Vector3(100f, 0f, 0f);
        Tweens.KillAll();
        Tweens.Sequence().Append(t.TweenLocalPositionX(50f, 0.5f)).Append(t.TweenLocalPositionX(0f, 0.5f));
        // One frame longer than the whole sequence, so both moves begin and end in a single tick.
        _host.FrameTime = 2f;
        _host.Step();
        Assert.Equal(0f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void A_flag_raised_after_a_wait_starts_from_where_it_was_put_meanwhile()
    {
        var flag = Obj("flag");
        Tweens.Sequence().AppendInterval(0.4f).Append(flag.TweenLocalPositionY(10f, 1.6f));
        _host.StepSeconds(0.2f);
        flag.LocalPosition = new Vector3(0f, 2f, 0f);
        _host.StepSeconds(1.0f);
        // 0.8 s into the 1.6 s rise from 2 to 10, so halfway; a start read at build time would
        // give 5.
        Assert.Equal(6f, flag.LocalPosition.Y, 3);
        _host.StepSeconds(0.8f);
        Assert.Equal(10f, flag.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_counted_loop_replays_callbacks_and_rewinds_its_tweens()
    {
        var t = Obj();
        Tweens.Sequence()
            .Append(t.TweenLocalScaleX(2f, 0.5f))
            .Append(t.TweenLocalScaleY(2f, 0.5f))
            .InsertCallback(0.1f, Mark("tick"))
            .SetLoops(3)
            .OnComplete(Mark("end"));

        _host.StepSeconds(1.26f);
        // 0.26 s into the second lap: 1 + 0.26 / 0.5 = 1.52, while Y has been rewound to 1 and
        // waits for its turn.
        Assert.Equal(1.52f, t.LocalScale.X, 3);
        Assert.Equal(1f, t.LocalScale.Y, 3);

        _host.StepSeconds(3f);
        Assert.Equal([("tick", 0.1f), ("tick", 1.1f), ("tick", 2.1f), ("end", 3.0f)], _events);
        Assert.Equal(new Vector3(2f, 2f, 1f), t.LocalScale);
    }

    [Fact]
    public void Haptic_beats_of_a_built_loop_come_every_tenth_of_a_second()
    {
        var s = Tweens.Sequence();
        for (var i = 0; i < 10; i++)
        {
            s.AppendCallback(Mark("beat")).AppendInterval(0.1f);
        }

        s.AppendCallback(Mark("load"));
        _host.StepSeconds(2f);
        Assert.Equal(11, _events.Count);
        // The callback at time 0 fires with the first frame, whose time is already 0.02.
        Assert.Equal(0.02f, _events[0].At);
        Assert.Equal(0.9f, _events[9].At);
        Assert.Equal(("load", 1.0f), _events[10]);
    }

    [Fact]
    public void Misuse_of_a_sequence_is_refused_with_clear_errors()
    {
        var t = Obj();
        var tween = t.TweenLocalPositionX(1f, 1f);
        var s = Tweens.Sequence().Append(tween);
        // A tween belongs to one sequence at most, and once inside it its delay can no longer
        // change.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(tween));
        Assert.Throws<InvalidOperationException>(() => tween.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
        Assert.Throws<NotSupportedException>(() => ((Tween)Tweens.Sequence()).SetLoops(2, LoopType.Yoyo));

        var playing = t.TweenLocalPositionY(1f, 1f);
        _host.Step();
        // After a frame both playing and s have started: the first can't be nested any more, the
        // second can't be extended. A default handle refers to no tween at all.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(playing));
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(default));
    }
}
