using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Storage;

/// <summary>
/// Preferences in one SQLite table, <c>preferences(key TEXT PRIMARY KEY, type INTEGER NOT NULL, value NOT NULL)</c>,
/// type 0 an integer and 1 a string. Each write is its own committed transaction, and <see cref="SetMany"/> commits
/// a group as one; the statements are prepared once. The rows are read when the store opens and kept, so reads
/// touch the file only to see whether another connection has committed since; a number written as its text is kept
/// as the number. A row of the other type is reported once and, before it is overwritten, copied to
/// <c>preferences_aside</c> so no stored value is lost. Main thread only.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    public const int TYPE_INTEGER = 0;
    public const int TYPE_STRING = 1;
    public const string TABLE = "preferences";
    public const string ASIDE_TABLE = "preferences_aside";

    // A log line quotes this much of a stored value at most: a hostile file may hold megabytes in one row.
    public const int MAX_QUOTED_CHARS = 80;

    // Room for every key the game keeps (about 160 at 16 levels), so the first save of a key grows nothing.
    private const int KeyRoom = 256;

    // A run's end writes about twenty values in one transaction.
    private const int BatchRoom = 64;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _keepAside;
    private readonly SqliteParameter _asideKey;
    private readonly SqliteParameter _asideTime;
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    // The rows as committed, read once when the store opens: the game is the only writer while it holds the
    // folder's lock, so every read is served from here. Another connection's commit (a tool, a test) changes the
    // file's data version, and the rows are read again before the next read.
    private readonly Dictionary<string, StoredRow> _rows = new(KeyRoom, StringComparer.Ordinal);
    private readonly List<(string Key, StoredRow Row)> _staged = new(BatchRoom);

    // Prepared once and reused with their parameters bound: a write allocates nothing in the managed heap.
    private readonly SqliteStatement _upsert;
    private readonly SqliteStatement _begin;
    private readonly SqliteStatement _commit;
    private readonly SqliteStatement _rollback;
    private readonly SqliteStatement _dataVersion;
    private readonly int _upsertKey;
    private readonly int _upsertType;
    private readonly int _upsertValue;
    private long _readVersion;
    private bool _inTransaction;

    /// <summary>
    /// Opens or creates the file. Throws <see cref="SqliteException"/> or <see cref="InvalidDataException"/> when
    /// the file cannot be used (see <see cref="SqliteFiles.IsUnreadableDatabase"/>); <see cref="Preferences"/> handles both.
    /// </summary>
    public SqlitePreferencesStore(string filePath)
    {
        FilePath = filePath;
        _connection = SqliteFiles.Open(filePath, c => SqliteFiles.RequireKeyedTable(c, filePath, TABLE, "key", "type", "value"));
        try
        {
            SqliteFiles.Execute(
                _connection,
                $"CREATE TABLE IF NOT EXISTS {TABLE}(key TEXT PRIMARY KEY, type INTEGER NOT NULL, value NOT NULL);");

            _upsert = new SqliteStatement(
                _connection,
                $"INSERT INTO {TABLE}(key, type, value) VALUES($key, $type, $value) " +
                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
            _upsertKey = _upsert.Parameter("$key");
            _upsertType = _upsert.Parameter("$type");
            _upsertValue = _upsert.Parameter("$value");
            _begin = new SqliteStatement(_connection, "BEGIN IMMEDIATE;");
            _commit = new SqliteStatement(_connection, "COMMIT;");
            _rollback = new SqliteStatement(_connection, "ROLLBACK;");
            _dataVersion = new SqliteStatement(_connection, "PRAGMA data_version;");

            // Made when first needed, so opening a save on a full disk writes nothing.
            _keepAside = _connection.CreateCommand();
            _keepAside.CommandText =
                $"CREATE TABLE IF NOT EXISTS {ASIDE_TABLE}(key TEXT NOT NULL, type, value, moved_utc TEXT NOT NULL);" +
                $"INSERT INTO {ASIDE_TABLE}(key, type, value, moved_utc) SELECT key, type, value, $time FROM {TABLE} WHERE key = $key;";
            _asideKey = _keepAside.Parameters.Add("$key", SqliteType.Text);
            _asideTime = _keepAside.Parameters.Add("$time", SqliteType.Text);

            _readVersion = _dataVersion.RunScalar();
            LoadRows();
        }
        catch
        {
            DisposeStatements();
            _connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryRead(key, out _);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!TryRead(key, out var row))
        {
            return defaultValue;
        }

        if (row.Type != TYPE_INTEGER)
        {
            if (IsFirstReport(key))
            {
                Report(key, $"holds {Describe(row.Type, row.Value)} where a whole number was expected; reading {defaultValue} (the row is kept aside before it is overwritten)");
            }

            return defaultValue;
        }

        if (row.AsInt is { } number)
        {
            return number;
        }

        if (IsFirstReport(key))
        {
            Report(key, $"holds {Describe(row.Type, row.Value)} where a whole number was expected; reading {defaultValue}");
        }

        return defaultValue;
    }

    public void SetInt(string key, int value) => Write(key, StoredRow.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        if (!TryRead(key, out var row))
        {
            return defaultValue;
        }

        if (row.Type != TYPE_STRING)
        {
            if (IsFirstReport(key))
            {
                Report(key, $"holds {Describe(row.Type, row.Value)} where a text was expected; reading \"{defaultValue}\" (the row is kept aside before it is overwritten)");
            }

            return defaultValue;
        }

        return row.StoredText ?? defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StoredRow.Of(value));
    }

    public void SetNumberAsText(string key, double value) => Write(key, StoredRow.OfNumberAsText(value));

    public bool TryGetNumberAsText(string key, out double value)
    {
        // A number written this session is kept as the number; a text read from the file is parsed.
        if (TryRead(key, out var row) && row.IsNumberAsText)
        {
            value = row.Real;
            return true;
        }

        return NumberText.TryParse(GetString(key), out value);
    }

    /// <summary>One transaction for the whole group: SQLite keeps all of it or, after a failure or a kill, none.</summary>
    public void SetMany(IReadOnlyList<PreferenceEntry> entries)
    {
        if (entries.Count == 0)
        {
            return;
        }

        InTransaction(entries, static (store, entries) =>
        {
            // By index: an enumerator taken through the interface is a new object on every commit.
            for (var i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                store.WriteRow(entry.Key, StoredRow.Of(entry));
            }
        });
    }

    public void Dispose()
    {
        DisposeStatements();
        _connection.Dispose();
    }

    /// <summary>
    /// The rows of a preferences file read without writing anything (another process holds it): what a second copy
    /// of the game plays with. A file that cannot be read gives no rows.
    /// </summary>
    public static List<PreferenceEntry> ReadSnapshot(string filePath)
    {
        var rows = new List<PreferenceEntry>();
        if (!File.Exists(filePath))
        {
            return rows;
        }

        try
        {
            var connectionString = new SqliteConnectionStringBuilder { DataSource = filePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            foreach (var (key, row) in ReadRows(connection))
            {
                // What the game would read of each row; a row of neither type is left out.
                if (row.AsInt is { } number)
                {
                    rows.Add(new PreferenceEntry(key, number, null));
                }
                else if (row.Type == TYPE_STRING && row.StoredText is { } text)
                {
                    rows.Add(new PreferenceEntry(key, 0, text));
                }
            }
        }
        catch (SqliteException e)
        {
            Log.Error($"Preferences {filePath}: could not read the saved progress to play with ({e.Message}); starting from nothing.");
            rows.Clear();
        }

        return rows;
    }

    /// <summary>Cuts a stored value down for a log line.</summary>
    public static string Quote(string text) =>
        text.Length <= MAX_QUOTED_CHARS ? $"\"{text}\"" : $"\"{text[..MAX_QUOTED_CHARS]}\"… ({text.Length} characters)";

    private static string Describe(long type, object? value)
    {
        var text = value switch
        {
            null => "null",
            string s => Quote(s),
            byte[] bytes => $"{bytes.Length} bytes",
            _ => Quote(Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty),
        };
        return $"{text} of type {type}";
    }

    // One line per key: a bad row read every frame must not flood the log, nor build its line again.
    private bool IsFirstReport(string key) => _reportedKeys.Add(key);

    private void Report(string key, string problem) => Log.Error($"Preferences {FilePath}: key {key} {problem}.");

    private bool TryRead(string key, out StoredRow row)
    {
        if (_inTransaction)
        {
            // A row written earlier in this transaction reads as written (the guard sends each key once, so
            // this only matters to a caller that repeats a key).
            for (var i = _staged.Count - 1; i >= 0; i--)
            {
                if (string.Equals(_staged[i].Key, key, StringComparison.Ordinal))
                {
                    row = _staged[i].Row;
                    return true;
                }
            }
        }
        else
        {
            RereadIfChangedElsewhere();
        }

        return _rows.TryGetValue(key, out row);
    }

    private void Write(string key, StoredRow row)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryRead(key, out var stored) && stored.Type != row.Type)
        {
            // The old row goes aside in the same transaction as the write that replaces it.
            InTransaction((key, row), static (store, write) => store.WriteRow(write.key, write.row));
            return;
        }

        Upsert(key, row);
        _rows[key] = row;
    }

    /// <summary>One row inside the open transaction; it reaches the rows read from memory when the transaction commits.</summary>
    private void WriteRow(string key, StoredRow row)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryRead(key, out var stored) && stored.Type != row.Type)
        {
            _asideKey.Value = key;
            _asideTime.Value = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
            _keepAside.ExecuteNonQuery();
            Log.Error($"Preferences {FilePath}: the old row of {key} (type {stored.Type}) was kept in table {ASIDE_TABLE} before it was overwritten.");
        }

        Upsert(key, row);
        _staged.Add((key, row));
    }

    private void Upsert(string key, StoredRow row)
    {
        _upsert.Bind(_upsertKey, key.AsSpan());
        _upsert.Bind(_upsertType, row.Type);
        if (row.Text is { } text)
        {
            _upsert.Bind(_upsertValue, text.AsSpan());
        }
        else if (row.IsNumberAsText)
        {
            // The same characters a string of it would bind, made on the stack rather than as a string.
            Span<char> buffer = stackalloc char[NumberText.MAX_CHARS];
            _upsert.Bind(_upsertValue, NumberText.Format(row.Real, buffer));
        }
        else
        {
            _upsert.Bind(_upsertValue, row.Number);
        }

        // Run while the text's buffer is live: SQLite reads a bound value when the statement steps.
        _upsert.Run();
    }

    /// <summary>Runs the writes as one transaction: committed together, or undone together and the failure thrown on.</summary>
    private void InTransaction<TWrites>(TWrites writes, Action<SqlitePreferencesStore, TWrites> write)
    {
        Begin();
        try
        {
            write(this, writes);
            Commit();
        }
        catch
        {
            Rollback();
            throw;
        }
    }

    private void Begin()
    {
        RereadIfChangedElsewhere();
        _begin.Run();
        _staged.Clear();
        _inTransaction = true;
    }

    private void Commit()
    {
        _commit.Run();
        _inTransaction = false;
        foreach (var (key, row) in _staged)
        {
            _rows[key] = row;
        }

        _staged.Clear();
    }

    /// <summary>Undoes the open transaction, if SQLite has not already (it rolls back by itself on a full disk).</summary>
    private void Rollback()
    {
        _inTransaction = false;
        _staged.Clear();
        if (_rollback.IsInTransaction)
        {
            _rollback.Run();
        }
    }

    private void RereadIfChangedElsewhere()
    {
        var version = _dataVersion.RunScalar();
        if (version != _readVersion)
        {
            _readVersion = version;
            LoadRows();
        }
    }

    private void LoadRows()
    {
        _rows.Clear();
        foreach (var (key, row) in ReadRows(_connection))
        {
            _rows[key] = row;
        }
    }

    /// <summary>Every row of the table as stored, whatever a hand-written file put in it.</summary>
    private static IEnumerable<(string Key, StoredRow Row)> ReadRows(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, type, value FROM {TABLE};";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // A key that is not text cannot be asked for by the game; it stays in the file as it is.
            if (reader.GetValue(0) is not string key)
            {
                continue;
            }

            var type = reader.IsDBNull(1) ? -1 : reader.GetValue(1) is long t ? t : -1;
            var value = reader.IsDBNull(2) ? null : reader.GetValue(2);
            yield return (key, value is long number ? StoredRow.Whole(type, number) : StoredRow.Other(type, value));
        }
    }

    private void DisposeStatements()
    {
        _upsert?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _dataVersion?.Dispose();
        _keepAside?.Dispose();
    }

    /// <summary>
    /// A row as stored: its type column, and its value as a whole number, a text, a number written as its text
    /// this session (<see cref="Real"/>, its text made only when asked for), or whatever else a hand-written file
    /// holds (kept for the log line that reports it).
    /// </summary>
    private readonly record struct StoredRow(long Type, long Number, string? Text, object? Raw, bool IsNumber, double Real = 0, bool IsNumberAsText = false)
    {
        /// <summary>The stored value for a log line (boxed only on that path).</summary>
        public object? Value => IsNumber ? Number : IsNumberAsText ? NumberText.Format(Real) : Raw;

        /// <summary>The value of an integer row that fits in 32 bits; null for any other row.</summary>
        public int? AsInt => Type == TYPE_INTEGER && IsNumber && Number is >= int.MinValue and <= int.MaxValue ? (int)Number : null;

        /// <summary>The row's value as a string: its text, or the invariant text of whatever else it holds.</summary>
        public string? StoredText => Text ?? Convert.ToString(Value, CultureInfo.InvariantCulture);

        public static StoredRow Of(int number) => Whole(TYPE_INTEGER, number);

        public static StoredRow Of(string text) => new(TYPE_STRING, 0, text, text, false);

        public static StoredRow OfNumberAsText(double number) => new(TYPE_STRING, 0, null, null, false, number, true);

        public static StoredRow Of(PreferenceEntry entry) =>
            entry.Text is { } text ? Of(text) : entry.NumberAsText is { } number ? OfNumberAsText(number) : Of(entry.Number);

        public static StoredRow Whole(long type, long number) => new(type, number, null, null, true);

        public static StoredRow Other(long type, object? value) => new(type, 0, value as string, value, false);
    }
}
