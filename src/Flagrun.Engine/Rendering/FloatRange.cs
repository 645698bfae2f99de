namespace Flagrun.Engine.Rendering;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/> (equal ends: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public static implicit operator FloatRange(float value) => Constant(value);

    /// <summary>The value at <paramref name="t"/> from 0 (Min) to 1 (Max).</summary>
    public float Lerp(float t) => Min + ((Max - Min) * t);
}
