/*
 * Holds a colour as floats and converts it to and from bytes, packed RGB and hex text. FromRgb and
 * TryParseHex both build through FromBytes, which divides by 255, while ToBytes and R8 to A8 go
 * back through ToByte. Neither construction nor multiplication clamps, so channels may leave 0 to
 * 1 until ToByte limits them.
 */
using System.Globalization;
using System.Numerics;

namespace Flagrun.Engine;

/// <summary>
/// A colour as four floats, 0 to 1 per channel (alpha 1 is opaque), not premultiplied. Use
/// <see cref="FromBytes"/> for colours given in 0–255 terms.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From 0xRRGGBB (opaque).</summary>
    public static Color FromRgb(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel by channel, <paramref name="t"/> clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            a.R + ((b.R - a.R) * t),
            a.G + ((b.G - a.G) * t),
            a.B + ((b.B - a.B) * t),
            a.A + ((b.A - a.A) * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha along with the colour; follow with WithAlpha to dim or brighten without
    /// changing opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Channels rounded to 0–255 after clamping, for backends that take bytes.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public Vector4 ToVector4() => new(R, G, B, A);

    public byte R8 => ToByte(R);

    public byte G8 => ToByte(G);

    public byte B8 => ToByte(B);

    public byte A8 => ToByte(A);

    /// <summary>Reads "#rgb", "#rrggbb" or "#rrggbbaa" (the leading '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // A failed parse leaves the colour transparent black.
        color = default;
        if (text.Length > 0 && text[0] == '#')
        {
            text = text[1..];
        }

        if (text.Length == 3)
        {
            if (!TryHexDigit(text[0], out var r) || !TryHexDigit(text[1], out var g) || !TryHexDigit(text[2], out var b))
            {
                return false;
            }

            // Multiplying by 17 repeats the hex digit: a is 10, and 10 × 17 = 170 = 0xaa, so
            // "#fa0" reads as "#ffaa00".
            color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }

        if (text.Length != 6 && text.Length != 8)
        {
            return false;
        }

        // AllowHexSpecifier alone refuses signs and spaces, and eight hex digits just fill a uint,
        // so this cannot overflow.
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (text.Length == 6)
        {
            // Appends an opaque alpha so both lengths share the RRGGBBAA layout below: 0x336699
            // becomes 0x336699FF.
            value = (value << 8) | 0xFF;
        }

        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    private static bool TryHexDigit(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }

    /// <summary>
    /// NaN becomes 0 first because Clamp would let it through. Rounding rather than truncating lets
    /// a byte from FromBytes come back unchanged; 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
}
