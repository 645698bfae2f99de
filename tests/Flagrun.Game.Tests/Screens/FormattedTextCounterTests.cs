/*
 * Checks the number label that counts towards a new value in round steps, one step a frame.
 * CalculateCountUnit picks the step size, and SetValueWithAnimation uses it to choose a first
 * value near enough to arrive within the given number of steps. The tests create a HeadlessHost
 * before the counter and step it, since a count only advances with frames. They read CurrentValue
 * for the number, IsCounting for the end and the Text beside the counter for what is shown.
 */
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.Screens;

public sealed class FormattedTextCounterTests
{
    /// <summary>
    /// The larger of the start and the size of the difference sets the step: 1234 against 66 has
    /// four digits, so the third is the tens and the step is 10. It does not go under 1, and it is
    /// 0 when the difference is smaller than the step, as with 20 against the 100 that 12345 gives.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 1)]
    [InlineData(1234, 66, 10)]
    [InlineData(100000, 5, 0)]
    [InlineData(500, -50, 1)]
    [InlineData(999, 1, 1)]
    [InlineData(0, 12345, 100)]
    [InlineData(12345, 20, 0)]
    [InlineData(12345, 200, 100)]
    [InlineData(12345, 2000, 100)]
    public void The_step_sits_on_the_third_significant_digit_of_the_larger_number(double from, double diff, double unit) =>
        Assert.Equal(unit, FormattedTextCounter.CalculateCountUnit(from, diff));

    /// <summary>
    /// 1234 to 1300 steps by 10, so it starts from 1230 and needs 7 frames. 0 to 10000 steps by
    /// 100, which would take 100 frames; the limit of 60 moves the start up to 10000 - 60 * 100 =
    /// 4000.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0, 50)]
    [InlineData(1234, 1300, 1230, 7)]
    [InlineData(500, 450, 500, 50)]
    [InlineData(0, 10000, 4000, 60)]
    public void A_count_starts_at_most_max_count_steps_short_and_reaches_the_target_one_step_a_frame(double from, double to, double firstShown, int frames)
    {
        using var host = new HeadlessHost();
        var (counter, text) = NewCounter(from);

        counter.SetValueWithAnimation(to, 60);

        Assert.Equal(firstShown, counter.CurrentValue);
        // One frame before the end the target must not be reached yet; the two steps after it
        // leave one frame to spare for the count to finish.
        host.Step(frames - 1);
        Assert.NotEqual(to, counter.CurrentValue);
        host.Step(2);
        Assert.Equal(to, counter.CurrentValue);
        Assert.False(counter.IsCounting);
        Assert.Equal(NumberUtils.DoubleToFormatString(to, 3), text.Value);
    }

    /// <summary>
    /// Values that could keep a count from ever meeting its target: NaN is not equal to itself, the
    /// distance between the two extremes overflows to infinity, and near 2^53 and above a double
    /// can no longer hold every whole number, so adding a small step may change nothing.
    /// </summary>
    [Theory]
    [InlineData(0, double.NaN)]
    [InlineData(double.NaN, 50)]
    [InlineData(0, double.PositiveInfinity)]
    [InlineData(0, double.NegativeInfinity)]
    [InlineData(double.PositiveInfinity, 0)]
    [InlineData(0, 1e300)]
    [InlineData(0, double.MaxValue)]
    [InlineData(-double.MaxValue, double.MaxValue)]
    [InlineData(1e17, 1e17 + 64)]
    [InlineData(9007199254740990, 9007199254741100)]
    public void A_count_ends_within_its_steps_whatever_it_is_given(double from, double to)
    {
        using var host = new HeadlessHost();
        var (counter, _) = NewCounter(from);

        counter.SetValueWithAnimation(to, 60);
        host.Step(62);

        Assert.False(counter.IsCounting);
        // Assert.Equal takes NaN as equal to NaN, which the == operator would not, so the first
        // row can be checked like the others.
        Assert.Equal(to, counter.CurrentValue);
    }

    [Fact]
    public void Counting_from_1234_to_1300_shows_each_ten()
    {
        using var host = new HeadlessHost();
        var (counter, _) = NewCounter(1234);
        var shown = new List<double>();

        counter.SetValueWithAnimation(1300, 60);
        shown.Add(counter.CurrentValue);
        while (counter.IsCounting)
        {
            host.Step();
            shown.Add(counter.CurrentValue);
        }

        Assert.Equal([1230, 1240, 1250, 1260, 1270, 1280, 1290, 1300], shown);
    }

    [Fact]
    public void A_difference_too_small_to_count_is_shown_at_once()
    {
        using var host = new HeadlessHost();
        var (counter, text) = NewCounter(100000);

        // At 100000 the step would be 1000, far more than the difference of 5, so the unit is 0
        // and there is nothing to count through.
        counter.SetValueWithAnimation(100005, 60);

        Assert.Equal(100005, counter.CurrentValue);
        Assert.False(counter.IsCounting);
        Assert.Equal(NumberUtils.DoubleToFormatString(100005, 3), text.Value);
    }

    [Fact]
    public void A_new_target_during_a_count_keeps_the_running_routine_and_heads_there()
    {
        using var host = new HeadlessHost();
        var (counter, _) = NewCounter(0);
        counter.SetValueWithAnimation(50, 60);
        host.Step(10);
        var midway = counter.CurrentValue;

        counter.SetValueWithAnimation(80, 60);
        Assert.True(counter.IsCounting);
        Assert.True(counter.CurrentValue <= 80);
        // More frames than the 60 steps allowed, so a count still running here has missed the new
        // target.
        host.Step(100);

        Assert.True(midway < 50);
        Assert.Equal(80, counter.CurrentValue);
        Assert.False(counter.IsCounting);
    }

    [Fact]
    public void The_same_value_changes_nothing()
    {
        using var host = new HeadlessHost();
        var (counter, text) = NewCounter(7);
        // A marker no number formats to: if either call wrote the text again, even with the same
        // 7, it would be gone.
        text.Value = "untouched";

        counter.SetValueWithoutAnimation(7);
        counter.SetValueWithAnimation(7, 60);

        Assert.Equal("untouched", text.Value);
        Assert.False(counter.IsCounting);
    }

    private static (FormattedTextCounter Counter, Text Text) NewCounter(double start)
    {
        var gameObject = new GameObject("Counter");
        var text = gameObject.AddComponent<Text>();
        var counter = gameObject.AddComponent<FormattedTextCounter>();
        counter.SetValueWithoutAnimation(start);
        return (counter, text);
    }
}
