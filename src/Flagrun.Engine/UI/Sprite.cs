namespace Flagrun.Engine.UI;

/// <summary>
/// A named picture drawn by code. Its pixels are rasterised on first use; a renderer uploads them once per
/// <see cref="Version"/> (which grows when the name is registered again with a new drawing).
/// </summary>
public sealed class Sprite
{
    private Action<SpriteCanvas> _draw;
    private byte[]? _pixels;

    internal Sprite(int id, string name, int width, int height, SpriteBorder border, Action<SpriteCanvas> draw)
    {
        Id = id;
        Name = name;
        Width = width;
        Height = height;
        Border = border;
        _draw = draw;
    }

    /// <summary>Small, stable number for a renderer's texture table.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public SpriteBorder Border { get; private set; }

    public int Version { get; private set; } = 1;

    /// <summary>RGBA8, straight alpha, rows from the top row down (the layout textures are uploaded in).</summary>
    public byte[] Pixels => _pixels ??= Rasterise();

    internal void Redefine(int width, int height, SpriteBorder border, Action<SpriteCanvas> draw)
    {
        Width = width;
        Height = height;
        Border = border;
        _draw = draw;
        _pixels = null;
        Version++;
    }

    private byte[] Rasterise()
    {
        var canvas = new SpriteCanvas(Width, Height);
        try
        {
            _draw(canvas);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException($"Drawing sprite '{Name}' failed: {e.Message}", e);
        }

        return canvas.Pixels;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
