using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Storage;

/// <summary>Opening our SQLite files the same way everywhere, and moving a damaged one aside.</summary>
public static class SqliteFiles
{
    // SQLite primary result codes that mean "the bytes are not a usable database" rather than "cannot get at the file".
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    /// <summary>The clock used to stamp moved-aside files; tests pin it.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// Opens (or creates) a database in WAL mode, after checking that its pages read back and running
    /// <paramref name="verify"/> (which throws <see cref="InvalidDataException"/> for a file that is not ours). Throws
    /// <see cref="SqliteException"/> or <see cref="InvalidDataException"/>; <see cref="IsUnreadableDatabase"/>
    /// tells the two kinds of failure apart.
    /// </summary>
    public static SqliteConnection Open(string filePath, Action<SqliteConnection>? verify = null)
    {
        RequireSqliteHeader(filePath);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must be movable.
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            // Everything is read and checked before the first write, so a file that turns out not to be ours is
            // moved aside byte for byte as it was found.
            var check = Scalar(connection, "PRAGMA quick_check;") as string;
            if (check != "ok")
            {
                throw new InvalidDataException($"{filePath} failed SQLite's integrity check: {check}");
            }

            verify?.Invoke(connection);

            var mode = Scalar(connection, "PRAGMA journal_mode=WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new IOException($"{filePath}: SQLite refused WAL mode (journal mode is {mode ?? "unknown"})");
            }

            // In WAL mode NORMAL keeps every commit through a crash of the game; only a power cut can lose the
            // last commits, and the file stays consistent either way.
            Scalar(connection, "PRAGMA synchronous=NORMAL;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    // Checked before SQLite sees the file: given a file that is not a database, SQLite may drop the -wal beside
    // it, and that file could hold the player's last writes.
    private static void RequireSqliteHeader(string filePath)
    {
        var info = new FileInfo(filePath);
        if (!info.Exists || info.Length == 0)
        {
            return;
        }

        ReadOnlySpan<byte> expected = "SQLite format 3\0"u8;
        Span<byte> header = stackalloc byte[16];
        int read;
        using (var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }

        if (read < header.Length || !header.SequenceEqual(expected))
        {
            throw new InvalidDataException($"{filePath} does not start with the SQLite file header");
        }
    }

    /// <summary>True when the failure says the file's contents are not a database we can read (move it aside); false when the file or folder cannot be reached.</summary>
    public static bool IsUnreadableDatabase(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SQLITE_NOTADB or SQLITE_CORRUPT };

    /// <summary>
    /// Renames a damaged database to "&lt;name&gt;.corrupt-&lt;UTC time&gt;", with its -wal and -shm files beside it
    /// under the same new name, so the bytes are kept for a look later. Returns the new path of the database.
    /// </summary>
    public static string MoveAside(string filePath)
    {
        var stamp = UtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{filePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
        {
            target = $"{filePath}.corrupt-{stamp}-{n}";
        }

        File.Move(filePath, target);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            if (File.Exists(filePath + suffix))
            {
                File.Move(filePath + suffix, target + suffix);
            }
        }

        return target;
    }

    /// <summary>
    /// Opens <paramref name="filePath"/> with <paramref name="open"/>; when its contents are not a readable
    /// database, moves it aside (never deletes it), logs an error naming both files and opens a fresh one.
    /// Other failures (a folder that cannot be written, a file that cannot be reached) are thrown as they are.
    /// </summary>
    public static T OpenOrMoveAside<T>(string filePath, string description, Func<string, T> open, out string? movedAsidePath)
    {
        movedAsidePath = null;
        try
        {
            return open(filePath);
        }
        catch (Exception e) when (IsUnreadableDatabase(e))
        {
            try
            {
                movedAsidePath = MoveAside(filePath);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"{filePath} is not a readable database and could not be moved aside: {moveError.Message}", moveError);
            }

            Log.Error($"{description} file {filePath} is not a readable database ({e.Message}); moved it to {movedAsidePath} and started a fresh one.");
            return open(filePath);
        }
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> when <paramref name="table"/> exists but lacks one of
    /// <paramref name="columns"/> (a file some other program wrote). A missing table is fine: it gets created.
    /// </summary>
    public static void RequireColumns(SqliteConnection connection, string filePath, string table, params string[] columns)
    {
        var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var command = connection.CreateCommand())
        {
            // Table names here are our own constants, never outside input.
            command.CommandText = $"PRAGMA table_info({table});";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                found.Add(reader.GetString(1));
            }
        }

        if (found.Count == 0)
        {
            return;
        }

        foreach (var column in columns)
        {
            if (!found.Contains(column))
            {
                throw new InvalidDataException($"{filePath}: table {table} has no column {column}");
            }
        }
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> unless <paramref name="table"/> is absent (it gets created) or is a
    /// table of exactly <paramref name="columns"/> whose first column is the primary key: a view, a table without
    /// the key, or one with other columns would take writes it cannot keep, or refuse them.
    /// </summary>
    public static void RequireKeyedTable(SqliteConnection connection, string filePath, string table, params string[] columns)
    {
        string? kind;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type FROM sqlite_master WHERE name = $name COLLATE NOCASE;";
            command.Parameters.AddWithValue("$name", table);
            kind = command.ExecuteScalar() as string;
        }

        if (kind is null)
        {
            return;
        }

        if (kind != "table")
        {
            throw new InvalidDataException($"{filePath}: {table} is a {kind}, not a table");
        }

        var found = new List<(string Name, bool IsKey)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = $"PRAGMA table_info({table});";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                found.Add((reader.GetString(1), reader.GetInt64(5) == 1));
            }
        }

        var keys = found.Where(c => c.IsKey).Select(c => c.Name).ToList();
        if (keys.Count != 1 || !string.Equals(keys[0], columns[0], StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidDataException($"{filePath}: table {table} does not have {columns[0]} as its only primary key");
        }

        var names = found.Select(c => c.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        foreach (var column in columns)
        {
            if (!names.Contains(column))
            {
                throw new InvalidDataException($"{filePath}: table {table} has no column {column}");
            }
        }

        if (names.Count != columns.Length)
        {
            throw new InvalidDataException($"{filePath}: table {table} has columns other than {string.Join(", ", columns)}");
        }
    }
}
