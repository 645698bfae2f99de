using System.Numerics;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Desktop.Tests;

/// <summary>Copies of one mesh with one material go out as one draw and look exactly as if drawn one by one.</summary>
[Collection(DisplayCollection.Name)]
public sealed class InstancedDrawTests(WindowFixture window)
{
    [DisplayFact]
    public void Copies_sharing_a_material_are_one_draw_and_match_copies_drawn_alone()
    {
        var shared = Capture(shareMaterial: true, out var sharedCalls);
        var alone = Capture(shareMaterial: false, out var aloneCalls);

        Assert.Equal(1, sharedCalls);
        Assert.Equal(5, aloneCalls);
        var lit = shared.Count(c => c.R > 40);
        Assert.True(lit > 2000, $"the copies should show, {lit} lit pixels");

        // Turned, stretched, mirrored and moved copies: placement and the light on their faces must agree to the pixel
        // (a few edge pixels may round the other way).
        var differing = 0;
        for (var y = 0; y < shared.Height; y++)
        {
            for (var x = 0; x < shared.Width; x++)
            {
                var a = shared[x, y];
                var b = alone[x, y];
                if (Math.Abs(a.R - b.R) > 3 || Math.Abs(a.G - b.G) > 3 || Math.Abs(a.B - b.B) > 3)
                {
                    differing++;
                }
            }
        }

        Assert.True(differing < 50, $"{differing} pixels differ between instanced and single draws");
    }

    private Frame Capture(bool shareMaterial, out int drawCalls)
    {
        using var host = new HeadlessHost();
        var settings = RenderSettings.For(SceneManager.ActiveScene);
        settings.LightDirection = new Vector3(1f, -1f, 0.5f);
        SceneFixture.AddCamera(new Vector3(0f, 1f, -12f), Vector3.Zero);
        var material = new Material("Shared", new Color(0.9f, 0.5f, 0.2f));
        // A sphere: its slanted normals show a stretched copy lit with the wrong normal matrix.
        var ball = Primitives.Sphere(0.8f);
        (Vector3 At, Vector3 Scale, Vector3 Turn)[] copies =
        [
            (new(-3f, 0f, 0f), new(1f, 1f, 1f), new(0f, 0f, 0f)),
            (new(0f, 1.5f, 0f), new(3f, 0.5f, 1f), new(0f, 30f, 20f)),
            (new(3f, -1f, 1f), new(1f, 2f, 0.5f), new(45f, 0f, 10f)),
            (new(0f, -2.5f, 2f), new(2f, 1f, 2f), new(10f, 60f, 0f)),
            // Mirrored: the normal matrix's sign must follow the flip.
            (new(-3f, 2.5f, 1f), new(-1.2f, 0.8f, 1f), new(0f, 20f, 0f)),
        ];
        foreach (var (at, scale, turn) in copies)
        {
            var renderer = SceneFixture.AddMesh("Copy", ball, at, material.Color);
            if (shareMaterial)
            {
                renderer.SharedMaterial = material;
            }

            renderer.Transform.LocalScale = scale;
            renderer.Transform.LocalEulerAngles = turn;
        }

        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        var frame = window.Capture(scenes.Draw);
        drawCalls = window.World.DrawCalls;
        return frame;
    }
}
