/*
 * Holds a copy of a picture in managed memory so that tests can measure colours after the native
 * image is gone. From makes the copy; the indexer then serves the region, centroid and bounds
 * measurements, which scan row by row, while Save turns the pixels back into an image file.
 */
using System.Numerics;
using Raylib_cs;

namespace Flagrun.Desktop.Tests;

/// <summary>A read-back picture: rows from the top, RGBA bytes.</summary>
internal sealed class Frame
{
    private readonly Color[] _pixels;

    private Frame(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows lie one after another, so in a picture 540 wide the pixel (3, 2) is at index 1083. An x
    /// past the right edge is not caught here: it reads from the next row.
    /// </summary>
    public Color this[int x, int y] => _pixels[(y * Width) + x];

    /// <summary>
    /// Copies the colours out of native memory and frees that buffer; the image itself still
    /// belongs to the caller.
    /// </summary>
    public static unsafe Frame From(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        var pixels = new Color[image.Width * image.Height];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = colors[i];
        }

        Raylib.UnloadImageColors(colors);
        return new Frame(image.Width, image.Height, pixels);
    }

    /// <summary>Mean brightness (0–255) of a rectangle given as fractions of the picture, y down.</summary>
    public float Brightness(float x0, float y0, float x1, float y1)
    {
        var mean = Mean(x0, y0, x1, y1);
        return (mean.X + mean.Y + mean.Z) / 3f;
    }

    /// <summary>
    /// Averages red, green and blue as X, Y and Z in 0–255, ignoring alpha. Fractions are truncated
    /// to pixels and the far edge is left out: 0.25 to 0.5 of a width of 540 covers columns 135 to
    /// 269. An empty rectangle gives zero instead of dividing by zero.
    /// </summary>
    public Vector3 Mean(float x0, float y0, float x1, float y1)
    {
        var sum = Vector3.Zero;
        var count = 0;
        for (var y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        {
            for (var x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                var c = this[x, y];
                sum += new Vector3(c.R, c.G, c.B);
                count++;
            }
        }

        return count == 0 ? Vector3.Zero : sum / count;
    }

    /// <summary>Centre of the pixels that <paramref name="match"/> accepts, or null if none does.</summary>
    public Vector2? Centroid(Func<Color, bool> match)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (match(this[x, y]))
                {
                    // Half a pixel is added to measure from pixel centres, so a single match at
                    // (3, 4) gives (3.5, 4.5).
                    sum += new Vector2(x + 0.5f, y + 0.5f);
                    count++;
                }
            }
        }

        return count == 0 ? null : sum / count;
    }

    /// <summary>Left, top, right, bottom (exclusive) of the pixels that match.</summary>
    public (int Left, int Top, int Right, int Bottom) Bounds(Func<Color, bool> match)
    {
        // Starting from inverted limits lets the first match set all four. With no match they stay
        // inverted, as (Width, Height, 0, 0), so left is greater than right.
        int left = Width, top = Height, right = 0, bottom = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (match(this[x, y]))
                {
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x + 1);
                    bottom = Math.Max(bottom, y + 1);
                }
            }
        }

        return (left, top, right, bottom);
    }

    public int Count(Func<Color, bool> match)
    {
        var count = 0;
        for (var i = 0; i < _pixels.Length; i++)
        {
            if (match(_pixels[i]))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>How many pixels of a rectangle given as fractions of the picture (y down) match.</summary>
    public int CountIn(float x0, float y0, float x1, float y1, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = (int)(y0 * Height); y < (int)(y1 * Height); y++)
        {
            for (var x = (int)(x0 * Width); x < (int)(x1 * Width); x++)
            {
                count += match(this[x, y]) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>Keeps the picture for a person to look at after a failure.</summary>
    public void Save(string path)
    {
        // The path needs a folder part: a bare file name gives an empty directory name, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var image = Raylib.GenImageColor(Width, Height, Color.Black);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                Raylib.ImageDrawPixel(ref image, x, y, this[x, y]);
            }
        }

        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
