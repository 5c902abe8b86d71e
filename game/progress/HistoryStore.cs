using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Numbra.Engine.Storage;

/// <summary>
/// The player's answer history in history.db (SQLite, WAL) in the data folder. Writes are
/// queued to a worker, one transaction per level. A folder without the file gets it with the
/// first level written: until then there is nothing to read. A file that is there is checked
/// when it is first used, not at open: the home screen needs nothing of it, and SQLite is not
/// loaded until then. A damaged file, or one of a layout this game does not know, is moved
/// aside and started afresh; a file that cannot be used for another reason (no space, no
/// permission, a lock) is left alone and this start records nothing.
/// Nothing here ever stops the game: a failure is a log line.
/// </summary>
public sealed class HistoryStore : IDisposable
{
    public const string FileName = "history.db";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly string _path;
    private string? _connection;
    private readonly object _gate = new();
    private readonly ConcurrentQueue<string> _lines = new();
    private Task _tail = Task.CompletedTask;
    private bool _disposed;

    /// <summary>Whether the file has been checked and set up this start (the worker sets it when it makes the file).</summary>
    private volatile bool _ready;

    /// <summary>Whether a file was there at open and has not been looked at yet.</summary>
    private volatile bool _unchecked;
    private readonly object _checkGate = new();
    private volatile bool _available = true;

    /// <summary>Levels whose write failed (a full disk, a lock), tried again before the next one; the worker's alone.</summary>
    private readonly List<(LevelRecord Level, AnswerRecord[] Answers, string? DailyDay)> _unwritten = new();

    /// <summary>Levels kept back at most; past this the oldest goes, and says so.</summary>
    public const int MaxUnwritten = 64;

