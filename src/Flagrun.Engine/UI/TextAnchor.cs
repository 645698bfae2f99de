namespace Flagrun.Engine.UI;

/// <summary>Where text sits: in a UI text's rectangle, or a world text's box about its object's position.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
