/*
 * Checks how Preferences copes with a file or folder it cannot use: a damaged or foreign file is
 * moved aside and replaced, an unusable folder leads to a store in memory, and a good file is left
 * alone. Each test of Preferences prepares the disk first, because reading Store or Backing is
 * what opens the file; Reset drops the open store so that the next read opens again. The outcome
 * is read from MovedAsidePath, IsPersistent, NotPersistentReason and a captured log.
 */
using Flagrun.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Tests.Storage;

public class PreferencesRecoveryTests
{
    /// <summary>
    /// Fixed time for the names of moved files: 04:15:00 UTC gives the suffix 20261223T041500Z.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 23, 4, 15, 0, DateTimeKind.Utc);

    /// <summary>
    /// Names that WriteDamagedFile knows. A new one needs a case there, since its switch throws on
    /// an unknown name.
    /// </summary>
    public static TheoryData<string> DamagedFiles => ["garbage", "foreign-table", "damaged-pages", "no-primary-key", "view", "extra-column"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_is_not_our_database_is_moved_aside_and_a_fresh_store_opened(string damage)
    {
        using var folder = new TempDataFolder();
        // Has to be set before Store is read, as the move happens during that first read.
        SqliteFiles.UtcNow = () => Stamp;
        var path = folder.File(Preferences.FILE_NAME);
        // The bytes as they were before opening, kept to prove that the move does not alter them.
        var original = WriteDamagedFile(path, damage);
        // Limited to this case because the other kinds are real SQLite files, and SQLite could
        // itself use or remove side files with these names.
        if (damage == "garbage")
        {
            // SQLite itself never sees these, so they are moved as they are.
            File.WriteAllBytes(path + "-wal", [1, 2, 3]);
            File.WriteAllBytes(path + "-shm", [4, 5, 6]);
        }

        using var log = Log.Capture();
        // This read opens the file, so the log capture must already be running.
        var store = Preferences.Store;

        var moved = path + ".corrupt-20261223T041500Z";
        Assert.Equal(moved, Preferences.MovedAsidePath);
        Assert.Equal(original, File.ReadAllBytes(moved));
        if (damage == "garbage")
        {
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(moved + "-wal"));
            Assert.Equal(new byte[] { 4, 5, 6 }, File.ReadAllBytes(moved + "-shm"));
        }
        var error = Assert.Single(log.Errors);
        // The space ends the match at the full original path. Without it the assert would also
        // pass on the moved path, which begins with the same text.
        Assert.Contains(path + " ", error);
        Assert.Contains(moved, error);

        Assert.True(Preferences.IsPersistent);
        Assert.IsType<SqlitePreferencesStore>(Preferences.Backing);
        Assert.False(store.HasKey("LEVEL"));
        store.SetInt("LEVEL", 1);
        // Exactly one row shows that nothing was carried over from the damaged file and that the
        // new table takes writes in the usual format.
        Assert.Equal(new[] { ("LEVEL", 0L, "integer", "1") }, PreferencesStoreTests.ReadRows(path));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_keeps_the_first_one()
    {
        using var folder = new TempDataFolder();
        SqliteFiles.UtcNow = () => Stamp;
        var path = folder.File(Preferences.FILE_NAME);

        File.WriteAllText(path, "first damage, not a database at all");
        var first = SqliteFiles.MoveAside(path);
        File.WriteAllText(path, "second damage, not a database either");
        // The clock stands still, so the first name is taken already and the second file gets the
        // suffix -2 instead of overwriting it.
        var second = SqliteFiles.MoveAside(path);

        Assert.Equal(path + ".corrupt-20261223T041500Z", first);
        Assert.Equal(path + ".corrupt-20261223T041500Z-2", second);
        Assert.Equal("first damage, not a database at all", File.ReadAllText(first));
        Assert.Equal("second damage, not a database either", File.ReadAllText(second));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_runs_on_memory_and_says_so()
    {
        using var folder = new TempDataFolder();
        // Tests may run as root, so a missing permission is no proof; a folder below a regular file can never exist.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a regular file");
        // Set after TempDataFolder is created, so that this path is the one in force when Store is
        // read.
        DataFolder.Path = Path.Combine(blocker, "flagrun");

        using var log = Log.Capture();
        var store = Preferences.Store;

        Assert.IsType<MemoryPreferencesStore>(Preferences.Backing);
        Assert.False(Preferences.IsPersistent);
        Assert.Contains(DataFolder.Path, Preferences.NotPersistentReason);
        // The reason kept for callers is the text that was logged, and it was logged once.
        Assert.Equal(Preferences.NotPersistentReason, Assert.Single(log.Errors));
        Assert.Null(Preferences.MovedAsidePath);

        store.SetInt("LEVEL", 2);
        // Asked through the static again: the store in memory has to be kept between reads, or the
        // 2 would be gone.
        Assert.Equal(2, Preferences.Store.GetInt("LEVEL"));
        Assert.Equal("a regular file", File.ReadAllText(blocker));

        // Setting a store by hand, or reopening a writable folder, clears the warning.
        Preferences.Reset();
        DataFolder.Path = folder.Path;
        Assert.IsType<SqlitePreferencesStore>(Preferences.Backing);
        Assert.True(Preferences.IsPersistent);
        Assert.Null(Preferences.NotPersistentReason);
    }

    [Fact]
    public void A_good_file_is_opened_as_it_is()
    {
        using var folder = new TempDataFolder();
        Preferences.Store.SetInt("LAUNCH", 3);
        // Without the reset the value could come from the store already open, which would prove
        // nothing about the file.
        Preferences.Reset();

        using var log = Log.Capture();
        Assert.Equal(3, Preferences.Store.GetInt("LAUNCH"));
        Assert.Empty(log.Errors);
        Assert.Null(Preferences.MovedAsidePath);
        // Looks in the folder itself, so a file moved without being recorded would be noticed as
        // well.
        Assert.Empty(Directory.GetFiles(folder.Path, Preferences.FILE_NAME + ".corrupt-*"));
    }

    /// <summary>
    /// Writes a file with the named kind of damage and returns its exact bytes, which the caller
    /// compares after the move.
    /// </summary>
    private static byte[] WriteDamagedFile(string path, string damage)
    {
        if (damage == "garbage")
        {
            var bytes = new byte[8192];
            // The fixed seed gives the same bytes in each run, so a failure can be repeated.
            new Random(7).NextBytes(bytes);
            File.WriteAllBytes(path, bytes);
            return bytes;
        }

        if (damage == "damaged-pages")
        {
            // Our own file with a good header whose table pages were overwritten (a torn write, a bad sector).
            using (var store = new SqlitePreferencesStore(path))
            {
                // Enough rows to make the file grow past its first page, so there are table pages
                // to overwrite.
                for (var i = 0; i < 500; i++)
                {
                    store.SetString("KEY_" + i, new string('v', 40));
                }
            }

            // Read only once the store is disposed, because in WAL mode rows can still sit in the
            // -wal file while a connection is open.
            var bytes = File.ReadAllBytes(path);
            // Filling starts after the first 4096 bytes, SQLite's default page size. The header
            // and schema on page one stay readable, so a check of the header alone would accept
            // this file.
            Array.Fill(bytes, (byte)0xA5, 4096, bytes.Length - 4096);
            File.WriteAllBytes(path, bytes);
            return bytes;
        }

        // A real SQLite file, but one some other program wrote, or one edited by hand: its preferences object has
        // the wrong shape, so writes would pile up duplicate keys, fail, or never be kept.
        var sql = damage switch
        {
            "foreign-table" => "CREATE TABLE preferences(name TEXT, data BLOB); INSERT INTO preferences VALUES('x', 'y');",
            "no-primary-key" => "CREATE TABLE preferences(key TEXT, type INTEGER NOT NULL, value NOT NULL); INSERT INTO preferences VALUES('LEVEL', 0, 3);",
            "view" => "CREATE TABLE t(key TEXT PRIMARY KEY, type INTEGER, value); CREATE VIEW preferences AS SELECT * FROM t;",
            "extra-column" => "CREATE TABLE preferences(key TEXT PRIMARY KEY, type INTEGER NOT NULL, value NOT NULL, owner TEXT NOT NULL);",
            _ => throw new ArgumentOutOfRangeException(nameof(damage), damage, null),
        };
        // Pooling is off so that the file is closed before its bytes are read.
        using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            raw.Open();
            SqliteFiles.Execute(raw, sql);
        }

        return File.ReadAllBytes(path);
    }
}
