/*
 * Checks how UserData saves player progress through Preferences into a SQLite file, and how it
 * reads that data back. Tests follow two routes: they write through UserData and inspect the raw
 * rows, or put a value straight into Preferences.Store and read it through UserData. Integers and
 * booleans are stored as integers, while the coin total is stored as invariant text.
 * GameStateFixture must be created before the first access, since it supplies the preferences file
 * that the static classes work on.
 */
using System.Globalization;
using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Flagrun.Game.Progress;
using Microsoft.Data.Sqlite;

namespace Flagrun.Game.Tests.Progress;

public class UserDataTests
{
    /// <summary>
    /// Code in the type column for a value stored as an SQLite integer; booleans use it too, as 0
    /// or 1.
    /// </summary>
    private const long INTEGER = 0;
    /// <summary>
    /// Code in the type column for a value stored as text, which is how the coin total is kept.
    /// </summary>
    private const long TEXT = 1;

    // Each write through UserData, what reading it back gives, and the single row it must leave in preferences.db.
    private static readonly Dictionary<string, (Action Write, Func<object> Read, object ReadBack, string Key, long Type, string Value)> Writes = new()
    {
        ["Level"] = (() => UserData.Level = 16, () => UserData.Level, 16, "LEVEL", INTEGER, "16"),
        ["Coin"] = (() => UserData.Coin = 1234, () => UserData.Coin, 1234d, "COIN", TEXT, "1234"),
        ["Coin 10^17"] = (() => UserData.Coin = 1e17, () => UserData.Coin, 1e17, "COIN", TEXT, "1E+17"),
        ["Coin fraction"] = (() => UserData.Coin = 0.1, () => UserData.Coin, 0.1, "COIN", TEXT, "0.10000000000000001"),
        ["Trophy"] = (() => UserData.Trophy = 4, () => UserData.Trophy, 4, "TROPHY", INTEGER, "4"),
        ["Launch"] = (() => UserData.Launch = 21, () => UserData.Launch, 21, "LAUNCH", INTEGER, "21"),
        ["FlagAchieves"] = (() => UserData.FlagAchieves = 5, () => UserData.FlagAchieves, 5, "FLAG_ACHIEVES", INTEGER, "5"),
        ["CoinAchieves"] = (() => UserData.CoinAchieves = 6, () => UserData.CoinAchieves, 6, "COIN_ACHIEVES", INTEGER, "6"),
        ["TrophyAchieves"] = (() => UserData.TrophyAchieves = 7, () => UserData.TrophyAchieves, 7, "TROPHY_ACHIEVES", INTEGER, "7"),
        ["CompleteAchieves"] = (() => UserData.CompleteAchieves = 8, () => UserData.CompleteAchieves, 8, "COMPLETE_ACHIEVES", INTEGER, "8"),
        ["AdInterImpressions"] = (() => UserData.AdInterImpressions = 60, () => UserData.AdInterImpressions, 60, "AD_INTER_IMPRESSIONS", INTEGER, "60"),
        ["AdRewardImpressions"] = (() => UserData.AdRewardImpressions = 20, () => UserData.AdRewardImpressions, 20, "AD_REWARD_IMPRESSIONS", INTEGER, "20"),
        ["IsLevelCleared"] = (() => UserData.SetIsLevelCleared(3, true), () => UserData.GetIsLevelCleared(3), true, "IS_LEVEL_CLEARED_3", INTEGER, "1"),
        ["LevelTrials"] = (() => UserData.SetLevelTrials(7, 9), () => UserData.GetLevelTrials(7), 9, "LEVEL_TRIALS_7", INTEGER, "9"),
        ["IsFlagAchieved"] = (() => UserData.SetIsFlagAchieved(15, true), () => UserData.GetIsFlagAchieved(15), true, "IS_FLAG_ACHIEVED_15", INTEGER, "1"),
        ["IsCoinAchieved"] = (() => UserData.SetIsCoinAchieved(0, true), () => UserData.GetIsCoinAchieved(0), true, "IS_COIN_ACHIEVED_0", INTEGER, "1"),
        ["IsTrophyAchieved"] = (() => UserData.SetIsTrophyAchieved(10, true), () => UserData.GetIsTrophyAchieved(10), true, "IS_TROPHY_ACHIEVED_10", INTEGER, "1"),
        ["BestFlags"] = (() => UserData.SetBestFlags(2, 10), () => UserData.GetBestFlags(2), 10, "BEST_FLAGS_2", INTEGER, "10"),
        ["BestCoins"] = (() => UserData.SetBestCoins(3, 57), () => UserData.GetBestCoins(3), 57, "BEST_COINS_3", INTEGER, "57"),
        ["BestTrophies"] = (() => UserData.SetBestTrophies(4, 3), () => UserData.GetBestTrophies(4), 3, "BEST_TROPHIES_4", INTEGER, "3"),
        ["AimCoins"] = (() => UserData.SetAimCoins(5, 80), () => UserData.GetAimCoins(5), 80, "AIM_COINS_5", INTEGER, "80"),
        ["AimTrophies"] = (() => UserData.SetAimTrophies(6, 2), () => UserData.GetAimTrophies(6), 2, "AIM_TROPHIES_6", INTEGER, "2"),
    };

