/*
 * Holds the memory and SQLite stores to one contract: one typed value per key, defaults for absent
 * or differently typed values, and text taken literally. GuardedPreferencesStore wraps either of
 * them and collects writes in a batch; its tests count allocated bytes, with RunEndValues, Save
 * and ReadAll supplying, writing and checking the data. Numbers kept as text are compared with
 * their G17 form bit by bit. ReadRows looks at the file over a connection of its own, so it shows
 * what was committed and not what a store remembers.
 */
using System.Globalization;
using Flagrun.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Tests.Storage;

public class PreferencesStoreTests
{
    /// <summary>
    /// Names for Create, which gives the SQLite store for any name other than memory.
    /// </summary>
    public static TheoryData<string> Stores => ["memory", "sqlite"];

    /// <summary>
    /// The caller disposes the result through a cast to IDisposable, since the interface is used
    /// here without promising Dispose.
    /// </summary>
    private static IPreferencesStore Create(string kind, TempDataFolder folder) => kind == "memory"
        ? new MemoryPreferencesStore()
        : new SqlitePreferencesStore(folder.File(Preferences.FILE_NAME));

    [Theory]
    [MemberData(nameof(Stores))]
    public void Both_stores_keep_one_typed_value_per_key(string kind)
    {
        using var folder = new TempDataFolder();
        var store = Create(kind, folder);
        try
        {
            Assert.False(store.HasKey("A"));
            // An absent key gives the caller's default; HasKey is what tells that apart from a
            // stored 7.
            Assert.Equal(7, store.GetInt("A", 7));
            Assert.Equal("none", store.GetString("A", "none"));

            store.SetInt("A", int.MinValue);
            Assert.True(store.HasKey("A"));
            Assert.Equal(int.MinValue, store.GetInt("A", 7));
            // The key exists but holds an int, so a text read gives the default and not the
            // digits.
            Assert.Equal("none", store.GetString("A", "none"));

            // A write of the other type replaces the value and its type.
            store.SetString("A", "12");
            Assert.Equal("12", store.GetString("A"));
            // Even text that looks like a number is not converted: 12 was stored as text, so the
            // int read gives -1.
            Assert.Equal(-1, store.GetInt("A", -1));

            store.SetInt("A", int.MaxValue);
            Assert.Equal(int.MaxValue, store.GetInt("A"));
            Assert.Equal("", store.GetString("A"));

            store.SetString("B", "");
            // Empty text counts as a value: the key exists and the default is not used.
            Assert.True(store.HasKey("B"));
            Assert.Equal("", store.GetString("B", "default"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void A_run_end_batch_into_a_fresh_guarded_memory_store_allocates_nothing()
    {
        // The goal's step saves a run's results as one batch; the keys exist already as the game's own strings, and
        // the coin total is a number not saved before.
        var (keys, texts) = RunEndValues();
        // A separate store takes the warm-up, so first-call costs are paid while the measured
        // store below is still fresh.
        using (var warm = new GuardedPreferencesStore(new MemoryPreferencesStore()))
        {
            Save(warm, keys, texts, 1234);
        }

        // Both stores are built before the counter is read, so their construction is not measured.
        using var store = new GuardedPreferencesStore(new MemoryPreferencesStore());
        var before = GC.GetAllocatedBytesForCurrentThread();
        Save(store, keys, texts, 1264.5);
        var read = ReadAll(store, keys, texts, 1264.5);
        // Taken before the first assert, because asserting may allocate on this thread.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // 24 keys and the coin total make 25 values found.
        Assert.Equal(keys.Length + 1, read);
        // With nothing pending after the batch, the reads through Inner below show what reached
        // the wrapped store.
        Assert.Equal(0, store.PendingCount);
        // Odd indexes hold their own number and even ones text, so 23 is read as an int and key 22
        // as text.
        Assert.Equal(23, store.Inner.GetInt(keys[23]));
        Assert.Equal(texts[22], store.Inner.GetString(keys[22]));
        Assert.Equal("1264.5", store.Inner.GetString(CoinKey));
    }

    [Fact]
    public void A_run_end_batch_and_its_reads_on_the_sqlite_file_allocate_nothing()
    {
        // Reads come from the rows kept in memory, and the batch goes through statements prepared once, in one
        // transaction: the second run's save allocates nothing, and the file holds it.
        using var folder = new TempDataFolder();
        var path = folder.File(Preferences.FILE_NAME);
        var (keys, texts) = RunEndValues();
        using (var store = new GuardedPreferencesStore(new SqlitePreferencesStore(path)))
        {
            // The first save creates the rows and takes the first-call costs; only what follows is
            // measured.
            Save(store, keys, texts, 1234);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var read = ReadAll(store, keys, texts, 1234);
            Save(store, keys, texts, 1264.5);
            read += ReadAll(store, keys, texts, 1264.5);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            // Two full reads of 25 values each, one before and one after the second save, make 50.
            Assert.Equal(2 * (keys.Length + 1), read);
        }

        // The guarded store is disposed by now, so these values can come only from the file.
        using var reopened = new SqlitePreferencesStore(path);
        Assert.Equal(23, reopened.GetInt(keys[23]));
        Assert.Equal(texts[22], reopened.GetString(keys[22]));
        Assert.Equal("1264.5", reopened.GetString(CoinKey));
    }

    /// <summary>
    /// Builds the strings up front, so that making keys and texts is not counted in the measured
    /// parts. Key 22 is KEY_22 and its text is KEY_22 text.
    /// </summary>
    private static (string[] Keys, string[] Texts) RunEndValues()
    {
        var keys = Enumerable.Range(0, 24).Select(i => "KEY_" + i).ToArray();
        return (keys, keys.Select(k => k + " text").ToArray());
    }

    private const string CoinKey = "COIN";

    /// <summary>How many keys (the coin total's among them) are there and read back as <see cref="Save"/> wrote them.</summary>
    private static int ReadAll(IPreferencesStore store, string[] keys, string[] texts, double coins)
    {
        // Counts matches instead of asserting, as this runs inside the measured part. The coin
        // total must come back as exactly the same double.
        var found = store.TryGetNumberAsText(CoinKey, out var read) && read == coins ? 1 : 0;
        for (var i = 0; i < keys.Length; i++)
        {
            // Repeats the even and odd rule of Save; the two have to change together.
            var same = i % 2 == 0 ? store.GetString(keys[i]) == texts[i] : store.GetInt(keys[i]) == i;
            found += store.HasKey(keys[i]) && same ? 1 : 0;
        }

        return found;
    }

    /// <summary>
    /// Saves the coin total and the keys in one batch, text at even indexes and the index itself at
    /// odd ones. It runs inside the measured part, so anything allocated here would fail the tests
    /// that count bytes.
    /// </summary>
    private static void Save(GuardedPreferencesStore store, string[] keys, string[] texts, double coins)
    {
        // Leaving this block disposes the batch, and the callers check the result only after that.
        using (store.BeginBatch())
        {
            store.SetNumberAsText(CoinKey, coins);
            for (var i = 0; i < keys.Length; i++)
            {
                if (i % 2 == 0)
                {
                    store.SetString(keys[i], texts[i]);
                }
                else
                {
                    store.SetInt(keys[i], i);
                }
            }
        }
    }

    // What the old build stored for a number was SetString of its G17 text; these are the numbers where a
    // different text (a culture's comma, lost digits, "-0" as "0", another spelling of infinity) would show.
    public static TheoryData<double> AwkwardNumbers =>
    [
        0d, -0d, 0.1, 1d / 3, -123.456, 1e17, 1.5e17, 12_345_678_901_234_567d, 9_007_199_254_740_993d,
        double.MaxValue, double.MinValue, double.Epsilon, -2.2250738585072014E-308,
        double.NaN, double.PositiveInfinity, double.NegativeInfinity,
    ];

    [Theory]
    [MemberData(nameof(AwkwardNumbers))]
    public void A_number_kept_as_text_is_stored_byte_for_byte_as_its_text_was(double number)
    {
        // The reference text. Seventeen significant digits are enough to read a double back
        // unchanged: 0.1 is written as 0.10000000000000001.
        var text = number.ToString("G17", CultureInfo.InvariantCulture);
        // Reads are compared with what the text parses to, not with the number itself, so a number
        // kept in memory may not differ from one read back from the file.
        var oldRead = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        using var folder = new TempDataFolder();
        var path = folder.File(Preferences.FILE_NAME);
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting or parsing that follows the current culture
        // would turn 0.1 into text with a comma and fail below.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using (var store = new GuardedPreferencesStore(new SqlitePreferencesStore(path)))
            {
                // Three rows for one number by three routes: as ready-made text, as a number
                // straight to the inner store, and as a number through a batch. The first is the
                // reference for the other two.
                store.Inner.SetString("AS_TEXT", text);
                store.Inner.SetNumberAsText("ALONE", number);
                using (store.BeginBatch())
                {
                    store.SetNumberAsText("BATCHED", number);
                }

                // Read in this session, from the number kept: what the text reads as.
                Assert.True(store.TryGetNumberAsText("ALONE", out var kept));
                // Compared as bits, because the == operator treats 0 and -0 as equal and NaN as
                // unequal to itself.
                Assert.Equal(BitConverter.DoubleToInt64Bits(oldRead), BitConverter.DoubleToInt64Bits(kept));
                Assert.Equal(text, store.GetString("BATCHED"));
            }

            // Type column, SQLite's type of the value and its bytes: the same for all three.
            var rows = ReadRows(path, "hex(value)").ToDictionary(r => r.Key, r => (r.Type, r.StoredAs, r.Value));
            Assert.Equal(rows["AS_TEXT"], rows["ALONE"]);
            Assert.Equal(rows["AS_TEXT"], rows["BATCHED"]);

            // A reopened store has only the stored text to go by, so here the number must come
            // from parsing it.
            using var reopened = new SqlitePreferencesStore(path);
            Assert.Equal(text, reopened.GetString("ALONE"));
            Assert.True(reopened.TryGetNumberAsText("BATCHED", out var read));
            Assert.Equal(BitConverter.DoubleToInt64Bits(oldRead), BitConverter.DoubleToInt64Bits(read));

            var memory = new MemoryPreferencesStore();
            memory.SetNumberAsText("ALONE", number);
            Assert.Equal(text, memory.GetString("ALONE"));
        }
        finally
        {
            // Restored even after a failure, as other tests may run on this thread next.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_number_kept_from_a_write_gives_way_to_another_connections_commit()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(Preferences.FILE_NAME);
        using var store = new SqlitePreferencesStore(path);
        // The store has just written this number and may answer from memory as long as nobody else
        // changes the file.
        store.SetNumberAsText("COIN", 51200);
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            SqliteFiles.Execute(raw, "UPDATE preferences SET value = '102400.5' WHERE key = 'COIN';");
        }

        // An answer from the kept number would be 51200, so the store has to notice the other
        // connection's commit and read the row again.
        Assert.True(store.TryGetNumberAsText("COIN", out var coins));
        Assert.Equal(102400.5, coins);
        Assert.Equal("102400.5", store.GetString("COIN"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_and_texts_are_data_never_sql(string kind)
    {
        using var folder = new TempDataFolder();
        var store = Create(kind, folder);
        try
        {
            // Pasted into a statement, the quote would end the text and the rest would drop the
            // table. As bound data it is only an odd key, and the next write still finds the
            // table.
            const string Hostile = "x'); DROP TABLE preferences; --";
            store.SetString(Hostile, Hostile + " \"quoted\" 日本語 \n");
            store.SetInt("LEVEL", 3);
            Assert.Equal(Hostile + " \"quoted\" 日本語 \n", store.GetString(Hostile));
            Assert.Equal(3, store.GetInt("LEVEL"));
            // Keys differ by case: LEVEL exists and level does not.
            Assert.False(store.HasKey("level"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Sqlite_file_holds_the_table_format_and_survives_reopening()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(Preferences.FILE_NAME);
        using (var store = new SqlitePreferencesStore(path))
        {
            store.SetInt("LEVEL", 4);
            store.SetString("COIN", "1234");

            // Committed at once: another connection sees both writes while the store is still open.
            var rows = ReadRows(path);
            // Type 0 marks an int and 1 a text, and SQLite's own type has to agree. COIN comes
            // first because ReadRows sorts by key.
            Assert.Equal(new[] { ("COIN", 1L, "text", "1234"), ("LEVEL", 0L, "integer", "4") }, rows);
        }

        using (var reopened = new SqlitePreferencesStore(path))
        {
            Assert.Equal(4, reopened.GetInt("LEVEL"));
            Assert.Equal("1234", reopened.GetString("COIN"));
        }

        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        // WAL mode is recorded in the file itself, so a new connection sees it without having set
        // it.
        Assert.Equal("wal", SqliteFiles.Scalar(raw, "PRAGMA journal_mode;"));
    }

    [Fact]
    public void Sqlite_integer_that_is_not_a_32_bit_number_reads_as_the_default_with_an_error()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(Preferences.FILE_NAME);
        // Opened first because it creates the table that the insert below needs.
        using var store = new SqlitePreferencesStore(path);
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            // Both rows claim type 0, an int, but 9999999999 is above int.MaxValue, 2147483647,
            // and abc is no number. The store itself cannot write such rows, hence the second
            // connection.
            SqliteFiles.Execute(raw, "INSERT INTO preferences VALUES('BIG', 0, 9999999999), ('WORD', 0, 'abc');");
        }

        using var log = Log.Capture();
        Assert.Equal(5, store.GetInt("BIG", 5));
        Assert.Equal(6, store.GetInt("WORD", 6));
        // Each unreadable row is logged by its own read, in the order of the reads, and the
        // message names the key.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("BIG", log.Errors[0]);
        Assert.Contains("WORD", log.Errors[1]);
    }

    /// <summary>Each row's key, type column, SQLite's type of its value and the value as <paramref name="value"/> shows it.</summary>
    internal static List<(string Key, long Type, string StoredAs, string Value)> ReadRows(string path, string value = "CAST(value AS TEXT)")
    {
        // Read-only mode means that looking at the rows can neither create the file nor change it.
        using var raw = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        // The value argument goes in as an SQL expression and must yield text, because the last
        // column is read with GetString; hex(value), for example, shows the stored bytes. Sorting
        // by key gives callers a fixed order to compare with.
        command.CommandText = $"SELECT key, type, typeof(value), {value} FROM preferences ORDER BY key;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        }

        return rows;
    }
}
