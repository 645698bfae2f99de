using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Storage;

/// <summary>
/// Preferences in one SQLite table, <c>preferences(key TEXT PRIMARY KEY, type INTEGER NOT NULL, value NOT NULL)</c>,
/// type 0 an integer and 1 a string. Each write is its own committed transaction, and <see cref="SetMany"/> commits
/// a group as one; the commands are prepared once. A row of the other type is reported once and, before it is
/// overwritten, copied to <c>preferences_aside</c> so no stored value is lost. Main thread only.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    public const int TYPE_INTEGER = 0;
    public const int TYPE_STRING = 1;
    public const string TABLE = "preferences";
    public const string ASIDE_TABLE = "preferences_aside";

    // A log line quotes this much of a stored value at most: a hostile file may hold megabytes in one row.
    public const int MAX_QUOTED_CHARS = 80;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _hasKey;
    private readonly SqliteCommand _getRow;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _keepAside;
    private readonly SqliteParameter _hasKeyKey;
    private readonly SqliteParameter _getKey;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _asideKey;
    private readonly SqliteParameter _asideTime;
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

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

            _hasKey = Prepare($"SELECT 1 FROM {TABLE} WHERE key = $key;");
            _hasKeyKey = _hasKey.Parameters.Add("$key", SqliteType.Text);

            _getRow = Prepare($"SELECT type, value FROM {TABLE} WHERE key = $key;");
            _getKey = _getRow.Parameters.Add("$key", SqliteType.Text);

            _upsert = Prepare(
                $"INSERT INTO {TABLE}(key, type, value) VALUES($key, $type, $value) " +
                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
            _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsertType = _upsert.Parameters.Add("$type", SqliteType.Integer);
            _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);

            // Made when first needed, so opening a save on a full disk writes nothing.
            _keepAside = _connection.CreateCommand();
            _keepAside.CommandText =
                $"CREATE TABLE IF NOT EXISTS {ASIDE_TABLE}(key TEXT NOT NULL, type, value, moved_utc TEXT NOT NULL);" +
                $"INSERT INTO {ASIDE_TABLE}(key, type, value, moved_utc) SELECT key, type, value, $time FROM {TABLE} WHERE key = $key;";
            _asideKey = _keepAside.Parameters.Add("$key", SqliteType.Text);
            _asideTime = _keepAside.Parameters.Add("$time", SqliteType.Text);

            _hasKey.Prepare();
            _getRow.Prepare();
            _upsert.Prepare();
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        _hasKeyKey.Value = key;
        return _hasKey.ExecuteScalar() is not null;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!TryRead(key, out var type, out var value))
        {
            return defaultValue;
        }

        if (type != TYPE_INTEGER)
        {
            ReportOnce(key, $"holds {Describe(type, value)} where a whole number was expected; reading {defaultValue} (the row is kept aside before it is overwritten)");
            return defaultValue;
        }

        if (value is long number and >= int.MinValue and <= int.MaxValue)
        {
            return (int)number;
        }

        ReportOnce(key, $"holds {Describe(type, value)} where a whole number was expected; reading {defaultValue}");
        return defaultValue;
    }

    public void SetInt(string key, int value) => Write(key, TYPE_INTEGER, value);

    public string GetString(string key, string defaultValue = "")
    {
        if (!TryRead(key, out var type, out var value))
        {
            return defaultValue;
        }

        if (type != TYPE_STRING)
        {
            ReportOnce(key, $"holds {Describe(type, value)} where a text was expected; reading \"{defaultValue}\" (the row is kept aside before it is overwritten)");
            return defaultValue;
        }

        return Convert.ToString(value, CultureInfo.InvariantCulture) ?? defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, TYPE_STRING, value);
    }

    /// <summary>One transaction for the whole group: SQLite keeps all of it or, after a failure or a kill, none.</summary>
    public void SetMany(IReadOnlyList<PreferenceEntry> entries)
    {
        if (entries.Count == 0)
        {
            return;
        }

        using var transaction = _connection.BeginTransaction();
        UseTransaction(transaction);
        try
        {
            // By index: an enumerator taken through the interface is a new object on every commit.
            for (var i = 0; i < entries.Count; i++)
            {
                var entry = entries[i];
                WriteRow(entry.Key, entry.IsText ? TYPE_STRING : TYPE_INTEGER, entry.IsText ? entry.Text! : entry.Number, transaction);
            }

            transaction.Commit();
        }
        finally
        {
            UseTransaction(null);
        }
    }

    public void Dispose()
    {
        _hasKey.Dispose();
        _getRow.Dispose();
        _upsert.Dispose();
        _keepAside.Dispose();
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
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT key, type, value FROM {TABLE};";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is not string key)
                {
                    continue;
                }

                var type = reader.GetValue(1) as long?;
                var value = reader.GetValue(2);
                if (type == TYPE_INTEGER && value is long number and >= int.MinValue and <= int.MaxValue)
                {
                    rows.Add(new PreferenceEntry(key, (int)number, null));
                }
                else if (type == TYPE_STRING && Convert.ToString(value, CultureInfo.InvariantCulture) is { } text)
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

    private void ReportOnce(string key, string problem)
    {
        if (_reportedKeys.Add(key))
        {
            Log.Error($"Preferences {FilePath}: key {key} {problem}.");
        }
    }

    private bool TryRead(string key, out long type, out object? value)
    {
        _getKey.Value = key;
        using var reader = _getRow.ExecuteReader();
        if (!reader.Read())
        {
            type = 0;
            value = null;
            return false;
        }

        type = reader.IsDBNull(0) ? -1 : reader.GetValue(0) is long t ? t : -1;
        value = reader.IsDBNull(1) ? null : reader.GetValue(1);
        return true;
    }

    private void Write(string key, int type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryRead(key, out var storedType, out _) && storedType != type)
        {
            // The old row goes aside in the same transaction as the write that replaces it.
            using var transaction = _connection.BeginTransaction();
            UseTransaction(transaction);
            try
            {
                WriteRow(key, type, value, transaction);
                transaction.Commit();
            }
            finally
            {
                UseTransaction(null);
            }

            return;
        }

        WriteRow(key, type, value, null);
    }

    private void WriteRow(string key, int type, object value, SqliteTransaction? transaction)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (transaction is not null && TryRead(key, out var storedType, out _) && storedType != type)
        {
            _asideKey.Value = key;
            _asideTime.Value = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
            _keepAside.ExecuteNonQuery();
            Log.Error($"Preferences {FilePath}: the old row of {key} (type {storedType}) was kept in table {ASIDE_TABLE} before it was overwritten.");
        }

        _upsertKey.Value = key;
        _upsertType.Value = type;
        _upsertValue.SqliteType = type == TYPE_INTEGER ? SqliteType.Integer : SqliteType.Text;
        _upsertValue.Value = value;
        _upsert.ExecuteNonQuery();
    }

    // Microsoft.Data.Sqlite refuses a command outside the connection's open transaction.
    private void UseTransaction(SqliteTransaction? transaction)
    {
        _hasKey.Transaction = transaction;
        _getRow.Transaction = transaction;
        _upsert.Transaction = transaction;
        _keepAside.Transaction = transaction;
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }
}
