using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Numbra.Board.Tests")]

namespace Numbra.Board;

/// <summary>
/// The boards in one SQLite file (WAL). One writer thread takes uploads off a queue and commits
/// them in batches, one transaction per batch; a sync thread then puts the log on disk, one sync for
/// every batch committed meanwhile, and only then answers their uploads, while the writer already
/// commits the next. Checkpoints run on a thread of their own. Reads run on their own pooled
/// connections beside it. Only each board's best rows are ranked (<see cref="SqliteBoardLead"/>).
/// Every statement is parameterised.
/// </summary>
public sealed class SqliteBoardStore : IBoardStore
{
    private const int MaxBatch = 4096;

    // The log is copied into the database by the checkpointer about every this many bytes of it, and
    // by the writer itself, which then starts it over, at the larger: the log file stays under about that.
    private const long CheckpointBytes = 16 << 20;
    private const long RestartBytes = 128 << 20;

    // Small pages: an upload rewrites its row's page in the log, and a million players' uploads
    // land on pages all over the file. Only a new file takes it.
    private const string Schema = """
        PRAGMA page_size = 1024;
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS best (
            mode_id   INTEGER NOT NULL,
            day       TEXT    NOT NULL,
            player    TEXT    NOT NULL,
            score     INTEGER NOT NULL,
            order_key INTEGER NOT NULL,
            seq       INTEGER NOT NULL,
            in_lead   INTEGER NOT NULL DEFAULT 0,
            PRIMARY KEY (mode_id, day, player)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS upload (
            seq       INTEGER PRIMARY KEY,
            mode_id   INTEGER NOT NULL,
            day       TEXT    NOT NULL,
            player    TEXT    NOT NULL,
            score     INTEGER NOT NULL,
            play_time INTEGER NOT NULL,
            platform  TEXT    NOT NULL,
            at        TEXT    NOT NULL
        );
        """;

    // A better score replaces the row (and its upload order); an equal one keeps the earlier.
    // On a first-counts board an existing row is never replaced.
    private const string Upsert = """
        INSERT INTO best (mode_id, day, player, score, order_key, seq, in_lead) VALUES ($mode, $day, $player, $score, $key, $seq, $lead)
        ON CONFLICT (mode_id, day, player) DO UPDATE
            SET score = excluded.score, order_key = excluded.order_key, seq = excluded.seq, in_lead = excluded.in_lead
            WHERE $first = 0 AND excluded.order_key < best.order_key
        """;

    private const string LogUpload = """
        INSERT INTO upload (seq, mode_id, day, player, score, play_time, platform, at)
        VALUES ($seq, $mode, $day, $player, $score, $play_time, $platform, $at)
        """;

    private const string Top = """
        SELECT player, score FROM best WHERE mode_id = $mode AND day = $day AND in_lead = 1
        ORDER BY order_key, seq LIMIT $rows
        """;

    private readonly string _connectionString;
    private readonly int _rows;
    private readonly bool _keepUploads;
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(65_536)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    // Batches committed and not yet synced, in commit order.
    private readonly Channel<Committed> _committed = Channel.CreateUnbounded<Committed>(new UnboundedChannelOptions
    {
        SingleReader = true,
        SingleWriter = true,
    });
    private readonly ConcurrentBag<Reader> _readers = new();
    private readonly Thread _writer;
    private readonly Thread _syncer;
    private readonly SqliteConnection _write;
    private readonly SqliteBoardStoreLog _log;
    private readonly SqliteBoardLead _lead;
    private long _seq;
    private int _pageSize;

    // The top rows of each board read so far, kept exact: the writer bumps a board's version on
    // every change that can reach its top rows and makes the new top, which the sync thread puts in
    // place before it answers the batch, so a read is a dictionary look-up while uploads pour in.
    private readonly object _cacheLock = new();
    private readonly ConcurrentDictionary<BoardKey, CachedTop> _cache = new();
    private readonly Dictionary<BoardKey, long> _versions = new();

    /// <param name="path">The database file; made with its tables when missing.</param>
    /// <param name="rows">Rows a read of a board gives.</param>
    /// <param name="keepUploads">Also log every upload, not only each player's kept row.</param>
    public SqliteBoardStore(string path, int rows = 100, bool keepUploads = false) : this(path, rows, keepUploads, null)
    {
    }

