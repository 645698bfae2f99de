namespace Flagrun.Engine.Tweening;

/// <summary>Ease curves (Robert Penner's forms); <see cref="Linear"/> is the default of every tween.</summary>
public enum Ease
{
    Linear,
    InCubic,
    OutCubic,
    InOutCubic,
    InBounce,
    OutBounce,
    InOutBounce,
    OutElastic,
}
