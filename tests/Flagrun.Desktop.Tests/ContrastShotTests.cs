using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;
using Xunit.Abstractions;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// How well a player can read each theme: the luminance contrast (the WCAG ratio) of the hazards against what is
/// behind them, and of the track's top against the land behind its edge, measured in a shot of each theme. The
/// pixels of a thing are those that change when it is hidden; what is behind is the same pixels without it.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ContrastShotTests(WindowFixture window, ITestOutputHelper output)
{
    public const float HAZARD_CONTRAST = 3f;
    public const float TRACK_EDGE_CONTRAST = 1.5f;

    // Rows of track top and of land behind sampled on each side of the track's upper edge, in frame pixels.
    private const int EDGE_GAP = 2;
    private const int EDGE_BAND = 8;

    // Level 1 has no hazard away from its start; level 3 is the next in the meadow.
    public static TheoryData<int, string> ThemeLevels => new()
    {
        { 3, "meadow" },
        { 2, "desert" },
        { 6, "snow" },
        { 4, "night" },
    };

    [DisplayTheory]
    [MemberData(nameof(ThemeLevels))]
    public void Hazards_and_the_track_edge_stand_out_in_every_theme(int level, string theme)
    {
        using var scene = new LevelScene(window);
        scene.LoadOpen(level);
        scene.Run(0f);

        // Held still a few units before the first hazard, with the camera settled where it would be.
        var hazards = new List<GameObject>();
        foreach (var h in SceneManager.ActiveScene.FindObjectsOfType<Spike>())
        {
            hazards.Add(h.GameObject);
        }

        foreach (var h in SceneManager.ActiveScene.FindObjectsOfType<Triangle>())
        {
            hazards.Add(h.GameObject);
        }

        foreach (var h in SceneManager.ActiveScene.FindObjectsOfType<Bomb>())
        {
            hazards.Add(h.GameObject);
        }

        var first = hazards.Where(h => h.Transform.Position.X > 20f).MinBy(h => h.Transform.Position.X)!;
        var body = scene.Player.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.Position = first.Transform.Position + new Vector3(-7f, 0f, 0f);
        scene.Camera.Transform.Position = body.Position + scene.Camera.GetComponent<Follower>()!.Offset;
        scene.Host.Step(2);
        var shot = scene.Shoot($"contrast-{theme}.png");

        foreach (var h in hazards)
        {
            h.SetActive(false);
        }

        var noHazards = scene.Shoot();
        foreach (var h in hazards)
        {
            h.SetActive(true);
        }

        var hazard = Contrast(shot, noHazards, out var hazardPixels);

        var floors = SceneManager.ActiveScene.FindObjectsOfType<Floor>().Select(f => f.GameObject).ToList();
        floors.ForEach(f => f.SetActive(false));
        var noFloors = scene.Shoot();
        floors.ForEach(f => f.SetActive(true));
        var edge = EdgeContrast(shot, noFloors);

        output.WriteLine($"{theme}: hazards {hazard:0.00}:1 over {hazardPixels} pixels, track edge {edge:0.00}:1");
        Assert.True(hazardPixels > 100, $"{theme}: only {hazardPixels} hazard pixels in the shot");
        Assert.True(hazard >= HAZARD_CONTRAST, $"{theme}: hazards stand out only {hazard:0.00}:1");
        Assert.True(edge >= TRACK_EDGE_CONTRAST, $"{theme}: the track's top stands out from the land behind only {edge:0.00}:1");
    }

    /// <summary>WCAG relative luminance of an sRGB colour.</summary>
    public static double Luminance(Raylib_cs.Color c)
    {
        static double Linear(byte v)
        {
            var s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }

    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static bool Differs(Raylib_cs.Color p, Raylib_cs.Color q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30;

    /// <summary>The ratio of the mean luminance of the pixels a thing covers to that of the same pixels without it.</summary>
    private static double Contrast(Frame with, Frame without, out int pixels)
    {
        double on = 0, behind = 0;
        pixels = 0;
        for (var y = 0; y < with.Height; y++)
        {
            for (var x = 0; x < with.Width; x++)
            {
                if (Differs(with[x, y], without[x, y]))
                {
                    on += Luminance(with[x, y]);
                    behind += Luminance(without[x, y]);
                    pixels++;
                }
            }
        }

        return pixels == 0 ? 1 : Ratio(on / pixels, behind / pixels);
    }

    /// <summary>Down each column, the track's first pixels against the land just above its edge.</summary>
    private static double EdgeContrast(Frame with, Frame withoutFloors)
    {
        double top = 0, land = 0;
        var n = 0;
        for (var x = 0; x < with.Width; x++)
        {
            for (var y = EDGE_GAP + EDGE_BAND; y < with.Height - EDGE_GAP - EDGE_BAND; y++)
            {
                if (!Differs(with[x, y], withoutFloors[x, y]))
                {
                    continue;
                }

                for (var k = EDGE_GAP; k < EDGE_GAP + EDGE_BAND; k++)
                {
                    top += Luminance(with[x, y + k]);
                    land += Luminance(with[x, y - k]);
                    n++;
                }

                break;
            }
        }

        return n == 0 ? 1 : Ratio(top / n, land / n);
    }
}
