namespace Flagrun.Engine.UI;

/// <summary>The process's sprites by name; the game registers its art at start-up.</summary>
public static class Sprites
{
    public const int MaxSize = 4096;

    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    private static readonly List<Sprite> ById = [];

    public static IReadOnlyList<Sprite> All => ById;

    /// <summary>
    /// Defines a sprite of <paramref name="width"/> × <paramref name="height"/> pixels drawn by
    /// <paramref name="draw"/>. Registering a name again replaces its drawing (same id, next version).
    /// </summary>
    public static Sprite Register(string name, int width, int height, Action<SpriteCanvas> draw, SpriteBorder border = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(draw);
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}': size {width}×{height} is outside 1…{MaxSize} pixels.");
        }

        if (border.Left < 0 || border.Right < 0 || border.Top < 0 || border.Bottom < 0
            || border.Left + border.Right > width || border.Top + border.Bottom > height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"Sprite '{name}': border {border} does not fit {width}×{height} pixels.");
        }

        if (ByName.TryGetValue(name, out var existing))
        {
            existing.Redefine(width, height, border, draw);
            return existing;
        }

        var sprite = new Sprite(ById.Count, name, width, height, border, draw);
        ByName[name] = sprite;
        ById.Add(sprite);
        return sprite;
    }

    public static bool TryGet(string name, out Sprite? sprite) => ByName.TryGetValue(name, out sprite);

    /// <summary>The sprite registered under <paramref name="name"/>; an unknown name is an error that names it.</summary>
    public static Sprite Get(string name) =>
        ByName.TryGetValue(name, out var sprite)
            ? sprite
            : throw new KeyNotFoundException($"Sprite '{name}' is not registered.");
}