    private HistoryStore(string directory)
    {
        _path = Path.Combine(directory, FileName);
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Whether the history can be used (a file there is checked first); when false every call does nothing.</summary>
    public bool Available
    {
        get
        {
            Check();
            return _available;
        }
    }

    /// <summary>Opens the history of <paramref name="directory"/>; one not there yet is made with the first level. Never throws.</summary>
    public static HistoryStore Open(string directory)
    {
        var store = new HistoryStore(directory);
        // Anything under the file's names (a file, a folder, a link) is looked at with the first use.
        store._unchecked = DataFolder.DatabaseFiles(store._path).Any(p => Path.Exists(p) || DataFolder.IsLink(p));
        return store;
    }

    /// <summary>Checks and sets up the file found at open, once, on whichever thread uses the history first.</summary>
    private void Check()
    {
        if (!_unchecked) return;
        lock (_checkGate)
        {
            if (!_unchecked) return;
            _ready = _available = Settle(TryPrepare(out var problem), problem);
            _unchecked = false;
        }
    }

    /// <summary>Log lines from the worker, handed to the main thread's log when it asks.</summary>
    public void DrainLog(Action<string> log)
    {
        while (_lines.TryDequeue(out var line)) log(line);
    }

    private enum Outcome { Ready, Damaged, Unusable }

    private Outcome TryPrepare(out string? problem)
    {
        problem = null;
        try
        {
            // SQLite would follow a link out of the data folder, or wait on a pipe.
            DataFolder.ClaimFiles(line => _lines.Enqueue("history: " + line), DataFolder.DatabaseFiles(_path));
            using var db = Connect();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    problem = "quick_check says " + verdict;
                    return Outcome.Damaged;
                }
            }
            // Before the journal mode changes the file: one of an unknown layout is kept as it was.
            problem = HistoryLayout.Upgrade(db);
            if (problem is not null) return Outcome.Damaged;
            Exec(db, "PRAGMA journal_mode=WAL;");
            return Outcome.Ready;
        }
        catch (SqliteException e) when (SqliteFault.IsDamage(e))
        {
            problem = e.Message;
            return Outcome.Damaged;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = e.Message;
            return Outcome.Unusable;
        }
    }

    private bool Settle(Outcome outcome, string? problem)
    {
        switch (outcome)
        {
            case Outcome.Ready: return true;
            case Outcome.Damaged: return Recover(problem);
            default:
                _lines.Enqueue($"history: {FileName} cannot be used now ({problem}); it is kept as it is, and this start records no answers");
                return false;
        }
    }

    private bool Recover(string? problem)
    {
        string stamp = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        // An earlier damaged copy is never replaced.
        string aside = stamp;
        for (int n = 2; Path.Exists(aside) || Path.Exists(aside + "-wal") || Path.Exists(aside + "-shm"); n++)
            aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (File.Exists(_path)) File.Move(_path, aside, overwrite: false);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(_path + side)) File.Move(_path + side, aside + side, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lines.Enqueue($"history: {FileName} cannot be opened ({problem}) nor moved aside ({e.Message}); answers are not kept");
            return false;
        }
        switch (TryPrepare(out var again))
        {
            case Outcome.Ready:
                _lines.Enqueue($"history: {FileName} was damaged ({problem}); moved aside to {Path.GetFileName(aside)}, starting afresh");
                return true;
            default:
                _lines.Enqueue($"history: {FileName} was damaged ({problem}) and moved aside to {Path.GetFileName(aside)}; a new one cannot be made ({again}), so this start records no answers");
                return false;
        }
    }

    private SqliteConnection Connect()
    {
        // No pooling: a closed connection lets go of the file, so it can be moved aside.
        // A lock held elsewhere is waited on a few seconds, not the library's half minute.
        _connection ??= new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false, DefaultTimeout = 2 }.ToString();
        var db = new SqliteConnection(_connection);
        db.Open();
        return db;
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static string FormatTime(long ticks) => new DateTime(ticks, DateTimeKind.Utc).ToString(TimeFormat, CultureInfo.InvariantCulture);

    private static long ParseTime(string text) =>
        DateTime.ParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal).Ticks;

    // Writing -------------------------------------------------------------------------------

    /// <summary>
    /// Queues one level for the worker: its answers, its result and, for a daily run, the day's
    /// first score. The caller's arrays are its own to reuse once this returns.
    /// </summary>
    public void Append(LevelRecord level, ReadOnlySpan<AnswerRecord> answers, string? dailyDay = null)
    {
        // Not Available: a file not checked yet is checked by the worker, off the game thread.
        if (!_available) return;
        var copy = answers.ToArray();
        lock (_gate)
        {
            if (_disposed) return;
            _tail = _tail.ContinueWith(_ => Write(level, copy, dailyDay), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void Write(LevelRecord level, AnswerRecord[] answers, string? dailyDay)
    {
        if (!Available) return;
        _unwritten.Add((level, answers, dailyDay));
        try
        {
            if (!_ready && !Make()) return;
            using var db = Connect();
            using var tx = db.BeginTransaction();
            foreach (var (l, a, d) in _unwritten) Insert(db, tx, l, a, d);
            tx.Commit();
            if (_unwritten.Count > 1) _lines.Enqueue($"history: {_unwritten.Count - 1} level(s) kept back after a failed write are written now");
            _unwritten.Clear();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _lines.Enqueue("history: a level's answers were not kept yet (" + e.Message + "); they are tried again with the next level");
            if (_unwritten.Count > MaxUnwritten)
            {
                _unwritten.RemoveAt(0);
                _lines.Enqueue($"history: more than {MaxUnwritten} levels could not be written; the oldest of them is lost");
            }
        }
    }

    /// <summary>
    /// Makes the file for the first level (the worker's). One that cannot be made yet (no space)
    /// keeps the level back as a failed write does; false when the history cannot be used at all.
    /// </summary>
    private bool Make()
    {
        var outcome = TryPrepare(out var problem);
        if (outcome == Outcome.Unusable) throw new IOException(problem);
        _ready = _available = Settle(outcome, problem);
        return _ready;
    }

    private static void Insert(SqliteConnection db, SqliteTransaction tx, LevelRecord level, AnswerRecord[] answers, string? dailyDay)
    {
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO answers(time_utc, mode, stage, a, op, b, answer, typed, correct, think_ms, type_ms, preset)
                VALUES($t, $mode, $stage, $a, $op, $b, $answer, $typed, $correct, $think, $type, $preset);
                """;
            var t = cmd.Parameters.Add("$t", SqliteType.Text);
            var mode = cmd.Parameters.Add("$mode", SqliteType.Text);
            var stage = cmd.Parameters.Add("$stage", SqliteType.Integer);
            var a = cmd.Parameters.Add("$a", SqliteType.Integer);
            var op = cmd.Parameters.Add("$op", SqliteType.Text);
            var b = cmd.Parameters.Add("$b", SqliteType.Integer);
            var answer = cmd.Parameters.Add("$answer", SqliteType.Integer);
            var typed = cmd.Parameters.Add("$typed", SqliteType.Integer);
            var correct = cmd.Parameters.Add("$correct", SqliteType.Integer);
            var think = cmd.Parameters.Add("$think", SqliteType.Integer);
            var type = cmd.Parameters.Add("$type", SqliteType.Integer);
            var preset = cmd.Parameters.Add("$preset", SqliteType.Text);
            foreach (var r in answers)
            {
                t.Value = FormatTime(r.time_utc);
                mode.Value = r.mode;
                stage.Value = r.stage;
                a.Value = r.a;
                op.Value = AnswerRecord.OpChar(r.op).ToString();
                b.Value = r.b;
                answer.Value = r.answer;
                typed.Value = r.typed;
                correct.Value = r.correct ? 1 : 0;
                think.Value = r.think_ms;
                type.Value = r.type_ms;
                preset.Value = r.preset ?? "";
                cmd.ExecuteNonQuery();
            }
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = """
                INSERT INTO levels(time_utc, mode, stage, right, wrong, result, age, left_early, preset)
                VALUES($t, $mode, $stage, $right, $wrong, $result, $age, $left, $preset);
                """;
            cmd.Parameters.AddWithValue("$t", FormatTime(level.time_utc));
            cmd.Parameters.AddWithValue("$mode", level.mode);
            cmd.Parameters.AddWithValue("$stage", level.stage);
            cmd.Parameters.AddWithValue("$right", level.right);
            cmd.Parameters.AddWithValue("$wrong", level.wrong);
            cmd.Parameters.AddWithValue("$result", level.result);
            cmd.Parameters.AddWithValue("$age", level.age);
            cmd.Parameters.AddWithValue("$left", level.left_early ? 1 : 0);
            cmd.Parameters.AddWithValue("$preset", level.preset ?? "");
            cmd.ExecuteNonQuery();
        }
        // A daily run left before its end is no score of the day.
        if (dailyDay is not null && !level.left_early)
        {
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            // The first run of a day stays the day's entry.
            cmd.CommandText = "INSERT OR IGNORE INTO daily(day, score, time_utc) VALUES($day, $score, $t);";
            cmd.Parameters.AddWithValue("$day", dailyDay);
            cmd.Parameters.AddWithValue("$score", level.result);
            cmd.Parameters.AddWithValue("$t", FormatTime(level.time_utc));
            cmd.ExecuteNonQuery();
        }
}

    /// <summary>Waits until every queued level is on disk (or failed).</summary>
    public void WaitPending(TimeSpan? limit = null)
    {
        Task tail;
        lock (_gate) tail = _tail;
        tail.Wait(limit ?? TimeSpan.FromSeconds(10));
    }

    // Reading (any thread; the queued writes go first) ---------------------------------------

    public List<AnswerRecord> ReadAnswers()
    {
        var list = new List<AnswerRecord>();
        if (!Available) return list;
        WaitPending();
        if (!_ready) return list;
        try
        {
            using var db = Connect();
            ReadAnswers(db, list);
        }
        catch (Exception e) when (e is SqliteException or IOException or FormatException or InvalidOperationException)
        {
            _lines.Enqueue("history: could not read the answers: " + e.Message);
        }
        return list;
    }

    /// <summary>The answers <paramref name="db"/> holds, oldest first, added to <paramref name="list"/>.</summary>
    internal static void ReadAnswers(SqliteConnection db, List<AnswerRecord> list)
    {
        // A history read where it stands (a read-only folder) may be of a layout before the presets.
        string preset = HasColumn(db, "answers", "preset") ? "preset" : "''";
        using var cmd = db.CreateCommand();
        cmd.CommandText = $"SELECT time_utc, mode, stage, a, op, b, answer, typed, correct, think_ms, type_ms, {preset} FROM answers ORDER BY time_utc, id;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (AnswerRecord.OpFromChar(r.GetString(4) is { Length: 1 } s ? s[0] : '?') is not { } op) continue;
            list.Add(new AnswerRecord
            {
                time_utc = ParseTime(r.GetString(0)),
                mode = r.GetString(1),
                stage = r.GetInt32(2),
                a = r.GetInt32(3),
                op = op,
                b = r.GetInt32(5),
                answer = r.GetInt32(6),
                typed = r.GetInt32(7),
                correct = r.GetInt32(8) != 0,
                think_ms = r.GetInt32(9),
                type_ms = r.GetInt32(10),
                preset = r.GetString(11),
            });
        }
    }

    private static bool HasColumn(SqliteConnection db, string table, string column)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM pragma_table_info($table) WHERE name = $column;";
        cmd.Parameters.AddWithValue("$table", table);
        cmd.Parameters.AddWithValue("$column", column);
        return (long)cmd.ExecuteScalar()! > 0;
    }

    public List<LevelRecord> ReadLevels()
    {
        var list = new List<LevelRecord>();
        if (!Available) return list;
        WaitPending();
        if (!_ready) return list;
        try
        {
            using var db = Connect();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT time_utc, mode, stage, right, wrong, result, age, left_early, preset FROM levels ORDER BY time_utc, id;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                list.Add(new LevelRecord
                {
                    time_utc = ParseTime(r.GetString(0)),
                    mode = r.GetString(1),
                    stage = r.GetInt32(2),
                    right = r.GetInt32(3),
                    wrong = r.GetInt32(4),
                    result = r.GetInt32(5),
                    age = r.GetInt32(6),
                    left_early = r.GetInt32(7) != 0,
                    preset = r.GetString(8),
                });
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or FormatException or InvalidOperationException)
        {
            _lines.Enqueue("history: could not read the levels: " + e.Message);
        }
        return list;
    }

    /// <summary>The first daily score of <paramref name="day"/> (YYYY-MM-DD), or null.</summary>
    public int? DailyScore(string day) =>
        ReadNumber("SELECT score FROM daily WHERE day = $value;", day, "the daily board");

    /// <summary>The best result (right answers a minute, in hundredths) of the drill preset named, from drills played to their end; null before the first.</summary>
    public int? DrillBest(string preset) =>
        ReadNumber("SELECT MAX(result) FROM levels WHERE mode = 'drill' AND preset = $value AND left_early = 0;", preset, "the drill's best");

    /// <summary>One number a query of one parameter (<c>$value</c>) reads, or null when there is none or it cannot be read.</summary>
    private int? ReadNumber(string sql, string value, string what)
    {
        if (!Available) return null;
        WaitPending();
        if (!_ready) return null;
        try
        {
            using var db = Connect();
            using var cmd = db.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.AddWithValue("$value", value);
            return cmd.ExecuteScalar() is long v ? (int)v : null;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            _lines.Enqueue($"history: could not read {what}: " + e.Message);
            return null;
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => WaitPending(TimeSpan.FromSeconds(3));

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        WaitPending();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (_unwritten.Count > 0)
            _lines.Enqueue($"history: {_unwritten.Count} level(s) could not be written before the game closed; their answers are lost");
    }
}
