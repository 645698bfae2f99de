namespace Flagrun.Game.Progress;

/// <summary>
/// In-memory stopwatch by text key, for the life of the process. Moments are kept in UTC so that a
/// daylight-saving change of the local clock does not add or remove an hour from a measured span;
/// callers still pass and receive local times.
/// </summary>
public static class TimerUtils
{
    public const string TIME_KEY_LAUNCH = "Launch";

    private static readonly Dictionary<string, DateTime> storedTime = new(StringComparer.Ordinal);

    /// <summary>The clock; tests replace it.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Stores <paramref name="value"/> unless the key already holds a time at or after it.</summary>
    public static bool StoreTime(string key, DateTime value) => StoreUtc(key, ToUtc(value));

    public static bool StoreNow(string key) => StoreUtc(key, UtcNow());

    public static bool StoreLaunch() => StoreNow(TIME_KEY_LAUNCH);

    public static bool CheckTimeStored(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return storedTime.ContainsKey(key);
    }

    /// <summary>The key's time in local time; a key without one is given the current time first.</summary>
    public static DateTime GetStoredTime(string key) => GetStoredUtc(key).ToLocalTime();

    /// <summary>Whole seconds from the key's time to now; 0 for a key never stored, which is then stored.</summary>
    public static int GetSecondsFrom(string key)
    {
        var from = GetStoredUtc(key);
        return WholeSeconds(UtcNow() - from);
    }

    public static int GetSecondsFromLaunch() => GetSecondsFrom(TIME_KEY_LAUNCH);

    public static int GetSecondsBetween(string fromKey, string toKey)
    {
        var from = GetStoredUtc(fromKey);
        var to = GetStoredUtc(toKey);
        return WholeSeconds(to - from);
    }

    /// <summary>Empties the stopwatch and restores the real clock (tests).</summary>
    internal static void Reset()
    {
        storedTime.Clear();
        UtcNow = static () => DateTime.UtcNow;
    }

    private static bool StoreUtc(string key, DateTime utc)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (storedTime.TryGetValue(key, out var stored) && utc <= stored)
        {
            return false;
        }

        storedTime[key] = utc;
        return true;
    }

    private static DateTime GetStoredUtc(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!storedTime.TryGetValue(key, out var stored))
        {
            stored = UtcNow();
            storedTime[key] = stored;
        }

        return stored;
    }

    // Unspecified times are local, as the callers' clock is.
    private static DateTime ToUtc(DateTime value) =>
        value.Kind == DateTimeKind.Utc ? value : value.ToUniversalTime();

    private static int WholeSeconds(TimeSpan span)
    {
        var seconds = Math.Round(span.TotalSeconds, MidpointRounding.ToEven);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }
}
