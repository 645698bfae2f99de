using System.Numerics;

namespace Flagrun.Engine.Tweening;

/// <summary>Anything with an opacity 0..1 that a fade may drive (images, texts on screen or in the world).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>A screen element placed by an anchored position in pixels.</summary>
public interface IAnchoredPositionTarget
{
    Vector2 AnchoredPosition { get; set; }
}
