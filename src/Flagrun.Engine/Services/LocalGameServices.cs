/*
 * Keeps best scores and achievement progress in a local SQLite file and answers the game-services
 * calls from it. The calls have an order: Initialize stores the configuration, Activate needs it,
 * and AuthenticateLocalUser needs both before it opens the file and prepares one upsert statement
 * for scores and one for progress. Reports then bind their value, and TryRun adds the id and time
 * and runs the statement; the rule that a best score or an unlock is not lost lives in the SQL.
 * The two list methods query the same connection and skip rows they cannot read. Dispose closes
 * everything and signs the player out.
 */
using System.Globalization;
using Flagrun.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flagrun.Engine.Services;

/// <summary>A leaderboard's best score as kept by <see cref="LocalGameServices"/>.</summary>
public readonly record struct LeaderboardRecord(string LeaderboardId, long BestScore, DateTime ReportedUtc);

/// <summary>An achievement's progress as kept by <see cref="LocalGameServices"/>; <see cref="UnlockedUtc"/> is set once progress reaches 100.</summary>
public readonly record struct AchievementRecord(string AchievementId, double Progress, DateTime? UnlockedUtc)
{
    /// <summary>
    /// Follows the stored time, not Progress: a row holding progress 100 with a null time still
    /// reads as locked.
    /// </summary>
    public bool IsUnlocked => UnlockedUtc.HasValue;
}

/// <summary>
/// The desktop stand-in for the game-services SDK. Sign-in always succeeds once the file opens; the best score
/// per leaderboard and the achievements with their unlock time are kept in a SQLite file beside the preferences.
/// The screens are the game's own: <see cref="ShowLeaderboardUI"/> and <see cref="ShowAchievementsUI"/> raise
/// events that a screen answers, reading <see cref="GetLeaderboards"/> and <see cref="GetAchievements"/>.
/// </summary>
public sealed class LocalGameServices : IGameServices, IDisposable
{
    public const double UNLOCKED_PERCENT = 100;

    /// <summary>
    /// Used both to write and to parse, so changing it makes rows already stored unreadable. The T
    /// and Z are literal text, which is why a time must be converted to UTC before formatting.
    /// Fractions of a second are dropped: 04:15:00.750 is stored as 04:15:00.
    /// </summary>
    private const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    private readonly Func<DateTime> _utcNow;
    private SqliteConnection? _connection;
    private const string SCORE_WHAT = "score for ";
    private const string PROGRESS_WHAT = "progress for ";

    // The longest time text TIME_FORMAT makes, in bytes.
    private const int TIME_BYTES = 32;

    /// <summary>
    /// Both statements belong to the open connection: TryOpen creates them right after it, and
    /// Dispose releases them before it.
    /// </summary>
    private Report? _reportScore;
    private Report? _reportProgress;
    private GameServicesConfiguration? _configuration;
    /// <summary>
    /// Dispose leaves this set, so a later sign-in can reopen the file without another Activate.
    /// </summary>
    private bool _isActive;

    public LocalGameServices(string filePath, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>
    /// The empty delegate lets the event be raised without a null check when no screen has
    /// subscribed.
    /// </summary>
    public event Action OnLeaderboardUIRequested = delegate { };

    public event Action OnAchievementsUIRequested = delegate { };

    public string FilePath { get; }

    public bool IsLocalUserAuthenticated { get; private set; }

    /// <summary>
    /// Usable before Initialize too, when the default configuration supplies the name.
    /// </summary>
    public string LocalPlayerName => _configuration?.LocalPlayerName ?? GameServicesConfiguration.Default.LocalPlayerName;

    /// <summary>Where a damaged file was moved at sign-in, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    public void Initialize(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        _configuration = configuration;
    }

    public void Activate()
    {
        if (_configuration is null)
        {
            Log.Error("Game services: Activate before Initialize; the platform stays inactive");
            return;
        }

        _isActive = true;
    }

    /// <summary>
    /// Calls back before returning, exactly once on each path, so a caller must have its own state
    /// ready before it asks.
    /// </summary>
    public void AuthenticateLocalUser(Action<bool> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (!_isActive)
        {
            Log.Error("Game services: sign-in asked before the platform was initialised and activated");
            onCompleted(false);
            return;
        }

        // A repeated sign-in reuses the open connection. After a failed open the connection is
        // still null, so the next call tries the file again.
        if (_connection is null && !TryOpen())
        {
            onCompleted(false);
            return;
        }

        IsLocalUserAuthenticated = true;
        onCompleted(true);
    }

    /// <summary>
    /// The callback tells whether the statement ran, not whether a record was set: a score below
    /// the stored best leaves the row alone and still reports true.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> onCompleted)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (!IsLocalUserAuthenticated)
        {
            onCompleted(false);
            return;
        }

