namespace Flagrun.Desktop.SideView;

/// <summary>A drawn side view: RGB bytes, rows from the top.</summary>
internal sealed class SideViewPicture
{
    private readonly byte[] _rgb;

    public SideViewPicture(int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3)
        {
            throw new ArgumentException($"a {width} × {height} picture has {width * height * 3} bytes of RGB, not {rgb.Length}", nameof(rgb));
        }

        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var at = ((y * Width) + x) * 3;
            return (_rgb[at], _rgb[at + 1], _rgb[at + 2]);
        }
    }

    /// <summary>A picture drawn at twice the size, halved: each pixel the mean of its four.</summary>
    public static SideViewPicture Halved(byte[] rgb, int width, int height)
    {
        var w = width / 2;
        var h = height / 2;
        var half = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            var top = 2 * y * width * 3;
            var below = top + (width * 3);
            for (var x = 0; x < w; x++)
            {
                for (var c = 0; c < 3; c++)
                {
                    var i = (2 * x * 3) + c;
                    half[(((y * w) + x) * 3) + c] = (byte)((rgb[top + i] + rgb[top + i + 3] + rgb[below + i] + rgb[below + i + 3] + 2) / 4);
                }
            }
        }

        return new SideViewPicture(w, h, half);
    }

    /// <summary>How many pixels <paramref name="match"/> accepts.</summary>
    public int Count(Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                count += match(this[x, y]) ? 1 : 0;
            }
        }

        return count;
    }

    /// <summary>Writes the picture as a palette PNG with <paramref name="texts"/> in it; the file's size in bytes.</summary>
    public long Save(string path, IReadOnlyList<(string Keyword, string Text)>? texts = null)
    {
        var bytes = IndexedPng.Encode(Width, Height, _rgb, texts);

        // Written beside it and moved over it: a write cut short leaves the last good picture in place.
        var partial = path + ".partial";
        File.WriteAllBytes(partial, bytes);
        File.Move(partial, path, overwrite: true);
        return bytes.Length;
    }
}
