using System.Collections.Concurrent;
using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.Storage;

namespace Flagrun.Game.Progress;

/// <summary>
/// The encodings beneath <see cref="UserData"/>: booleans as integers 1 and 0 (any non-zero reads true), doubles
/// as "G17" text, and per-level keys made from a pattern with "{0}".
/// </summary>
public static class PreferencesUtils
{
    // The invariant culture both ways: a coin total written under one number convention must read back the same
    // under any other (a decimal comma would make "1.5E+17" unreadable).
    private const string DOUBLE_FORMAT = "G17";
    private const NumberStyles DOUBLE_STYLES = NumberStyles.Float;

    private static readonly HashSet<string> WarnedKeys = new(StringComparer.Ordinal);
    private static IPreferencesStore? _warnedStore;

    private static readonly ConcurrentDictionary<(string Format, int Index), string> FormattedKeys = new();

    // The last few numbers saved, with their texts: the coin total saved at the goal is often one saved before
    // (a retry that took no coins, the bonus it was shown with), and then no new text is made in that step.
    private const int SAVED_TEXT_ROOM = 8;
    // Entries are objects, swapped whole: a two-field struct could be read half old, half new, pairing a number with another's text.
    private static readonly SavedNumber?[] SavedTexts = new SavedNumber?[SAVED_TEXT_ROOM];
    private static int _nextSavedText;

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

    /// <summary>Writes the value's text; a value that is not finite is refused, so no later read meets it.</summary>
    public static void SetDouble(string key, double value)
    {
        if (!double.IsFinite(value))
        {
            Log.Error($"Refused to save {key} = {DoubleToString(value)}: not a finite number; the stored value is kept");
            return;
        }

        Store.SetString(key, SavedText(value));
    }

    /// <summary>Null or empty gives 0, as does a text that is not a number (which is logged).</summary>
    public static double StringToDouble(string? value)
    {
        if (TryParseDouble(value, out var number))
        {
            return number;
        }

        Log.Error($"{SqlitePreferencesStore.Quote(value ?? string.Empty)} is not a number; reading it as 0");
        return 0;
    }

    public static string DoubleToString(double value) => value.ToString(DOUBLE_FORMAT, CultureInfo.InvariantCulture);

    /// <summary><see cref="DoubleToString"/>, the same string object again for a number saved lately (main thread).</summary>
    internal static string SavedText(double value)
    {
        var bits = BitConverter.DoubleToInt64Bits(value);
        foreach (var saved in SavedTexts)
        {
            if (saved is { } entry && entry.Bits == bits)
            {
                return entry.Text;
            }
        }

        var text = DoubleToString(value);
        SavedTexts[_nextSavedText] = new SavedNumber(bits, text);
        _nextSavedText = (_nextSavedText + 1) % SAVED_TEXT_ROOM;
        return text;
    }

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
        var text = Store.GetString(key);
        if (TryParseDouble(text, out var number))
        {
            return number;
        }

        // The text stays as it is: it may be the only record of the player's coins, and a later fix can still read it.
        if (IsFirstWarning(key))
        {
            Log.Error($"Saved value {key} = {SqlitePreferencesStore.Quote(text)} is not a number; reading it as 0 until a save replaces it");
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

    private sealed record SavedNumber(long Bits, string Text);

    private static bool TryParseDouble(string? text, out double value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = 0;
            return true;
        }

        return double.TryParse(text, DOUBLE_STYLES, CultureInfo.InvariantCulture, out value);
    }
}
