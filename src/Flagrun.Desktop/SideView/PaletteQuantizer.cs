namespace Flagrun.Desktop.SideView;

/// <summary>
/// Picks at most a given number of colours for an RGB picture and maps every pixel to the nearest. A picture with
/// that few colours keeps them exactly; otherwise the colours, counted in boxes of 6 bits a channel, are cut at the
/// median along the widest channel of the box with the most pixels times width (so a long box of a smooth gradient
/// is cut before a small crowded one) until there are enough boxes, and each box gives its mean colour.
/// </summary>
internal static class PaletteQuantizer
{
    private const int BITS = 6;
    private const int SHIFT = 8 - BITS;
    private const int SIDE = 1 << BITS;

    /// <summary>The palette (3 bytes a colour) and one palette index a pixel.</summary>
    public static (byte[] Palette, byte[] Indices) Quantize(ReadOnlySpan<byte> rgb, int maxColors)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxColors, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxColors, 256);
        return TryExact(rgb, maxColors) ?? MedianCut(rgb, maxColors);
    }

    private static (byte[] Palette, byte[] Indices)? TryExact(ReadOnlySpan<byte> rgb, int maxColors)
    {
        var seen = new Dictionary<int, byte>();
        var indices = new byte[rgb.Length / 3];
        for (var i = 0; i < indices.Length; i++)
        {
            var key = (rgb[i * 3] << 16) | (rgb[(i * 3) + 1] << 8) | rgb[(i * 3) + 2];
            if (!seen.TryGetValue(key, out var index))
            {
                if (seen.Count == maxColors)
                {
                    return null;
                }

                index = (byte)seen.Count;
                seen.Add(key, index);
            }

            indices[i] = index;
        }

        var palette = new byte[seen.Count * 3];
        foreach (var (key, index) in seen)
        {
            palette[index * 3] = (byte)(key >> 16);
            palette[(index * 3) + 1] = (byte)(key >> 8);
            palette[(index * 3) + 2] = (byte)key;
        }

        return (palette, indices);
    }

    private static (byte[] Palette, byte[] Indices) MedianCut(ReadOnlySpan<byte> rgb, int maxColors)
    {
        // Per box of the histogram: how many pixels, and the sums of their exact channels for the mean.
        var count = new int[SIDE * SIDE * SIDE];
        var sums = new long[count.Length * 3];
        for (var i = 0; i < rgb.Length; i += 3)
        {
            var bin = Bin(rgb[i], rgb[i + 1], rgb[i + 2]);
            count[bin]++;
            sums[bin * 3] += rgb[i];
            sums[(bin * 3) + 1] += rgb[i + 1];
            sums[(bin * 3) + 2] += rgb[i + 2];
        }

        var boxes = new List<Box> { Shrink(new Box([0, 0, 0], [SIDE - 1, SIDE - 1, SIDE - 1]), count) };
        while (boxes.Count < maxColors)
        {
            var widest = -1;
            for (var b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].CanSplit && (widest < 0 || boxes[b].Weight > boxes[widest].Weight))
                {
                    widest = b;
                }
            }

            if (widest < 0)
            {
                break;
            }

            var (low, high) = Split(boxes[widest], count);
            boxes[widest] = low;
            boxes.Add(high);
        }

        var palette = new byte[boxes.Count * 3];
        for (var b = 0; b < boxes.Count; b++)
        {
            var mean = Mean(boxes[b], count, sums);
            palette[b * 3] = mean.R;
            palette[(b * 3) + 1] = mean.G;
            palette[(b * 3) + 2] = mean.B;
        }

        // Each occupied histogram box maps to the palette colour nearest its own mean.
        var nearest = new byte[count.Length];
        for (var bin = 0; bin < count.Length; bin++)
        {
            if (count[bin] > 0)
            {
                nearest[bin] = Nearest(palette, (byte)(sums[bin * 3] / count[bin]), (byte)(sums[(bin * 3) + 1] / count[bin]), (byte)(sums[(bin * 3) + 2] / count[bin]));
            }
        }

        var indices = new byte[rgb.Length / 3];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = nearest[Bin(rgb[i * 3], rgb[(i * 3) + 1], rgb[(i * 3) + 2])];
        }

        return (palette, indices);
    }

    private static int Bin(int r, int g, int b) => ((r >> SHIFT) << (2 * BITS)) | ((g >> SHIFT) << BITS) | (b >> SHIFT);

    private static byte Nearest(byte[] palette, int r, int g, int b)
    {
        var best = 0;
        var bestDistance = int.MaxValue;
        for (var p = 0; p < palette.Length / 3; p++)
        {
            var dr = palette[p * 3] - r;
            var dg = palette[(p * 3) + 1] - g;
            var db = palette[(p * 3) + 2] - b;
            var distance = (dr * dr) + (dg * dg) + (db * db);
            if (distance < bestDistance)
            {
                (best, bestDistance) = (p, distance);
            }
        }

        return (byte)best;
    }

    /// <summary>A box of histogram cells, lowest and highest cell per channel inclusive, and the pixels in it.</summary>
    private sealed record Box(int[] Low, int[] High, long Pixels = 0)
    {
        public bool CanSplit => Pixels > 0 && (Low[0] < High[0] || Low[1] < High[1] || Low[2] < High[2]);

        /// <summary>Which box is cut next: the pixels it holds times its widest channel's span.</summary>
        public long Weight => Pixels * (1 + Math.Max(High[0] - Low[0], Math.Max(High[1] - Low[1], High[2] - Low[2])));
    }

    private static IEnumerable<int> Cells(Box box)
    {
        for (var r = box.Low[0]; r <= box.High[0]; r++)
        {
            for (var g = box.Low[1]; g <= box.High[1]; g++)
            {
                for (var b = box.Low[2]; b <= box.High[2]; b++)
                {
                    yield return (r << (2 * BITS)) | (g << BITS) | b;
                }
            }
        }
    }

    /// <summary>The box cut down to the cells that hold pixels.</summary>
    private static Box Shrink(Box box, int[] count)
    {
        int[] low = [SIDE, SIDE, SIDE];
        int[] high = [-1, -1, -1];
        long pixels = 0;
        foreach (var cell in Cells(box))
        {
            if (count[cell] == 0)
            {
                continue;
            }

            pixels += count[cell];
            int[] at = [cell >> (2 * BITS), (cell >> BITS) & (SIDE - 1), cell & (SIDE - 1)];
            for (var c = 0; c < 3; c++)
            {
                low[c] = Math.Min(low[c], at[c]);
                high[c] = Math.Max(high[c], at[c]);
            }
        }

        return pixels == 0 ? box with { Pixels = 0 } : new Box(low, high, pixels);
    }

    private static (Box Low, Box High) Split(Box box, int[] count)
    {
        var channel = 0;
        for (var c = 1; c < 3; c++)
        {
            if (box.High[c] - box.Low[c] > box.High[channel] - box.Low[channel])
            {
                channel = c;
            }
        }

        // The pixels per slice along that channel, then the slice where half of them are passed.
        var slices = new long[SIDE];
        foreach (var cell in Cells(box))
        {
            var at = channel switch { 0 => cell >> (2 * BITS), 1 => (cell >> BITS) & (SIDE - 1), _ => cell & (SIDE - 1) };
            slices[at] += count[cell];
        }

        var cut = box.Low[channel];
        long passed = slices[cut];
        while (cut < box.High[channel] - 1 && passed * 2 < box.Pixels)
        {
            cut++;
            passed += slices[cut];
        }

        var lowHigh = (int[])box.High.Clone();
        lowHigh[channel] = cut;
        var highLow = (int[])box.Low.Clone();
        highLow[channel] = cut + 1;
        return (Shrink(new Box(box.Low, lowHigh), count), Shrink(new Box(highLow, box.High), count));
    }

    private static (byte R, byte G, byte B) Mean(Box box, int[] count, long[] sums)
    {
        long pixels = 0, r = 0, g = 0, b = 0;
        foreach (var cell in Cells(box))
        {
            pixels += count[cell];
            r += sums[cell * 3];
            g += sums[(cell * 3) + 1];
            b += sums[(cell * 3) + 2];
        }

        return pixels == 0 ? ((byte)0, (byte)0, (byte)0) : ((byte)(r / pixels), (byte)(g / pixels), (byte)(b / pixels));
    }
}
