using System.Numerics;
using Flagrun.Desktop.SideView;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Stages;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// A stretch of level 1 drawn as the stage pictures are: the real game scene through the side view's flat camera,
/// in tiles, with a path over it. The picture is kept for a look; the checks find colours where the pieces are.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SideViewShotTests(WindowFixture window)
{
    private const float FROM_X = 0f;
    private const float TO_X = 400f;

    [DisplayFact]
    public void A_stretch_of_level_one_shows_its_ground_coins_sky_and_the_path_across_tiles()
    {
        using var scene = new LevelScene(window);
        var stage = StageSideView.LoadLevel(scene.Host, 1);

        // Stilled: a quarter of a turn's time later every coin still faces the viewer.
        scene.Host.StepSeconds(Coin.SPIN_SECONDS * 0.5f);
        var turned = scene.Host.Scene.FindObjectsOfType<Coin>().Count(c => c.meshCollider!.Transform.LocalRotation != Quaternion.Identity);
        Assert.True(turned == 0, $"{turned} coins still spin after the side view stilled them");

        // A high arc from x 10 to 110, pressed at its start; at six pixels a unit it crosses the first tile's edge.
        var path = Enumerable.Range(0, 101).Select(i => new Vector2(10f + i, 1f + (8f * MathF.Sin(MathF.PI * i / 100f)))).ToList();
        var marks = new SideViewMarks(path, [1], [(new Vector2(20f, 0f), new Vector2(30f, 10f))]);
        var framing = SideViewFraming.Of(stage, marks, FROM_X, TO_X);
        var picture = StageSideView.Draw(scene.Renderers.Scenes, framing, marks);
        Directory.CreateDirectory(LevelScene.ShotFolder);
        picture.Save(Path.Combine(LevelScene.ShotFolder, "side-view-level1.png"));

        Assert.Equal((framing.Width, framing.Height), (picture.Width, picture.Height));
        Assert.True(picture.Width > StageSideView.TILE_PIXELS / StageSideView.SUPERSAMPLE, "the stretch should take more than one tile");
        Pixel Px(Vector2 world) => Pixel.Of(framing.ToPixels(world, framing.Left, framing.PixelsPerUnit));

        // The path: pink at the top of its arc, drawn a body's height over the feet.
        var arcTop = Px(new Vector2(60f, 9f + SideViewFraming.BODY_HEIGHT));
        Assert.True(CountAround(picture, arcTop, 2, IsPath) > 0, $"no path colour near {arcTop}");

        // Tiles meet without a step: the path's rows on either side of the first tile edge line up.
        var edge = StageSideView.TILE_PIXELS / StageSideView.SUPERSAMPLE;
        var (left, right) = (PathRow(picture, edge - 1), PathRow(picture, edge));
        Assert.True(left is not null && right is not null, $"the path is missing at the tile edge ({left}, {right})");
        Assert.True(MathF.Abs(left!.Value - right!.Value) <= 1.5f, $"the path steps from row {left} to {right} across the tile edge");

        // The ground: a piece of ground in the stretch shows its earthy side below its grass top.
        var ground = scene.Host.Scene.FindObjectsOfType<Ground>()
            .Select(g => g.GetComponentInChildren<MeshRenderer>()!.Bounds)
            .First(b => b.Min.X > FROM_X + 20f && b.Max.X < TO_X && b.Size.X > 20f);
        var side = Px(new Vector2(ground.Center.X, MathF.Max(ground.Max.Y - 3f, framing.Bottom + 1f)));
        var earth = picture[side.X, side.Y];
        Assert.True(earth.R > earth.G && earth.R > earth.B + 25, $"the ground's side at {side} is {earth}, not earth");

        // A coin away from the path, stilled face-on: a disc of gold nearly a full unit in radius, not an edge-on sliver.
        var coin = scene.Host.Scene.FindObjectsOfType<Coin>().Select(c => c.Transform.Position).First(p => p.X > 150f && p.X < TO_X - 10f);
        var gold = CountAround(picture, Px(new Vector2(coin.X, coin.Y)), (int)framing.PixelsPerUnit, IsGold);
        var disc = MathF.PI * framing.PixelsPerUnit * framing.PixelsPerUnit;
        Assert.True(gold > disc * 0.5f, $"the coin at {coin} shows {gold} gold pixels, a face-on disc {disc:0}");

        // The sky is painted by height, not one flat colour: down a column, wherever no cloud or hill covers it, each
        // row shows the gradient's colour for its height, and those colours change from the top down.
        var sky = (SkyMaterial)RenderSettings.For(SceneManager.ActiveScene).Skybox!;
        var lowest = framing.Top - (picture.Height / framing.PixelsPerUnit);
        var column = Px(new Vector2(300f, 0f)).X;
        var skyRows = new List<int>();
        var rowsAbove = 0;
        for (var row = 0; row < picture.Height; row++)
        {
            var height = framing.Top - ((row + 0.5f) / framing.PixelsPerUnit);
            if (height > SideViewSky.HorizonY)
            {
                rowsAbove++;
                skyRows.AddRange(Near(SideViewSky.ColorAt(sky, height, framing.Top, lowest), picture[column, row]) ? [row] : []);
            }
        }

        Assert.True(skyRows.Count > 4 * framing.PixelsPerUnit, $"only {skyRows.Count} of {rowsAbove} rows above the horizon show the painted sky");
        Assert.NotEqual(picture[column, skyRows[0]], picture[column, skyRows[^1]]);
    }

    private static bool IsPath((byte R, byte G, byte B) c) =>
        Math.Abs(c.R - SideViewOverlay.PathColor.R) < 40 && c.G < 90 && Math.Abs(c.B - SideViewOverlay.PathColor.B) < 45;

    private static bool IsGold((byte R, byte G, byte B) c) => c.R > 180 && c.G > 140 && c.B < 110;

    private static int CountAround(SideViewPicture picture, Pixel centre, int reach, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = Math.Max(0, centre.Y - reach); y <= Math.Min(picture.Height - 1, centre.Y + reach); y++)
        {
            for (var x = Math.Max(0, centre.X - reach); x <= Math.Min(picture.Width - 1, centre.X + reach); x++)
            {
                count += match(picture[x, y]) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>The middle row of the path's pixels in a column, or null if the path does not cross it.</summary>
    private static float? PathRow(SideViewPicture picture, int x)
    {
        var rows = Enumerable.Range(0, picture.Height).Where(y => IsPath(picture[x, y])).ToList();
        return rows.Count == 0 ? null : (float)rows.Average();
    }

    private static bool Near(Raylib_cs.Color expected, (byte R, byte G, byte B) actual) =>
        Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B))) <= 6;

    private readonly record struct Pixel(int X, int Y)
    {
        public static Pixel Of(Vector2 p) => new((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }
}
