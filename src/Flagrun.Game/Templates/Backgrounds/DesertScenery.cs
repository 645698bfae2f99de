/*
 * Places the shapes of a desert backdrop: ground strip, far hill range and sun.
 * BackgroundTemplates passes Bottom, Hills and Sky as callbacks, each filling a Scenery with its
 * own seed, so a change in one leaves the others' scatter alone. Within a callback the order of
 * Range calls is the layout: an added or moved draw shifts what follows. Bottom runs again for the
 * distant mesh and must yield the same material slots.
 */
using System.Numerics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>Sand under a sunset: cacti and rocks near by, dunes and flat-topped mesas far off, a low red sun.</summary>
public sealed class DesertScenery() : ThemeScenery(ThemePalette.DESERT_SUNSET)
{
    public override void Bottom(Scenery s)
    {
        var y = BOTTOM_TOP_Y;
        Ground(s, FarGround, Background.BOTTOM_LENGTH, BOTTOM_NEAR_Z, BOTTOM_FAR_Z, y);
        var cactus = Paint("Cactus", 0x5E9E52);
        var rock = Surface(ThemeSurface.Stone);
        for (var i = 0; i < 6; i++)
        {
            Cactus(s, cactus, s.Range(-48f, 48f), s.Range(10f, 55f), s.Range(3f, 5.5f), y);
        }

        for (var i = 0; i < 8; i++)
        {
            Rock(s, rock, s.Range(-48f, 48f), s.Range(7f, 45f), s.Range(1.5f, 4f), y);
        }

        for (var i = 0; i < 4; i++)
        {
            // A dome reaches 0.8 of its radius in depth, so the farthest and widest ends at 80 +
            // 11.2 = 91.2, short of the strip's edge at 100.
            Dome(s, Surface(ThemeSurface.GrassSide), s.Range(-40f, 40f), s.Range(40f, 80f), s.Range(8f, 14f), s.Range(2f, 4f), y);
        }
    }

    public override void Hills(Scenery s)
    {
        var y = BOTTOM_TOP_Y;
        Ground(s, FarGround, Background.HILL_LENGTH, HILL_NEAR_Z, HILL_FAR_Z, y);
        for (var i = 0; i < 3; i++)
        {
            Mesa(s, Surface(ThemeSurface.SoilBody), Surface(ThemeSurface.SoilEdge), -70f + (i * 70f) + s.Range(-15f, 15f), s.Range(230f, 290f), s.Range(25f, 45f), s.Range(30f, 55f), y);
        }

        for (var i = 0; i < 5; i++)
        {
            Dome(s, Surface(ThemeSurface.FarHill), -90f + (i * 45f) + s.Range(-10f, 10f), s.Range(190f, 220f), s.Range(30f, 45f), s.Range(10f, 18f), y);
        }

        for (var i = 0; i < 5; i++)
        {
            // The nearest and widest dune starts at 130 - 0.8 * 35 = 102, just inside the ground
            // that begins at z = 100.
            Dome(s, Surface(ThemeSurface.Hill), -95f + (i * 48f) + s.Range(-8f, 8f), s.Range(130f, 160f), s.Range(22f, 35f), s.Range(7f, 13f), y);
        }
    }

    public override void Sky(Scenery s)
    {
        FacingDisc(s, Glowing("Sunset sun", 0xFFB347), 40f, 48f, 34f);
        // Set 2 units back, clear of the sun's 1-unit-thick disc, the halo shows as a ring 46 - 34
        // = 12 wide.
        FacingDisc(s, Glowing("Sunset halo", 0xFFD39A), 40f, 48f, 46f, behind: 2f);
    }

    /// <summary>A column with two raised arms.</summary>
    private static void Cactus(Scenery s, Material material, float x, float z, float size, float baseY)
    {
        var r = size * 0.16f;
        s.Add(Post, material, new Vector3(x, baseY + (size * 0.5f), z), null, new Vector3(r * 2f, size, r * 2f));
        s.Add(Ball, material, new Vector3(x, baseY + size, z), null, new Vector3(r * 2f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var armY = baseY + (size * (side < 0 ? 0.45f : 0.6f));
            // The quarter turn lays the post flat; it spans 0.07 to 0.37 of size from the middle,
            // so its inner end is buried in the column, whose radius is 0.16.
            s.Add(Post, material, new Vector3(x + (side * size * 0.22f), armY, z), new Vector3(0f, 0f, 90f), new Vector3(r * 1.4f, size * 0.3f, r * 1.4f));
            s.Add(Post, material, new Vector3(x + (side * size * 0.36f), armY + (size * 0.15f), z), null, new Vector3(r * 1.4f, size * 0.34f, r * 1.4f));
            s.Add(Ball, material, new Vector3(x + (side * size * 0.36f), armY + (size * 0.32f), z), null, new Vector3(r * 1.4f));
        }
    }

    /// <summary>A flat-topped rock tower, wider at the foot, with a darker band near the top.</summary>
    private static void Mesa(Scenery s, Material body, Material band, float x, float z, float halfWidth, float height, float baseY)
    {
        var outline = new Vector2[] { new(-halfWidth, 0f), new(halfWidth, 0f), new(halfWidth * 0.7f, height), new(-halfWidth * 0.7f, height) };
        s.Add(Primitives.ExtrudedPolygon(outline, halfWidth * 1.2f), body, new Vector3(x, baseY, z));
        // At 0.86 of its height the tower is 2 * (1 - 0.3 * 0.86) = 1.484 half-widths across, so a
        // band of 1.5 stands just proud of it; changing the 0.7 taper means changing this width
        // too.
        s.Add(Block, band, new Vector3(x, baseY + (height * 0.86f), z), null, new Vector3(halfWidth * 1.5f, height * 0.08f, halfWidth * 1.25f));
    }
}