    /// <param name="sync">Replaces the sync of the log to disk (tests hold it back to see what waits for it).</param>
    internal SqliteBoardStore(string path, int rows, bool keepUploads, Action? sync)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        _rows = Math.Max(1, rows);
        _keepUploads = keepUploads;
        _write = Open();
        try
        {
            var walPath = Prepare();
            _lead = new SqliteBoardLead(_write, _rows);
            _log = new SqliteBoardStoreLog(walPath, Open(), sync);
        }
        catch
        {
            // A file that cannot be prepared is let go of, so it can be moved aside.
            _lead?.Dispose();
            _write.Dispose();
            throw;
        }
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "board writer" };
        _syncer = new Thread(SyncLoop) { IsBackground = true, Name = "board sync" };
        _writer.Start();
        _syncer.Start();
    }

    /// <summary>Makes the tables and reads what the writer starts from; gives the log file's path.</summary>
    private string Prepare()
    {
        using (var cmd = _write.CreateCommand())
        {
            // A commit does not sync here: the sync thread syncs the log after it, and only then are
            // its uploads answered. SQLite itself still syncs the log before a checkpoint copies it
            // and the database after. Checkpoints are the checkpointer's, not the commit's.
            cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = 0;";
            cmd.ExecuteNonQuery();
            // A million rows and their index stay in memory.
            cmd.CommandText = "PRAGMA cache_size = -131072;";
            cmd.ExecuteNonQuery();
            cmd.CommandText = Schema;
            cmd.ExecuteNonQuery();
            cmd.CommandText = "PRAGMA page_size";
            _pageSize = Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            // The log is named after the file SQLite opened, links followed: the one its commits go to.
            cmd.CommandText = "SELECT file FROM pragma_database_list WHERE name = 'main'";
            var walPath = (string)cmd.ExecuteScalar()! + "-wal";
            cmd.CommandText = "SELECT max(coalesce((SELECT max(seq) FROM best), 0), coalesce((SELECT max(seq) FROM upload), 0))";
            _seq = Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            return walPath;
        }
    }

    public async Task SubmitAsync(Upload upload, CancellationToken cancel = default)
    {
        var pending = new Pending(upload);
        await _queue.Writer.WriteAsync(pending, cancel).ConfigureAwait(false);
        await pending.Done.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    public Task<IReadOnlyList<BoardRow>> TopAsync(BoardKey board, CancellationToken cancel = default)
    {
        // Read without the lock: the sync thread puts a new top in place before it answers the uploads behind it.
        if (_cache.TryGetValue(board, out var cached)) return cached.Task;
        long version;
        lock (_cacheLock)
        {
            if (_cache.TryGetValue(board, out cached)) return cached.Task;
            version = _versions.GetValueOrDefault(board);
        }
        var reader = _readers.TryTake(out var r) ? r : new Reader(Open());
        List<BoardRow> list;
        try
        {
            list = Query(reader.Top, board);
            _readers.Add(reader);
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        lock (_cacheLock)
        {
            // Only when no change came in meanwhile; otherwise the writer's copy is newer. An empty
            // board is not kept: reads of any number of empty days must not grow the cache.
            if (list.Count > 0 && _versions.GetValueOrDefault(board) == version && !_cache.ContainsKey(board))
                _cache[board] = new CachedTop(_rows, list);
        }
        return Task.FromResult<IReadOnlyList<BoardRow>>(list);
    }

    private List<BoardRow> Query(SqliteCommand top, BoardKey board)
    {
        top.Parameters["$mode"].Value = board.ModeId;
        top.Parameters["$day"].Value = board.Day;
        top.Parameters["$rows"].Value = _rows;
        var list = new List<BoardRow>(Math.Min(_rows, 1024));
        using (var q = top.ExecuteReader())
            while (q.Read()) list.Add(new BoardRow(q.GetString(0), q.GetInt32(1)));
        return list;
    }

    /// <summary>
    /// After a commit: boards whose top rows may have changed get a new version and, if read before,
    /// a fresh top, put in place once the batch's sync is over (a read of the copy never shows what a power cut could take back).
    /// </summary>
    private List<KeyValuePair<BoardKey, CachedTop>>? Refresh(List<Pending> batch, SqliteCommand top)
    {
        HashSet<BoardKey>? touched = null;
        lock (_cacheLock)
        {
            foreach (var p in batch)
            {
                if (!p.Changed) continue;
                var board = p.Upload.Board;
                if (_cache.TryGetValue(board, out var cached) && !cached.CouldHold(board.ModeId, p.Upload.Score)) continue;
                _versions[board] = _versions.GetValueOrDefault(board) + 1;
                (touched ??= new()).Add(board);
            }
        }
        if (touched is null) return null;
        List<KeyValuePair<BoardKey, CachedTop>>? fresh = null;
        foreach (var board in touched)
        {
            // A top not yet in place is older, so it lets more scores through: still exact.
            if (!_cache.ContainsKey(board)) continue;
            // Only this thread writes, so this read sees exactly the committed boards.
            (fresh ??= new()).Add(new(board, new CachedTop(_rows, Query(top, board))));
        }
        return fresh;
    }

    private void Publish(List<KeyValuePair<BoardKey, CachedTop>>? tops)
    {
        if (tops is null) return;
        lock (_cacheLock)
            foreach (var (board, top) in tops) _cache[board] = top;
    }

    public Task<bool> PingAsync(CancellationToken cancel = default)
    {
        try
        {
            using var c = Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM sqlite_master";
            cmd.ExecuteScalar();
            return Task.FromResult(true);
        }
        catch (SqliteException)
        {
            return Task.FromResult(false);
        }
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;";
        cmd.ExecuteNonQuery();
        return c;
    }

    private void WriteLoop()
    {
        using var upsert = Command(_write, Upsert, "$mode", "$day", "$player", "$score", "$key", "$seq", "$first", "$lead");
        using var log = Command(_write, LogUpload, "$seq", "$mode", "$day", "$player", "$score", "$play_time", "$platform", "$at");
        using var top = Command(_write, Top, "$mode", "$day", "$rows");
        var (mode, day, player, score, key, seq, first, lead) = (upsert.Parameters["$mode"], upsert.Parameters["$day"], upsert.Parameters["$player"],
            upsert.Parameters["$score"], upsert.Parameters["$key"], upsert.Parameters["$seq"], upsert.Parameters["$first"], upsert.Parameters["$lead"]);
        var batch = new List<Pending>(MaxBatch);
        var reader = _queue.Reader;
        long logBytes = 0, sinceCheckpoint = 0;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var p)) batch.Add(p);
            var done = batch.ToArray();
            try
            {
                using (var tx = _write.BeginTransaction())
                {
                    upsert.Transaction = tx;
                    log.Transaction = tx;
                    _lead.Join(tx);
                    string? at = null;
                    foreach (var p in done)
                    {
                        var u = p.Upload;
                        long s = ++_seq;
                        long orderKey = BoardRules.OrderKey(u.Board.ModeId, u.Score);
                        // Below the lead only the player's row is written; in it, the lead makes room.
                        bool takes = _lead.Takes(u.Board, orderKey);
                        bool held = takes && _lead.Holds(u.Board, u.Id);
                        mode.Value = u.Board.ModeId;
                        day.Value = u.Board.Day;
                        player.Value = u.Id;
                        score.Value = u.Score;
                        key.Value = orderKey;
                        seq.Value = s;
                        first.Value = BoardRules.FirstCounts(u.Board.ModeId) ? One : Zero;
                        lead.Value = takes ? One : Zero;
                        p.Changed = upsert.ExecuteNonQuery() > 0;
                        if (p.Changed && takes) _lead.Entered(u.Board, u.Id, orderKey, held);
                        if (_keepUploads)
                        {
                            log.Parameters["$seq"].Value = s;
                            log.Parameters["$mode"].Value = u.Board.ModeId;
                            log.Parameters["$day"].Value = u.Board.Day;
                            log.Parameters["$player"].Value = u.Id;
                            log.Parameters["$score"].Value = u.Score;
                            log.Parameters["$play_time"].Value = u.PlayTime;
                            log.Parameters["$platform"].Value = u.Platform;
                            log.Parameters["$at"].Value = at ??= DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
                            log.ExecuteNonQuery();
                        }
                    }
                    tx.Commit();
                }
                _committed.Writer.TryWrite(new Committed(done, Refresh(batch, top)));
            }
            catch (Exception e)
            {
                // Rolled back: what the lead knew may be ahead of the file.
                _lead.Forget();
                foreach (var p in done) p.Done.TrySetException(e);
                continue;
            }
            // Pages this connection wrote to the log since the last look.
            SQLitePCL.raw.sqlite3_db_status(_write.Handle, SQLitePCL.raw.SQLITE_DBSTATUS_CACHE_WRITE, out int pages, out _, 1);
            logBytes += (long)pages * _pageSize;
            sinceCheckpoint += (long)pages * _pageSize;
            if (sinceCheckpoint >= CheckpointBytes)
            {
                _log.RequestCheckpoint();
                sinceCheckpoint = 0;
            }
            // The checkpointer copies beside the commits but cannot catch up with them for good: at the
            // bound the writer copies the rest itself, and its next commit starts the log over.
            if (logBytes >= RestartBytes)
            {
                try
                {
                    if (_log.Checkpoint(_write)) logBytes = 0;
                }
                catch (SqliteException)
                {
                    // Tried again after the next batch.
                }
            }
        }
        _committed.Writer.TryComplete();
    }

    private static readonly object One = 1, Zero = 0;

    /// <summary>Syncs the log once for every batch committed meanwhile, then answers them in commit order.</summary>
    private void SyncLoop()
    {
        var reader = _committed.Reader;
        var synced = new List<Committed>();
        Exception? failed = null;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            synced.Clear();
            while (reader.TryRead(out var c)) synced.Add(c);
            try
            {
                // After a failed sync the kernel may have dropped the pages it could not write and
                // report the next sync clean, and the log's later frames are only read back after
                // the earlier ones: nothing is answered as kept again until the store is reopened.
                if (failed is null) _log.Sync();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = e;
            }
            foreach (var c in synced)
            {
                // Committed either way: the cache follows the database.
                Publish(c.Tops);
                foreach (var p in c.Batch)
                    if (failed is null) p.Done.TrySetResult();
                    else p.Done.TrySetException(failed);
            }
        }
    }

    /// <summary>A prepared statement with its parameters, none bound yet.</summary>
    internal static SqliteCommand Command(SqliteConnection c, string sql, params string[] names)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var n in names) cmd.Parameters.Add(new SqliteParameter(n, null));
        cmd.Prepare();
        return cmd;
    }

    public ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        _writer.Join();
        _syncer.Join();
        _log.Dispose();
        _lead.Dispose();
        _write.Dispose();
        while (_readers.TryTake(out var r)) r.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>A committed batch, and the fresh tops to put in place once it is synced.</summary>
    private sealed record Committed(Pending[] Batch, List<KeyValuePair<BoardKey, CachedTop>>? Tops);

    private sealed class Pending(Upload upload)
    {
        public Upload Upload { get; } = upload;
        public bool Changed { get; set; }
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>A board's top rows as last read; a score can change them unless it is worse than the last of a full list.</summary>
    private sealed class CachedTop(int rows, IReadOnlyList<BoardRow> list)
    {
        public int Rows { get; } = rows;
        public IReadOnlyList<BoardRow> List { get; } = list;

        /// <summary>The list as a finished task, made once.</summary>
        public Task<IReadOnlyList<BoardRow>> Task { get; } = System.Threading.Tasks.Task.FromResult(list);

        public bool CouldHold(int modeId, int score) =>
            List.Count < Rows || BoardRules.OrderKey(modeId, score) < BoardRules.OrderKey(modeId, List[^1].Score);
    }

    private sealed class Reader : IDisposable
    {
        public Reader(SqliteConnection connection)
        {
            Connection = connection;
            Top = Command(connection, SqliteBoardStore.Top, "$mode", "$day", "$rows");
        }

        public SqliteConnection Connection { get; }
        public SqliteCommand Top { get; }

        public void Dispose()
        {
            Top.Dispose();
            Connection.Dispose();
        }
    }
}
