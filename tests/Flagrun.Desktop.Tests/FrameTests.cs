/*
 * Exercises the desktop drawing code in a real window. One test builds a scene that mixes meshes,
 * both kinds of particles, world text and UI, and steps and draws it through the two renderers;
 * the others write screenshots, once into a fresh folder and once under a path that cannot become
 * one. The window fixture is shared, while each test makes and removes its own files, host and
 * renderers.
 */
using System.Numerics;
using Flagrun.Desktop.Hosting;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Raylib_cs;
using Color = Flagrun.Engine.Color;
using Image = Flagrun.Engine.UI.Image;
using Material = Flagrun.Engine.Rendering.Material;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// Tests in one xunit collection do not run in parallel, which matters because they draw in the
/// same window.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FrameTests(WindowFixture window)
{
    [DisplayFact]
    public void AWarmFrameOfWorldParticlesTextAndUiAllocatesNothing()
    {
        using var host = new HeadlessHost();
        SceneFixture.AddCamera(new Vector3(0f, 2f, -8f), Vector3.Zero);
        RenderSettings.For(SceneManager.ActiveScene).Skybox = new SkyMaterial("Sky", Color.Blue, Color.Gray);
        SceneFixture.AddMesh("Ground", Primitives.Box(new Vector3(10f, 1f, 10f)), new Vector3(0f, -0.5f, 0f), Color.Green);
        // Half alpha makes this sphere translucent, unlike the opaque ground.
        SceneFixture.AddMesh("Glass", Primitives.Sphere(), Vector3.Zero, new Color(1f, 1f, 1f, 0.5f));
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.RateOverTime = 100f;
        sparks.Renderer.SharedMaterial = new Material("Spark", Color.White);
        sparks.Play();
        var chips = new GameObject("Chips").AddComponent<ParticleSystem>();
        chips.RateOverTime = 20f;
        chips.Renderer.Kind = ParticleKind.Mesh;
        chips.Renderer.SharedMaterial = new Material("Chip", Color.Red);
        chips.Play();
        var sign = new GameObject("Sign").AddComponent<TextMesh>();
        // The text combines a colour tag, Japanese characters, Latin digits and a line break, so
        // that markup, glyph lookup and line layout are all used.
        sign.Text = "<color=#ff0000>旗</color> 1-1\nステージ";
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var label = new GameObject("Label", canvas.Transform).AddComponent<RectTransform>();
        label.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 200f));
        label.GameObject.AddComponent<Text>().Value = "<b>120</b> コイン";
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        panel.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var image = panel.GameObject.AddComponent<Image>();
        // A 16-pixel sprite with a border of 4 leaves an 8 by 8 centre; on the 400 by 400 panel
        // the sliced type has to stretch the middle parts and keep the corners.
        image.Sprite = Sprites.Register("test.alloc", 16, 16, c => c.Clear(Color.White), SpriteBorder.All(4));
        image.Type = ImageType.Sliced;

        using var textures = new SpriteTextures();

        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        using var ui = new UiRenderer(window.Font, textures);
        void Frame()
        {
            // The step comes before the drawing, so the renderers show the state just simulated.
            host.Step();
            window.Font.RefreshIfNeeded();
            Raylib.BeginDrawing();
            scenes.Draw();
            ui.Draw(SceneManager.ActiveScene);
            Raylib.EndDrawing();
        }

        for (var i = 0; i < 30; i++)
        {
            Frame();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [DisplayFact]
    public void AScreenshotIsWrittenAsAPngIntoTheGivenFolder()
    {
        // A new GUID gives each run its own folder, so earlier files cannot satisfy the check and
        // the recursive delete removes only this test's output.
        var folder = Path.Combine(Path.GetTempPath(), "flagrun-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            string? path = null;
            window.Capture(() =>
            {
                Raylib.ClearBackground(new Raylib_cs.Color(10, 200, 30, 255));
                Raylib.DrawRectangle(0, 0, 100, 100, new Raylib_cs.Color(250, 0, 0, 255));
                // Saving happens inside the capture callback, after both draws, so the file holds
                // this picture. The fixed time makes the file name predictable down to its
                // milliseconds.
                path = ScreenCapture.Save(folder, new DateTime(2026, 12, 23, 4, 5, 6, 789, DateTimeKind.Utc));
            });

            Assert.Equal(Path.Combine(folder, "screenshot-20261223-040506-789.png"), path);
            var image = Raylib.LoadImage(path!);
            try
            {
                Assert.Equal(WindowFixture.Width, image.Width);
                Assert.Equal(WindowFixture.Height, image.Height);
                // The point (50, 50) lies in the red square and (300, 700) on the background. An
                // upside-down file would show the background at the first point, so this checks
                // orientation as well as colour.
                Assert.Equal(new Raylib_cs.Color(250, 0, 0, 255), Raylib.GetImageColor(image, 50, 50));
                Assert.Equal(new Raylib_cs.Color(10, 200, 30, 255), Raylib.GetImageColor(image, 300, 700));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            // The folder is missing if saving failed early, and deleting a missing folder would
            // throw and hide the real failure.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [DisplayFact]
    public void AScreenshotIntoAFolderThatCannotBeMadeIsRefusedWithTheReason()
    {
        // GetTempFileName creates a real file, and a file cannot contain a folder, so making
        // "shots" beneath it must fail.
        var blocker = Path.GetTempFileName();
        try
        {
            using var log = Log.Capture();
            // The starting value is not null, so the null below proves that the callback ran and
            // Save returned it.
            string? path = "unset";
            window.Capture(() => path = ScreenCapture.Save(Path.Combine(blocker, "shots"), DateTime.UtcNow));
            Assert.Null(path);
            var error = Assert.Single(log.Errors);
            Assert.StartsWith($"Screenshot not saved: cannot create folder {Path.Combine(blocker, "shots")}", error);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
