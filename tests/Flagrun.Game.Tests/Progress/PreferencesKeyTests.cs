/*
 * Checks that PreferencesUtils.FormatKey puts an index into a key pattern and caches the resulting
 * string. The first call builds the key; later calls with the same pattern and index must return
 * that same instance without allocating.
 */
using Flagrun.Game.Progress;

namespace Flagrun.Game.Tests.Progress;

public class PreferencesKeyTests
{
    [Theory]
    [InlineData("BEST_COINS_{0}", 3, "BEST_COINS_3")]
    [InlineData("LEVEL_TRIALS_{0}", 0, "LEVEL_TRIALS_0")]
    [InlineData("LEVEL_TRIALS_{0}", -12, "LEVEL_TRIALS_-12")]
    [InlineData("IS_FLAG_ACHIEVED_{0}", int.MaxValue, "IS_FLAG_ACHIEVED_2147483647")]
    public void A_key_is_the_pattern_with_the_index_and_is_made_once(string format, int index, string expected)
    {
        var first = PreferencesUtils.FormatKey(format, index);
        // Warm the lookup and the counter themselves: their first calls in a process may allocate once.
        PreferencesUtils.FormatKey(format, index);
        GC.GetAllocatedBytesForCurrentThread();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = PreferencesUtils.FormatKey(format, index);
        // The counter is per thread, so allocations by tests running in parallel do not disturb
        // the difference.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, first);
        // Same compares references; an equal but newly built string would fail here.
        Assert.Same(first, again);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_cache_keeps_patterns_and_indices_apart()
    {
        // Both pattern and index must be part of the cache key: indices 2 and 20 share a pattern,
        // and two patterns share index 2.
        Assert.Equal("BEST_FLAGS_2", PreferencesUtils.FormatKey("BEST_FLAGS_{0}", 2));
        Assert.Equal("BEST_FLAGS_20", PreferencesUtils.FormatKey("BEST_FLAGS_{0}", 20));
        Assert.Equal("AIM_COINS_2", PreferencesUtils.FormatKey("AIM_COINS_{0}", 2));
    }
}
