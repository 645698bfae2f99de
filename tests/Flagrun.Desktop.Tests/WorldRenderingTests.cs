/*
 * Draws small scenes in the shared hidden window, reads the pixels back and compares them with
 * what the engine's camera, materials and render settings call for. A test opens a HeadlessHost,
 * fills the active scene through SceneFixture, and passes SceneRenderer.Draw to
 * WindowFixture.Capture, which returns the picture as a Frame. CaptureScene does that last step
 * with renderers that live for one frame. Tests that count uploads or compare successive frames
 * hold their own SceneRenderer, because its state has to survive from one capture to the next.
 * World y grows upward while frame rows grow downward, so a higher point has a smaller frame y.
 */
using System.Numerics;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// Joining the collection makes xUnit hand over the one WindowFixture and keeps classes of the same
/// collection from running in parallel, so two tests do not draw into the window at once.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WorldRenderingTests(WindowFixture window)
{
    /// <summary>
    /// Pictures saved here are for people to look at. The assertions read the Frame in memory and
    /// do not load these files.
    /// </summary>
    private static readonly string ShotFolder = ShotFolders.For("desktop-tests");

    [DisplayFact]
    public void LitSceneShowsSkyAboveGroundAndASphereLitFromOneSide()
    {
        using var host = new HeadlessHost();
        var settings = RenderSettings.For(SceneManager.ActiveScene);
        settings.Skybox = new SkyMaterial("Sky", new Color(0.1f, 0.3f, 0.9f), new Color(0.3f, 0.3f, 0.3f), new Color(0.7f, 0.8f, 1f));
        settings.LightDirection = new Vector3(1f, -1f, 1f);
        var camera = SceneFixture.AddCamera(new Vector3(0f, 2.5f, -9f), new Vector3(0f, 1f, 0f));
        // The box is 1 thick and centred at y -0.5, so its top lies at y 0. The ball of radius 1.5
        // centred at y 1.5 therefore just touches it.
        SceneFixture.AddMesh("Ground", Primitives.Box(new Vector3(40f, 1f, 40f)), new Vector3(0f, -0.5f, 0f), new Color(0.3f, 0.7f, 0.3f));
        var center = new Vector3(0f, 1.5f, 0f);
        SceneFixture.AddMesh("Ball", Primitives.Sphere(1.5f), center, Color.White);

        var frame = CaptureScene();
        frame.Save(Path.Combine(ShotFolder, "lit-scene.png"));

        // The four numbers are fractions of the frame: left, top, right, bottom. In a frame 960
        // high, 0 to 0.05 is the top 48 rows, and the ground strip below is likewise kept near the
        // edge, away from the ball.
        var sky = frame.Mean(0.1f, 0f, 0.9f, 0.05f);
        var ground = frame.Mean(0.1f, 0.93f, 0.9f, 0.98f);
        Assert.True(sky.Z > sky.X + 30 && sky.Z > sky.Y, $"sky at the top should be blue, was {sky}");
        Assert.True(ground.Y > ground.X + 30 && ground.Y > ground.Z + 30, $"ground at the bottom should be green, was {ground}");

        // The light travels right, down and away: the sphere's upper left faces it, its lower right does not.
        var litSide = SceneFixture.ToFrame(camera.WorldToScreenPoint(center + (Vector3.Normalize(new Vector3(-1f, 1f, -1f)) * 1.2f)), frame);
        // This direction has a negative z, so the spot is visible to the camera, yet its dot
        // product with (-1, 1, -1), the way towards the light, is -1 - 0.4 + 1 = -0.4, so it is
        // turned away from the light. Both samples sit 1.2 from the centre of a 1.5 sphere to stay
        // clear of the outline.
        var darkSide = SceneFixture.ToFrame(camera.WorldToScreenPoint(center + (Vector3.Normalize(new Vector3(1f, -0.4f, -1f)) * 1.2f)), frame);
        var lit = Around(frame, litSide);
        var dark = Around(frame, darkSide);
        Assert.True(lit > dark + 60, $"lit side {lit} should be well brighter than the shaded side {dark}");
    }

    /// <summary>
    /// The camera looks along +z and expects +x on the right and +y at the top. The lit near face
    /// proves the winding, and the two coloured cubes prove that neither axis is flipped.
    /// </summary>
    [DisplayFact]
    public void FrontFacesFaceTheViewerAndTheWorldIsNotMirrored()
    {
        using var host = new HeadlessHost();
        var settings = RenderSettings.For(SceneManager.ActiveScene);
        // Light straight into the face that looks at the camera; a box drawn inside out would show its unlit back.
        settings.LightDirection = Vector3.UnitZ;
        // Ambient light is kept weak so that the brightness of 150 asked for below has to come
        // from the directional light on the near face.
        settings.AmbientColor = new Color(0.1f, 0.1f, 0.1f);
        SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        SceneFixture.AddMesh("Front", Primitives.Cube(2f), Vector3.Zero, Color.White);
        // The small cubes stand clear of the white one, which ends at 1: this one starts at x 1.3
        // and the blue one at y 2.2. Being unlit, they keep the pure colours that the centroid
        // filters look for.
        SceneFixture.AddMesh("Right", Primitives.Cube(0.6f), new Vector3(1.6f, 0f, 0f), Color.Red, lit: false);
        SceneFixture.AddMesh("Up", Primitives.Cube(0.6f), new Vector3(0f, 2.5f, 0f), Color.Blue, lit: false);

        var frame = CaptureScene();
        frame.Save(Path.Combine(ShotFolder, "front-faces.png"));

        Assert.True(frame.Brightness(0.45f, 0.48f, 0.55f, 0.52f) > 150f, "the box's near face should be lit");
        var red = frame.Centroid(c => c.R > 200 && c.G < 60 && c.B < 60);
        var blue = frame.Centroid(c => c.B > 200 && c.R < 60 && c.G < 60);
        Assert.NotNull(red);
        Assert.NotNull(blue);
        Assert.True(red.Value.X > frame.Width / 2f, $"+x should be drawn on the right, was at {red}");
        Assert.True(blue.Value.Y < frame.Height / 2f, $"+y should be drawn at the top, was at {blue}");
    }

    /// <summary>
    /// The points differ in side, height and depth (z from -2 to 6), so an error in field of view,
    /// aspect or perspective shows up in at least some of them. They all lie in front of the camera
    /// at z -10.
    /// </summary>
    public static TheoryData<float, float, float> WorldPoints => new()
    {
        { 0f, 0f, 0f },
        { 2f, 1f, 3f },
        { -3f, -1.5f, 6f },
        { 2.2f, 2.5f, -2f },
    };

    [DisplayFact]
    public void APointProjectedByTheEngineCameraLandsWhereTheGpuDrawsIt()
    {
        // The rows are walked inside one test instead of being fed to a theory. Their values
        // arrive as boxed objects, so the casts must unbox to float exactly.
        foreach (var row in WorldPoints)
        {
            var point = new Vector3((float)row[0], (float)row[1], (float)row[2]);
            // A new host for each point starts with an empty scene. Markers left from earlier
            // points would otherwise pull the red centroid away from the current one.
            using var host = new HeadlessHost();
            var camera = SceneFixture.AddCamera(new Vector3(1f, 3f, -10f), new Vector3(0.5f, 0.5f, 0f), fov: 50f);
            // The marker is small so that the centroid of its visible faces stays close to the
            // projection of its centre, which is what the 1.5 pixel tolerance relies on.
            SceneFixture.AddMesh("Marker", Primitives.Cube(0.12f), point, Color.Red, lit: false);
            var frame = CaptureScene();

            var expected = SceneFixture.ToFrame(camera.WorldToScreenPoint(point), frame);
            // The point must fall at least 10 pixels inside the frame. A marker cut off at the
            // border would have a shifted centroid and make the comparison meaningless.
            Assert.InRange(expected.X, 10f, frame.Width - 10f);
            Assert.InRange(expected.Y, 10f, frame.Height - 10f);
            var drawn = frame.Centroid(c => c.R > 200 && c.G < 60 && c.B < 60);
            Assert.NotNull(drawn);
            Assert.True(Vector2.Distance(expected, drawn.Value) < 1.5f, $"{point}: engine says {expected}, GPU drew at {drawn}");
        }
    }

    [DisplayFact]
    public void EachMeshIsUploadedOnceAndAgainOnlyWhenItChanges()
    {
        using var host = new HeadlessHost();
        SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var shared = Primitives.Cube();
        var first = SceneFixture.AddMesh("A", shared, new Vector3(-1f, 0f, 0f), Color.White);
        SceneFixture.AddMesh("B", shared, new Vector3(1f, 0f, 0f), Color.White);
        using var textures = new SpriteTextures();
        // One renderer serves all the captures in this test, since the upload count and the meshes
        // it holds are what is being checked.
        using var scenes = new SceneRenderer(window.World, window.Font, textures);

        // Two objects share the mesh and two frames are drawn, so four uses must still cost a
        // single upload.
        window.Capture(scenes.Draw);
        window.Capture(scenes.Draw);
        Assert.Equal(1, scenes.Uploads);

        var sphere = Primitives.Sphere();
        // SetData changes the contents while the Mesh object stays the same, so the renderer has
        // to notice the change itself. The second capture afterwards checks that the new contents
        // are not sent again.
        shared.SetData(sphere.Vertices.ToArray(), sphere.Normals.ToArray(), sphere.Uvs.ToArray(), sphere.Indices.ToArray());
        window.Capture(scenes.Draw);
        window.Capture(scenes.Draw);
        Assert.Equal(2, scenes.Uploads);

        // Object B still uses the shared mesh, so after this swap two meshes are in use: three
        // uploads have happened in total, but two meshes are held.
        first.Mesh = Primitives.Cube();
        window.Capture(scenes.Draw);
        Assert.Equal(3, scenes.Uploads);
        Assert.Equal(2, scenes.UploadedMeshCount);
    }

    [DisplayFact]
    public void AMeshBeyondSixteenBitIndicesIsCutIntoChunksThatDrawWhole()
    {
        using var host = new HeadlessHost();
        var big = Primitives.Sphere(2f, segments: 400, rings: 200);
        Assert.True(big.VertexCount > ushort.MaxValue);
        // The block ends the life of this GPU copy before the scene is drawn. The picture further
        // down goes through SceneRenderer, which uploads the mesh for itself.
        using (var gpu = GpuMesh.Upload(big.Vertices, big.Normals, [], big.Uvs, big.Indices))
        {
            Assert.True(gpu.Chunks.Length >= 2);
            var triangles = 0;
            foreach (ref readonly var chunk in gpu.Chunks)
            {
                // A chunk needs at least the three corners of one triangle and must stay within
                // reach of 16-bit indices. Triangles are summed rather than vertices, because a
                // vertex on a seam may be needed in two chunks.
                Assert.InRange(chunk.VertexCount, 3, ushort.MaxValue);
                triangles += chunk.TriangleCount;
            }

            Assert.Equal(big.TriangleCount, triangles);
        }

        var camera = SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        // On a plain black background a missing band has no red in it and fails the row check.
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        SceneFixture.AddMesh("Ball", big, Vector3.Zero, new Color(1f, 0f, 0f), lit: false);
        var frame = CaptureScene();

        // No band of the sphere may be missing: every row through its middle is red across its width.
        var radius = SceneFixture.ToFrame(camera.WorldToScreenPoint(new Vector3(1.8f, 0f, 0f)), frame).X - (frame.Width / 2f);
        // The radius is measured sideways at 1.8 of the sphere's 2 units and reused vertically,
        // which keeps the scan inside the outline. It reads the centre column at every third row.
        for (var y = (int)((frame.Height / 2f) - radius); y <= (int)((frame.Height / 2f) + radius); y += 3)
        {
            var c = frame[frame.Width / 2, y];
            Assert.True(c.R > 200 && c.G < 40, $"row {y} of the sphere is not drawn: {c}");
        }
    }

    [DisplayFact]
    public void WorldTextSitsOnItsAnchorAndReadsLeftToRight()
    {
        // anchor → where the object's point lies in the ink box: 0 left/top, 0.5 middle, 1 right/bottom
        (TextAnchor Anchor, float X, float Y)[] cases =
        [
            (TextAnchor.UpperLeft, 0f, 0f),
            (TextAnchor.MiddleCenter, 0.5f, 0.5f),
            (TextAnchor.LowerRight, 1f, 1f),
        ];
        foreach (var (anchor, fx, fy) in cases)
        {
            using var host = new HeadlessHost();
            var camera = SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            var sign = new GameObject("Sign").AddComponent<TextMesh>();
            // The two colours let the halves be found separately, so mirrored text would put red
            // before white. All letters are the same capital, which gives both halves the same ink
            // height.
            sign.Text = "HH<color=#ff0000>HH</color>";
            sign.FontSize = 20;
            sign.CharacterSize = 0.1f;
            sign.Anchor = anchor;

            var frame = CaptureScene();

            var white = frame.Bounds(c => c.R > 150 && c.G > 150);
            var red = frame.Bounds(c => c.R > 150 && c.G < 80);
            // Bounds may overlap by one pixel. The ink box below takes its left edge from white
            // and its right edge from red, so it depends on this order holding.
            Assert.True(red.Left >= white.Right - 1, $"{anchor}: the red letters come after the white ones ({white} / {red})");

            var ink = (Left: white.Left, Top: Math.Min(white.Top, red.Top), Right: red.Right, Bottom: Math.Max(white.Bottom, red.Bottom));
            var origin = SceneFixture.ToFrame(camera.WorldToScreenPoint(Vector3.Zero), frame);
            var width = ink.Right - ink.Left;
            var height = ink.Bottom - ink.Top;
            // The line box is taller than the capitals' ink: the point may sit up to a third of a line off the ink.
            var line = origin.Y - SceneFixture.ToFrame(camera.WorldToScreenPoint(new Vector3(0f, sign.LineHeight, 0f)), frame).Y;
            // The anchor is turned into a place in the ink box: with ink from x 100 to 200 and fx
            // 0.5, the origin must lie between 147 and 153.
            Assert.InRange(origin.X, ink.Left + (fx * width) - 3f, ink.Left + (fx * width) + 3f);
            Assert.InRange(origin.Y, ink.Top + (fy * height) - (line / 3f), ink.Top + (fy * height) + (line / 3f));
        }
    }

    [DisplayFact]
    public void ACameraThatClearsDepthDrawsOverTheOneBeforeIt()
    {
        using var host = new HeadlessHost();
        var back = SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        back.ClearFlags = CameraClearFlags.SolidColor;
        back.BackgroundColor = Color.Black;
        SceneFixture.AddMesh("Near", Primitives.Cube(4f), Vector3.Zero, new Color(1f, 0f, 0f), lit: false);
        // The blue box's face towards the overlay is at z 20.5, 11.5 units from it, while the red
        // box's front is 8 units from the first camera. Kept depth therefore rejects blue, and
        // cleared depth accepts it.
        SceneFixture.AddMesh("Far", Primitives.Cube(1f), new Vector3(0f, 0f, 20f), new Color(0f, 0f, 1f), lit: false);
        // The overlay looks back from beyond the blue box: blue is nearest to it, but farther than the red box was
        // from the first camera, so it shows only if the overlay starts with fresh depth.
        var overlay = SceneFixture.AddCamera(new Vector3(0f, 0f, 32f), Vector3.Zero);
        // The higher depth value puts the overlay after the first camera, which the test needs in
        // order to see what the overlay keeps or clears.
        overlay.Depth = 1f;

        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        overlay.ClearFlags = CameraClearFlags.Nothing;
        var kept = window.Capture(scenes.Draw);
        overlay.ClearFlags = CameraClearFlags.Depth;
        var cleared = window.Capture(scenes.Draw);

        var center = kept[kept.Width / 2, kept.Height / 2];
        Assert.True(center.R > 200 && center.B < 40, $"with the depth kept the first camera's red box stays in front: {center}");
        center = cleared[cleared.Width / 2, cleared.Height / 2];
        Assert.True(center.B > 200 && center.R < 40, $"with the depth cleared the overlay's nearest box is drawn: {center}");
    }

    [DisplayFact]
    public void AMaterialsSpriteLiesOnTheMeshTheRightWayUp()
    {
        using var host = new HeadlessHost();
        // Four different colours make a flip on either axis, or a quarter turn, change at least
        // one of the sampled corners.
        Sprites.Register("test.quadrants", 16, 16, c =>
        {
            // y up from the bottom row, as on the screen.
            c.FillRect(0, 8, 8, 8, new Color(1f, 0f, 0f));
            c.FillRect(8, 8, 8, 8, new Color(0f, 1f, 0f));
            c.FillRect(0, 0, 8, 8, new Color(0f, 0f, 1f));
            c.FillRect(8, 0, 8, 8, new Color(1f, 1f, 0f));
        });
        SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var sign = SceneFixture.AddMesh("Sign", Primitives.Quad(3f, 3f), Vector3.Zero, Color.White, lit: false);
        sign.SharedMaterial!.Sprite = "test.quadrants";

        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        var frame = window.Capture(scenes.Draw);
        frame.Save(Path.Combine(ShotFolder, "sprite-material.png"));

        var mid = new Vector2(frame.Width / 2f, frame.Height / 2f);
        // Frame y grows downward, so minus offset means up and red is expected at the upper left.
        // Forty pixels from the middle keeps the samples off the seams between quadrants, as the
        // colours are compared exactly.
        const int offset = 40;
        Assert.Equal(new Vector3(255, 0, 0), Pixel(frame, mid + new Vector2(-offset, -offset)));
        Assert.Equal(new Vector3(0, 255, 0), Pixel(frame, mid + new Vector2(offset, -offset)));
        Assert.Equal(new Vector3(0, 0, 255), Pixel(frame, mid + new Vector2(-offset, offset)));
        Assert.Equal(new Vector3(255, 255, 0), Pixel(frame, mid + new Vector2(offset, offset)));
        Assert.Equal(1, textures.Uploads);
    }

    [DisplayFact]
    public void SolidColourCameraFillsTheBackgroundAndNoCameraLeavesBlack()
    {
        using var host = new HeadlessHost();
        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        // The window is shared with other tests, so a black result with no camera also shows that
        // no earlier picture is left in it.
        var empty = window.Capture(scenes.Draw);
        Assert.True(empty.Brightness(0f, 0f, 1f, 1f) < 1f);

        var camera = SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1f, 0f, 1f);
        var filled = window.Capture(scenes.Draw);
        var mean = filled.Mean(0f, 0f, 1f, 1f);
        Assert.True(mean.X > 250 && mean.Y < 5 && mean.Z > 250, $"background should be magenta, was {mean}");
    }

    /// <summary>
    /// Coordinates are truncated to a whole pixel, and the channels are returned as 0 to 255 in a
    /// vector so that a single Assert.Equal compares all three.
    /// </summary>
    private static Vector3 Pixel(Frame frame, Vector2 at)
    {
        var c = frame[(int)at.X, (int)at.Y];
        return new Vector3(c.R, c.G, c.B);
    }

    /// <summary>
    /// Averages a box 6 pixels wide and high so that one odd pixel does not decide the result.
    /// Brightness takes fractions, so x 270 in a frame 540 wide becomes 267/540 to 273/540. The
    /// point should be at least 3 pixels from the border.
    /// </summary>
    private static float Around(Frame frame, Vector2 at)
    {
        const int half = 3;
        var x0 = (at.X - half) / frame.Width;
        var y0 = (at.Y - half) / frame.Height;
        return frame.Brightness(x0, y0, x0 + (2f * half / frame.Width), y0 + (2f * half / frame.Height));
    }

    /// <summary>One frame of the active scene through fresh renderers.</summary>
    [DisplayFact]
    public void APlainSurfaceShadesAsTheSameSurfaceUnderAWhiteSprite()
    {
        // The plain programs finish the colour per vertex, the textured ones per pixel: under a white texel both
        // must give the same picture, with light, glow, vertex colours, the unlit switch, fog and instancing in it.
        Sprites.Register("test.white-texel", 2, 2, c => c.Clear(Color.White));
        var coloured = new MeshBuilder().Add(Primitives.Sphere(1f, 12, 8), Matrix4x4.Identity, color: new Color(1f, 0.5f, 0.2f)).Build("Coloured");
        (string Name, Mesh Mesh, Vector3 At, Color Color, Color Emission, bool Lit)[] pieces =
        [
            ("Ground", Primitives.Box(new Vector3(40f, 1f, 200f)), new Vector3(0f, -1.5f, 80f), new Color(0.3f, 0.7f, 0.3f), Color.Black, true),
            ("Ball", Primitives.Sphere(1.2f), new Vector3(-2f, 0.5f, 0f), new Color(0.9f, 0.9f, 1f), Color.Black, true),
            ("Glow", Primitives.Cube(1.5f), new Vector3(2f, 0.5f, 0f), new Color(0.2f, 0.3f, 0.8f), new Color(0.3f, 0.1f, 0f), true),
            ("Unlit", Primitives.Cube(1f), new Vector3(0f, 2.2f, 0f), new Color(0.8f, 0.2f, 0.6f), Color.Black, false),
            ("Coloured", coloured, new Vector3(0f, 0f, 3f), new Color(0.8f, 0.8f, 0.8f), Color.Black, true),
            // Two copies of one far block go out as one instanced draw, deep in the fog.
            ("Far", Primitives.Cube(20f), new Vector3(-25f, 5f, 150f), new Color(0.6f, 0.4f, 0.3f), Color.Black, true),
            ("Far", Primitives.Cube(20f), new Vector3(25f, 5f, 150f), new Color(0.6f, 0.4f, 0.3f), Color.Black, true),
        ];
        // Builds the same scene from nothing on each call, with the white sprite as the one
        // difference, so that a gap between the two pictures comes from the shading path.
        Frame Shoot(bool sprite)
        {
            using var host = new HeadlessHost();
            var settings = RenderSettings.For(SceneManager.ActiveScene);
            settings.LightDirection = new Vector3(1f, -1f, 1f);
            settings.Fog = true;
            settings.FogColor = new Color(0.7f, 0.75f, 0.9f);
            // Fog begins just before the ball, about 9.5 units from the camera, and the far blocks
            // at about 161 units are deep in it without reaching its end.
            settings.FogStart = 8f;
            settings.FogEnd = 200f;
            var camera = SceneFixture.AddCamera(new Vector3(0f, 3f, -9f), new Vector3(0f, 0.5f, 5f));
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            // Looks are kept by name so that both "Far" entries get the same Mesh and Material
            // objects. Each entry has its own Cube call, and without this lookup the two blocks
            // would have nothing in common to be instanced by.
            var shared = new Dictionary<string, (Mesh, Material)>();
            foreach (var (name, mesh, at, color, emission, lit) in pieces)
            {
                if (!shared.TryGetValue(name, out var look))
                {
                    look = (mesh, new Material(name, color) { Lit = lit, Emission = emission, Sprite = sprite ? "test.white-texel" : null });
                    shared.Add(name, look);
                }

                // The material set up by AddMesh is replaced by the shared one, which also carries
                // the emission and the sprite.
                var renderer = SceneFixture.AddMesh(name, look.Item1, at, color, lit);
                renderer.SharedMaterial = look.Item2;
            }

            return CaptureScene();
        }

        var plain = Shoot(sprite: false);
        var textured = Shoot(sprite: true);
        plain.Save(Path.Combine(ShotFolder, "plain-shading.png"));
        textured.Save(Path.Combine(ShotFolder, "textured-shading.png"));
        // Counts pixels more than 3 levels apart. The limit is one pixel in 500, which for 540 by
        // 960 comes to 1036 after integer division.
        var apart = 0;
        var worst = 0;
        for (var y = 0; y < plain.Height; y++)
        {
            for (var x = 0; x < plain.Width; x++)
            {
                var (a, b) = (plain[x, y], textured[x, y]);
                // A pixel is judged by its worst channel: differences of 2, 5 and 1 give 5, which
                // counts as apart.
                var most = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                worst = Math.Max(worst, most);
                apart += most > 3 ? 1 : 0;
            }
        }

        // Only the rounded ball's interpolation may differ, and then by a shade.
        Assert.True(apart <= plain.Width * plain.Height / 500, $"{apart} pixels differ by more than 3 levels (worst {worst})");
        Assert.True(worst <= 12, $"a pixel differs by {worst} levels");
    }

    [DisplayFact]
    public void OnlyPlainOpaqueSurfacesCoverWhatIsBehindWithoutBlending()
    {
        // A box seen face on against a red clear: its middle shows the red through it only where it should.
        Sprites.Register("test.half-blue", 2, 2, c => c.Clear(new Color(0f, 0f, 1f, 0.5f)));
        (string Case, Color Color, string? Sprite, bool ShowsBehind)[] cases =
        [
            ("plain, opaque", new Color(0f, 0f, 1f), null, false),
            ("plain, see-through", new Color(0f, 0f, 1f, 0.5f), null, true),
            ("opaque under a see-through sprite", Color.White, "test.half-blue", true),
        ];
        foreach (var (name, color, sprite, showsBehind) in cases)
        {
            using var host = new HeadlessHost();
            var camera = SceneFixture.AddCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = new Color(1f, 0f, 0f);
            // A null sprite leaves the material plain, so the first two cases differ in the
            // colour's alpha alone, and the third gets its transparency from the sprite alone.
            SceneFixture.AddMesh("Box", Primitives.Cube(3f), Vector3.Zero, color, lit: false).SharedMaterial!.Sprite = sprite;

            var frame = CaptureScene();
            var middle = frame[frame.Width / 2, frame.Height / 2];

            Assert.True(middle.B > 100, $"{name}: the box's blue should show, was {middle}");
            // Half-transparent blue over red gives about 128 in both channels, which passes the
            // limits of 100 and 80. An opaque box leaves 255 blue and no red, well under 20.
            Assert.True(showsBehind ? middle.R > 80 : middle.R < 20, $"{name}: the red behind {(showsBehind ? "should" : "should not")} show through, was {middle}");
        }
    }

    /// <summary>
    /// The renderers are disposed in reverse order, so the SceneRenderer goes before the
    /// SpriteTextures it was given. The returned Frame is still read by the tests after both are
    /// gone.
    /// </summary>
    private Frame CaptureScene()
    {
        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        return window.Capture(scenes.Draw);
    }
}
