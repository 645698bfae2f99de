/*
 * Checks trigger volumes in a scene switched over with PhysicsWorld3D.Enable, by stepping a
 * headless host and comparing the lines a ContactLog has gathered. Marker places still volumes and
 * MakeWalker builds the body that meets them, moved from its own Update or set down elsewhere by
 * the test. Enable has to run before the first collider is made, so the tests begin with it, and
 * the last one shows the refusal when that order is broken.
 */
using System.Numerics;
using Flagrun.Engine.Physics;

namespace Flagrun.Engine.Tests.Collisions;

public sealed class VolumeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no scene or collider carries over
    /// from one test to the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Walks its object at a steady speed in x–z, as the map walker does.</summary>
    internal sealed class Walker : Behaviour
    {
        public Vector3 Speed { get; set; }

        protected internal override void Update() => Transform.Position += Speed * Time.DeltaTime;
    }

    /// <summary>
    /// The Rigidbody makes this object a mover; two volumes that both lack one report nothing to
    /// each other.
    /// </summary>
    private static (GameObject Walker, ContactLog Log) MakeWalker(Vector3 start, Vector3 speed, bool sphere = true)
    {
        var walker = new GameObject("walker");
        walker.Transform.Position = start;
        if (sphere)
        {
            walker.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        else
        {
            walker.AddComponent<BoxCollider>();
        }

        walker.GetComponent<Collider>()!.IsTrigger = true;
        walker.AddComponent<Rigidbody>();
        walker.AddComponent<Walker>().Speed = speed;
        return (walker, walker.AddComponent<ContactLog>());
    }

    /// <summary>
    /// Radius 1 and box size 2 both reach 1 from the centre along an axis, so a straight crossing
    /// has the same timing for either shape.
    /// </summary>
    private static GameObject Marker(string name, Vector3 position, bool sphere)
    {
        var marker = new GameObject(name);
        marker.Transform.Position = position;
        if (sphere)
        {
            marker.AddComponent<SphereCollider>().Radius = 1;
        }
        else
        {
            marker.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        }

        marker.GetComponent<Collider>()!.IsTrigger = true;
        return marker;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_walker_crossing_a_volume_enters_once_and_leaves_once(bool walkerIsSphere, bool markerIsSphere)
    {
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        var marker = Marker("marker", new Vector3(0, 0, 5), markerIsSphere);
        var markerLog = marker.AddComponent<ContactLog>();
        var (_, log) = MakeWalker(new Vector3(0, 0, 0), new Vector3(0, 0, 5), walkerIsSphere);

        // The sphere walker (0.5) touches the marker's near side at z = 5 - 1 - 0.5 = 3.5, after
        // 0.7 s, and clears it at 6.5, after 1.3 s. The checks fall at z = 2.5, 5 and 15: before,
        // inside and well past.
        _host.StepSeconds(0.5f);
        Assert.Empty(log.Lines);
        _host.StepSeconds(0.5f);
        Assert.Equal(["trigger-enter marker"], log.Lines);
        _host.StepSeconds(2f);

        Assert.Equal(["trigger-enter marker", "trigger-exit marker"], log.Lines);
        Assert.Equal(["trigger-enter walker", "trigger-exit walker"], markerLog.Lines);
    }

    [Fact]
    public void A_volume_switched_off_or_destroyed_while_the_walker_is_inside_reports_exit()
    {
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        var board = Marker("board", new Vector3(0, 0, 0), sphere: false);
        var warp = Marker("warp", new Vector3(0.5f, 0, 0), sphere: true);
        var (_, log) = MakeWalker(Vector3.Zero, Vector3.Zero);
        _host.Step();
        Assert.Equal(["trigger-enter board", "trigger-enter warp"], log.Lines);

        // The walker stands still, so only the loss of the volumes can end these overlaps. One is
        // disabled and the other destroyed, and both must still give an exit line.
        board.GetComponent<Collider>()!.Enabled = false;
        EngineObject.Destroy(warp);
        _host.Step(2);

        Assert.Equal(["trigger-enter board", "trigger-enter warp", "trigger-exit board", "trigger-exit warp"], log.Lines);
    }

    [Fact]
    public void Volumes_without_a_mover_never_report_to_each_other()
    {
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        // Both markers share one centre, so the silence comes from the missing Rigidbody and not
        // from distance.
        var a = Marker("a", Vector3.Zero, true).AddComponent<ContactLog>();
        var b = Marker("b", Vector3.Zero, false).AddComponent<ContactLog>();

        _host.Step(3);

        Assert.Empty(a.Lines);
        Assert.Empty(b.Lines);
    }

    [Fact]
    public void A_turned_box_volume_is_tested_as_turned()
    {
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        var gate = new GameObject("gate");
        // Turned 90° about y, the 10-long side lies along z: the gate spans z -5 to 5 but x only
        // -0.5 to 0.5. The walker at z = 4 is inside just because of the turn. The gate itself is
        // no trigger; the walker's flag is enough for a trigger line.
        gate.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 1);
        gate.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var (walker, log) = MakeWalker(new Vector3(0, 0, 4), Vector3.Zero);
        _host.Step();
        Assert.Equal(["trigger-enter gate"], log.Lines);

        // An unturned gate would cover x = 4, so the exit here also rules out a test against the
        // unrotated box.
        walker.Transform.Position = new Vector3(4, 0, 0);
        _host.Step();
        Assert.Equal(["trigger-enter gate", "trigger-exit gate"], log.Lines);
    }

    [Fact]
    public void Stage_only_pieces_are_refused_in_a_volume_scene_and_volumes_must_come_first()
    {
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        var go = new GameObject("triangle");
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<MeshCollider>());
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<HingeJoint2D>());

        // A second host is needed for a scene on which Enable has not run yet. Its collider then
        // comes first, and Enable must throw.
        using var host = new HeadlessHost();
        new GameObject("stage").AddComponent<BoxCollider>();
        var error = Assert.Throws<InvalidOperationException>(() => PhysicsWorld3D.Enable(SceneManager.ActiveScene));
        Assert.Contains("before creating any collider", error.Message);
    }
}
