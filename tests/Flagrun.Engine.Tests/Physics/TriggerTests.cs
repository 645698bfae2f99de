/*
 * Compares two ways of finding trigger overlaps by their logs. A scenario method builds a scene
 * whose objects write their callbacks through SharedLog into one list, and returns an action that
 * Play runs before each step. Play marks each step in the same list, so the result holds both the
 * order of callbacks and the step they fell in. The theory plays each scenario in both modes and
 * demands equal logs; a separate fact checks that steady overlaps cost no memory.
 */
using System.Numerics;
using Flagrun.Engine.Physics;
using static Flagrun.Engine.Tests.Collisions.PhysicsFixture;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>
/// The physics world tests trigger overlaps itself. Each scene here is played twice, once that way and once with
/// Aether's own sensor contacts, and the two must send the same callbacks at the same steps in the same order.
/// </summary>
public sealed class TriggerTests
{
    /// <summary>
    /// Four seconds of play. It has to stay above the last scripted change in the scenarios, at
    /// step 160.
    /// </summary>
    private const int Steps = 200;

    /// <summary>Builds a scene and returns what it does at each step (before the step is played).</summary>
    public delegate Action<int> Scenario(List<string> log);

    public static TheoryData<string> Scenes => [.. Scenarios.Keys];

    /// <summary>
    /// The theory hands over names and looks the delegate up here, so a scenario added to this
    /// table is run without further wiring.
    /// </summary>
    private static readonly Dictionary<string, Scenario> Scenarios = new()
    {
        ["a thrown ball through round and square triggers"] = ThrownBall,
        ["a box sliding through upright and turned triggers"] = SlidingBox,
        ["a body carrying a trigger past floors and triggers"] = CarriedTrigger,
        ["a kinematic trigger sweeping over resting bodies"] = SweepingKinematic,
        ["triggers switched off, moved, destroyed and bodies deactivated inside them"] = ChangesInside,
        ["two bodies with triggers crossing"] = CrossingMovers,
        ["a body asleep inside a trigger that moves away"] = SleeperLeftBehind,
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_adapter_reports_what_Aether_sensors_report(string scene)
    {
        var aether = Play(Scenarios[scene], triggersInAether: true);
        var adapter = Play(Scenarios[scene], triggersInAether: false);

        // Two empty logs would be equal too, so the scene must first prove that triggers fired in
        // it.
        Assert.Contains(aether, line => line.Contains("trigger-"));
        Assert.Equal(aether, adapter);
    }

    [Fact]
    public void Bodies_inside_triggers_step_without_allocating()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Logged(StaticBox($"zone {i}", new Vector3(0, 0.5f, 0), new Vector3(6 + i, 4, 1), trigger: true), log);
            Logged(StaticBall($"coin {i}", new Vector3(0.3f * i, 0.5f, 0), 1f), log);
        }

