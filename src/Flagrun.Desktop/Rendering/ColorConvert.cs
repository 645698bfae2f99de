using System.Numerics;
using Raylib_cs;

namespace Flagrun.Desktop.Rendering;

internal static class ColorConvert
{
    /// <summary>Linear 0–1 channels (as the engine keeps colours) to 8-bit, clamped.</summary>
    public static Color ToColor(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    public static Color ToColor(Flagrun.Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
