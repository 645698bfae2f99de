/*
 * Draws a whole test frame straight through WorldRenderer, without scene objects. The constructor
 * uploads one box and one sphere, and Draw reuses them with a different matrix and colour for each
 * object. Sky comes first, then the meshes and billboards between Begin and End. Accumulated frame
 * time drives the motion, and Dispose frees the two meshes but leaves the renderer to its owner.
 */
using System.Numerics;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;
using Raylib_cs;

namespace Flagrun.Desktop.Dev;

/// <summary>Development harness only: a lit ground, boxes and a sphere under a sky, until the game's scenes exist.</summary>
internal sealed class ShowcaseDrawer : IFrameDrawer, IDisposable
{
    private readonly WorldRenderer _world;
    private readonly GpuMesh _box;
    private readonly GpuMesh _sphere;
    private float _time;

    public ShowcaseDrawer(WorldRenderer world)
    {
        _world = world;
        var box = DevShapes.Box(Vector3.One);
        _box = GpuMesh.Upload(box.Positions, box.Normals, [], box.Indices);
        var sphere = DevShapes.Sphere(0.5f);
        _sphere = GpuMesh.Upload(sphere.Positions, sphere.Normals, [], sphere.Indices);
    }

    public void Draw()
    {
        _time += Raylib.GetFrameTime();
        Raylib.ClearBackground(Color.Black);
        WorldRenderer.DrawSky(new Vector4(0.35f, 0.6f, 0.95f, 1f), new Vector4(0.85f, 0.93f, 1f, 1f));

        // The game camera's default placement: behind, left of and above the target, looking at it.
        var target = new Vector3(0f, 1f, 0f);
        var eye = target + new Vector3(-6.74f, 5.5f, -6.74f);
        var rotation = LookRotation(target - eye);
        var camera = new CameraView(eye, rotation, 40f, 0.3f, 200f, Screen.Width / Screen.Height);
        _world.Begin(camera);
        // Scale must come first, as System.Numerics applies the left matrix first; reversed, the x
        // offset of 4 would become 80. The ground's top lies at −0.5 + 0.5 = 0, where the other
        // boxes stand.
        _world.DrawMesh(_box, Matrix4x4.CreateScale(20f, 1f, 6f) * Matrix4x4.CreateTranslation(4f, -0.5f, 0f), new Vector4(0.45f, 0.75f, 0.35f, 1f), Vector3.Zero);
        _world.DrawMesh(_box, Matrix4x4.CreateTranslation(2f, 0.5f, 0f), new Vector4(0.9f, 0.5f, 0.2f, 1f), Vector3.Zero);
        _world.DrawMesh(_box, Matrix4x4.CreateScale(1f, 3f, 1f) * Matrix4x4.CreateTranslation(5f, 1.5f, 1f), new Vector4(0.3f, 0.4f, 0.9f, 1f), Vector3.Zero);
        // The absolute value folds the sine into hops, one every π/3 ≈ 1.05 s, with the ball's
        // centre between 0.5 and 2.
        var bounce = MathF.Abs(MathF.Sin(_time * 3f)) * 1.5f;
        _world.DrawMesh(_sphere, Matrix4x4.CreateTranslation(0f, 0.5f + bounce, 0f), new Vector4(0.95f, 0.85f, 0.2f, 1f), Vector3.Zero);
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of π/6 space the billboards evenly round a full circle, which turns
            // once every π seconds. Doubling the angle for the height gives two waves per turn,
            // between 0.7 and 1.3.
            var a = (_time * 2f) + (i * MathF.PI / 6f);
            _world.DrawBillboard(new Vector3(MathF.Cos(a) * 1.2f, 1f + (MathF.Sin(a * 2f) * 0.3f), MathF.Sin(a) * 1.2f), 0.15f, new Vector4(1f, 1f, 0.6f, 0.9f));
        }

        _world.End();
    }

    public void Dispose()
    {
        _box.Dispose();
        _sphere.Dispose();
    }

    /// <summary>A rotation whose forward (+z) points along <paramref name="forward"/> with y kept up.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        // Looking straight up or down leaves both arguments zero, and Atan2 then gives a yaw of 0
        // rather than NaN.
        var yaw = MathF.Atan2(f.X, f.Z);
        var pitch = -MathF.Asin(f.Y);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
