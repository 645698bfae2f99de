using System.Numerics;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Tests;

/// <summary>A scene's meshes and sprites reach the GPU before they come into view, and stay there while it holds them.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ScenePreparationTests(WindowFixture window)
{
    // No limit: how much is prepared must not hang on how loaded the machine is.
    private static readonly TimeSpan Plenty = TimeSpan.MaxValue;

    [DisplayFact]
    public void Pieces_out_of_view_or_inactive_are_uploaded_by_preparation_and_not_again_when_seen()
    {
        using var host = new HeadlessHost();
        var camera = SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        SceneFixture.AddMesh("InView", Primitives.Cube(1f), Vector3.Zero, Color.White);
        SceneFixture.AddMesh("FarAlong", Primitives.Sphere(1f), new Vector3(500f, 0f, 0f), Color.White);
        var hidden = SceneFixture.AddMesh("NotYetShown", Primitives.Cylinder(0.5f, 1f), new Vector3(1f, 0f, 0f), Color.White);
        hidden.GameObject.SetActive(false);
        var image = new GameObject("Icon").AddComponent<Image>();
        var sprite = Sprites.Register("test.preparation.icon", 8, 8, c => c.Clear(Color.White));
        image.Sprite = sprite;
        image.GameObject.SetActive(false);
        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);

        // The scene's first frame carries its build: only what is in view goes up then.
        window.Capture(() =>
        {
            scenes.Draw();
            Assert.Equal(0, scenes.Prepare(Plenty));
        });
        Assert.Equal(1, scenes.Uploads);
        Assert.True(scenes.PreparationPending > 0);

        window.Capture(() =>
        {
            scenes.Draw();
            scenes.Prepare(Plenty);
        });
        Assert.Equal(0, scenes.PreparationPending);
        Assert.Equal(3, scenes.Uploads);
        var spriteUploads = textures.Uploads;
        Assert.True(spriteUploads > 0);

        hidden.GameObject.SetActive(true);
        image.GameObject.SetActive(true);
        camera.Transform.Position = new Vector3(500f, 0f, -10f);
        window.Capture(scenes.Draw);
        textures.For(sprite);
        Assert.Equal(3, scenes.Uploads);
        Assert.Equal(spriteUploads, textures.Uploads);
    }

    [DisplayFact]
    public void A_zero_budget_still_prepares_one_item_a_frame()
    {
        using var host = new HeadlessHost();
        SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        SceneFixture.AddMesh("A", Primitives.Cube(1f), new Vector3(300f, 0f, 0f), Color.White);
        SceneFixture.AddMesh("B", Primitives.Sphere(1f), new Vector3(600f, 0f, 0f), Color.White);
        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        window.Capture(scenes.Draw);
        var before = scenes.PreparationPending;

        window.Capture(() =>
        {
            scenes.Draw();
            scenes.Prepare(TimeSpan.Zero);
        });

        Assert.Equal(before - 1, scenes.PreparationPending);
    }

    [DisplayFact]
    public void A_mesh_the_scene_holds_stays_uploaded_however_long_it_is_out_of_view()
    {
        using var host = new HeadlessHost();
        SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        SceneFixture.AddMesh("AtTheGoal", Primitives.Sphere(1f), new Vector3(800f, 0f, 0f), Color.White);
        var gone = SceneFixture.AddMesh("Removed", Primitives.Cube(1f), new Vector3(900f, 0f, 0f), Color.White);
        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        window.Capture(scenes.Draw);
        window.Capture(() =>
        {
            scenes.Draw();
            scenes.Prepare(Plenty);
        });
        Assert.Equal(2, scenes.UploadedMeshCount);
        GameObject.Destroy(gone.GameObject);
        host.Step();

        // Ten seconds and more of frames at 60 Hz, drawn without a window swap to keep the test quick.
        Raylib_cs.Raylib.BeginDrawing();
        for (var i = 0; i < 700; i++)
        {
            scenes.Draw();
        }

        Raylib_cs.Raylib.EndDrawing();
        Assert.Equal(1, scenes.UploadedMeshCount);
    }
}
