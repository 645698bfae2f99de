using Flagrun.Engine.UI;
using Raylib_cs;

namespace Flagrun.Desktop.Rendering;

/// <summary>Each sprite rasterised once into a texture, and again only when its version changes.</summary>
internal sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<int, (Texture2D Texture, int Version)> _textures = [];

    public int Uploads { get; private set; }

    public Texture2D For(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite.Id, out var entry))
        {
            if (entry.Version == sprite.Version)
            {
                return entry.Texture;
            }

            Raylib.UnloadTexture(entry.Texture);
        }

        var texture = Upload(sprite);
        _textures[sprite.Id] = (texture, sprite.Version);
        Uploads++;
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _textures.Clear();
    }

    private static unsafe Texture2D Upload(Sprite sprite)
    {
        // Rows from the top down, as textures are laid out.
        var pixels = sprite.Pixels;
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            // Sprites are drawn whole, never tiled: wrapping let a stretched sprite's bottom row bleed a faint line
            // along its top edge.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}