        // Sign-in prepares this statement, and Dispose drops it together with the flag checked
        // above; the null-forgiving mark rests on that. Only the value is bound here, because its
        // type differs between the two reports; TryRun binds what they share.
        var report = _reportScore!;
        report.Statement.Bind(report.Value, score);
        onCompleted(TryRun(report, leaderboardId, SCORE_WHAT));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> onCompleted)
    {
        ArgumentException.ThrowIfNullOrEmpty(achievementId);
        ArgumentNullException.ThrowIfNull(onCompleted);
        // Math.Clamp passes NaN through unchanged, so it has to be refused before the value is
        // bound.
        if (!IsLocalUserAuthenticated || double.IsNaN(percent))
        {
            onCompleted(false);
            return;
        }

        var report = _reportProgress!;
        // Out-of-range progress is pulled in rather than refused: 150 becomes 100 and unlocks the
        // achievement, while -5 becomes 0.
        report.Statement.Bind(report.Value, Math.Clamp(percent, 0, UNLOCKED_PERCENT));
        onCompleted(TryRun(report, achievementId, PROGRESS_WHAT));
    }

    /// <summary>
    /// Before sign-in the request is dropped without a log line or an event.
    /// </summary>
    public void ShowLeaderboardUI()
    {
        if (IsLocalUserAuthenticated)
        {
            OnLeaderboardUIRequested();
        }
    }

    public void ShowAchievementsUI()
    {
        if (IsLocalUserAuthenticated)
        {
            OnAchievementsUIRequested();
        }
    }

    /// <summary>Best scores, by leaderboard id; empty before sign-in.</summary>
    public IReadOnlyList<LeaderboardRecord> GetLeaderboards()
    {
        var records = new List<LeaderboardRecord>();
        if (_connection is null)
        {
            return records;
        }

        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT leaderboard_id, best_score, reported_utc FROM leaderboards ORDER BY leaderboard_id;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // SQLite can hold a value of another type than the column declares, so each value is
            // tested by its actual type instead of being read with a typed getter that could throw
            // and lose the whole list.
            if (reader.GetValue(0) is string id && reader.GetValue(1) is long score && TryParseTime(reader.GetValue(2), out var time))
            {
                records.Add(new LeaderboardRecord(id, score, time));
            }
            else
            {
                SkipRow("leaderboards", reader);
            }
        }

        return records;
    }

    /// <summary>Every achievement with reported progress, by id; empty before sign-in.</summary>
    public IReadOnlyList<AchievementRecord> GetAchievements()
    {
        var records = new List<AchievementRecord>();
        if (_connection is null)
        {
            return records;
        }

        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT achievement_id, progress, unlocked_utc FROM achievements ORDER BY achievement_id;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            DateTime? unlocked = null;
            // Whole numbers are accepted beside reals. Anything else becomes NaN, which the finite
            // check below turns into a skipped row.
            var progress = reader.GetValue(1) switch
            {
                double real => real,
                long whole => whole,
                _ => double.NaN,
            };
            // A null time is valid and means still locked. Only a time that is present but does
            // not parse makes the row unreadable.
            var isTimeReadable = reader.IsDBNull(2);
            if (!isTimeReadable && TryParseTime(reader.GetValue(2), out var time))
            {
                unlocked = time;
                isTimeReadable = true;
            }

            if (reader.GetValue(0) is string id && double.IsFinite(progress) && isTimeReadable)
            {
                records.Add(new AchievementRecord(id, progress, unlocked));
            }
            else
            {
                SkipRow("achievements", reader);
            }
        }

        return records;
    }

    /// <summary>
    /// Statements go before the connection they were prepared on. Clearing the fields makes a
    /// second call harmless, turns later reports into a false callback and lets a new sign-in open
    /// the file again.
    /// </summary>
    public void Dispose()
    {
        _reportScore?.Dispose();
        _reportProgress?.Dispose();
        _connection?.Dispose();
        _reportScore = null;
        _reportProgress = null;
        _connection = null;
        IsLocalUserAuthenticated = false;
    }

    private static bool TryParseTime(object value, out DateTime time)
    {
        // The out value must be set even when the value is not text, since the parse is then never
        // reached. The styles read the literal Z as UTC and keep the result in UTC instead of
        // shifting it to local time.
        time = default;
        return value is string text &&
            DateTime.TryParseExact(text, TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out time);
    }

    // A row some other program wrote, or one damaged on disk: the screen shows the rest.
    private void SkipRow(string table, SqliteDataReader reader)
    {
        var values = new string[reader.FieldCount];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = SqlitePreferencesStore.Quote(Convert.ToString(reader.GetValue(i), CultureInfo.InvariantCulture) ?? string.Empty);
        }

        // The id is cut to the quoting limit, so a damaged, very long one cannot flood the log.
        // Math.Min keeps the range valid for shorter ids, the empty one included.
        var id = Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? string.Empty;
        Log.Warning($"Game services: {FilePath}: {table} row '{id[..Math.Min(id.Length, SqlitePreferencesStore.MAX_QUOTED_CHARS)]}' cannot be read ({string.Join(", ", values)}); the row is skipped");
    }

    private static SqliteConnection OpenDatabase(string path)
    {
        // The callback checks the columns because CREATE TABLE IF NOT EXISTS leaves an existing
        // table as it is, whatever its columns are.
        var connection = SqliteFiles.Open(path, c =>
        {
            SqliteFiles.RequireColumns(c, path, "leaderboards", "leaderboard_id", "best_score", "reported_utc");
            SqliteFiles.RequireColumns(c, path, "achievements", "achievement_id", "progress", "unlocked_utc");
        });
        try
        {
            SqliteFiles.Execute(
                connection,
                "CREATE TABLE IF NOT EXISTS leaderboards(leaderboard_id TEXT PRIMARY KEY, best_score INTEGER NOT NULL, reported_utc TEXT NOT NULL);" +
                "CREATE TABLE IF NOT EXISTS achievements(achievement_id TEXT PRIMARY KEY, progress REAL NOT NULL, unlocked_utc TEXT);");
            return connection;
        }
        catch
        {
            // The caller never receives the connection on this path, so it has to be released here
            // before the error goes on.
            connection.Dispose();
            throw;
        }
    }

    private bool TryOpen()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            // OpenDatabase is handed over as the way to open the file, so its column checks and
            // table creation are part of what counts as opening.
            _connection = SqliteFiles.OpenOrMoveAside(FilePath, "Game services", OpenDatabase, out var movedAside);
            MovedAsidePath = movedAside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
        {
            Log.Error($"Game services: cannot open {FilePath} ({e.Message}); signed out");
            return false;
        }

        // The best score only ever rises; an unlock time, once set, stays.
        _reportScore = new Report(
            _connection,
            "INSERT INTO leaderboards(leaderboard_id, best_score, reported_utc) VALUES($id, $score, $time) " +
            "ON CONFLICT(leaderboard_id) DO UPDATE SET best_score = excluded.best_score, reported_utc = excluded.reported_utc " +
            "WHERE excluded.best_score > leaderboards.best_score;",
            "$score");
        // Reports of 40, then 100, then 60 leave progress at 100 and the time of the second
        // report: max keeps the higher progress and coalesce prefers the time already stored. The
        // literal 100 in the SQL has to match UNLOCKED_PERCENT, to which progress is clamped.
        _reportProgress = new Report(
            _connection,
            "INSERT INTO achievements(achievement_id, progress, unlocked_utc) " +
            "VALUES($id, $progress, CASE WHEN $progress >= 100 THEN $time END) " +
            "ON CONFLICT(achievement_id) DO UPDATE SET progress = max(achievements.progress, excluded.progress), " +
            "unlocked_utc = coalesce(achievements.unlocked_utc, excluded.unlocked_utc);",
            "$progress");
        return true;
    }

    /// <summary>Binds the id and the time, runs the report; a failure is logged (its text made only then).</summary>
    private bool TryRun(Report report, string id, string what)
    {
        try
        {
            // Formatting straight into UTF-8 bytes on the stack avoids a string for each report. A
            // time such as 2026-12-23T04:15:00Z takes 20 bytes, so it fits the buffer.
            Span<byte> time = stackalloc byte[TIME_BYTES];
            _utcNow().ToUniversalTime().TryFormat(time, out var written, TIME_FORMAT, CultureInfo.InvariantCulture);
            // The statement is reused, so id and time are bound anew for each run, as the caller
            // has just done with the value; otherwise a report would carry over the previous
            // one's.
            report.Statement.Bind(report.Id, id.AsSpan());
            report.Statement.BindUtf8(report.Time, time[..written]);
            report.Statement.Run();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"Game services: could not save {what}{id} in {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>A report's statement, prepared once, with its id, value and time parameters.</summary>
    private sealed class Report : IDisposable
    {
        /// <summary>
        /// The parameter names are resolved to indexes once, so reports bind by number. The SQL
        /// must contain $id, $time and the given value name.
        /// </summary>
        public Report(SqliteConnection connection, string sql, string valueName)
        {
            Statement = new SqliteStatement(connection, sql);
            Id = Statement.Parameter("$id");
            Value = Statement.Parameter(valueName);
            Time = Statement.Parameter("$time");
        }

        public SqliteStatement Statement { get; }

        public int Id { get; }

        public int Value { get; }

        public int Time { get; }

        public void Dispose() => Statement.Dispose();
    }
}