    /// <summary>
    /// Only the names are handed to the theory, and the test looks up the delegates in Writes. A
    /// new entry there becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> WriteCases => [.. Writes.Keys];

    [Theory]
    [MemberData(nameof(WriteCases))]
    public void Each_accessor_writes_exactly_its_key_and_encoding(string name)
    {
        using var fixture = new GameStateFixture();
        var (write, read, readBack, key, type, value) = Writes[name];

        write();

        // The file is read before the accessor, because some reads store a default themselves and
        // could hide a missing write. Comparing the whole list also catches a write that touches a
        // second key.
        Assert.Equal([(key, type, value)], ReadRows(fixture.PreferencesFile));
        // Resetting after the file check means the value must already have reached the file
        // without help from the reset.
        Preferences.Reset();
        Assert.Equal(readBack, read());
    }

    /// <summary>
    /// Coin and the four boolean flags store their default on the first read, while the integer
    /// reads leave no row. Aims start at 1 coin and 3 trophies, not at 0. An accessor that changes
    /// sides here changes what a fresh install leaves on disk.
    /// </summary>
    [Fact]
    public void A_fresh_install_reads_the_defaults_and_leaves_only_the_read_once_keys()
    {
        using var fixture = new GameStateFixture();

        Assert.Equal(0, UserData.Level);
        Assert.Equal(0, UserData.Coin);
        Assert.Equal(0, UserData.Trophy);
        Assert.Equal(0, UserData.Launch);
        Assert.Equal(0, UserData.AdInterImpressions);
        Assert.Equal(1, UserData.GetAimCoins(5));
        Assert.Equal(3, UserData.GetAimTrophies(5));
        Assert.Equal(0, UserData.GetLevelTrials(7));
        Assert.Equal(0, UserData.GetBestCoins(7));
        Assert.False(UserData.GetIsLevelCleared(0));
        Assert.False(UserData.GetIsFlagAchieved(1));
        Assert.False(UserData.GetIsCoinAchieved(1));
        Assert.False(UserData.GetIsTrophyAchieved(1));

        // The expected rows are in key order, matching the ORDER BY in ReadRows, not in the order
        // of the reads above.
        Assert.Equal(
            [
                ("COIN", TEXT, "0"),
                ("IS_COIN_ACHIEVED_1", INTEGER, "0"),
                ("IS_FLAG_ACHIEVED_1", INTEGER, "0"),
                ("IS_LEVEL_CLEARED_0", INTEGER, "0"),
                ("IS_TROPHY_ACHIEVED_1", INTEGER, "0"),
            ],
            ReadRows(fixture.PreferencesFile));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Any_non_zero_boolean_reads_true_and_is_left_as_stored(int stored, bool expected)
    {
        using var fixture = new GameStateFixture();
        // Written past UserData, whose boolean setter has no way to pass a value such as 2 or -1.
        Preferences.Store.SetInt("IS_LEVEL_CLEARED_4", stored);

        Assert.Equal(expected, UserData.GetIsLevelCleared(4));
        // Reading must not tidy the stored number into 1.
        Assert.Equal(stored, Preferences.Store.GetInt("IS_LEVEL_CLEARED_4"));
    }

    /// <summary>
    /// Surrounding spaces are accepted, but a group separator is not, so "1,234" counts as
    /// unreadable instead of 1234. An unreadable text reads as 0 with one error naming the key and
    /// the text, and stays in the store.
    /// </summary>
    [Theory]
    [InlineData("", 0, false)]
    [InlineData("1234", 1234, false)]
    [InlineData("1.5E+17", 1.5e17, false)]
    [InlineData(" 42 ", 42, false)]
    [InlineData("12abc", 0, true)]
    [InlineData("1,234", 0, true)]
    public void Coin_text_is_read_with_the_invariant_culture_and_an_unreadable_text_is_kept(string text, double expected, bool logged)
    {
        using var fixture = new GameStateFixture();
        Preferences.Store.SetString("COIN", text);
        using var log = Log.Capture();

        Assert.Equal(expected, UserData.Coin);

        Assert.Equal(text, Preferences.Store.GetString("COIN"));
        if (logged)
        {
            var error = Assert.Single(log.Errors);
            Assert.Contains("COIN", error);
            Assert.Contains($"\"{text}\"", error);
        }
        else
        {
            Assert.Empty(log.Errors);
        }
    }

    /// <summary>
    /// These texts differ from plain garbage: each is a number in form, but not a usable total.
    /// 1e400 is beyond the range of a double, and -12 is finite but below zero.
    /// </summary>
    [Theory]
    [InlineData("NaN", 0.0)]
    [InlineData("Infinity", 0.0)]
    [InlineData("-Infinity", 0.0)]
    [InlineData("1e400", 0.0)]
    [InlineData("-12", 0.0)]
    public void A_coin_text_that_is_no_sound_total_reads_as_zero_with_one_warning_and_stays_stored(string text, double expected)
    {
        using var fixture = new GameStateFixture();
        Preferences.Store.SetString("COIN", text);
        using var log = Log.Capture();

        Assert.Equal(expected, UserData.Coin);
        // The second read must give the same value without a second warning; Assert.Single below
        // would fail on two.
        Assert.Equal(expected, UserData.Coin);

        Assert.Equal(text, Preferences.Store.GetString("COIN"));
        Assert.Contains("COIN", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void A_coin_total_that_is_not_finite_is_never_saved(double value)
    {
        using var fixture = new GameStateFixture();
        // A total other than the default is saved first, so that a refused write can be told from
        // one that reset the coins to 0.
        UserData.Coin = 40;
        using var log = Log.Capture();

        UserData.Coin = value;

        Assert.Equal(40, UserData.Coin);
        Assert.Contains("COIN", Assert.Single(log.Errors));
    }

    // Stored integer, what the accessor reads, whether that is worth a warning.
    [Theory]
    [InlineData("LEVEL", -3, 0, true)]
    [InlineData("LEVEL", 16, 16, false)]
    [InlineData("LEVEL", 1000, 16, true)]
    [InlineData("LAUNCH", -1, 0, true)]
    [InlineData("LEVEL_TRIALS_2", int.MinValue, 0, true)]
    [InlineData("AIM_COINS_2", -5, 1, true)]
    [InlineData("AIM_TROPHIES_2", -5, 3, true)]
    [InlineData("BEST_COINS_2", int.MaxValue, int.MaxValue, false)]
    public void A_stored_number_outside_its_range_is_read_within_it(string key, int stored, int expected, bool warned)
    {
        using var fixture = new GameStateFixture();
        Preferences.Store.SetInt(key, stored);
        using var log = Log.Capture();

        // The accessor is picked by the key the test wrote, and the last arm serves BEST_COINS_2.
        // A new data row with another key needs its own arm, or it would silently read the best
        // coins.
        Func<int> read = key switch
        {
            "LEVEL" => () => UserData.Level,
            "LAUNCH" => () => UserData.Launch,
            "LEVEL_TRIALS_2" => () => UserData.GetLevelTrials(2),
            "AIM_COINS_2" => () => UserData.GetAimCoins(2),
            "AIM_TROPHIES_2" => () => UserData.GetAimTrophies(2),
            _ => () => UserData.GetBestCoins(2),
        };

        Assert.Equal(expected, read());
        // LEVEL is held between 0 and 16, so 1000 reads as 16 and -3 as 0. Aims have a lower bound
        // equal to their default, so -5 reads as 1 or 3. The repeated read shows that the warning
        // comes once.
        Assert.Equal(expected, read());
        Assert.Equal(warned ? 1 : 0, log.Errors.Count);
        // The range applies to the reading only; the stored number is left as it was.
        Assert.Equal(stored, Preferences.Store.GetInt(key));
    }

    [Fact]
    public void A_count_that_would_pass_the_largest_integer_stays_there()
    {
        using var fixture = new GameStateFixture();
        UserData.SetLevelTrials(4, int.MaxValue);
        UserData.Launch = int.MaxValue;

        // int.MaxValue + 1 wraps to -2147483648, so the setter receives a negative count. It takes
        // that as a sign of overflow and keeps int.MaxValue, where saving it as given would lose
        // the count.
        UserData.SetLevelTrials(4, unchecked(UserData.GetLevelTrials(4) + 1));
        UserData.Launch = unchecked(UserData.Launch + 1);

        Assert.Equal(int.MaxValue, UserData.GetLevelTrials(4));
        Assert.Equal(int.MaxValue, UserData.Launch);
    }

    [Fact]
    public void Coin_text_does_not_follow_the_device_number_conventions()
    {
        using var fixture = new GameStateFixture();
        var before = CultureInfo.CurrentCulture;
        // German formatting swaps the roles of comma and point: 1234.5 would be written as
        // "1234,5", and "1234.5" would be parsed as 12345. A save made under one device language
        // must read the same under another.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            UserData.Coin = 1234.5;
            Assert.Equal("1234.5", Preferences.Store.GetString("COIN"));
            Assert.Equal(1234.5, UserData.Coin);
            Assert.Equal(1234.5, PreferencesUtils.StringToDouble("1234.5"));
        }
        finally
        {
            // Restored even when an assertion fails, so that the German culture does not leak into
            // other tests on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Nothing_is_cached_between_reads()
    {
        using var fixture = new GameStateFixture();
        UserData.Level = 3;
        // Changing the store directly shows whether UserData keeps a copy of its own; a cached
        // level would still read 3.
        Preferences.Store.SetInt("LEVEL", 5);
        Assert.Equal(5, UserData.Level);

        UserData.SetIsLevelCleared(2, true);
        Preferences.Store.SetInt("IS_LEVEL_CLEARED_2", 0);
        Assert.False(UserData.GetIsLevelCleared(2));
    }

    /// <summary>
    /// Null and empty text both mean no saved number and give 0 instead of throwing. Negative
    /// numbers pass here, so the rule that coins cannot be negative lies outside this conversion.
    /// </summary>
    [Theory]
    [InlineData(null, 0.0)]
    [InlineData("", 0.0)]
    [InlineData("-7", -7.0)]
    [InlineData("1E+17", 1e17)]
    public void StringToDouble_reads_empty_as_zero(string? text, double expected)
    {
        Assert.Equal(expected, PreferencesUtils.StringToDouble(text));
    }

    /// <summary>
    /// Seventeen significant digits are enough to recover any finite double exactly. The
    /// odd-looking cases come from the double itself: 99999999999999999 is not representable and is
    /// already 1E+17, and 12345678901234567 falls between two doubles and becomes the one ending in
    /// 568.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234, "1234")]
    [InlineData(99_999_999_999_999_999d, "1E+17")]
    [InlineData(12_345_678_901_234_567d, "12345678901234568")]
    [InlineData(-3.25, "-3.25")]
    public void DoubleToString_is_G17(double value, string expected)
    {
        Assert.Equal(expected, PreferencesUtils.DoubleToString(value));
        Assert.Equal(value, PreferencesUtils.StringToDouble(expected));
    }

    /// <summary>
    /// Reads the table through its own read-only connection, independent of the store under test,
    /// so a fault shared by the store's writing and reading still shows. Pooling is off so that
    /// disposing the connection really closes the file.
    /// </summary>
    private static List<(string Key, long Type, string Value)> ReadRows(string path)
    {
        // The stored SQLite type must agree with the type column: integers as INTEGER, texts as TEXT.
        using var raw = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        // The cast lets integers and texts be read alike with GetString, while typeof reports the
        // type before the cast. Sorting by key gives the callers a fixed order to compare with.
        command.CommandText = "SELECT key, type, typeof(value), CAST(value AS TEXT) FROM preferences ORDER BY key;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, string)>();
        while (reader.Read())
        {
            var type = reader.GetInt64(1);
            // A mismatch fails here, inside the helper, before the caller compares any rows.
            Assert.Equal(type == INTEGER ? "integer" : "text", reader.GetString(2));
            rows.Add((reader.GetString(0), type, reader.GetString(3)));
        }

        return rows;
    }
}
