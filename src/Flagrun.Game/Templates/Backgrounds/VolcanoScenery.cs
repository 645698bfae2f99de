/*
 * Fills three layers of a night scene with objects: Bottom for the near ground, Hills for the far
 * ground and mountains, and Sky for the moon and stars. The class keeps no fields; each override
 * writes to the Scenery it is given, scattering objects by ranges drawn from it. Bottom and Hills
 * both build up from BOTTOM_TOP_Y, and Hills calls Volcano to assemble the one large landmark.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>Dark rock at night: glowing lava pools and crystals near by, black mountains and a smoking volcano far off, a moon and stars.</summary>
public sealed class VolcanoScenery() : ThemeScenery(ThemePalette.NIGHT_VOLCANO)
{
    public override void Bottom(Scenery s)
    {
        var y = BOTTOM_TOP_Y;
        Ground(s, FarGround, Background.BOTTOM_LENGTH, BOTTOM_NEAR_Z, BOTTOM_FAR_Z, y);
        var lava = Unlit("Lava", 0xFF7A2E);
        var crystal = ThemePalette.Shared("Crystal", Color.FromRgb(0xB06CFF), emission: Color.FromRgb(0x5A2A9A));
        var rock = Surface(ThemeSurface.Stone);
        for (var i = 0; i < 5; i++)
        {
            var r = s.Range(2f, 4.5f);
            // Lifted 0.02 above the ground so the two flat surfaces do not coincide. The pool is
            // an ellipse: r = 3 gives 6 wide by 4.2 deep.
            s.Add(Disc, lava, new Vector3(s.Range(-45f, 45f), y + 0.02f, s.Range(8f, 40f)), null, new Vector3(r * 2f, 0.1f, r * 1.4f));
        }

        for (var i = 0; i < 9; i++)
        {
            Rock(s, rock, s.Range(-48f, 48f), s.Range(7f, 60f), s.Range(1.5f, 4.5f), y);
        }

        for (var i = 0; i < 5; i++)
        {
            var x = s.Range(-46f, 46f);
            var z = s.Range(10f, 45f);
            for (var k = 0; k < 3; k++)
            {
                // The three shards share one x and z and stray at most 0.8 from it, so they read
                // as a cluster.
                var h = s.Range(1.5f, 3f);
                s.Add(Spike, crystal, new Vector3(x + s.Range(-0.8f, 0.8f), y + (h * 0.4f), z + s.Range(-0.8f, 0.8f)), new Vector3(s.Range(-20f, 20f), 0f, s.Range(-20f, 20f)), new Vector3(h * 0.35f, h, h * 0.35f));
            }
        }
    }

    public override void Hills(Scenery s)
    {
        var y = BOTTOM_TOP_Y;
        Ground(s, FarGround, Background.HILL_LENGTH, HILL_NEAR_Z, HILL_FAR_Z, y);
        for (var i = 0; i < 5; i++)
        {
            Peak(s, Surface(ThemeSurface.FarHill), null, -90f + (i * 45f) + s.Range(-8f, 8f), s.Range(260f, 300f), s.Range(35f, 50f), s.Range(45f, 70f), y);
        }

        // Depth 240 puts the volcano between the back peaks (260 to 300) and the front ones (150
        // to 180), which can overlap its foot.
        Volcano(s, s.Range(-20f, 20f), 240f, 55f, 75f, y);
        for (var i = 0; i < 5; i++)
        {
            Peak(s, Surface(ThemeSurface.Hill), null, -95f + (i * 46f) + s.Range(-8f, 8f), s.Range(150f, 180f), s.Range(18f, 28f), s.Range(20f, 34f), y);
        }
    }

    public override void Sky(Scenery s)
    {
        FacingDisc(s, Glowing("Moon", 0xFFF3C4), -50f, 88f, 14f);
        var star = Glowing("Star", 0xFFFFFF);
        for (var i = 0; i < 70; i++)
        {
            var size = s.Range(0.8f, 2f);
            s.Add(Dot, star, new Vector3(s.Range(-260f, 260f), s.Range(35f, 300f), s.Range(3f, 8f)), null, new Vector3(size));
        }
    }

    /// <summary>A broad cone cut off near the top, with a glowing crater and a lava streak down one side.</summary>
    private void Volcano(Scenery s, float x, float z, float radius, float height, float baseY)
    {
        var body = Surface(ThemeSurface.FarHill);
        var lava = Unlit("Lava", 0xFF7A2E);
        // Sizes the crater glow: radius 55 gives 11 here and a disc 18.7 across, set at the full
        // height of the cone.
        var top = radius * 0.2f;
        s.Add(CutCone, body, new Vector3(x, baseY, z), null, new Vector3(radius * 2f, height, radius * 2f));
        s.Add(Disc, lava, new Vector3(x, baseY + height, z), null, new Vector3(top * 1.7f, 0.6f, top * 1.7f));
        // Shifted towards smaller z to lie on the near face, and tilted about z to follow the
        // slope.
        s.Add(Block, lava, new Vector3(x - (radius * 0.3f), baseY + (height * 0.45f), z - (radius * 0.45f)), new Vector3(0f, 0f, -55f), new Vector3(2.5f, height * 0.75f, 1f));
    }
}
