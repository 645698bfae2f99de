namespace Flagrun.Engine.Tweening;

/// <summary>Maps linear progress 0..1 to eased progress (Penner). Bounce and elastic curves may leave 0..1 on the way.</summary>
public static class Easing
{
    // Bounce: four parabolas of falling height; 7.5625 = 2.75² makes the first one reach 1 at t = 1 / 2.75.
    private const float BounceSpan = 2.75f;
    private const float BounceScale = BounceSpan * BounceSpan;

    // Elastic: period 0.3 of the tween, so the sine argument is (10t - 0.75) · 2π/3.
    private const float ElasticPhase = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.InCubic => t * t * t,
        Ease.OutCubic => OutCubic(t),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (Cube((-2f * t) + 2f) / 2f),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
        Ease.OutElastic => OutElastic(t),
        _ => t,
    };

    private static float Cube(float x) => x * x * x;

    private static float OutCubic(float t) => 1f - Cube(1f - t);

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan)
        {
            return BounceScale * t * t;
        }

        if (t < 2f / BounceSpan)
        {
            t -= 1.5f / BounceSpan;
            return (BounceScale * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return (BounceScale * t * t) + 0.9375f;
        }

        t -= 2.625f / BounceSpan;
        return (BounceScale * t * t) + 0.984375f;
    }

    private static float OutElastic(float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return (MathF.Pow(2f, -10f * t) * MathF.Sin(((10f * t) - 0.75f) * ElasticPhase)) + 1f;
    }
}
