using Flagrun.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Tests.Storage;

public class PreferencesStoreTests
{
    public static TheoryData<string> Stores => ["memory", "sqlite"];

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
            Assert.Equal(7, store.GetInt("A", 7));
            Assert.Equal("none", store.GetString("A", "none"));

            store.SetInt("A", int.MinValue);
            Assert.True(store.HasKey("A"));
            Assert.Equal(int.MinValue, store.GetInt("A", 7));
            Assert.Equal("none", store.GetString("A", "none"));

            // A write of the other type replaces the value and its type.
            store.SetString("A", "12");
            Assert.Equal("12", store.GetString("A"));
            Assert.Equal(-1, store.GetInt("A", -1));

            store.SetInt("A", int.MaxValue);
            Assert.Equal(int.MaxValue, store.GetInt("A"));
            Assert.Equal("", store.GetString("A"));

            store.SetString("B", "");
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
        // The goal's step saves a run's results as one batch; the keys exist already as the game's own strings.
        var (keys, texts) = RunEndValues();
        using (var warm = new GuardedPreferencesStore(new MemoryPreferencesStore()))
        {
            Save(warm, keys, texts);
        }

        using var store = new GuardedPreferencesStore(new MemoryPreferencesStore());
        var before = GC.GetAllocatedBytesForCurrentThread();
        Save(store, keys, texts);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(23, store.Inner.GetInt(keys[23]));
        Assert.Equal(texts[22], store.Inner.GetString(keys[22]));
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
            Save(store, keys, texts);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var read = ReadAll(store, keys, texts);
            Save(store, keys, texts);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.Equal(keys.Length, read);
        }

        using var reopened = new SqlitePreferencesStore(path);
        Assert.Equal(23, reopened.GetInt(keys[23]));
        Assert.Equal(texts[22], reopened.GetString(keys[22]));
    }

    private static (string[] Keys, string[] Texts) RunEndValues()
    {
        var keys = Enumerable.Range(0, 24).Select(i => "KEY_" + i).ToArray();
        return (keys, keys.Select(k => k + " text").ToArray());
    }

    /// <summary>How many keys are there and read back as <see cref="Save"/> wrote them.</summary>
    private static int ReadAll(IPreferencesStore store, string[] keys, string[] texts)
    {
        var found = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            var same = i % 2 == 0 ? store.GetString(keys[i]) == texts[i] : store.GetInt(keys[i]) == i;
            found += store.HasKey(keys[i]) && same ? 1 : 0;
        }

        return found;
    }

    private static void Save(GuardedPreferencesStore store, string[] keys, string[] texts)
    {
        using (store.BeginBatch())
        {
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

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_and_texts_are_data_never_sql(string kind)
    {
        using var folder = new TempDataFolder();
        var store = Create(kind, folder);
        try
        {
            const string Hostile = "x'); DROP TABLE preferences; --";
            store.SetString(Hostile, Hostile + " \"quoted\" 日本語 \n");
            store.SetInt("LEVEL", 3);
            Assert.Equal(Hostile + " \"quoted\" 日本語 \n", store.GetString(Hostile));
            Assert.Equal(3, store.GetInt("LEVEL"));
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
            Assert.Equal(new[] { ("COIN", 1L, "text", "1234"), ("LEVEL", 0L, "integer", "4") }, rows);
        }

        using (var reopened = new SqlitePreferencesStore(path))
        {
            Assert.Equal(4, reopened.GetInt("LEVEL"));
            Assert.Equal("1234", reopened.GetString("COIN"));
        }

        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        Assert.Equal("wal", SqliteFiles.Scalar(raw, "PRAGMA journal_mode;"));
    }

    [Fact]
    public void Sqlite_integer_that_is_not_a_32_bit_number_reads_as_the_default_with_an_error()
    {
        using var folder = new TempDataFolder();
        var path = folder.File(Preferences.FILE_NAME);
        using var store = new SqlitePreferencesStore(path);
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            SqliteFiles.Execute(raw, "INSERT INTO preferences VALUES('BIG', 0, 9999999999), ('WORD', 0, 'abc');");
        }

        using var log = Log.Capture();
        Assert.Equal(5, store.GetInt("BIG", 5));
        Assert.Equal(6, store.GetInt("WORD", 6));
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("BIG", log.Errors[0]);
        Assert.Contains("WORD", log.Errors[1]);
    }

    internal static List<(string Key, long Type, string StoredAs, string Value)> ReadRows(string path)
    {
        using var raw = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "SELECT key, type, typeof(value), CAST(value AS TEXT) FROM preferences ORDER BY key;";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3)));
        }

        return rows;
    }
}
