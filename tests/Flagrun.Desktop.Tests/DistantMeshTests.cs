using System.Numerics;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// A renderer's lighter stand-in takes over only from its distance on, in a perspective view, and is on the GPU
/// before it does.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DistantMeshTests(WindowFixture window)
{
    [DisplayFact]
    public void The_stand_in_is_drawn_only_once_the_whole_box_is_past_its_distance_and_never_uploaded_late()
    {
        using var host = new HeadlessHost();
        var camera = SceneFixture.AddCamera(new Vector3(0f, 0f, -25f), Vector3.Zero);
        var full = Primitives.Sphere(1f);
        var coarse = Primitives.Cube(2f);
        var piece = SceneFixture.AddMesh("Piece", full, Vector3.Zero, Color.White);
        piece.DistantMesh = coarse;
        piece.DistantFrom = 30f;
        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        window.Capture(scenes.Draw);
        window.Capture(() =>
        {
            scenes.Draw();
            scenes.Prepare(TimeSpan.MaxValue);
        });
        Assert.Equal(2, scenes.UploadedMeshCount);
        var uploads = scenes.Uploads;

        // The box reaches to z = -1: its nearest point is 1 unit nearer the camera than the centre.
        foreach (var (nearest, expected) in new[] { (29f, full), (31f, coarse), (24f, full) })
        {
            camera.Transform.Position = new Vector3(0f, 0f, -1f - nearest);
            window.Capture(scenes.Draw);
            Assert.True(expected.TriangleCount == window.World.Triangles, $"{window.World.Triangles} triangles drawn with the box {nearest} units off");
        }

        Assert.Equal(uploads, scenes.Uploads);

        // A flat (orthographic) view shows a far piece as large as a near one: its own mesh, however far.
        var flat = new CameraView(new Vector3(0f, 0f, -100f), Quaternion.Identity, GlSpace.Orthographic(10f, 10f, 0.1f, 1000f));
        window.Capture(() => scenes.DrawView(flat, RenderSettings.For(SceneManager.ActiveScene)));
        Assert.Equal(full.TriangleCount, window.World.Triangles);
    }
}
