using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Tweening;

namespace Flagrun.Bench;

/// <summary>
/// One headless frame of a busy scene: 2,000 behaviours (frame, physics-step and both kinds, each doing a little
/// arithmetic) and 500 endless tweens of positions, scales, rotations, values and looping sequences.
/// Target: under 0.3 ms and nothing allocated per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const int Behaviours = 2_000;
    private const int TweenCount = 500;
    private const float FrameTime = 1f / 60f;

    private HeadlessHost _host = null!;
    private Transform _churnTarget = null!;
    private Action _noop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(FrameTime);
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("b" + i);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<Drifter>();
                    break;
                case 1:
                    go.AddComponent<StepCounter>();
                    break;
                default:
                    go.AddComponent<Both>();
                    break;
            }
        }

        var sink = new ValueSink();
        for (var i = 0; i < TweenCount; i++)
        {
            var t = new GameObject("t" + i).Transform;
            switch (i % 5)
            {
                case 0:
                    t.TweenLocalPositionX(20f, 1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenLocalScale(1.1f, 0.25f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    t.TweenLocalEulerAngle(Axis.Y, -180f, 0.75f).SetLoops(-1);
                    break;
                case 3:
                    Tweens.To(sink.Get, sink.Set, 100f, 0.5f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo).OnUpdate(sink.Updated);
                    break;
                default:
                    Tweens.Sequence()
                        .Append(t.TweenLocalPositionY(-1f, 0.5f).SetEase(Ease.OutElastic))
                        .AppendCallback(sink.Updated)
                        .Append(t.TweenLocalPositionY(0f, 0.5f))
                        .SetLoops(-1);
                    break;
            }
        }

        _churnTarget = new GameObject("churn").Transform;
        _noop = sink.Updated;

        // Warm: every behaviour started, every tween and pool in its steady state.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void Frame() => _host.Step();

    /// <summary>The tween tick alone, for the share of the frame the 500 tweens take.</summary>
    [Benchmark]
    public void TweenTickOnly() => Tweens.Tick(FrameTime);

    /// <summary>Ten delayed calls and ten short moves made, played out and pooled again within a tick.</summary>
    [Benchmark]
    public void CreateAndFinishTwenty()
    {
        for (var i = 0; i < 10; i++)
        {
            Tweens.DelayedCall(0f, _noop);
            _churnTarget.TweenLocalPositionX(i, 0f).SetEase(Ease.OutCubic);
        }

        Tweens.Tick(FrameTime);
    }

    private sealed class ValueSink
    {
        public float Value;
        public int Updates;

        public float Get() => Value;

        public void Set(float v) => Value = v;

        public void Updated() => Updates++;
    }

    private sealed class Drifter : Behaviour
    {
        private float _phase;

        protected internal override void Update() => _phase += Time.DeltaTime;
    }

    private sealed class StepCounter : Behaviour
    {
        private float _distance;

        protected internal override void FixedUpdate() => _distance += 30f * Time.DeltaTime;
    }

    private sealed class Both : Behaviour
    {
        private float _speed;
        private float _timer;

        protected internal override void FixedUpdate() => _speed += Time.DeltaTime;

        protected internal override void Update() => _timer += Time.DeltaTime * _speed;
    }
}
