using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Tests;

/// <summary>Contrast between two colours as the usual legibility rules measure it, from 1:1 up to 21:1.</summary>
internal static class ColorContrast
{
    public static double Luminance(Color c)
    {
        static double Linear(float s) => s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        return (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));
    }

    public static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The colour in the middle of a sprite, tinted as an image draws it.</summary>
    public static Color MiddleOf(Sprite sprite, Color tint)
    {
        int i = (((sprite.Height / 2) * sprite.Width) + (sprite.Width / 2)) * 4;
        byte[] p = sprite.Pixels;
        return new Color(p[i] / 255f * tint.R, p[i + 1] / 255f * tint.G, p[i + 2] / 255f * tint.B);
    }
}
