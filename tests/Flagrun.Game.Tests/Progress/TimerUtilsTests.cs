/*
 * Tests TimerUtils, which stores a time under a string key and reports whole seconds between a
 * stored time and now, or between two keys. The stored times and the clock are static, so the
 * constructor resets them and installs a clock that reads _now, and Dispose resets them again.
 * Tests move time by assigning _now, with no real waiting.
 */
using Flagrun.Game.Progress;

namespace Flagrun.Game.Tests.Progress;

public sealed class TimerUtilsTests : IDisposable
{
    private static readonly DateTime T0 = new(2026, 10, 25, 0, 0, 0, DateTimeKind.Utc);
    private DateTime _now = T0;

    public TimerUtilsTests()
    {
        TimerUtils.Reset();
        // The lambda reads the field at each call, so a later assignment to _now moves the clock
        // without installing it again.
        TimerUtils.UtcNow = () => _now;
    }

    public void Dispose() => TimerUtils.Reset();

    [Fact]
    public void A_stored_time_never_moves_backwards()
    {
        var t = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

        Assert.True(TimerUtils.StoreTime("k", t));
        Assert.False(TimerUtils.StoreTime("k", t));
        // An equal or earlier time is refused with false and the stored one stays; a single tick
        // later is enough to replace it.
        Assert.False(TimerUtils.StoreTime("k", t.AddSeconds(-1)));
        Assert.Equal(t, TimerUtils.GetStoredTime("k"));
        Assert.True(TimerUtils.StoreTime("k", t.AddTicks(1)));
        Assert.Equal(t.AddTicks(1), TimerUtils.GetStoredTime("k"));
    }

    [Fact]
    public void Keys_are_separate_and_case_sensitive()
    {
        TimerUtils.StoreNow("InterAd");

        Assert.True(TimerUtils.CheckTimeStored("InterAd"));
        Assert.False(TimerUtils.CheckTimeStored("interad"));
        Assert.False(TimerUtils.CheckTimeStored(TimerUtils.TIME_KEY_LAUNCH));
    }

    [Fact]
    public void Seconds_from_a_key_never_stored_are_zero_and_store_the_key()
    {
        // The first query starts the timer: it stores the current time and returns 0, so the next
        // query seven seconds later measures from here.
        Assert.Equal(0, TimerUtils.GetSecondsFrom("fresh"));
        Assert.True(TimerUtils.CheckTimeStored("fresh"));

        _now = T0.AddSeconds(7);
        Assert.Equal(7, TimerUtils.GetSecondsFrom("fresh"));
    }

    [Fact]
    public void GetStoredTime_of_an_absent_key_stores_now()
    {
        // Stored times are handed out as local time although the clock gives UTC.
        Assert.Equal(T0.ToLocalTime(), TimerUtils.GetStoredTime("absent"));
        Assert.True(TimerUtils.CheckTimeStored("absent"));
    }

    [Theory]
    [InlineData(0.4, 0)]
    [InlineData(0.5, 0)]
    [InlineData(1.5, 2)]
    [InlineData(2.5, 2)]
    [InlineData(30.6, 31)]
    [InlineData(-0.5, 0)]
    [InlineData(-1.5, -2)]
    public void Spans_round_to_whole_seconds_with_halves_to_even(double seconds, int expected)
    {
        TimerUtils.StoreNow("from");
        _now = T0.AddSeconds(seconds);
        TimerUtils.StoreNow("to");

        // The clock has not moved since "to" was stored, so both calls measure the same span. Math
        // by halves: 1.5 and 2.5 both give 2, and a clock set back gives a negative span, -1.5
        // becoming -2.
        Assert.Equal(expected, TimerUtils.GetSecondsFrom("from"));
        Assert.Equal(expected, TimerUtils.GetSecondsBetween("from", "to"));
    }

    [Fact]
    public void Launch_is_its_own_key()
    {
        Assert.True(TimerUtils.StoreLaunch());
        _now = T0.AddSeconds(31);

        Assert.Equal(31, TimerUtils.GetSecondsFromLaunch());
        Assert.Equal(31, TimerUtils.GetSecondsFrom("Launch"));
    }

    [Fact]
    public void Spans_beyond_the_int_range_saturate()
    {
        TimerUtils.StoreTime("old", DateTime.MinValue);
        _now = DateTime.MaxValue;

        // The span is over 300 thousand million seconds, far beyond int, and must stop at
        // int.MaxValue instead of wrapping.
        Assert.Equal(int.MaxValue, TimerUtils.GetSecondsFrom("old"));
    }

    [Fact]
    public void A_daylight_saving_change_does_not_shift_a_span()
    {
        // 02:59 summer time, then two minutes later the clocks go back to 02:01 winter time.
        var savedTz = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Europe/Berlin");
        // TimeZoneInfo caches the local zone, so the new TZ value takes effect only once the cache
        // is cleared. The finally block needs the same pair of steps to give later tests their own
        // zone back.
        TimeZoneInfo.ClearCachedData();
        try
        {
            _now = new DateTime(2026, 10, 25, 0, 59, 0, DateTimeKind.Utc);
            TimerUtils.StoreNow("InterAd");
            _now = _now.AddMinutes(2);

            Assert.Equal(new DateTime(2026, 10, 25, 2, 59, 0), TimerUtils.GetStoredTime("InterAd"));
            // Subtracting local clock times would give 02:01 minus 02:59, or -3480 seconds, so the
            // span has to be taken in UTC.
            Assert.Equal(120, TimerUtils.GetSecondsFrom("InterAd"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", savedTz);
            TimeZoneInfo.ClearCachedData();
        }
    }

    [Fact]
    public void A_missing_key_is_refused_by_name()
    {
        var e = Assert.Throws<ArgumentNullException>(() => TimerUtils.StoreNow(null!));
        Assert.Equal("key", e.ParamName);
        // The second key is checked as well as the first.
        Assert.Throws<ArgumentNullException>(() => TimerUtils.GetSecondsBetween("a", null!));
    }
}
