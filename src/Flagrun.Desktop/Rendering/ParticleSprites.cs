using Raylib_cs;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// The textures soft particles are drawn with, drawn by code once a GL context exists: a white disc whose alpha
/// falls off smoothly from the middle, so a puff of smoke or dust has no edge and overlapping puffs build up.
/// </summary>
internal sealed class ParticleSprites : IDisposable
{
    public const int SIZE = 64;

    // Alpha is (1 − r²)^FALLOFF_POWER of the distance r from the middle (1 at the rim): full in the core, soft at the edge.
    private const float FALLOFF_POWER = 2f;

    private Texture2D _soft;

    public Texture2D Soft => _soft.Id != 0 ? _soft : _soft = Upload(SoftPixels());

    /// <summary>RGBA rows of the soft disc: white, with the falloff in alpha.</summary>
    public static byte[] SoftPixels()
    {
        var pixels = new byte[SIZE * SIZE * 4];
        var half = SIZE * 0.5f;
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var dx = ((x + 0.5f) - half) / half;
                var dy = ((y + 0.5f) - half) / half;
                var r2 = (dx * dx) + (dy * dy);
                var alpha = r2 >= 1f ? 0f : MathF.Pow(1f - r2, FALLOFF_POWER);
                var i = ((y * SIZE) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        return pixels;
    }

    public void Dispose()
    {
        if (_soft.Id != 0)
        {
            Raylib.UnloadTexture(_soft);
            _soft = default;
        }
    }

    private static unsafe Texture2D Upload(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = SIZE, Height = SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }
}
