using Microsoft.Data.Sqlite;

namespace Numbra.Board;

/// <summary>
/// The write-ahead log of a <see cref="SqliteBoardStore"/>: the sync to disk that makes committed
/// batches durable, and the checkpoints that copy the log into the database, each on a thread of its
/// own so the writer never waits for the disk.
/// </summary>
internal sealed class SqliteBoardStoreLog : IDisposable
{
    private readonly string _walPath;
    private readonly Action? _sync;
    private readonly SqliteConnection _checkpoints;
    private readonly Thread _checkpointer;
    private readonly AutoResetEvent _wake = new(false);
    // Held while a checkpoint runs, so the writer's own waits for the checkpointer's instead of failing busy.
    private readonly object _checkpointLock = new();
    private FileStream? _wal;
    private volatile bool _stopping;

    /// <param name="walPath">The log file, as SQLite names it.</param>
    /// <param name="checkpoints">A connection of the checkpointer's own.</param>
    /// <param name="sync">Replaces the sync of the log file (tests hold it back to see what waits for it).</param>
    public SqliteBoardStoreLog(string walPath, SqliteConnection checkpoints, Action? sync)
    {
        _walPath = walPath;
        _sync = sync;
        _checkpoints = checkpoints;
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "board checkpoints" };
        _checkpointer.Start();
    }

    /// <summary>
    /// Puts every commit made so far on disk. The writer's connection keeps the log file open for the
    /// store's whole life, so SQLite never deletes or replaces it meanwhile: restarts and truncation
    /// rewrite the same file, and a sync of any descriptor of it covers what any other one wrote.
    /// </summary>
    public void Sync()
    {
        if (_sync is not null)
        {
            _sync();
            return;
        }
        // Opened at the first sync: by then a commit has made the file.
        _wal ??= new FileStream(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        _wal.Flush(flushToDisk: true);
    }

    /// <summary>Asks for a checkpoint beside the writer (it runs once however often it is asked meanwhile).</summary>
    public void RequestCheckpoint() => _wake.Set();

    /// <summary>
    /// A checkpoint on <paramref name="connection"/>, after any running one. Passive: it copies what no
    /// reader still needs and never blocks the writer. True when the whole log was copied, so the
    /// writer's next commit starts the log over from its beginning.
    /// </summary>
    public bool Checkpoint(SqliteConnection connection)
    {
        lock (_checkpointLock)
        {
            using var cmd = connection.CreateCommand();
            // SQLite syncs the log before it copies and the database after: nothing is dropped before it is in the database.
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            using var row = cmd.ExecuteReader();
            return row.Read() && row.GetInt64(0) == 0 && row.GetInt64(1) == row.GetInt64(2);
        }
    }

    private void CheckpointLoop()
    {
        while (true)
        {
            _wake.WaitOne();
            if (_stopping) return;
            try
            {
                Checkpoint(_checkpoints);
            }
            catch (SqliteException)
            {
                // Left for the next one: the log only grows until a checkpoint gets through, and the writer's own bounds it.
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _checkpointer.Join();
        _checkpoints.Dispose();
        _wake.Dispose();
        _wal?.Dispose();
    }
}
