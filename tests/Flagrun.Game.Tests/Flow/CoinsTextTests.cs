/*
 * Guards the text of the coin labels and of the animated counter, together with their promise to
 * allocate nothing while they change. Allocation is read as the difference of the current thread's
 * byte count around the measured call. One change is made before measuring, so that first-use
 * costs stay out of the figure.
 */
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.Flow;

/// <summary>The coin labels change as coins are taken and counted, without writing a new string each time.</summary>
public class CoinsTextTests
{
    [Fact]
    public void The_hud_shows_taken_of_total_and_taking_a_coin_allocates_nothing()
    {
        using var flow = new FlowFixture();
        flow.LoadWaiting(3);
        var coins = CoinsManager.Instance!;
        var label = new GameObject("CoinsText").AddComponent<Text>();
        coins.coinsText = label;
        coins.SetTotalCoins(3);
        coins.UpdateUi();
        Assert.Equal("0/3", label.Value);

        coins.IncrementCoins(true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        coins.IncrementCoins(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("2/3", label.Value);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Counts over the total or below zero are shown as they are, not clamped: 3 coins added to a
    /// total of 2 read "3/2".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0/0")]
    [InlineData(2, 3, "3/2")]
    [InlineData(5, -7, "-7/5")]
    public void Counts_outside_the_level_still_read_taken_of_total(int total, int add, string expected)
    {
        using var flow = new FlowFixture();
        flow.LoadWaiting(3);
        var coins = CoinsManager.Instance!;
        var label = new GameObject("CoinsText").AddComponent<Text>();
        coins.coinsText = label;
        coins.SetTotalCoins(total);
        coins.AddCoins(add, true);

        Assert.Equal(expected, label.Value);
    }

    [Fact]
    public void A_new_total_replaces_the_texts_of_the_old_one()
    {
        using var flow = new FlowFixture();
        flow.LoadWaiting(3);
        var coins = CoinsManager.Instance!;
        coins.SetTotalCoins(4);
        // The second total must drop the texts made for the first, or one coin would still read
        // "1/4". A count of 3 lies over the new total and has to work as well.
        coins.SetTotalCoins(2);

        Assert.Equal("1/2", coins.CoinsText(1));
        Assert.Equal("3/2", coins.CoinsText(3));
    }

    [Theory]
    [InlineData(0, 50)]
    [InlineData(1234, 1300)]
    [InlineData(500, 450)]
    [InlineData(999_000, 2_500_000)]
    public void Each_counting_frame_shows_its_value_and_writes_no_new_string(double from, double to)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Counter");
        // Both components are added while the object is inactive, so the label is already there
        // when the counter becomes active.
        go.SetActive(false);
        var label = go.AddComponent<Text>();
        var counter = go.AddComponent<FormattedTextCounter>();
        go.SetActive(true);
        counter.SetValueWithoutAnimation(from);

        counter.SetValueWithAnimation(to, CoinsManager.ALL_COINS_COUNT_STEPS);
        host.Step();
        long allocated = 0;
        for (var i = 0; i < 200 && counter.IsCounting; i++)
        {
            // Only the host frame lies between the two readings. The expected string built in the
            // assertion below allocates too and has to stay outside them.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(NumberUtils.DoubleToFormatString(counter.CurrentValue, FormattedTextCounter.TEXT_DIGITS), label.Value);
        }

        // Also proves that the loop ended because the count arrived, not because it ran out of its
        // 200 frames.
        Assert.Equal(to, counter.CurrentValue);
        Assert.Equal(0L, allocated);
    }
}
