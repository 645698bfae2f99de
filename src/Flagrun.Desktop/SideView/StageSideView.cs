using System.Numerics;
using Flagrun.Desktop.Rendering;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game;
using Flagrun.Game.Flow;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens;
using Flagrun.Game.Stages;
using Raylib_cs;

namespace Flagrun.Desktop.SideView;

/// <summary>
/// A long flat picture of a whole stage as the game builds and draws it. The level is loaded into the real game
/// scene as the map hands it over and left waiting for the tap; its coins and trophies are stilled facing the
/// viewer; then the scene renderer draws it through an orthographic camera looking along +z and a little down, tile
/// by tile along x into an offscreen target, over a sky painted by height (one view direction for the whole picture
/// would give one flat colour), with the run's path, its touches, the tutorial zones and a ruler drawn over. Tiles
/// are drawn at twice the size and halved, which smooths the edges.
/// </summary>
internal static class StageSideView
{
    public const int SUPERSAMPLE = 2;

    /// <summary>Width of one offscreen tile in drawn (supersampled) pixels: well inside any GPU's texture limit.</summary>
    public const int TILE_PIXELS = 1024;

    /// <summary>
    /// How far in front of the stage's plane the camera stands, as the game's follower does: well clear of the distance
    /// under which the renderer leaves small pieces out.
    /// </summary>
    public const float EYE_DISTANCE = 11f;

    /// <summary>
    /// How far off the one eye of the lighting stands for every tile: far enough that it looks along +z at the whole
    /// stage, as a flat view does. Fog is moved out by as much, so it still starts where it does in the game.
    /// </summary>
    public const float SHADING_DISTANCE = 20000f;

    // The far layer's haze, in units behind the stage's plane: flattened against the sky and lacking the game's
    // shrinking with distance, the hills would stand as solid as the stage; hazed, they stay behind it.
    private const float FAR_HAZE_START = 0f;
    private const float FAR_HAZE_END = 600f;

    private const float NEAR = 0.1f;
    private const float FAR = 1000f;

    /// <summary>Frames allowed from the scene's load to the run waiting for its tap (title, mask).</summary>
    private const int READY_FRAMES = 600;

    /// <summary>
    /// Loads <paramref name="level"/> into the game scene on <paramref name="host"/> and waits until the run waits
    /// for the tap, then stills the collectibles. The stage object, or an error naming what went wrong.
    /// </summary>
    public static GameObject LoadLevel(HeadlessHost host, int level)
    {
        GameAudio.UseSilentClips = true;
        GameSetup.Register();
        host.LoadScene(GameScene.NAME);
        var game = GameManager.Instance ?? throw new InvalidOperationException("The game scene has no run manager.");
        game.LoadStageWithLevel(level, false);
        if (game.StageObject is not { } stage)
        {
            var shown = SceneManager.ActiveScene.FindFirstObjectOfType<StageErrorUi>();
            throw new InvalidDataException(shown?.Fault ?? $"the stage of level {level} cannot be built");
        }

        if (!host.StepUntil(() => game.state == GameManager.State.Waiting, READY_FRAMES))
        {
            throw new InvalidOperationException($"The game scene did not get ready for the tap within {READY_FRAMES} frames (state {game.state}).");
        }

        StillCollectibles(SceneManager.ActiveScene);
        return stage;
    }

    /// <summary>Stops every coin's and trophy's spin with its face to the viewer; a coin seen edge-on is a sliver.</summary>
    public static void StillCollectibles(Scene scene)
    {
        foreach (var coin in scene.FindObjectsOfType<Coin>())
        {
            FaceViewer(coin.meshCollider);
        }

        foreach (var trophy in scene.FindObjectsOfType<Trophy>())
        {
            FaceViewer(trophy.meshCollider);
        }
    }

