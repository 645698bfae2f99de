using Flagrun.Engine.Rendering;

namespace Flagrun.Engine.Tests.Rendering;

/// <summary>Keys in time order, as a stable sort puts them: equal times as given, NaN first.</summary>
public sealed class KeyOrderTests
{
    public static TheoryData<float[]> Times => new()
    {
        Array.Empty<float>(),
        new[] { 0.5f },
        new[] { 0f, 0.25f, 1f },
        new[] { 1f, 0.5f, 0f },
        new[] { 0.5f, 0f, 0.5f, 1f, 0.5f, 0f },
        new[] { 0.3f, float.NaN, 0.1f, float.NaN, -1f },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void Keys_come_out_as_a_stable_sort_by_time_puts_them(float[] times)
    {
        // The index tells equal times apart, so a swap of two of them shows.
        var keys = times.Select(static (t, i) => (Time: t, Index: i)).ToArray();

        var sorted = KeyOrder.ByTime(keys, static k => k.Time);

        Assert.Equal(keys.OrderBy(static k => k.Time).ToArray(), sorted);
        Assert.Equal(times, keys.Select(static k => k.Time));
    }

    [Fact]
    public void Curves_and_gradients_given_keys_out_of_order_read_them_in_order()
    {
        var curve = new Curve((1f, 10f), (0f, 0f), (0.5f, 2f));
        var gradient = new Gradient((1f, Color.White), (0f, Color.Black));

        Assert.Equal(1f, curve.Evaluate(0.25f), 5);
        Assert.Equal(6f, curve.Evaluate(0.75f), 5);
        Assert.Equal(0.5f, gradient.Evaluate(0.5f).R, 5);
    }
}
