using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Runner;

namespace Flagrun.Game.Tests.Runner;

/// <summary>Small stage pieces for the runner tests: static boxes and a runner-shaped dynamic body.</summary>
internal static class RunnerFixture
{
    public const float Dt = Time.FixedDeltaTime;

    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, string tag = GameObject.UntaggedTag, bool trigger = false)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>A 1 × 2 box body that does not turn, as the runner template has.</summary>
    public static Rigidbody RunnerBody(Vector3 position, string name = "runner")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        return body;
    }
}

/// <summary>Runs a motion model on a body every physics step and records what happened at which step.</summary>
internal sealed class LogicDriver : Behaviour
{
    public PlayerPhysicsLogic Logic { get; } = new();

    public Rigidbody Body { get; set; } = null!;

    public int Steps { get; private set; }

    public int ApexStep { get; private set; } = -1;

    public int FuelEmptyStep { get; private set; } = -1;

    public List<float> JetAccelerations { get; } = [];

    protected override void Awake()
    {
        Body ??= GetComponent<Rigidbody>()!;
        Logic.onFuelEmpty += () => FuelEmptyStep = Steps;
    }

    protected override void FixedUpdate()
    {
        Steps++;
        var wasPastApex = Logic.isFalling && Logic.isJetting;
        Logic.UpdateParams(Body);

        // The apex of a jet jump: falling while the jet is still on (a fall off a floor has no jet).
        if (!wasPastApex && Logic.isFalling && Logic.isJetting && ApexStep < 0)
        {
            ApexStep = Steps;
        }

        JetAccelerations.Add(Logic.jetAccelerationY);
    }
}
