/*
 * Checks the scenery behind a stage: the ground strip, the hill range and the sky layer that each
 * theme loads, and the shapes they are made from. Most tests open a HeadlessHost and a
 * TemplateScope, call Load for a theme and read positions, meshes and materials from the
 * Background it returns. The shape tests need no host and compare ThemeScenery's meshes directly,
 * by vertex, normal and triangle. SlotBox, ColoursOf, Copies and Luma reduce a mesh, renderer,
 * background or colour to something that can be compared.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;
using Flagrun.Game.Templates.Backgrounds;

namespace Flagrun.Game.Tests.Templates;

public sealed class BackgroundTemplateTests
{
    public static TheoryData<int> Themes => new() { 0, 1, 2, 3 };

    /// <summary>
    /// Loads through a ThemeManager, as the theme is chosen by its themeId, which must be set
    /// before LoadBackground. It creates game objects, so the caller opens a host first.
    /// </summary>
    private static Background Load(int themeId)
    {
        var manager = new GameObject("theme").AddComponent<ThemeManager>();
        manager.themeId = themeId;
        return manager.LoadBackground()!;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void EachThemeLoadsABackgroundWithAGroundStripAndAHillRangeThatCanBeCopied(int themeId)
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        using var log = Log.Capture();
        var background = Load(themeId);

        Assert.NotNull(background);
        Assert.Equal(themeId, background.backgroundId);
        foreach (var piece in new[] { background.bottom, background.bgHill })
        {
            Assert.NotNull(piece);
            Assert.Same(background.Transform, piece!.Transform.Parent);
            // The piece must know its template, because the further copies are made from it.
            Assert.NotNull(piece.SourceTemplate);
            var renderer = piece.GetComponent<MeshRenderer>();
            Assert.NotNull(renderer);
            Assert.True(renderer!.Mesh!.TriangleCount > 0);
            // Materials are matched to submeshes by slot, so the two counts have to agree.
            Assert.Equal(renderer.Mesh.SubMeshCount, renderer.MaterialCount);
        }

        // The capture began before the load, so an error logged while building the background
        // shows up here.
        Assert.Empty(log.Errors);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void TheGroundStripLiesBelowAndBehindTheStageAndTheHillsFarBehindIt(int themeId)
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var background = Load(themeId);
        // These are bounds in the scene, with the piece's placement included, so they can be
        // compared with the stage's own coordinates.
        var strip = background.bottom!.GetComponent<MeshRenderer>()!.Bounds;
        var hills = background.bgHill!.GetComponent<MeshRenderer>()!.Bounds;

        // Stage pieces stand between z = -3 and 3 with their floors' tops at y >= 0.
        Assert.True(strip.Min.Z > 3f, $"strip starts at z = {strip.Min.Z}, inside the stage");
        Assert.InRange(strip.Size.X, Background.BOTTOM_LENGTH - 1f, Background.BOTTOM_LENGTH + 1f);
        // The hills may reach half a unit in front of the strip's far edge, so that no gap opens
        // between the two.
        Assert.True(hills.Min.Z >= ThemeScenery.BOTTOM_FAR_Z - 0.5f, $"hills start at z = {hills.Min.Z}");

        // Each piece covers its whole spacing, so copies side by side leave no gap (hills may overlap).
        var stripX = background.bottom.Transform.Position.X;
        // Position is the middle of a piece's spacing, so the mesh must reach at least half a
        // length to either side of it.
        var hillX = background.bgHill.Transform.Position.X;
        Assert.True(strip.Min.X <= stripX - (Background.BOTTOM_LENGTH * 0.5f) && strip.Max.X >= stripX + (Background.BOTTOM_LENGTH * 0.5f));
        Assert.True(hills.Min.X <= hillX - (Background.HILL_LENGTH * 0.5f) && hills.Max.X >= hillX + (Background.HILL_LENGTH * 0.5f));
        Assert.True(hills.Max.Y > 20f, $"the hill range is only {hills.Max.Y} high, it would not show above the stage");
    }

    [Fact]
    public void SpreadingToAGoalAtAThousandFillsPastItWithCopiesThatShareOneMesh()
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var background = Load(0);
        background.Spread(1000f);

        var strips = Copies(background, BackgroundTemplates.BOTTOM_NAME);
        var hills = Copies(background, BackgroundTemplates.HILL_NAME);
        // Positions are sorted because the order of the children is not part of what is checked.
        var stripXs = strips.Select(s => s.Transform.Position.X).Order().ToArray();
        var hillXs = hills.Select(s => s.Transform.Position.X).Order().ToArray();

        // The first strip ends at the start and the copies follow on every 100 units until one starts
        // at least 300 past the goal; the hills the same every 200 until one is 400 past it.
        Assert.Equal(-50f, stripXs[0]);
        Assert.Equal(Enumerable.Range(0, stripXs.Length).Select(i => -50f + (100f * i)), stripXs);
        // The last strip must be the first to reach 1300: -50 + 100 * 14 = 1350, while the one
        // before stands at 1250. That makes 15 strips.
        Assert.True(stripXs[^1] >= 1300f && stripXs[^2] < 1300f);
        Assert.Equal(-100f, hillXs[0]);
        Assert.Equal(Enumerable.Range(0, hillXs.Length).Select(i => -100f + (200f * i)), hillXs);
        // By the same rule the ninth hill range is the last: -100 + 200 * 8 = 1500, after one at
        // 1300.
        Assert.True(hillXs[^1] >= 1400f && hillXs[^2] < 1400f);

        var mesh = strips[0].GetComponent<MeshRenderer>()!.Mesh;
        // Sharing one mesh keeps the cost of a long stage down to more objects, without more
        // geometry in memory.
        Assert.All(strips, s => Assert.Same(mesh, s.GetComponent<MeshRenderer>()!.Mesh));
    }

    [Fact]
    public void EveryLoadOfAThemesBackgroundSharesItsMeshesAndNoOtherThemeDoes()
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        // The order is fixed as strip, hills, sky, because the comparison below pairs two loads by
        // position.
        static Mesh?[] Meshes(Background b) =>
        [
            b.bottom!.GetComponent<MeshRenderer>()!.Mesh,
            b.bgHill!.GetComponent<MeshRenderer>()!.Mesh,
            b.Transform.Find(BackgroundTemplates.SKY_NAME)!.GetComponent<MeshRenderer>()!.Mesh,
        ];

        var first = Meshes(Load(2));
        var again = Meshes(Load(2));
        var other = Meshes(Load(3));

        Assert.Equal(first, again);
        // Each part is compared only with its counterpart, so strip against strip, hills against
        // hills and sky against sky.
        Assert.All(first.Zip(other), pair => Assert.NotSame(pair.First, pair.Second));
    }

    [Fact]
    public void ThemesAreDressedInTheirOwnPaletteColours()
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var colours = new List<HashSet<Color>>();
        foreach (var theme in new[] { 0, 1, 2, 3 })
        {
            var background = Load(theme);
            colours.Add(ColoursOf(background.bgHill!.GetComponent<MeshRenderer>()!));
            // The newest set must hold the palette's hill colour, which ties the look to the theme
            // and not just to a difference from the others.
            Assert.Contains(ThemePalette.ColorOf(theme, ThemeSurface.Hill), colours[^1]);
        }

        // b starts after a, so each pair is compared once: six pairs for four themes. Two sets may
        // share some colours, but not all of them.
        for (var a = 0; a < colours.Count; a++)
        {
            for (var b = a + 1; b < colours.Count; b++)
            {
                Assert.False(colours[a].SetEquals(colours[b]), $"themes {a} and {b} have the same hill colours");
            }
        }
    }

    [Fact]
    public void TheSkyLayerHangsAheadOfTheCameraAndGoesAlongWithIt()
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var background = Load(3);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(-6.74f, 5.5f, -6.74f);
        // The camera is turned 45 degrees, so it looks along (1, 1) in x and z, and tilted by 20,
        // which must not affect where the sky hangs.
        cameraObject.Transform.LocalEulerAngles = new Vector3(20f, 45f, 0f);
        // The layer takes its place during a frame, so a step is needed after the camera is set
        // up, and again after it moves.
        host.Step();

        var sky = background.Transform.Find(BackgroundTemplates.SKY_NAME)!;
        var flat = new Vector2(sky.Position.X - cameraObject.Transform.Position.X, sky.Position.Z - cameraObject.Transform.Position.Z);
        // The 480 units are measured level with the ground. Hung along the tilted view instead,
        // the layer would be only 480 * cos 20°, about 451, away on this measure.
        Assert.Equal(480f, flat.Length(), 0.01f);
        // A dot product above 0.999 allows the direction to be off by less than 3 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(flat), Vector2.Normalize(new Vector2(1f, 1f))) > 0.999f, $"sky layer at {sky.Position}");

        var before = sky.Position;
        cameraObject.Transform.Position += new Vector3(100f, 3f, 0f);
        host.Step();
        // Only x follows the move of 100, as the camera's z did not change; the layer keeps its
        // distance and its turn.
        Assert.Equal(before.X + 100f, sky.Position.X, 0.01f);
        Assert.Equal(before.Z, sky.Position.Z, 0.01f);
        Assert.Equal(45f, sky.EulerAnglesWorld.Y, 0.1f);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void TheGroundBehindTheStageIsDarkerThanTheStagesOwnTop(int themeId)
    {
        // The stage's top and the land behind it share a colour family; the land must be the darker of the two
        // or the lane's far edge disappears (snow and sand read as one sheet).
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var background = Load(themeId);
        // The material is looked up by name after the load has set it up. Color.Clear is only the
        // colour this call passes along, and the alpha check below makes sure that it is not what
        // came back.
        var ground = ThemePalette.Shared($"{ThemePalette.ThemeNames[themeId]} far ground", Color.Clear);
        var top = ThemePalette.ColorOf(themeId, ThemeSurface.GrassBody);

        Assert.Contains(ground.Color, ColoursOf(background.bottom!.GetComponent<MeshRenderer>()!));
        Assert.Equal(1f, ground.Color.A);
        // The land must be at least 5 percent darker, so a difference too small to see does not
        // pass.
        Assert.True(Luma(ground.Color) < Luma(top) * 0.95f, $"far ground {Luma(ground.Color):F3} against stage top {Luma(top):F3}");
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void FromAfarAGroundStripCoversTheSameGroundInTheSameSlotsWithFewerTriangles(int themeId)
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var renderer = Load(themeId).bottom!.GetComponent<MeshRenderer>()!;
        var near = renderer.Mesh!;
        var far = renderer.DistantMesh;

        Assert.NotNull(far);
        // The distance at which the simpler mesh takes over is set on the renderer together with
        // that mesh.
        Assert.Equal(BackgroundTemplates.BOTTOM_DISTANT_FROM, renderer.DistantFrom);
        Assert.True(far!.TriangleCount < near.TriangleCount, $"{far.TriangleCount} triangles from afar against {near.TriangleCount}");

        // Each material slot covers the same ground either way: a shape moved, or a large one left out, would shift its box.
        Assert.Equal(near.SubMeshCount, far.SubMeshCount);
        for (var slot = 0; slot < near.SubMeshCount; slot++)
        {
            // Boxes are taken slot by slot, since one box around the whole mesh would hide a small
            // shape that has moved inside it.
            var (nearMin, nearMax) = SlotBox(near, slot);
            var (farMin, farMax) = SlotBox(far, slot);
            Assert.True(Vector3.Distance(nearMin, farMin) < 0.5f && Vector3.Distance(nearMax, farMax) < 0.5f,
                $"slot {slot} ({renderer.Materials[slot]!.Name}) spans {nearMin}–{nearMax} near but {farMin}–{farMax} from afar");
        }
    }

    public static TheoryData<string> OpenShapes => new() { "trunk", "mountain" };

    [Theory]
    [MemberData(nameof(OpenShapes))]
    public void ATrunkOrMountainIsItsWholeShapeWithoutTheFlatEndsThatAreNeverSeen(string name)
    {
        // Each open shape is paired with the closed one it is cut from: the trunk with the post,
        // the mountain with the spike.
        var (open, whole) = name == "trunk" ? (ThemeScenery.Trunk, ThemeScenery.Post) : (ThemeScenery.Mountain, ThemeScenery.Spike);
        // A triangle belongs to a flat end when all three of its normals point straight up or
        // down. One slanted normal makes it part of the side. t is the place of its first index,
        // which is why Count passes i * 3.
        bool IsEnd(Mesh mesh, int t) => Enumerable.Range(0, 3).All(k => MathF.Abs(mesh.Normals[mesh.Indices[t + k]].Y) > 0.9999f);
        int Count(Mesh mesh, bool ends) => Enumerable.Range(0, mesh.Indices.Length / 3).Count(i => IsEnd(mesh, i * 3) == ends);

        Assert.Equal(0, Count(open, ends: true));
        // The sides must be complete: as many side triangles as the whole shape has, with only the
        // ends missing.
        Assert.Equal(Count(whole, ends: false), Count(open, ends: false));
        // Without this the test would prove nothing, as a whole shape with no ends to drop would
        // satisfy the other checks too.
        Assert.True(Count(whole, ends: true) > 0, "the whole shape has its flat ends");
        // The rims of the sides already reach as far as the ends did, so the box must not shrink
        // at all.
        Assert.Equal(SlotBox(whole, 0), SlotBox(open, 0));
        Assert.True(open.Vertices.Length < whole.Vertices.Length, "the ends' own vertices are left out");
    }

    public static TheoryData<string> OverlappedShapes => new() { "crown", "cloud" };

    [Theory]
    [MemberData(nameof(OverlappedShapes))]
    public void ACrownOrCloudKeepsEveryPartOfItsBallsThatShowsAndDropsOnlyWhatIsInsideAnother(string name)
    {
        // The plain ball must have the same segment counts as those in the shape, 10 by 6 for a
        // crown and 8 by 5 for a cloud, or its vertices would not coincide with the shape's.
        var (shape, balls, ball) = name == "crown"
            ? (ThemeScenery.Crown, ThemeScenery.CrownBalls, Primitives.Sphere(0.5f, 10, 6))
            : (ThemeScenery.CloudShape, ThemeScenery.CloudBalls, Primitives.Sphere(0.5f, 8, 5));

        // How far inside a ball a point is: under 1 inside, over 1 outside.
        static float Reach(Vector3 p, (Vector3 Centre, Vector3 Size) b) => ((p - b.Centre) / (b.Size * 0.5f)).Length();

        // A ball's surface point outside the others is on the outside of the whole, so it must still be there.
        var kept = shape.Vertices.ToArray();
        for (var at = 0; at < balls.Length; at++)
        {
            var others = balls.Where((_, i) => i != at).ToArray();
            // The ball has radius 0.5, so multiplying by Size gives a stretched ball with Size as
            // its diameters, which is then moved to its centre.
            foreach (var p in ball.Vertices.ToArray().Select(v => (v * balls[at].Size) + balls[at].Centre))
            {
                // Points inside or exactly on another ball are passed over, as they may have been
                // dropped.
                if (others.All(b => Reach(p, b) > 1f))
                {
                    Assert.Contains(kept, v => Vector3.Distance(v, p) < 1e-4f);
                }
            }
        }

        // And no triangle is left deep inside another ball.
        for (var t = 0; t < shape.Indices.Length; t += 3)
        {
            var corners = Enumerable.Range(0, 3).Select(k => shape.Vertices[shape.Indices[t + k]]).ToArray();
            // A triangle's own ball needs no exception, because its corners lie at a reach of
            // about 1 there. The limit of 0.9 leaves room for triangles along a seam, which dip
            // slightly into the neighbouring ball.
            Assert.False(balls.Any(b => corners.All(c => Reach(c, b) < 0.9f)), $"triangle {t / 3} is hidden inside another ball");
        }

        // Dropping hidden triangles has to pay off: at least a tenth of those in the whole balls
        // must be gone.
        Assert.True(shape.TriangleCount < balls.Length * ball.TriangleCount * 0.9f, $"{shape.TriangleCount} triangles against {balls.Length * ball.TriangleCount} for whole balls");

        // Each normal is square to the ball it lies on, a stretched ball's too.
        static Vector3 Square(Vector3 p, (Vector3 Centre, Vector3 Size) b) => Vector3.Normalize((p - b.Centre) / (b.Size * b.Size));
        // Square divides by the size squared because a stretched ball's normal leans towards its
        // short axis. With size (4, 2, 2), the surface point (1.41, 0.71, 0) from the centre has
        // the normal (0.45, 0.89, 0), not the direction of the point itself, (0.89, 0.45, 0).
        var normals = shape.Normals.ToArray();
        // Vertices and normals share an index. It is enough that one ball has both the point on
        // its surface and the matching normal, so points on a seam may go with either ball.
        Assert.All(Enumerable.Range(0, kept.Length), i => Assert.Contains(balls, b => MathF.Abs(Reach(kept[i], b) - 1f) < 1e-3f && Vector3.Distance(normals[i], Square(kept[i], b)) < 1e-3f));
    }

    /// <summary>
    /// Gives the box around the vertices that one material slot's triangles use, in the mesh's own
    /// coordinates. Min starts at the largest float and Max at the smallest, so the first vertex
    /// replaces both; a slot without indices would return them as they are, with Min above Max.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) SlotBox(Mesh mesh, int slot)
    {
        var sub = mesh.GetSubMesh(slot);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var index in mesh.Indices.Slice(sub.IndexStart, sub.IndexCount))
        {
            min = Vector3.Min(min, mesh.Vertices[index]);
            max = Vector3.Max(max, mesh.Vertices[index]);
        }

        return (min, max);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void PlainColouredShapesShareOneVertexColouredPartAndOnlyGlowingOrUnlitOnesHaveTheirOwn(int themeId)
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var background = Load(themeId);
        foreach (var piece in new[] { background.bottom!, background.bgHill! })
        {
            var renderer = piece.GetComponent<MeshRenderer>()!;
            // The shared plain material must come first, and the loaded mesh must carry vertex
            // colours, because one material for many shapes cannot hold their separate colours.
            Assert.Same(Scenery.Plain, renderer.Materials[0]);
            Assert.True(renderer.Mesh!.HasColors);
            Assert.All(renderer.Materials.Skip(1), m => Assert.False(Scenery.IsPlain(m!), $"{m!.Name} is plain but has a part of its own"));
            // No material may fill two slots, since each slot is drawn as a part of its own.
            Assert.Equal(renderer.Materials.Length, renderer.Materials.Distinct().Count());
        }
    }

    /// <summary>Colours a piece shows: those of its vertices (the plain shapes) and of its materials.</summary>
    private static HashSet<Color> ColoursOf(MeshRenderer renderer)
    {
        // A set keeps each colour once, however many vertices use it.
        var colours = new HashSet<Color>(renderer.Mesh!.Colors.ToArray());
        // The plain material is left out because the colours of its shapes are in the vertices;
        // its own colour would otherwise turn up in every theme.
        colours.UnionWith(renderer.Materials.Where(m => m != Scenery.Plain).Select(m => m!.Color));
        return colours;
    }

    /// <summary>
    /// Brightness as the eye weighs it, with the Rec. 709 factors: green counts about ten times as
    /// much as blue. The factors add up to 1, so white gives 1 and black 0.
    /// </summary>
    private static float Luma(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    [Fact]
    public void WithoutACameraTheSkyLayerStaysWhereItIs()
    {
        using var host = new HeadlessHost();
        using var templates = new TemplateScope();
        var background = Load(0);
        host.Step(3);
        // With no main camera to follow, several frames must leave the layer exactly at the
        // origin, without drift or failure.
        Assert.Equal(Vector3.Zero, background.Transform.Find(BackgroundTemplates.SKY_NAME)!.Position);
    }

    /// <summary>
    /// Looks at direct children only and matches the name exactly. The first piece and its copies
    /// carry the same name, so the result includes both.
    /// </summary>
    private static List<GameObject> Copies(Background background, string name)
    {
        var found = new List<GameObject>();
        foreach (var child in background.Transform.Children)
        {
            if (child.GameObject.Name == name)
            {
                found.Add(child.GameObject);
            }
        }

        return found;
    }
}
