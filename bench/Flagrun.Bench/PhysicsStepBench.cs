using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Physics;

namespace Flagrun.Bench;

/// <summary>
/// One headless frame (frame time 0.02 s, so exactly one physics step) of a bare engine scene:
/// <list type="bullet">
/// <item><c>SlideAlongFloors</c>: a 1×2 box sliding frictionless at 30 u/s along a row of 600 static floors of
/// 4 units, crossing a seam every 7 frames; put back to the start before the row ends;</item>
/// <item><c>RestOnFloor</c>: a box resting on one floor;</item>
/// <item><c>LandOnFloor</c>: a box dropped from 12 units above a floor every 40 frames, so every drop lands at
/// about 60 u/s and the step is split at the impact.</item>
/// </list>
/// Target: nothing allocated per step once warm.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int Floors = 600;
    private const float FloorLength = 4f;
    private const float SlideSpeed = 30f;
    private const int DropPeriod = 40;
    private const float DropHeight = 12f;

    private HeadlessHost _host = null!;
    private Rigidbody _body = null!;
    private Vector3 _start;
    private int _frame;

    [GlobalSetup(Target = nameof(SlideAlongFloors))]
    public void SetupSlide()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Floors; i++)
        {
            Floor(i * FloorLength, FloorLength);
        }

        _start = new Vector3(2, 0, 0);
        _body = Box(_start);
        _body.Velocity = new Vector3(SlideSpeed, 0, 0);
        _host.Step(120);
    }

    [GlobalSetup(Target = nameof(RestOnFloor))]
    public void SetupRest()
    {
        _host = new HeadlessHost();
        Floor(0, 40);
        _start = new Vector3(0, 0, 0);
        _body = Box(_start);
        _host.Step(120);
    }

    [GlobalSetup(Target = nameof(LandOnFloor))]
    public void SetupLand()
    {
        _host = new HeadlessHost();
        Floor(0, 40);
        _start = new Vector3(0, DropHeight, 0);
        _body = Box(_start);
        for (var i = 0; i < DropPeriod * 3; i++)
        {
            LandOnFloor();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SlideAlongFloors()
    {
        if (_body.Position.X > (Floors - 10) * FloorLength)
        {
            _body.Position = _start;
            _body.Velocity = new Vector3(SlideSpeed, 0, 0);
        }

        _host.Step();
    }

    [Benchmark]
    public void RestOnFloor() => _host.Step();

    [Benchmark]
    public void LandOnFloor()
    {
        if (_frame++ % DropPeriod == 0)
        {
            _body.Position = _start;
            _body.Velocity = Vector3.Zero;
        }

        _host.Step();
    }

    private static void Floor(float x, float length)
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(x, -0.5f, 0);
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(length, 1, 1);
        box.Friction = 0;
    }

    private static Rigidbody Box(Vector3 position)
    {
        var go = new GameObject("box");
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 1);
        box.Center = new Vector3(0, 1, 0);
        box.Friction = 0;
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        return body;
    }
}
