namespace Flagrun.Engine.Rendering;

/// <summary>
/// The background behind everything: a vertical gradient by view direction, from <see cref="BottomColor"/>
/// straight down through <see cref="HorizonColor"/> at the horizon to <see cref="TopColor"/> straight up.
/// </summary>
public sealed class SkyMaterial : Material
{
    public SkyMaterial(string name, Color top, Color bottom, Color? horizon = null)
        : base(name, top)
    {
        TopColor = top;
        BottomColor = bottom;
        HorizonColor = horizon ?? Color.Lerp(top, bottom, 0.5f);
        Lit = false;
    }

    public Color TopColor { get; set; }

    public Color HorizonColor { get; set; }

    public Color BottomColor { get; set; }

    /// <summary>The sky colour for a view direction's height, −1 (down) to 1 (up).</summary>
    public Color Evaluate(float directionY)
    {
        var y = Math.Clamp(directionY, -1f, 1f);
        return y >= 0 ? Color.Lerp(HorizonColor, TopColor, y) : Color.Lerp(HorizonColor, BottomColor, -y);
    }
}
