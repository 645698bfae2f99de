using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Navigation;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;

namespace Flagrun.Bench;

/// <summary>
/// Headless frames of a map-like scene: 3D volumes with 60 boxes on the clickable layer, a camera, a canvas with
/// the on-screen stick over the lower third, and an agent on a 40 × 40 island that the stick's value moves.
/// <list type="bullet">
/// <item><c>StickHeldFrame</c>: the mouse holds the stick and circles, so the knob and the agent move every frame;</item>
/// <item><c>TapFrame</c>: a tap on a clickable box every other frame (press, release), raycast into the 60 boxes.</item>
/// </list>
/// Target: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class MapInputBench
{
    private const int ClickableLayer = 9;
    private const int Boxes = 60;
    private const float CircleRadius = 90f;

    private static readonly Vector2 StickCentre = new(540f, 320f);

    private HeadlessHost _host = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(TapFrame))]
    public void SetupTap()
    {
        Setup();

        // The taps must land on a box, or the frame measures less than it says.
        TapFrame();
        TapFrame();
        if (_host.Scene.FindObjectsOfType<Tapped>().TrueForAll(static t => t.Taps == 0))
        {
            throw new InvalidOperationException("The bench tap hit no box.");
        }
    }

    private void Setup()
    {
        _host = new HeadlessHost();
        Layers.Define(ClickableLayer, PointerRaycaster3D.ClickableLayerName);
        PhysicsWorld3D.Enable(_host.Scene);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        for (var i = 0; i < Boxes; i++)
        {
            var box = new GameObject("box" + i) { Layer = ClickableLayer };
            box.Transform.Position = new Vector3((i % 10) - 4.5f, (i / 10) - 1f, 12f + (i % 3));
            box.AddComponent<BoxCollider>().IsTrigger = true;
            box.AddComponent<Tapped>();
        }

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var area = new GameObject("Stick", canvas.Transform).AddComponent<RectTransform>();
        area.Anchor(Vector2.Zero, Vector2.Zero, new Vector2(1080f, 640f));
        var stick = area.GameObject.AddComponent<Joystick>();

        NavigationWorld.Of(_host.Scene).Mesh = NavMesh.Build([new NavIslandSource { Name = "bench", Outline = [new(0, 0), new(40, 0), new(40, 40), new(0, 40)] }], 0.5f);
        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(20f, 0f, 20f);
        walker.AddComponent<NavMeshAgent>();
        walker.AddComponent<StickWalker>().Stick = stick;
        _host.Step(10);
    }

    [GlobalSetup(Target = nameof(StickHeldFrame))]
    public void SetupHeld()
    {
        Setup();
        _host.Input.MouseDown(StickCentre);
        _host.Step(10);
    }

    [Benchmark]
    public void StickHeldFrame()
    {
        var angle = _frame++ * 0.1f;
        _host.Input.MoveMouse(StickCentre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * CircleRadius));
        _host.Step();
    }

    [Benchmark]
    public void TapFrame()
    {
        if (_frame++ % 2 == 0)
        {
            _host.Input.MouseDown(new Vector2(540f, 1000f));
        }
        else
        {
            _host.Input.MouseUp();
        }

        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class Tapped : Behaviour, IPointerClickHandler3D
    {
        public int Taps { get; private set; }

        public void OnPointerClick() => Taps++;
    }

    /// <summary>Walks its agent by the stick's value, as the map walker does.</summary>
    private sealed class StickWalker : Behaviour
    {
        private const float Speed = 10f;

        public Joystick Stick { get; set; } = null!;

        protected internal override void Update()
        {
            var agent = GetComponent<NavMeshAgent>()!;
            agent.Move(new Vector3(Stick.Horizontal, 0f, Stick.Vertical) * Speed * Time.DeltaTime);
        }
    }
}
