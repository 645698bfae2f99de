/*
 * Scatters the shapes of a green landscape into the Scenery each method is given, which merges
 * them into one mesh. Positions and sizes come from its seeded sequence, drawn left to right
 * through the arguments, so reordering draws moves the shapes after them. Bottom is filled twice,
 * at full and at coarse detail, and both passes must end with the same material slots.
 */
using System.Numerics;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>Green fields with round trees and bushes, rolling hills and fair-weather clouds.</summary>
public sealed class MeadowScenery() : ThemeScenery(ThemePalette.MEADOW)
{
    public override void Bottom(Scenery s)
    {
        var y = BOTTOM_TOP_Y;
        Ground(s, FarGround, Background.BOTTOM_LENGTH, BOTTOM_NEAR_Z, BOTTOM_FAR_Z, y);
        var trunk = Paint("Meadow trunk", 0x8B5A2B);
        var leaves = Surface(ThemeSurface.GrassSide);
        var bush = Surface(ThemeSurface.GrassEdge);
        var petals = new[] { Paint("Flower white", 0xFFFFFF), Paint("Flower yellow", 0xFFD23F), Paint("Flower pink", 0xFF8FB1) };
        for (var i = 0; i < 7; i++)
        {
            RoundTree(s, trunk, leaves, s.Range(-48f, 48f), s.Range(14f, 60f), s.Range(3.5f, 6f), y);
        }

        for (var i = 0; i < 8; i++)
        {
            // Drawn once, ahead of x and z, because it sets both radius and height: 2 gives a bush
            // 1.4 high.
            var size = s.Range(1.5f, 3f);
            Dome(s, bush, s.Range(-48f, 48f), s.Range(7f, 30f), size, size * 0.7f, y);
        }

        for (var i = 0; i < 24; i++)
        {
            // The petal colours take turns, eight dots each. The distant pass swaps Dot for an
            // empty mesh, so flowers vanish from afar.
            s.Add(Dot, petals[i % petals.Length], new Vector3(s.Range(-49f, 49f), y + 0.2f, s.Range(6f, 20f)), null, new Vector3(0.5f));
        }
    }

    public override void Hills(Scenery s)
    {
        var y = BOTTOM_TOP_Y;
        Ground(s, FarGround, Background.HILL_LENGTH, HILL_NEAR_Z, HILL_FAR_Z, y);
        for (var i = 0; i < 5; i++)
        {
            Dome(s, Surface(ThemeSurface.FarHill), -80f + (i * 42f) + s.Range(-10f, 10f), s.Range(250f, 300f), s.Range(45f, 70f), s.Range(45f, 75f), y);
        }

        for (var i = 0; i < 5; i++)
        {
            Dome(s, Surface(ThemeSurface.Hill), -90f + (i * 45f) + s.Range(-8f, 8f), s.Range(150f, 190f), s.Range(25f, 40f), s.Range(18f, 32f), y);
        }

        // The glow keeps this material out of the vertex-coloured submesh, so the clouds share one
        // of their own.
        var cloud = CloudWhite("Cloud", 0xFFFFFF);
        for (var i = 0; i < 4; i++)
        {
            Cloud(s, cloud, -75f + (i * 50f) + s.Range(-10f, 10f), s.Range(45f, 80f), s.Range(200f, 240f), s.Range(7f, 12f));
        }
    }

    public override void Sky(Scenery s)
    {
        FacingDisc(s, Glowing("Meadow sun", 0xFFF6C8), 70f, 85f, 16f);
    }
}
