/*
 * Measures one engine step of a scene that Setup fills with particle systems, animators and
 * looping audio sources. Setup also steps the host before any measurement, so Frame meets a scene
 * already in motion. Each Frame call advances that same host, so the scene and the frame counter
 * carry over between invocations until Cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Rendering;

namespace Flagrun.Bench;

/// <summary>
/// One headless frame of what the runner shows: 14 looping particle effects of up to 200 particles each
/// (world and local space, gravity, drag, lifetime curves), 20 animated characters of 10 bones crossfading
/// between two clips, and 30 audio sources. Target: well under 0.5 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderModelBench
{
    private const int Effects = 14;
    private const int Characters = 20;
    private const int Bones = 10;
    private const int Sources = 30;
    private const float FrameTime = 1f / 60f;

    private HeadlessHost _host = null!;
    private Animator[] _animators = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(FrameTime);
        for (var i = 0; i < Effects; i++)
        {
            var ps = new GameObject("fx" + i).AddComponent<ParticleSystem>();
            ps.MaxParticles = 200;
            // With lifetimes averaging 1.1 s, 150 per second keeps about 165 particles alive,
            // below the cap of 200.
            ps.RateOverTime = 150f;
            ps.StartLifetime = new FloatRange(0.8f, 1.4f);
            ps.StartSpeed = new FloatRange(2f, 8f);
            ps.Gravity = new Vector3(0, -9.8f, 0);
            ps.Drag = 0.5f;
            ps.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.ColorOverLifetime = Gradient.FromTo(Color.White, Color.Clear);
            ps.SizeOverLifetime = Curve.Linear(1f, 0.2f);
            ps.Play();
        }

        var run = new AnimationClip("Run", 0.4f, loop: true);
        var jump = new AnimationClip("Jump", 0.5f, loop: true);
        for (var b = 0; b < Bones; b++)
        {
            // The lambdas capture a copy because a for loop has one shared variable; capturing b
            // would leave each of them reading 10 after the loop.
            var k = b;
            run.Rotate("b" + b, p => new Vector3(MathF.Sin((p + (k * 0.1f)) * MathF.Tau) * 40f, 0, 0));
            jump.Move("b" + b, p => new Vector3(0, p * 0.1f * k, 0));
        }

        var controller = new AnimatorController("bench")
            .AddTriggers("Run", "Jump")
            .AddState("Run", run)
            .AddState("Jump", jump)
            .AddAnyStateTransition("Run", "Run", 0.1f)
            .AddAnyStateTransition("Jump", "Jump", 0.1f);
        _animators = new Animator[Characters];
        for (var i = 0; i < Characters; i++)
        {
            var model = new GameObject("model" + i);
            for (var b = 0; b < Bones; b++)
            {
                // Bone names repeat those the clips were given above, b0 to b9.
                _ = new GameObject("b" + b, model.Transform);
            }

            _animators[i] = model.AddComponent<Animator>();
            _animators[i].Controller = controller;
        }

        for (var i = 0; i < Sources; i++)
        {
            var source = new GameObject("se" + i).AddComponent<AudioSource>();
            source.Clip = AudioClip.Silent("se" + i, 0.3f + (i * 0.05f));
            source.Loop = true;
            source.Play();
        }

        // 120 steps are 2 s, longer than the longest particle lifetime (1.4 s) and the longest
        // clip (0.3 + 29 × 0.05 = 1.75 s), so particle counts have levelled off.
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Every half second the characters switch clips, so crossfades are always part of the picture.
        if (++_frame % 30 == 0)
        {
            // Only multiples of 30 get here, so the triggers alternate: 30 gives Jump, 60 Run, 90
            // Jump.
            var trigger = _frame % 60 == 0 ? "Run" : "Jump";
            foreach (var a in _animators)
            {
                a.SetTrigger(trigger);
            }
        }

        _host.Step();
    }
}
