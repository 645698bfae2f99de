namespace Flagrun.Game.Templates.Characters;

/// <summary>What a character wears on its head; each kind is one mesh shared by every character wearing it.</summary>
public enum HeadWear
{
    /// <summary>A round cap with a brim over the eyes.</summary>
    Cap,

    /// <summary>A mop of hair with a fringe.</summary>
    Hair,

    /// <summary>A round flying helmet with a visor band.</summary>
    Helmet,

    /// <summary>A knitted hat with a bobble.</summary>
    Beanie,
}
