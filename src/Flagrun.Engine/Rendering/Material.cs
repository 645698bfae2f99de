namespace Flagrun.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour (alpha below 1 blends), an emission added after lighting, and an
/// optional sprite drawn on it, named as the game names its procedural sprites. Materials are shared by
/// reference: changing one changes every renderer that holds it.
/// </summary>
public class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color)
        : this(name)
    {
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself; black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Name of a sprite drawn over the surface (uv 0..1), or null.</summary>
    public string? Sprite { get; set; }

    /// <summary>False draws the colour as it is, ignoring the scene's light (effects, sky props).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>A separate material with the same settings.</summary>
    public virtual Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}
