/*
 * Puts the preference stores and the data-folder lock under failure and compares what the game
 * still reads with what reached the storage below. Three tests stack a GuardedPreferencesStore on
 * a FailingPreferencesStore on a MemoryPreferencesStore, so faults are switched in the middle
 * layer while the bottom one is inspected directly. Others work on real SQLite files in a
 * TempDataFolder, and close the store before they read its rows. The folder tests take a
 * DataFolderLock first, then check who gets in.
 */
using Flagrun.Engine.Services;
using Flagrun.Engine.Storage;
using Flagrun.Engine.Storage.Testing;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Tests.Storage;

/// <summary>Storage that fights back: writes that start failing, reads that fail, a cut transaction, rows of the wrong shape, a second process.</summary>
public class StorageFaultTests
{
    /// <summary>
    /// LEVEL comes twice, at the second and fourth place, so a failure between the two leaves the
    /// older value on disk while the game must already read the newer one.
    /// </summary>
    private static readonly (string Key, int Value)[] Progress = [("LAUNCH", 1), ("LEVEL", 1), ("LEVEL_TRIALS_0", 1), ("LEVEL", 2), ("LEVEL_TRIALS_1", 4)];

    /// <summary>
    /// The cut points: 0 lets nothing reach the disk, 1 lets only LAUNCH through, and 3 stops just
    /// before LEVEL goes from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Writes_that_start_failing_are_held_read_back_and_saved_once_writing_works_again(int writesBeforeFailure)
    {
        var disk = new MemoryPreferencesStore();
        var failing = new FailingPreferencesStore(disk) { WritesBeforeFailure = writesBeforeFailure };
        var store = new GuardedPreferencesStore(failing);
        var changes = new List<bool>();
        store.SavingChanged += changes.Add;
        using var log = Log.Capture();

        // Each write after the cut makes one failing attempt, even while earlier values are still
        // held: with 3 allowed, the fourth and fifth fail and the count ends at 2.
        foreach (var (key, value) in Progress)
        {
            store.SetInt(key, value);
        }

        // The game reads what it wrote; the disk keeps exactly what was committed before the failure.
        Assert.Equal(2, store.GetInt("LEVEL"));
        Assert.Equal(4, store.GetInt("LEVEL_TRIALS_1"));
        Assert.False(store.IsSaving);
        // The first LEVEL is the second write, so it lands only when two or more are allowed;
        // otherwise the key is missing and reads as 0. LEVEL = 2 must not show up here in any
        // case.
        Assert.Equal(writesBeforeFailure >= 2 ? 1 : 0, disk.GetInt("LEVEL"));
        Assert.Equal(writesBeforeFailure >= 1, disk.HasKey("LAUNCH"));
        Assert.Contains(FailingPreferencesStore.DISK_FULL_MESSAGE, Assert.Single(log.Errors));
        // The event reports a change of state, not each failure: five failing writes still give a
        // single false.
        Assert.Equal([false], changes);

        // Every later write retried quietly: still one error line.
        Assert.Equal(Progress.Length - writesBeforeFailure, failing.FailedWrites);

        failing.FailWrites = false;
        // No new value is set after the fault is lifted, so Retry alone has to bring the held ones
        // down.
        store.Retry();
        Assert.True(store.IsSaving);
        Assert.Equal(0, store.PendingCount);
        // LEVEL must end at 2: of two held values for one key, the later one wins.
        Assert.Equal([1, 2, 1, 4], new[] { "LAUNCH", "LEVEL", "LEVEL_TRIALS_0", "LEVEL_TRIALS_1" }.Select(k => disk.GetInt(k)));
        Assert.Equal([false, true], changes);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// With failing on, three keys must cost one failed write, not three, which shows that the
    /// batch goes down in a single call.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_batch_reaches_the_store_as_one_group_or_not_at_all(bool fail)
    {
        var disk = new MemoryPreferencesStore();
        var failing = new FailingPreferencesStore(disk) { FailWrites = fail };
        var store = new GuardedPreferencesStore(failing);

        using (store.BeginBatch())
        {
            store.SetInt("LEVEL_TRIALS_3", 2);
            // The inner scope only joins the outer one; if its end sent the values, COIN could be
            // saved without BEST_FLAGS_3.
            using (store.BeginBatch())
            {
                store.SetString("COIN", "140");
            }

            // Nothing leaves before the outer scope ends, even after the inner one did.
            Assert.False(disk.HasKey("COIN"));
            store.SetInt("BEST_FLAGS_3", 7);
        }

        Assert.Equal(fail ? 1 : 0, failing.FailedWrites);
        Assert.Equal(fail ? 0 : 3, new[] { "LEVEL_TRIALS_3", "COIN", "BEST_FLAGS_3" }.Count(disk.HasKey));
        // Holds in both cases: when the disk has refused the batch, the answer comes from the
        // values still held in memory.
        Assert.Equal("140", store.GetString("COIN"));
        Assert.Equal(7, store.GetInt("BEST_FLAGS_3"));
    }

    [Fact]
    public void After_a_failed_read_nothing_more_is_written_so_a_wrong_default_cannot_overwrite_progress()
    {
        var disk = new MemoryPreferencesStore();
        // Seeded on the disk itself, below the guard, so that real progress exists which the guard
        // has not seen.
        disk.SetInt("LEVEL_TRIALS_0", 50);
        var failing = new FailingPreferencesStore(disk) { FailReads = true };
        var store = new GuardedPreferencesStore(failing);
        using var log = Log.Capture();

        var trials = store.GetInt("LEVEL_TRIALS_0");
        // The failed read gave 0, so this would put 1 over the stored 50.
        store.SetInt("LEVEL_TRIALS_0", trials + 1);
        // Reads work again from here, yet the store must stay closed: neither a write to an
        // unrelated key nor Retry may reach the disk, since the game may go on computing from the
        // wrong 0.
        failing.FailReads = false;
        store.SetInt("LEVEL", 1);
        store.Retry();

        Assert.Equal(0, trials);
        Assert.Equal(50, disk.GetInt("LEVEL_TRIALS_0"));
        Assert.False(disk.HasKey("LEVEL"));
        Assert.False(store.IsSaving);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_transaction_cut_part_way_keeps_none_of_its_rows()
    {
        // Declared first and so disposed last, after the store has closed its file.
        using var folder = new TempDataFolder();
        var path = folder.File(Preferences.FILE_NAME);
        using (var store = new SqlitePreferencesStore(path))
        {
            store.SetInt("LEVEL", 3);
            // The null key stands last, after two good rows; without a rollback, LEVEL would read
            // 4 and COIN would exist after the exception.
            PreferenceEntry[] run = [new("LEVEL", 4, null), new("COIN", 0, "90"), new(null!, 1, null)];
            Assert.ThrowsAny<ArgumentException>(() => store.SetMany(run));

            Assert.Equal(3, store.GetInt("LEVEL"));
            Assert.False(store.HasKey("COIN"));
            // The same good rows go through on the same store, so the failed transaction must not
            // have left it stuck.
            store.SetMany([new("LEVEL", 4, null), new("COIN", 0, "90")]);
        }

        // An entry without text is stored with type 0 as an integer; one with text gets type 1,
        // and its number is not what is kept.
        Assert.Equal(new[] { ("COIN", 1L, "text", "90"), ("LEVEL", 0L, "integer", "4") }, PreferencesStoreTests.ReadRows(path));
    }

    /// <summary>
    /// Types 0 and 1 mean integer and text. The first two rows are consistent in themselves but are
    /// read as the other kind; the third carries a type that is neither.
    /// </summary>
    [Theory]
    [InlineData("integer where a text is read", "INSERT INTO preferences VALUES('COIN', 0, 7);", "COIN", 0L, "7")]
    [InlineData("text where a whole number is read", "INSERT INTO preferences VALUES('LEVEL', 1, 'five');", "LEVEL", 1L, "five")]
    [InlineData("unknown type", "INSERT INTO preferences VALUES('LEVEL', 9, 5);", "LEVEL", 9L, "5")]
    public void A_row_of_the_wrong_type_is_reported_once_and_kept_aside_before_it_is_overwritten(string name, string sql, string key, long oldType, string oldValue)
    {
        using var folder = new TempDataFolder();
        var path = folder.File(Preferences.FILE_NAME);
        // Opening and closing the store once creates the file and its table, which the raw INSERT
        // needs.
        using (new SqlitePreferencesStore(path))
        {
        }

        Execute(path, sql);
        using var log = Log.Capture();
        using (var store = new SqlitePreferencesStore(path))
        {
            // Reads repeatedly, because a single read could not show that the report comes once
            // and not each time.
            for (var i = 0; i < 3; i++)
            {
                if (key == "COIN")
                {
                    Assert.Equal("", store.GetString(key));
                }
                else
                {
                    Assert.Equal(0, store.GetInt(key));
                }
            }

            var error = Assert.Single(log.Errors);
            Assert.Contains(key, error);
            if (key == "COIN")
            {
                store.SetString(key, "12");
            }
            else
            {
                store.SetInt(key, 2);
            }
        }

        // A pooled connection would keep the file open after disposal and could block deleting the
        // folder.
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        // The cast lets the integer 7 and the text five be compared through one string column.
        command.CommandText = "SELECT key, type, CAST(value AS TEXT) FROM preferences_aside;";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read(), name);
        Assert.Equal((key, oldType, oldValue), (reader.GetString(0), reader.GetInt64(1), reader.GetString(2)));
        Assert.False(reader.Read());
    }

    [Fact]
    public void A_huge_stored_text_is_quoted_short_in_the_log()
    {
        // Only MAX_QUOTED_CHARS characters are kept, followed by the full length; a text within
        // the limit gets no such note.
        var quoted = SqlitePreferencesStore.Quote(new string('9', 1_000_000));
        Assert.StartsWith("\"" + new string('9', SqlitePreferencesStore.MAX_QUOTED_CHARS) + "\"", quoted);
        Assert.EndsWith("(1000000 characters)", quoted);
        Assert.Equal("\"short\"", SqlitePreferencesStore.Quote("short"));
    }

    [Fact]
    public void A_second_process_on_the_folder_runs_in_memory_and_says_so_and_the_first_keeps_the_files()
    {
        using var folder = new TempDataFolder();
        // A lock held within this process plays the other copy. It must be taken before
        // Preferences.Store is first used, as that use settles which backing is chosen.
        using (var other = DataFolderLock.TryAcquire(folder.Path, TimeSpan.Zero))
        {
            Assert.NotNull(other);
            using var log = Log.Capture();

            Preferences.Store.SetInt("LEVEL", 9);

            Assert.True(Preferences.IsFolderInUse);
            Assert.False(Preferences.IsPersistent);
            Assert.IsType<MemoryPreferencesStore>(Preferences.Backing);
            Assert.Contains("Another copy of the game", Preferences.NotPersistentReason);
            Assert.Equal(Preferences.NotPersistentReason, Assert.Single(log.Errors));
            Assert.IsType<DiscardedAnalytics>(ServicePorts.Analytics);
            // Sends a real event, so that the missing analytics file below proves it was dropped.
            ServicePorts.Analytics.LogEvent("level_start", "level", 1);
            Assert.False(File.Exists(folder.File(Preferences.FILE_NAME)));
            Assert.False(File.Exists(folder.File(ServicePorts.ANALYTICS_FILE_NAME)));
        }

        // With the lock released, the resets make the next use choose again; the 9 written in
        // memory is not carried over.
        Preferences.Reset();
        ServicePorts.Reset();
        Assert.IsType<SqlitePreferencesStore>(Preferences.Backing);
        Assert.False(Preferences.IsFolderInUse);
        Assert.False(Preferences.Store.HasKey("LEVEL"));
        Assert.IsType<LocalAnalytics>(ServicePorts.Analytics);
    }

    [Fact]
    public void A_waiting_opener_gets_the_folder_when_the_other_lets_go()
    {
        using var folder = new TempDataFolder();
        var other = DataFolderLock.TryAcquire(folder.Path, TimeSpan.Zero)!;
        Assert.Null(DataFolderLock.TryAcquire(folder.Path, TimeSpan.FromMilliseconds(100)));

        // The release comes after 200 ms, so the next attempt starts out blocked. Its 30 seconds
        // are an upper limit for slow machines, not the expected wait.
        using var release = Task.Delay(200).ContinueWith(_ => other.Dispose());
        var told = new List<string>();
        using var mine = DataFolderLock.TryAcquire(folder.Path, TimeSpan.FromSeconds(30), told.Add);
        Assert.NotNull(mine);
        // The callback tells of the wait once, however long it lasts.
        Assert.Equal([folder.Path], told);
    }

    /// <summary>
    /// Goes to the file on its own connection, past the store, so a test can plant rows of its
    /// choosing.
    /// </summary>
    private static void Execute(string path, string sql)
    {
        using var raw = new SqliteConnection($"Data Source={path};Pooling=False");
        raw.Open();
        SqliteFiles.Execute(raw, sql);
    }
}
