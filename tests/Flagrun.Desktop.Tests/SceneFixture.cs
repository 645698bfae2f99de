using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Desktop.Tests;

/// <summary>Builds small scenes in a fresh engine state and converts screen points to window pixels.</summary>
internal static class SceneFixture
{
    public static Camera AddCamera(Vector3 position, Vector3 lookAt, float fov = 40f)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fov;
        cameraObject.Transform.Position = position;
        cameraObject.Transform.Rotation = LookRotation(lookAt - position);
        return camera;
    }

    public static MeshRenderer AddMesh(string name, Mesh mesh, Vector3 position, Color color, bool lit = true)
    {
        var gameObject = new GameObject(name);
        var renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(name, color) { Lit = lit };
        gameObject.Transform.Position = position;
        return renderer;
    }

    /// <summary>A rotation whose forward (+z) points along <paramref name="forward"/>, keeping y up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        return Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), -MathF.Asin(f.Y), 0f);
    }

    /// <summary>Virtual screen pixels (y up) to the captured frame's pixels (y down).</summary>
    public static Vector2 ToFrame(Vector3 screen, Frame frame) =>
        new(screen.X * frame.Width / Screen.Width, frame.Height - (screen.Y * frame.Height / Screen.Height));
}
