using System.Collections.Concurrent;
using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.Storage;

namespace Flagrun.Game.Progress;

/// <summary>
/// The encodings beneath <see cref="UserData"/>: booleans as integers 1 and 0 (any non-zero reads true), doubles
/// as their <see cref="NumberText"/> ("G17" text, invariant culture), and per-level keys made from a pattern with "{0}".
/// </summary>
public static class PreferencesUtils
{
    private static readonly HashSet<string> WarnedKeys = new(StringComparer.Ordinal);
    private static IPreferencesStore? _warnedStore;

    private static readonly ConcurrentDictionary<(string Format, int Index), string> FormattedKeys = new();

    private static IPreferencesStore Store => Preferences.Store;

    /// <summary>The key's integer is non-zero; an absent key is written with the default first.</summary>
    public static bool GetBool(string key, bool defaultValue)
    {
        if (Store.HasKey(key))
        {
            return Store.GetInt(key) != 0;
        }

        SetBool(key, defaultValue);
        return defaultValue;
    }

    /// <summary>The key's integer is non-zero; an absent key reads false and is not written.</summary>
    public static bool GetBool(string key) => Store.GetInt(key, 0) != 0;

    public static void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>The key's number; an absent key is written with the default's text first.</summary>
    public static double GetDouble(string key, double defaultValue)
    {
        if (Store.HasKey(key))
        {
            return ReadStoredDouble(key);
        }

        SetDouble(key, defaultValue);
        return defaultValue;
    }

    /// <summary>The key's number; an absent key reads as the empty text, hence 0.</summary>
    public static double GetDouble(string key) => ReadStoredDouble(key);

    /// <summary>
    /// The key's number when it is finite and within [<paramref name="min"/>, <paramref name="max"/>]; otherwise
    /// (NaN, an infinity, out of range, not a number) the default, with one warning per key. An absent key is
    /// written with the default's text first.
    /// </summary>
    public static double GetDouble(string key, double defaultValue, double min, double max)
    {
        var value = GetDouble(key, defaultValue);
        if (double.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }

        if (IsFirstWarning(key))
        {
            Log.Error($"Saved value {key} = {DoubleToString(value)} is not a number from {DoubleToString(min)} to {DoubleToString(max)}; reading it as {DoubleToString(defaultValue)} until a save replaces it");
        }

        return defaultValue;
    }

    /// <summary>
    /// Writes the value's text; a value that is not finite is refused, so no later read meets it. The store keeps
    /// the number itself, so a coin total never saved before makes no string at the goal.
    /// </summary>
    public static void SetDouble(string key, double value)
    {
        if (!double.IsFinite(value))
        {
            Log.Error($"Refused to save {key} = {DoubleToString(value)}: not a finite number; the stored value is kept");
            return;
        }

        Store.SetNumberAsText(key, value);
    }

    /// <summary>Null or empty gives 0, as does a text that is not a number (which is logged).</summary>
    public static double StringToDouble(string? value)
    {
        if (NumberText.TryParse(value, out var number))
        {
            return number;
        }

        Log.Error($"{SqlitePreferencesStore.Quote(value ?? string.Empty)} is not a number; reading it as 0");
        return 0;
    }

    public static string DoubleToString(double value) => NumberText.Format(value);

    /// <summary>The integer under the formatted key, or the default; writes nothing.</summary>
    public static int GetInt(string keyFormat, int index, int defaultValue) => Store.GetInt(FormatKey(keyFormat, index), defaultValue);

    public static void SetInt(string keyFormat, int index, int value) => Store.SetInt(FormatKey(keyFormat, index), value);

    /// <summary>
    /// The key's integer within [<paramref name="min"/>, <paramref name="max"/>]: below it reads the default, above
    /// it the maximum, each with one warning per key; the stored value is left as it is. Writes nothing.
    /// </summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        var value = Store.GetInt(key, defaultValue);
        if (value >= min && value <= max)
        {
            return value;
        }

        var read = value < min ? defaultValue : max;
        if (IsFirstWarning(key))
        {
            Log.Error($"Saved value {key} = {value} is outside {min} to {max}; reading it as {read}");
        }

        return read;
    }

    /// <summary>A count: never negative.</summary>
    public static int GetCount(string key, int defaultValue) => GetInt(key, defaultValue, 0, int.MaxValue);

    public static int GetCount(string keyFormat, int index, int defaultValue) => GetCount(FormatKey(keyFormat, index), defaultValue);

    /// <summary>
    /// Writes a count. Counts only grow, so a negative one is a count that ran past <see cref="int.MaxValue"/>
    /// and wrapped: it is saved as <see cref="int.MaxValue"/>.
    /// </summary>
    public static void SetCount(string key, int value)
    {
        if (value < 0)
        {
            if (IsFirstWarning(key))
            {
                Log.Error($"{key} would be saved as {value}; a count that passed {int.MaxValue} stays at {int.MaxValue}");
            }

            value = int.MaxValue;
        }

        Store.SetInt(key, value);
    }

    public static void SetCount(string keyFormat, int index, int value) => SetCount(FormatKey(keyFormat, index), value);

    /// <summary><see cref="GetBool(string, bool)"/> on the formatted key, so an absent key is written with the default.</summary>
    public static bool GetBool(string keyFormat, int index, bool defaultValue) => GetBool(FormatKey(keyFormat, index), defaultValue);

    public static void SetBool(string keyFormat, int index, bool value) => SetBool(FormatKey(keyFormat, index), value);

    /// <summary>The pattern with "{0}" replaced by the index in decimal: ("BEST_COINS_{0}", 3) gives "BEST_COINS_3".</summary>
    /// <remarks>Cached per (pattern, index): per-level keys are read and written every run, and must not make a new string each time.</remarks>
    public static string FormatKey(string keyFormat, int index) =>
        FormattedKeys.GetOrAdd((keyFormat, index), static key => string.Format(CultureInfo.InvariantCulture, key.Format, key.Index));

    private static double ReadStoredDouble(string key)
    {
        if (Store.TryGetNumberAsText(key, out var number))
        {
            return number;
        }

        // The text stays as it is: it may be the only record of the player's coins, and a later fix can still read it.
        if (IsFirstWarning(key))
        {
            Log.Error($"Saved value {key} = {SqlitePreferencesStore.Quote(Store.GetString(key))} is not a number; reading it as 0 until a save replaces it");
        }

        return 0;
    }

    // One line per key and store: a bad value read every frame must not flood the log, nor build its line again.
    private static bool IsFirstWarning(string key)
    {
        var store = Store;
        if (!ReferenceEquals(store, _warnedStore))
        {
            WarnedKeys.Clear();
            _warnedStore = store;
        }

        return WarnedKeys.Add(key);
    }
}