        StaticBox("floor", new Vector3(0, -1, 0), new Vector3(40, 1, 1));
        // Two moving bodies, so the colliders to sync each step are more than one.
        var ball = FreeBody("ball", new Vector3(0, 0.1f, 0));
        // A sleeping body would spare the step its work and make the measurement mean nothing.
        ball.SleepingAllowed = false;
        var other = FreeBody("other", new Vector3(1.5f, 0.1f, 0));
        other.SleepingAllowed = false;
        // The warm-up gets the enter callbacks, whose log strings allocate, out of the way before
        // counting. The ball enters three zones and three coins, which makes the six entries; it
        // has no log of its own.
        host.Step(60);
        Assert.Equal(6, log.Count(l => l.Contains("trigger-enter ball")));

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Together with the count of six this shows that the ball was still inside the triggers
        // while the bytes were counted.
        Assert.DoesNotContain(log, l => l.Contains("trigger-exit"));
    }

    private static List<string> Play(Scenario scenario, bool triggersInAether)
    {
        using var host = new HeadlessHost();
        // Set before the scenario creates any collider, so the whole scene is built in the chosen
        // mode.
        PhysicsWorld.Of(SceneManager.ActiveScene).Colliders.TriggersInAether = triggersInAether;
        var log = new List<string>();
        var act = scenario(log);
        for (var step = 0; step < Steps; step++)
        {
            log.Add($"step {step}");
            // The order matters: the marker comes first, then the scripted change, then the step,
            // so whatever either of them logs stands under its own step number.
            act(step);
            host.Step();
        }

        // Only the steps that did something.
        return log.Where((line, i) => !line.StartsWith("step", StringComparison.Ordinal) || (i + 1 < log.Count && !log[i + 1].StartsWith("step", StringComparison.Ordinal))).ToList();
    }

    private static GameObject Logged(GameObject go, List<string> log)
    {
        go.AddComponent<SharedLog>().Log = log;
        return go;
    }

    private static GameObject StaticBall(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        return go;
    }

    private static Action<int> ThrownBall(List<string> log)
    {
        StaticBox("floor", new Vector3(20, -1, 0), new Vector3(60, 1, 1));
        for (var i = 0; i < 8; i++)
        {
            // The coins sink by 0.7 and grow by 0.1 as they go right, from radius 0.5 at (2, 6) to
            // radius 1.2 at (23, 1.1).
            Logged(StaticBall($"coin {i}", new Vector3(2 + (3 * i), 6 - (0.7f * i), 0), 0.5f + (0.1f * i)), log);
        }

        for (var i = 0; i < 4; i++)
        {
            Logged(StaticBox($"zone {i}", new Vector3(28 + (4 * i), 0.5f, 0), new Vector3(2, 2, 1), trigger: true), log);
        }

        var ball = FreeBody("ball", new Vector3(0, 7, 0));
        Logged(ball.GameObject, log);
        ball.Velocity = new Vector3(14, 6, 0);
        return _ => { };
    }

    private static Action<int> SlidingBox(List<string> log)
    {
        StaticBox("floor", new Vector3(30, -0.5f, 0), new Vector3(80, 1, 1));
        var box = DynamicBox("box", new Vector3(0, 0.5f, 0), friction: 0f);
        box.SleepingAllowed = false;
        Logged(box.GameObject, log);
        for (var i = 0; i < 6; i++)
        {
            var zone = Logged(StaticBox($"zone {i}", new Vector3(4 + (5 * i), 1 + (0.2f * i), 0), new Vector3(1.5f, 1.5f, 1), trigger: true), log);
            // The first zone stays upright and each later one is turned 0.3 radians further, up to
            // 1.5.
            zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * i);
        }

        // A force lasts for the coming step only, so it is added again each time. From rest an
        // acceleration of 12 reaches the last zone's x of 29 after about 2.2 seconds, near step
        // 110.
        return _ => box.AddForce(new Vector3(12, 0, 0), ForceMode.Acceleration);
    }

    private static Action<int> CarriedTrigger(List<string> log)
    {
        for (var i = 0; i < 4; i++)
        {
            StaticBox($"ledge {i}", new Vector3(3 * i, -3 * i, 0), new Vector3(2, 0.5f, 1));
        }

        Logged(StaticBox("zone", new Vector3(5, -5, 0), new Vector3(3, 3, 1), trigger: true), log);
        var body = FreeBody("carrier", new Vector3(0, 2, 0));
        body.Velocity = new Vector3(3, 0, 0);
        var halo = new GameObject("halo");
        // The halo has no Rigidbody of its own and moves as a child of the carrier. Both objects
        // get a log, so the comparison also covers which of the two receives a callback.
        halo.Transform.Parent = body.Transform;
        halo.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
        halo.AddComponent(new SphereCollider { Radius = 1.2f, IsTrigger = true });
        Logged(halo, log);
        Logged(body.GameObject, log);
        return _ => { };
    }

    private static Action<int> SweepingKinematic(List<string> log)
    {
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 1));
        Logged(DynamicBox("resting", new Vector3(0, 0.5f, 0)).GameObject, log);
        var light = DynamicBox("light", new Vector3(4, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Logged(light.GameObject, log);
        var sweeper = StaticBox("sweeper", new Vector3(-8, 1, 0), new Vector3(2, 3, 1), trigger: true);
        var body = sweeper.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, SleepingAllowed = false });
        Logged(sweeper, log);
        // The target is worked out from the step number, so it runs from x = -8 to about 15.9. The
        // sweeper's leading edge starts at -7 and reaches the resting box's side at -0.5 after
        // some 54 steps, by which time that box has lain still for about a second.
        return step => body.MovePosition(new Vector3(-8 + (0.12f * step), 1, 0));
    }

    private static Action<int> ChangesInside(List<string> log)
    {
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 1));
        var zone = Logged(StaticBox("zone", new Vector3(0, 1, 0), new Vector3(4, 4, 1), trigger: true), log);
        var coin = Logged(StaticBall("coin", new Vector3(0.5f, 0.5f, 0), 0.8f), log);
        var ball = FreeBody("ball", new Vector3(0, 0.6f, 0));
        ball.SleepingAllowed = false;
        Logged(ball.GameObject, log);
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        // Changes come ten steps apart, mostly as a change and its reversal, so that effects of
        // one can show before the next. Not each of them must end an overlap: shrunk at step 90,
        // the zone still spans y 0.75 to 1.25, and a ball resting at x = 0 reaches up to y 1. The
        // destructions come last because the earlier cases need both objects.
        return step =>
        {
            switch (step)
            {
                case 30: zoneCollider.Enabled = false; break;
                case 40: zoneCollider.Enabled = true; break;
                case 50: ball.GameObject.SetActive(false); break;
                case 60: ball.GameObject.SetActive(true); break;
                case 70: coin.Transform.Position = new Vector3(9, 0.5f, 0); break;
                case 80: coin.Transform.Position = new Vector3(0.5f, 0.5f, 0); break;
                case 90: zoneCollider.Size = new Vector3(0.5f, 0.5f, 1); break;
                case 100: zoneCollider.Size = new Vector3(4, 4, 1); break;
                case 110: zoneCollider.IsTrigger = false; break;
                case 120: zoneCollider.IsTrigger = true; break;
                case 130: ball.IsKinematic = true; break;
                case 140: ball.IsKinematic = false; break;
                case 150: EngineObject.Destroy(coin); break;
                // This passes the Rigidbody component, while the coin above is passed as a whole
                // GameObject.
                case 160: EngineObject.Destroy(ball); break;
            }
        };
    }

    private static Action<int> CrossingMovers(List<string> log)
    {
        var left = FreeBody("left", new Vector3(-6, 0, 0));
        var right = FreeBody("right", new Vector3(6, 0.3f, 0));
        // The bodies close in at 8 units per second from 12 apart. The auras meet at a distance of
        // 3, an aura and the other body at 2, and the bodies themselves at 1, so different kinds
        // of pairs begin at different steps. The height difference of 0.3 keeps the collision from
        // being head-on.
        foreach (var (body, dir) in new[] { (left, 1f), (right, -1f) })
        {
            body.UseGravity = false;
            body.SleepingAllowed = false;
            body.Velocity = new Vector3(4 * dir, 0, 0);
            var aura = new GameObject(body.Name + " aura");
            aura.Transform.Parent = body.Transform;
            aura.Transform.LocalPosition = Vector3.Zero;
            aura.AddComponent(new SphereCollider { Radius = 1.5f, IsTrigger = true });
            Logged(aura, log);
            Logged(body.GameObject, log);
        }

        return _ => { };
    }

    private static Action<int> SleeperLeftBehind(List<string> log)
    {
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 1));
        var zone = Logged(StaticBox("zone", new Vector3(0, 1, 0), new Vector3(3, 3, 1), trigger: true), log);
        var ball = DynamicBox("sleeper", new Vector3(0, 0.5f, 0));
        Logged(ball.GameObject, log);
        return step =>
        {
            if (step == 100)
            {
                // The sleep state goes into the compared log, so both modes must agree on it too.
                // The zone then jumps clear of the box, to x 8.5 to 11.5, and the push at step 150
                // sets the box moving again.
                log.Add($"asleep {ball.IsSleeping}");
                zone.Transform.Position = new Vector3(10, 1, 0);
            }
            else if (step == 150)
            {
                ball.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
            }
        };
    }

    /// <summary>Writes the callbacks of every object it sits on into one list, so their order across objects shows.</summary>
    private sealed class SharedLog : Behaviour
    {
        /// <summary>
        /// Logged replaces this list with the shared one as soon as the component is added, before
        /// any step can send a callback.
        /// </summary>
        public List<string> Log { get; set; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name} trigger-enter {other.GameObject.Name}");

        protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Name} trigger-exit {other.GameObject.Name}");

        protected internal override void OnCollisionEnter(Collision collision) => Log.Add($"{Name} enter {collision.GameObject.Name}");

        protected internal override void OnCollisionExit(Collision collision) => Log.Add($"{Name} exit {collision.GameObject.Name}");
    }
}
