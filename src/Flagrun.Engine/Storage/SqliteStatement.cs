using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flagrun.Engine.Storage;

/// <summary>
/// A statement prepared once on an open connection and run again with new values bound, through SQLite's own
/// interface: a <see cref="SqliteCommand"/> makes a data reader and boxes its values on every execution, and a
/// save at the goal must not allocate. A failure throws the <see cref="SqliteException"/> the command would have.
/// Runs inside whatever transaction the connection has open. Main thread only.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private const int SqliteOk = 0;
    private const int SqliteRow = 100;
    private const int SqliteDone = 101;

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;

    public SqliteStatement(SqliteConnection connection, string sql)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        var rc = raw.sqlite3_prepare_v2(_db, sql, out var statement);
        if (rc != SqliteOk)
        {
            statement?.Dispose();
            SqliteException.ThrowExceptionForRC(rc, _db);
        }

        _statement = statement!;
    }

    /// <summary>True while the connection has a transaction open (SQLite ends one by itself after some failures).</summary>
    public bool IsInTransaction => raw.sqlite3_get_autocommit(_db) == 0;

    /// <summary>The index of a named parameter such as "$key"; throws if the statement has none of that name.</summary>
    public int Parameter(string name)
    {
        var index = raw.sqlite3_bind_parameter_index(_statement, name);
        return index > 0 ? index : throw new ArgumentException($"the statement has no parameter {name}", nameof(name));
    }

    /// <summary>Text bound as UTF-16; SQLite stores it in the file's own encoding, as a bound string always was.</summary>
    public void Bind(int index, ReadOnlySpan<char> text) => Check(raw.sqlite3_bind_text16(_statement, index, text));

    public void BindUtf8(int index, ReadOnlySpan<byte> text) => Check(raw.sqlite3_bind_text(_statement, index, text));

    public void Bind(int index, long number) => Check(raw.sqlite3_bind_int64(_statement, index, number));

    public void Bind(int index, double number) => Check(raw.sqlite3_bind_double(_statement, index, number));

    /// <summary>Runs a statement that returns no rows and makes it ready to run again.</summary>
    public void Run()
    {
        var rc = raw.sqlite3_step(_statement);
        raw.sqlite3_reset(_statement);
        if (rc != SqliteDone)
        {
            SqliteException.ThrowExceptionForRC(rc, _db);
        }
    }

    /// <summary>Runs a statement that returns one whole number (a pragma) and makes it ready to run again.</summary>
    public long RunScalar()
    {
        var rc = raw.sqlite3_step(_statement);
        var value = rc == SqliteRow ? raw.sqlite3_column_int64(_statement, 0) : 0;
        raw.sqlite3_reset(_statement);
        if (rc != SqliteRow)
        {
            SqliteException.ThrowExceptionForRC(rc, _db);
        }

        return value;
    }

    public void Dispose() => _statement.Dispose();

    private void Check(int rc)
    {
        if (rc != SqliteOk)
        {
            SqliteException.ThrowExceptionForRC(rc, _db);
        }
    }
}
