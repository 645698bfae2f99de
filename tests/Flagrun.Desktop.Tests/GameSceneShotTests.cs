/*
 * Plays levels in a LevelScene, shoots pictures of them and judges the result by the colours of
 * regions. World positions are projected into frame pixels with ToFrame, and the areas to measure
 * are placed around those points. Private helpers turn pixels into fractions, count changed pixels
 * and match colours with a tolerance, so small differences in rendering do not fail a test. The
 * tests share one window, so a test that resizes it must restore the size.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Screens.HouseAds;
using RayColor = Raylib_cs.Color;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// The game scene as the player sees it, drawn by the real renderer: level 1 lit with its runner, ground and
/// sky; the four themes told apart by sky and ground; the mask's window. Shots are kept for a look; the checks
/// compare the colours of regions, never exact pixels.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GameSceneShotTests(WindowFixture window)
{
    [DisplayFact]
    public void Level_one_shows_the_runner_on_lit_ground_under_the_sky()
    {
        using var scene = new LevelScene(window);
        scene.LoadOpen(1);
        scene.Run(1.5f);
        var frame = scene.Shoot("level1-running.png");

        // The runner: hiding its model changes the picture where it stands.
        var runner = scene.Player;
        // One unit above the runner's position, which is at its feet, aims at the body.
        var body = scene.ToFrame(runner.Transform.Position + new Vector3(0f, 1f, 0f), frame);
        var model = runner.playerObject!.GameObject;
        model.SetActive(false);
        var without = scene.Shoot();
        model.SetActive(true);
        // At a frame width of 540 the rectangle is 86 pixels wide and 172 high before clipping.
        // Keeping it close to the runner leaves out changes elsewhere in the picture.
        var changed = ChangedPixels(frame, without, Around(body, frame, 0.08f));
        Assert.True(changed > 200, $"the runner at {body} changes only {changed} pixels");

        // The ground: the floor under the runner, green grass on its top, seen below the runner's feet.
        var feet = scene.ToFrame(runner.Transform.Position, frame);
        // The sampled strip starts 3% of the height below the feet, so that the runner's own
        // pixels stay out of the mean. X, Y and Z are red, green and blue, so the check below asks
        // for green to dominate.
        var ground = frame.Mean(Fraction(feet.X, frame.Width) - 0.05f, Fraction(feet.Y, frame.Height) + 0.03f,
            Fraction(feet.X, frame.Width) + 0.05f, Fraction(feet.Y, frame.Height) + 0.08f);
        Assert.True(ground.Y > ground.X && ground.Y > ground.Z && ground.Y > 90f, $"ground under the runner is {ground}");

        // The sky: the top of the picture shows the theme's sky colours somewhere.
        var sky = (SkyMaterial)RenderSettings.For(SceneManager.ActiveScene).Skybox!;
        var skyPixels = frame.CountIn(0f, 0f, 1f, 0.25f, c => IsSky(c, sky));
        // The threshold equals ten full rows of pixels, so a few stray matches in the scenery are
        // not enough.
        Assert.True(skyPixels > frame.Width * 10, $"only {skyPixels} sky pixels in the top quarter");

        // Lit: with the sun out, the same stage is clearly darker where the light fell.
        var settings = RenderSettings.For(SceneManager.ActiveScene);
        var light = settings.LightColor;
        // Only the light colour changes between the two shots, so a difference in brightness comes
        // from the sun. The old colour is put back after the second shot.
        settings.LightColor = Color.Black;
        var unlit = scene.Shoot("level1-no-sun.png");
        settings.LightColor = light;
        var litGround = frame.Brightness(0f, 0.45f, 1f, 0.85f);
        var unlitGround = unlit.Brightness(0f, 0.45f, 1f, 0.85f);
        Assert.True(litGround > unlitGround * 1.3f, $"the sun brightens the ground only from {unlitGround} to {litGround}");
    }

    [DisplayFact]
    public void Level_one_played_to_the_goal_ends_in_the_swing_round_the_pole()
    {
        using var scene = new LevelScene(window);
        scene.LoadOpen(1);
        scene.Run(0f);
        var runner = scene.Player;

        // In the air over the first gap, the jet's flame under the runner.
        scene.PlayLevelOne(() => runner.Transform.Position.X < 118f);
        Assert.Equal(Player.PlayerStatus.Jump, runner.Status);
        var jump = scene.Shoot("level1-jump.png");
        var body = scene.ToFrame(runner.Transform.Position + new Vector3(0f, 1f, 0f), jump);
        Assert.InRange(body.X, jump.Width * 0.1f, jump.Width * 0.9f);
        Assert.InRange(body.Y, jump.Height * 0.1f, jump.Height * 0.9f);

        // Carries on from the jump; a predicate that stays true lets the run reach the goal.
        scene.PlayLevelOne(() => true);
        Assert.Equal(Player.PlayerStatus.Goal, runner.Status);

        // The camera swings round to the pole and the runner on it stays in the picture.
        var circler = scene.Camera.GetComponent<Circler>()!;
        // The start of the orbit has to be awaited first. Before it begins, the later wait for the
        // swing to be over could succeed at once, without any swing having taken place.
        Assert.True(scene.Host.StepUntil(() => circler.IsOrbiting, 300), "the camera never began its swing");
        // Taken once the orbit is under way, so the distance checked later is movement made by the
        // swing and not by following the runner.
        var start = scene.Camera.Transform.Position;
        scene.Shoot("level1-goal-catch.png");

        // After the swing the runner has jumped off the lift to its pose, in front of the success screen.
        Assert.True(scene.Host.StepUntil(() => !circler.IsSwinging, 300), "the swing never ended");
        scene.Host.StepSeconds(3f);
        var swing = scene.Shoot("level1-goal-swing.png");
        Assert.True(Vector3.Distance(start, scene.Camera.Transform.Position) > 3f, "the camera did not swing");
        var onPole = scene.ToFrame(runner.Transform.Position + new Vector3(0f, 1f, 0f), swing);
        Assert.InRange(onPole.X, 0f, swing.Width);
        Assert.InRange(onPole.Y, 0f, swing.Height);
    }

    /// <summary>
    /// Each row is a label used in the shot's file name, then the window's width and height: two
    /// tall shapes and one wide one.
    /// </summary>
    public static TheoryData<string, int, int> Windows => new()
    {
        { "9x16", 540, 960 },
        { "9x19.5", 443, 960 },
        { "4x3", 720, 540 },
    };

    [DisplayTheory]
    [MemberData(nameof(Windows))]
    public void The_pose_at_the_goal_stands_clear_of_the_bottom_banner(string shape, int width, int height)
    {
        // The size is set before the level is built, so the scene is laid out for this shape from
        // the start. The finally block restores it for the other tests that use the window.
        window.Resize(width, height);
        try
        {
            using var scene = new LevelScene(window);
            scene.LoadOpen(1);
            scene.Run(0f);
            scene.PlayLevelOne(() => true);
            var runner = scene.Player;
            Assert.Equal(Player.PlayerStatus.Goal, runner.Status);
            var circler = scene.Camera.GetComponent<Circler>()!;
            Assert.True(scene.Host.StepUntil(() => circler.IsOrbiting, 300), "the camera never began its swing");
            Assert.True(scene.Host.StepUntil(() => !circler.IsSwinging, 300), "the swing never ended");
            scene.Host.StepSeconds(3f);
            var frame = scene.Shoot($"level1-goal-pose-{shape}.png");

            // Frame y runs down; the banner is a fixed share of the canvas's reference height.
            var feet = scene.ToFrame(runner.Transform.Position, frame);
            var head = scene.ToFrame(runner.Transform.Position + new Vector3(0f, 1.8f, 0f), frame);
            // The banner's share of the reference height is taken off the bottom. If it were a
            // tenth, its top in a frame 960 high would be at 864, and the feet would need a
            // smaller y.
            var bannerTop = frame.Height * (1f - (HouseAdCanvas.BannerSize.Y / Canvas.DefaultReferenceResolution.Y));
            Assert.True(feet.Y < bannerTop, $"the pose's feet at {feet.Y} of {frame.Height} are under the banner from {bannerTop}");
            // The head must be inside the picture and above the feet, which also rules out a pose
            // projected upside down.
            Assert.InRange(head.Y, 0f, feet.Y);
            Assert.InRange(feet.X, 0f, frame.Width);
        }
        finally
        {
            window.Resize(WindowFixture.Width, WindowFixture.Height);
        }
    }

    /// <summary>
    /// The whole array is one test case, because the themes can only be compared when shot in the
    /// same run. The order matters: the position of a level is the theme id it must have, so level
    /// 6 stands for theme 2 and level 4 for theme 3.
    /// </summary>
    public static TheoryData<int[]> ThemeLevels => new() { new[] { 1, 2, 6, 4 } };

    [DisplayTheory]
    [MemberData(nameof(ThemeLevels))]
    public void Each_theme_has_its_own_sky_and_ground(int[] levels)
    {
        var skies = new Vector3[levels.Length];
        var grounds = new Vector3[levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            // Declared inside the loop, so each level is disposed before the next one is loaded.
            using var scene = new LevelScene(window);
            scene.LoadOpen(levels[i]);
            Assert.Equal(i, ThemeManager.Instance!.themeId);
            var frame = scene.Shoot($"theme{i}-level{levels[i]}.png");
            var feet = scene.ToFrame(scene.Player.Transform.Position, frame);
            // Only the top 4% of the picture is averaged, to keep the stage out of the sky colour.
            skies[i] = frame.Mean(0f, 0f, 1f, 0.04f);
            grounds[i] = frame.Mean(Fraction(feet.X, frame.Width) - 0.05f, Fraction(feet.Y, frame.Height) + 0.03f,
                Fraction(feet.X, frame.Width) + 0.05f, Fraction(feet.Y, frame.Height) + 0.08f);
        }

        for (var a = 0; a < levels.Length; a++)
        {
            // Starting after a compares each pair once, which makes six pairs for four themes.
            for (var b = a + 1; b < levels.Length; b++)
            {
                Assert.True(Vector3.Distance(skies[a], skies[b]) > 20f, $"themes {a} and {b} share a sky: {skies[a]} and {skies[b]}");
                Assert.True(Vector3.Distance(grounds[a], grounds[b]) > 20f, $"themes {a} and {b} share a ground: {grounds[a]} and {grounds[b]}");
            }
        }
    }

    [DisplayFact]
    public void The_opening_mask_shows_the_stage_only_inside_its_disk()
    {
        using var scene = new LevelScene(window);
        // Load, unlike the LoadOpen used by the other tests, leaves the mask closed, which the
        // first shot depends on.
        scene.Load(1);
        var mask = scene.Game.transitionMask!;
        var disk = mask.disk!;

        // Closed behind the title: nothing of the stage shows.
        var closed = scene.Shoot("mask-closed.png");
        var maskColour = mask.panel!.Color;
        var cover = new Vector3(maskColour.R, maskColour.G, maskColour.B) * 255f;
        Assert.True(closed.CountIn(0f, 0.6f, 1f, 0.85f, c => !Near(c, cover)) == 0, "the closed mask lets the stage through");

        // Half open: the stage inside the disk, the cover outside it.
        Assert.True(scene.Host.StepUntil(() => disk.Transform.LocalScale.X > mask.FullscreenDiskScale * 0.03f, 200), "the mask never opened");
        var frame = scene.Shoot("mask-opening.png");
        Span<Vector3> corners = stackalloc Vector3[4];
        disk.RectTransform.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the disk's centre and half
        // their horizontal distance is its radius.
        var a = SceneFixture.ToFrame(corners[0], frame);
        var b = SceneFixture.ToFrame(corners[2], frame);
        var centre = (a + b) / 2f;
        var radius = MathF.Abs(b.X - a.X) / 2f;
        Assert.InRange(radius, 20f, frame.Width * 0.4f);

        int insideCover = 0, inside = 0, outsideOpen = 0, outside = 0;
        // Every second pixel in both directions is enough, a quarter of the area. The bottom 15%
        // is left out of the count.
        for (var y = 0; y < frame.Height * 0.85f; y += 2)
        {
            for (var x = 0; x < frame.Width; x += 2)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                var covered = Near(frame[x, y], cover);
                // A ring 3 pixels to either side of the edge counts as neither inside nor outside,
                // because edge pixels can blend both colours.
                if (d < radius - 3f)
                {
                    inside++;
                    insideCover += covered ? 1 : 0;
                }
                else if (d > radius + 3f)
                {
                    outside++;
                    outsideOpen += covered ? 0 : 1;
                }
            }
        }

        // Fewer than one in twenty inside pixels may look like the cover, since the stage can
        // contain a similar colour: of 1000, at most 49. Outside the disk no exception is allowed.
        Assert.True(inside > 0 && insideCover * 20 < inside, $"{insideCover} of {inside} pixels inside the disk are covered");
        Assert.True(outside > 0 && outsideOpen == 0, $"{outsideOpen} of {outside} pixels outside the disk show the stage");
    }

    /// <summary>
    /// The clamp leaves room for the 0.05 that callers add and subtract on x: pixel 530 of 540
    /// becomes 0.95 instead of 0.98, so the strip ends at the frame's edge.
    /// </summary>
    private static float Fraction(float pixels, int size) => Math.Clamp(pixels / size, 0.05f, 0.95f);

    /// <summary>
    /// Reaches twice as far vertically as horizontally, to suit a standing figure, and is clipped
    /// to the frame. For a point far outside the frame the limits cross, and ChangedPixels then
    /// counts nothing.
    /// </summary>
    internal static (int X0, int Y0, int X1, int Y1) Around(Vector2 point, Frame frame, float half)
    {
        var h = (int)(half * frame.Width);
        return (Math.Max(0, (int)point.X - h), Math.Max(0, (int)point.Y - (2 * h)),
            Math.Min(frame.Width, (int)point.X + h), Math.Min(frame.Height, (int)point.Y + (2 * h)));
    }

    internal static int ChangedPixels(Frame a, Frame b, (int X0, int Y0, int X1, int Y1) rect)
    {
        var changed = 0;
        for (var y = rect.Y0; y < rect.Y1; y++)
        {
            for (var x = rect.X0; x < rect.X1; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                // The channel differences are summed, so 10 in each of the three is still
                // unchanged and one more counts. This ignores slight shading noise.
                changed += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30 ? 1 : 0;
            }
        }

        return changed;
    }

    /// <summary>
    /// The tolerance is a distance over all three channels: 6 off in each gives about 10.4 and is
    /// near, 7 off gives about 12.1 and is not.
    /// </summary>
    private static bool Near(RayColor c, Vector3 rgb) => Vector3.Distance(new Vector3(c.R, c.G, c.B), rgb) < 12f;

    /// <summary>Between the sky's top and horizon colours (its upper half), within a little rounding.</summary>
    private static bool IsSky(RayColor c, SkyMaterial sky)
    {
        var top = ToBytes(sky.TopColor);
        var horizon = ToBytes(sky.HorizonColor);
        var p = new Vector3(c.R, c.G, c.B);
        var line = horizon - top;
        // Finds the closest point on the line between the two colours. With top (0, 0, 200) and
        // horizon (200, 0, 200), the pixel (100, 6, 200) gives t = 0.5 and lies 6 away, so it is
        // sky. The lower limit of 1 avoids a division by zero when both colours are equal.
        var t = Math.Clamp(Vector3.Dot(p - top, line) / Math.Max(1f, line.LengthSquared()), 0f, 1f);
        return Vector3.Distance(p, top + (line * t)) < 10f;
    }

    private static Vector3 ToBytes(Color c) => new Vector3(c.R, c.G, c.B) * 255f;
}
