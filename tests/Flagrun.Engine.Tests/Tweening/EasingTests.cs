/*
 * Holds the easing curves to known points and to their ends, so that a tween leaves from its start
 * value and lands on its target. Easing.Evaluate is called as a plain function of curve and time,
 * with no host or clock.
 */
using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.Tests.Tweening;

public sealed class EasingTests
{
    // Reference values of Penner's curves (easings.net forms).
    public static TheoryData<Ease, float, float> KnownValues => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.InCubic, 0.2f, 0.008f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.OutCubic, 0.2f, 0.488f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InOutCubic, 0.5f, 0.5f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.OutBounce, 0.2f, 0.3025f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.OutBounce, 0.8f, 0.94f },
        { Ease.OutBounce, 0.95f, 0.984531f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InBounce, 0.2f, 0.06f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
        { Ease.InOutBounce, 0.75f, 0.8828125f },
        { Ease.OutElastic, 0.1f, 1.25f },
        { Ease.OutElastic, 0.2f, 1.125f },
        { Ease.OutElastic, 0.3f, 0.875f },
        { Ease.OutElastic, 0.5f, 1.015625f },
    };

    /// <summary>
    /// The OutBounce times 0.2, 0.5, 0.8 and 0.95 fall in its four arcs, one each. InBounce is the
    /// mirror image: at 0.2 it is 1 - OutBounce(0.8) = 1 - 0.94 = 0.06.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnownValues))]
    public void Curve_matches_the_reference_value(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.OutElastic)]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        // The bare elastic formula gives about 1.0005 at 1, too far off for five decimals, so
        // OutElastic needs its end point set apart.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }
}
