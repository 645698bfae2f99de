using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
// The folder's namespace hides the engine's sprite registry of the same name.
using EngineSprites = Flagrun.Engine.UI.Sprites;

namespace Flagrun.Game.Content.Sprites;

/// <summary>
/// The title screen's backdrop, drawn by code: a sky that pales towards the horizon, a soft cloud, and two rows
/// of rolling meadow hills. The flag over the name is the run screens' own (<see cref="UiSprites"/>).
/// </summary>
public static class LaunchSprites
{
    public const string SKY = "launch.sky";
    public const string CLOUD = "launch.cloud";
    public const string HILLS = "launch.hills";

    public const int HILLS_WIDTH = 512;
    public const int HILLS_HEIGHT = 256;

    public static readonly Color SkyTop = Color.FromBytes(64, 150, 235);
    public static readonly Color SkyHorizon = Color.FromBytes(196, 232, 252);

    private static readonly Color BackHill = Color.FromBytes(140, 206, 110);
    private static readonly Color BackHillShade = Color.FromBytes(112, 184, 92);
    public static readonly Color FrontHill = Color.FromBytes(92, 184, 92);
    private static readonly Color FrontHillShade = Color.FromBytes(61, 139, 61);
    private static readonly Color CloudWhite = Color.FromBytes(255, 255, 255);
    private static readonly Color CloudShade = Color.FromBytes(214, 230, 246);

    private static bool _registered;

    /// <summary>Defines every sprite; later calls do nothing.</summary>
    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        UiSprites.Register();
        EngineSprites.Register(SKY, 4, 256, c => c.LinearGradient(0f, 0f, 4f, 256f, SkyHorizon, SkyTop));
        EngineSprites.Register(CLOUD, 256, 128, DrawCloud);
        EngineSprites.Register(HILLS, HILLS_WIDTH, HILLS_HEIGHT, DrawHills);
    }

    /// <summary>Puffs on a flat base, with a cooler shade along the underside.</summary>
    private static void DrawCloud(SpriteCanvas c)
    {
        ReadOnlySpan<Vector3> puffs = [new(70f, 52f, 34f), new(118f, 70f, 46f), new(170f, 62f, 38f), new(206f, 48f, 26f)];
        foreach (var p in puffs)
        {
            c.FillCircle(p.X, p.Y - 6f, p.Z, CloudShade);
        }

        c.FillRoundedRect(40f, 14f, 190f, 40f, 20f, CloudShade);
        foreach (var p in puffs)
        {
            c.FillCircle(p.X, p.Y, p.Z, CloudWhite);
        }

        c.FillRoundedRect(44f, 22f, 182f, 36f, 18f, CloudWhite);
    }

    /// <summary>A far row of pale round hills, and a near row that fills the bottom, each shaded on its left flank.</summary>
    private static void DrawHills(SpriteCanvas c)
    {
        ReadOnlySpan<Vector3> far = [new(40f, 150f, 150f), new(250f, 175f, 170f), new(470f, 140f, 140f)];
        foreach (var h in far)
        {
            Hill(c, h, BackHillShade, BackHill);
        }

        ReadOnlySpan<Vector3> near = [new(130f, 115f, 210f), new(400f, 100f, 190f)];
        foreach (var h in near)
        {
            Hill(c, h, FrontHillShade, FrontHill);
        }

        c.FillRect(0f, BASE, HILLS_WIDTH, 40f, FrontHill);
    }

    /// <summary>
    /// The bottom row stays clear: a stretched sprite's top edge picks up a trace of its bottom row, which would
    /// draw a dark line over the sky. The scene lays solid ground under the hills instead.
    /// </summary>
    private const float BASE = 1f;

    /// <summary>The upper half of an ellipse standing on the base row: centre x, height, half-width.</summary>
    private static void Hill(SpriteCanvas c, Vector3 hill, Color shade, Color light)
    {
        const int samples = 32;
        Span<Vector2> outline = stackalloc Vector2[samples + 1];
        for (var i = 0; i <= samples; i++)
        {
            var angle = MathF.PI * i / samples;
            outline[i] = new Vector2(hill.X - (hill.Z * MathF.Cos(angle)), BASE + (hill.Y * MathF.Sin(angle)));
        }

        c.FillPolygon(outline, Paint.Linear(new Vector2(hill.X - hill.Z, 0f), shade, new Vector2(hill.X, 0f), light));
    }
}
