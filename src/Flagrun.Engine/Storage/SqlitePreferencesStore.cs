using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Storage;

/// <summary>
/// Preferences in one SQLite table, <c>preferences(key TEXT PRIMARY KEY, type INTEGER NOT NULL, value NOT NULL)</c>,
/// type 0 an integer and 1 a string. Each write is its own committed transaction; the commands are prepared once.
/// Main thread only.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    public const int TYPE_INTEGER = 0;
    public const int TYPE_STRING = 1;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _hasKey;
    private readonly SqliteCommand _getValue;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _hasKeyKey;
    private readonly SqliteParameter _getKey;
    private readonly SqliteParameter _getType;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;

    /// <summary>
    /// Opens or creates the file. Throws <see cref="SqliteException"/> or <see cref="InvalidDataException"/> when
    /// the file cannot be used (see <see cref="SqliteFiles.IsUnreadableDatabase"/>); <see cref="Preferences"/> handles both.
    /// </summary>
    public SqlitePreferencesStore(string filePath)
    {
        FilePath = filePath;
        _connection = SqliteFiles.Open(
            filePath,
            c => SqliteFiles.RequireColumns(c, filePath, "preferences", "key", "type", "value"));
        try
        {
            SqliteFiles.Execute(
                _connection,
                "CREATE TABLE IF NOT EXISTS preferences(key TEXT PRIMARY KEY, type INTEGER NOT NULL, value NOT NULL);");

            _hasKey = Prepare("SELECT 1 FROM preferences WHERE key = $key;");
            _hasKeyKey = _hasKey.Parameters.Add("$key", SqliteType.Text);

            _getValue = Prepare("SELECT value FROM preferences WHERE key = $key AND type = $type;");
            _getKey = _getValue.Parameters.Add("$key", SqliteType.Text);
            _getType = _getValue.Parameters.Add("$type", SqliteType.Integer);

            _upsert = Prepare(
                "INSERT INTO preferences(key, type, value) VALUES($key, $type, $value) " +
                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
            _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsertType = _upsert.Parameters.Add("$type", SqliteType.Integer);
            _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);

            _hasKey.Prepare();
            _getValue.Prepare();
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
        var value = Read(key, TYPE_INTEGER);
        switch (value)
        {
            case null:
                return defaultValue;
            case long number when number is >= int.MinValue and <= int.MaxValue:
                return (int)number;
            default:
                Log.Error($"Preferences {FilePath}: key {key} holds {value} where a whole number was expected; reading {defaultValue}.");
                return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Write(key, TYPE_INTEGER, value);

    public string GetString(string key, string defaultValue = "")
    {
        var value = Read(key, TYPE_STRING);
        return value is null ? defaultValue : Convert.ToString(value, CultureInfo.InvariantCulture) ?? defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, TYPE_STRING, value);
    }

    public void Dispose()
    {
        _hasKey.Dispose();
        _getValue.Dispose();
        _upsert.Dispose();
        _connection.Dispose();
    }

    private object? Read(string key, int type)
    {
        _getKey.Value = key;
        _getType.Value = type;
        return _getValue.ExecuteScalar();
    }

    private void Write(string key, int type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _upsertKey.Value = key;
        _upsertType.Value = type;
        _upsertValue.SqliteType = type == TYPE_INTEGER ? SqliteType.Integer : SqliteType.Text;
        _upsertValue.Value = value;
        _upsert.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }
}