    /// <summary>Draws the active scene as framed, with the marks over it.</summary>
    public static SideViewPicture Draw(SceneRenderer renderer, SideViewFraming framing, SideViewMarks marks)
    {
        var settings = RenderSettings.For(SceneManager.ActiveScene);
        var sky = settings.Skybox as SkyMaterial;
        var scale = framing.PixelsPerUnit * SUPERSAMPLE;
        var width = framing.Width * SUPERSAMPLE;
        var height = framing.Height * SUPERSAMPLE;
        var target = Raylib.LoadRenderTexture(TILE_PIXELS, height);
        if (!Raylib.IsRenderTextureValid(target))
        {
            throw new InvalidOperationException($"The GPU gave no offscreen target of {TILE_PIXELS} × {height} pixels for the side view.");
        }

        var rgb = new byte[width * height * 3];
        var coins = SceneManager.ActiveScene.FindObjectsOfType<Coin>().Select(c => c.Transform.Position).Select(p => new Vector2(p.X, p.Y));
        var overlay = new SideViewOverlay(framing, marks, coins, scale);
        var layers = SideViewLayers.Of(SceneManager.ActiveScene);
        var eye = new Vector3((framing.Left + framing.Right) * 0.5f, (framing.Top + framing.Bottom) * 0.5f, 0f) - (Forward * SHADING_DISTANCE);
        var (fogStart, fogEnd) = (settings.FogStart, settings.FogEnd);
        var (nearFogStart, nearFogEnd) = (fogStart + SHADING_DISTANCE - EYE_DISTANCE, fogEnd + SHADING_DISTANCE - EYE_DISTANCE);
        try
        {
            for (var x0 = 0; x0 < width; x0 += TILE_PIXELS)
            {
                var left = framing.Left + (x0 / scale);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(sky is null ? ColorConvert.ToColor(settings.FogColor) : ColorConvert.ToColor(sky.HorizonColor));
                SideViewSky.Paint(sky, framing, scale, TILE_PIXELS, height);
                overlay.DrawZoneFills(left);
                Rlgl.DrawRenderBatchActive();
                layers.Show(far: true);
                (settings.FogStart, settings.FogEnd) = (SHADING_DISTANCE + FAR_HAZE_START, SHADING_DISTANCE + FAR_HAZE_END);
                renderer.DrawView(FarView(framing, left, scale, height, eye), settings);
                (settings.FogStart, settings.FogEnd) = (nearFogStart, nearFogEnd);
                layers.Show(far: false);
                renderer.DrawView(View(framing, left, scale, height, eye), settings);
                overlay.DrawOver(left);
                Raylib.EndTextureMode();
                CopyTile(target, rgb, width, x0);
            }
        }
        finally
        {
            (settings.FogStart, settings.FogEnd) = (fogStart, fogEnd);
            layers.Restore();
            Raylib.UnloadRenderTexture(target);
        }

        return SideViewPicture.Halved(rgb, width, height);
    }

    private static readonly Quaternion Looking = Quaternion.CreateFromYawPitchRoll(0f, SideViewLayers.Pitch, 0f);

    private static readonly Vector3 Forward = Vector3.Transform(Vector3.UnitZ, Looking);

    /// <summary>
    /// The orthographic view of the tile whose left edge is at world x <paramref name="left"/>, looking a little down:
    /// its box is cut down by the pitch's cosine so that the stage's plane (z = 0, where the runner runs) keeps the
    /// framing's heights, which the marks are drawn by.
    /// </summary>
    private static CameraView View(SideViewFraming framing, float left, float scale, int height, Vector3 eye)
    {
        var (width, tall, centre) = Tile(framing, left, scale, height);
        var projection = GlSpace.Orthographic(width, tall * MathF.Cos(SideViewLayers.Pitch), NEAR, FAR);
        return new CameraView(centre - (Forward * EYE_DISTANCE), Looking, projection) { Eye = eye };
    }

    /// <summary>The far layer's view of the same tile: level, with heights squeezed onto the far horizon.</summary>
    private static CameraView FarView(SideViewFraming framing, float left, float scale, int height, Vector3 eye)
    {
        var (width, tall, centre) = Tile(framing, left, scale, height);
        var projection = SideViewLayers.Squeezed(GlSpace.Orthographic(width, tall, NEAR, FAR), centre.Y);
        return new CameraView(centre - (Vector3.UnitZ * EYE_DISTANCE), Quaternion.Identity, projection) { Eye = eye };
    }

    /// <summary>A tile's size in world units and its centre in the stage's plane.</summary>
    private static (float Width, float Height, Vector3 Centre) Tile(SideViewFraming framing, float left, float scale, int height)
    {
        var width = TILE_PIXELS / scale;
        var tall = height / scale;
        return (width, tall, new Vector3(left + (width * 0.5f), framing.Top - (tall * 0.5f), 0f));
    }

    /// <summary>Reads the tile back (rows come bottom first from the GPU) into its columns of the whole picture.</summary>
    private static unsafe void CopyTile(RenderTexture2D target, byte[] rgb, int width, int x0)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var columns = Math.Min(TILE_PIXELS, width - x0);
            var height = image.Height;
            for (var y = 0; y < height; y++)
            {
                var source = (height - 1 - y) * image.Width;
                var destination = ((y * width) + x0) * 3;
                for (var x = 0; x < columns; x++)
                {
                    var c = colors[source + x];
                    rgb[destination++] = c.R;
                    rgb[destination++] = c.G;
                    rgb[destination++] = c.B;
                }
            }

            Raylib.UnloadImageColors(colors);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void FaceViewer(Collider? body)
    {
        if (body is null)
        {
            return;
        }

        Tweens.Kill(body.GameObject);
        body.Transform.LocalRotation = Quaternion.Identity;
    }
}
