/*
 * Builds a small test scene from engine objects: sky, camera, three boxes, a hopping ball with two
 * particle systems, a world-space label and a UI. Register only hands Build to SceneManager under
 * Name; the objects are created when Build is run. The camera is placed before the label because
 * the label's rotation is computed from the camera's position. AddBox and AddSparkles do the
 * repeated object setup, and DevShowcaseUi adds the canvas.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Desktop.Dev;

/// <summary>
/// Development harness only, shown while the game registers no first scene: a lit stage strip under the sky,
/// a ball that hops when the finger goes down, world text, seen from the game camera's default angle.
/// </summary>
internal static class DevShowcaseScene
{
    public const string Name = "DevShowcase";

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>A rotation whose forward (+z) points along <paramref name="forward"/>, keeping y up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        // The vector must not be zero, since normalising it would give NaN angles. Its length does
        // not otherwise matter.
        var f = Vector3.Normalize(forward);
        // Yaw turns +z towards the target on the ground plane; pitch is negated because a positive
        // turn about x tips +z downwards. The camera's forward (6.74, −5.5, 6.74) gives a yaw of
        // 45° and a pitch of about 30° down.
        return Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), -MathF.Asin(f.Y), 0f);
    }

    private static void Build(Scene scene)
    {
        var settings = RenderSettings.For(scene);
        settings.Skybox = new SkyMaterial("Sky", new Color(0.3f, 0.55f, 0.95f), new Color(0.55f, 0.6f, 0.55f), new Color(0.85f, 0.93f, 1f));

        var target = new Vector3(0f, 1f, 0f);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        // About 11 units from the target. ShowcaseDrawer repeats this offset and the box
        // placements below with its own constants, so a change here does not reach it.
        cameraObject.Transform.Position = target + new Vector3(-6.74f, 5.5f, -6.74f);
        cameraObject.Transform.Rotation = LookRotation(target - cameraObject.Transform.Position);

        AddBox("Ground", new Vector3(4f, -0.5f, 0f), new Vector3(20f, 1f, 6f), new Color(0.45f, 0.75f, 0.35f));
        AddBox("Crate", new Vector3(2f, 0.5f, 0f), Vector3.One, new Color(0.9f, 0.5f, 0.2f));
        AddBox("Pillar", new Vector3(5f, 1.5f, 1f), new Vector3(1f, 3f, 1f), new Color(0.3f, 0.4f, 0.9f));

        var ball = new GameObject("Ball");
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = Primitives.Sphere(0.5f);
        ballRenderer.SharedMaterial = new Material("Ball", new Color(0.95f, 0.85f, 0.2f));
        // Equals DevHopper's RestHeight, so the ball starts at rest and can hop in its first
        // update.
        ball.Transform.Position = new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<DevHopper>();
        AddSparkles(ball.Transform);

        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(2f, 2.2f, 0f);
        // Runs from camera to label, so the label's +z points away from the viewer. It is computed
        // once and would not follow a camera moved later.
        label.Transform.Rotation = LookRotation(label.Transform.Position - cameraObject.Transform.Position);
        var text = label.AddComponent<TextMesh>();
        text.Text = "Flagrun <color=#ffdd33>ステージ</color> 1-1";
        text.FontSize = 48;
        text.CharacterSize = 0.1f;

        DevShowcaseUi.Build();
    }

    private static void AddSparkles(Transform parent)
    {
        var sparkles = new GameObject("Sparkles", parent);
        var system = sparkles.AddComponent<ParticleSystem>();
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 0.6f;
        // With lifetimes of 0.4 to 0.9 s, this rate keeps between 12 and 27 sparkles alive once
        // the system has settled.
        system.RateOverTime = 30f;
        system.StartLifetime = new FloatRange(0.4f, 0.9f);
        system.StartSpeed = new FloatRange(0.5f, 1.5f);
        system.StartSize = new FloatRange(0.1f, 0.25f);
        system.StartColor = new Color(1f, 0.95f, 0.6f);
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.Renderer.Kind = ParticleKind.Star;
        system.Renderer.SharedMaterial = new Material("Sparkle", Color.White) { Lit = false };
        system.Play();

        var chips = new GameObject("Chips", parent);
        var fragments = chips.AddComponent<ParticleSystem>();
        fragments.Shape = ParticleShape.Cone;
        // Four a second, each living 1.2 s, makes about five chips at a time.
        fragments.RateOverTime = 4f;
        fragments.StartLifetime = 1.2f;
        fragments.StartSpeed = new FloatRange(3f, 5f);
        fragments.StartSize = 0.15f;
        fragments.AngularVelocity = new FloatRange(-360f, 360f);
        fragments.Gravity = new Vector3(0f, -9f, 0f);
        fragments.SimulationSpace = ParticleSimulationSpace.World;
        fragments.Renderer.Kind = ParticleKind.Mesh;
        fragments.Renderer.SharedMaterial = new Material("Chip", new Color(0.9f, 0.5f, 0.2f));
        fragments.Play();
    }

    private static void AddBox(string name, Vector3 position, Vector3 size, Color color)
    {
        var box = new GameObject(name);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Box(size);
        // Each box gets a material of its own, so recolouring one leaves the others alone.
        renderer.SharedMaterial = new Material(name, color);
        box.Transform.Position = position;
    }
}
