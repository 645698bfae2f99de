/*
 * Builds a winter backdrop in three separately seeded parts: near ground, mountain range and sun.
 * Bottom and Hills lay their ground first, then scatter shapes by Range, whose results depend on
 * how many draws came before, including the turn Peak draws for itself. Sky draws nothing, so its
 * disc is fixed.
 */
using System.Numerics;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>A snowfield with snowy firs and ice blocks before a range of white-capped ice peaks.</summary>
public sealed class SnowScenery() : ThemeScenery(ThemePalette.SNOW)
{
    public override void Bottom(Scenery s)
    {
        var y = BOTTOM_TOP_Y;
        Ground(s, FarGround, Background.BOTTOM_LENGTH, BOTTOM_NEAR_Z, BOTTOM_FAR_Z, y);
        var trunk = Paint("Snow trunk", 0x6E4B33);
        var needles = Paint("Fir", 0x2F6B4F);
        var snow = Paint("Snow", 0xFFFFFF);
        var ice = Paint("Ice", 0xBFE3F5);
        for (var i = 0; i < 9; i++)
        {
            Pine(s, trunk, needles, snow, s.Range(-48f, 48f), s.Range(12f, 65f), s.Range(4f, 8f), y);
        }

        for (var i = 0; i < 5; i++)
        {
            var size = s.Range(1.5f, 3.5f);
            // Centred 0.3 of its size up and 0.9 high, a block reaches 0.15 below ground before it
            // is tilted, which beds it in: size 2 spans -0.3 to 1.5.
            s.Add(Block, ice, new Vector3(s.Range(-48f, 48f), y + (size * 0.3f), s.Range(7f, 30f)), new Vector3(s.Range(-10f, 10f), s.Range(0f, 90f), s.Range(-12f, 12f)), new Vector3(size, size * 0.9f, size));
        }

        for (var i = 0; i < 6; i++)
        {
            var size = s.Range(2f, 4f);
            Dome(s, Surface(ThemeSurface.GrassSide), s.Range(-48f, 48f), s.Range(8f, 40f), size, size * 0.5f, y);
        }
    }

    public override void Hills(Scenery s)
    {
        var y = BOTTOM_TOP_Y;
        Ground(s, FarGround, Background.HILL_LENGTH, HILL_NEAR_Z, HILL_FAR_Z, y);
        var ice = Surface(ThemeSurface.Hill);
        var cap = Paint("Snow", 0xFFFFFF);
        for (var i = 0; i < 6; i++)
        {
            // Neighbours stand at most 38 + 16 = 54 apart while two radii add up to at least 60,
            // so their feet overlap across the view and the range looks unbroken.
            Peak(s, Surface(ThemeSurface.FarHill), cap, -95f + (i * 38f) + s.Range(-8f, 8f), s.Range(250f, 300f), s.Range(30f, 45f), s.Range(60f, 95f), y);
        }

        for (var i = 0; i < 5; i++)
        {
            // In this lower, nearer row centres can lie 58 apart with radii adding up to as little
            // as 36, so the tall peaks can show between them.
            Peak(s, ice, cap, -85f + (i * 42f) + s.Range(-8f, 8f), s.Range(160f, 200f), s.Range(18f, 28f), s.Range(30f, 50f), y);
        }

        var cloud = CloudWhite("Snow cloud", 0xF4F8FC);
        for (var i = 0; i < 3; i++)
        {
            Cloud(s, cloud, -70f + (i * 70f) + s.Range(-10f, 10f), s.Range(60f, 90f), s.Range(220f, 240f), s.Range(8f, 12f));
        }
    }

    public override void Sky(Scenery s)
    {
        FacingDisc(s, Glowing("Pale sun", 0xFFFBEA), 60f, 80f, 14f);
    }
}
