/*
 * Checks the palette PNG encoder from both ends: raw bytes are read at fixed offsets first, then
 * the decoded pixels are compared with the source. Fill builds the source for each row of Pictures
 * by name, so the names there must match its switch. Source and comparison share one layout, three
 * bytes a pixel in rows from the top. A second theory covers the sizes that must throw.
 */
using Flagrun.Desktop.SideView;
using Raylib_cs;

namespace Flagrun.Desktop.Tests;

/// <summary>The palette PNG writer, read back by raylib's own decoder (no window needed).</summary>
public sealed class IndexedPngTests
{
    public static TheoryData<string, int, int, int> Pictures => new()
    {
        // name, width, height, largest channel error allowed after the round trip (10,800 colours in 256: a palette
        // colour may stand for a box up to four histogram cells of 8 values across)
        { "four flat colours", 7, 5, 0 },
        { "exactly 256 colours", 16, 16, 0 },
        { "a smooth two-channel gradient", 120, 90, 16 },
        { "one pixel", 1, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_reads_back_with_a_palette_of_at_most_256_colours(string name, int width, int height, int tolerance)
    {
        var rgb = Fill(name, width, height);
        var png = IndexedPng.Encode(width, height, rgb);

        // The header says palette colour (type 3), and the palette chunk holds at most 256 entries.
        Assert.Equal(3, png[25]);
        // An 8-byte signature and a 25-byte header chunk come first, so the next chunk starts at
        // 33 with a big-endian length and its type at 37. A chunk written before the palette would
        // fail here. The length counts bytes, three a colour.
        var paletteLength = (png[33] << 24) | (png[34] << 16) | (png[35] << 8) | png[36];
        Assert.Equal("PLTE", System.Text.Encoding.ASCII.GetString(png, 37, 4));
        Assert.InRange(paletteLength, 3, 256 * 3);

        // The decoded image is native memory, so the finally block frees it even when an assertion
        // throws.
        var image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var worst = 0;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    var at = ((y * width) + x) * 3;
                    worst = Math.Max(worst, Math.Max(Math.Abs(c.R - rgb[at]), Math.Max(Math.Abs(c.G - rgb[at + 1]), Math.Abs(c.B - rgb[at + 2]))));
                }
            }

            Assert.True(worst <= tolerance, $"{name}: a channel is off by {worst} after the round trip");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// 4 × 4 needs 48 bytes, so one fewer and one more must both throw. The 0 × 4 row matches its 0
    /// bytes, yet an empty picture is refused too.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(4, 4, 47)]
    [InlineData(4, 4, 49)]
    public void A_size_that_does_not_match_the_bytes_is_refused(int width, int height, int bytes)
    {
        var e = Assert.Throws<ArgumentException>(() => IndexedPng.Encode(width, height, new byte[bytes]));
        Assert.Contains($"{width} × {height}", e.Message, StringComparison.Ordinal);
    }

    private static byte[] Fill(string name, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((y * width) + x) * 3;
                // On 16 × 16 this runs from 0 to 255, so red alone keeps the colours distinct,
                // while blue wraps (40 × 7 = 280 is stored as 24). The gradient divides by width -
                // 1 and height - 1, so both sides must exceed 1.
                var i = (y * width) + x;
                (rgb[at], rgb[at + 1], rgb[at + 2]) = name switch
                {
                    "four flat colours" => (i % 4) switch { 0 => ((byte)255, (byte)0, (byte)0), 1 => ((byte)0, (byte)128, (byte)0), 2 => ((byte)10, (byte)20, (byte)30), _ => ((byte)255, (byte)255, (byte)255) },
                    "exactly 256 colours" => ((byte)i, (byte)(255 - i), (byte)(i * 7)),
                    "a smooth two-channel gradient" => ((byte)(x * 255 / (width - 1)), (byte)(y * 255 / (height - 1)), (byte)96),
                    _ => ((byte)12, (byte)34, (byte)56),
                };
            }
        }

        return rgb;
    }
}
