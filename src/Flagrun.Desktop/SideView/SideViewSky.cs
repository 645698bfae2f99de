using Flagrun.Desktop.Rendering;
using Flagrun.Engine.Rendering;
using Raylib_cs;

namespace Flagrun.Desktop.SideView;

/// <summary>
/// The sky behind a side view, painted by height: the horizon colour where the far layer stands, rising to
/// the colour the game shows near the top of its screen, and the deeper colour below that the pits open onto.
/// Every tile paints the same rows for the same heights, so the stitched picture has no seams.
/// </summary>
internal static class SideViewSky
{
    /// <summary>Where the horizon lies: the far edge of the ground strip behind the stage.</summary>
    public static readonly float HorizonY = SideViewLayers.FarHorizon;

    // How far up and down the sky's gradient the picture's top and bottom edges reach (−1 straight down to 1
    // straight up): the game's camera, looking about level with a 65° view, sees about this much of it.
    private const float UP_REACH = 0.6f;
    private const float DOWN_REACH = 0.5f;

    private const int BANDS = 48;

    public static void Paint(SkyMaterial? sky, SideViewFraming framing, float scale, int width, int height)
    {
        if (sky is null)
        {
            // A flat background colour: the clear has painted it.
            return;
        }

        var lowest = framing.Top - (height / scale);
        for (var band = 0; band < BANDS; band++)
        {
            var top = band * height / BANDS;
            var bottom = (band + 1) * height / BANDS;
            var upper = ColorAt(sky, framing.Top - (top / scale), framing.Top, lowest);
            var lower = ColorAt(sky, framing.Top - (bottom / scale), framing.Top, lowest);
            Raylib.DrawRectangleGradientV(0, top, width, bottom - top, upper, lower);
        }
    }

    /// <summary>The sky's colour at world height <paramref name="y"/> of a picture from <paramref name="lowest"/> to <paramref name="highest"/>.</summary>
    public static Color ColorAt(SkyMaterial sky, float y, float highest, float lowest)
    {
        var direction = y >= HorizonY
            ? UP_REACH * (y - HorizonY) / MathF.Max(highest - HorizonY, 1f)
            : -DOWN_REACH * (HorizonY - y) / MathF.Max(HorizonY - lowest, 1f);
        return ColorConvert.ToColor(sky.Evaluate(direction));
    }
}
