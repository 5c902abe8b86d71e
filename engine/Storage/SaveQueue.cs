namespace Numbra.Engine.Storage;

/// <summary>
/// Writes files on a background thread so the game thread never waits for a disk. What is asked
/// for in one frame is written as one batch (each file replaced atomically, the folder synced
/// once); a file asked for again before it was written is written once, with its newest bytes.
/// </summary>
public sealed class SaveQueue : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<(string Path, byte[] Bytes, Action<Exception>? Failed)> _pending = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private bool _running;

    public SaveQueue(Action<string>? log = null) => Failures = new WriteFailures(log);

    /// <summary>Where failed writes are said, once per file and cause.</summary>
    public WriteFailures Failures { get; }

    /// <summary>Raised on the writing thread after each batch, with the files it held.</summary>
    public event Action<IReadOnlyList<string>>? Written;

    /// <summary>
    /// While true (the host sets it for the length of a frame), saves wait for <see cref="Commit"/>;
    /// otherwise each save is on disk when <see cref="Enqueue"/> returns.
    /// </summary>
    public bool Deferring { get; set; }

    /// <summary>Asks for <paramref name="path"/> to hold <paramref name="bytes"/>; <paramref name="failed"/> hears of a failed write.</summary>
    public void Enqueue(string path, byte[] bytes, Action<Exception>? failed = null)
    {
        string full = System.IO.Path.GetFullPath(path);
        lock (_gate)
        {
            int i = _pending.FindIndex(p => p.Path == full);
            if (i >= 0) _pending[i] = (full, bytes, failed);
            else _pending.Add((full, bytes, failed));
        }
        if (!Deferring) Drain();
    }

    /// <summary>Starts writing what was asked for since the last call; the game thread calls this once a frame.</summary>
    public void Commit()
    {
        lock (_gate)
        {
            if (_running || _pending.Count == 0) return;
            _running = true;
            _idle.Reset();
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Work(), null);
    }

    /// <summary>Writes everything asked for and waits until it is on disk.</summary>
    public void Drain()
    {
        while (true)
        {
            Commit();
            _idle.Wait();
            lock (_gate)
            {
                if (_pending.Count == 0 && !_running) return;
            }
        }
    }

    private void Work()
    {
        while (true)
        {
            (string Path, byte[] Bytes, Action<Exception>? Failed)[] batch;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _running = false;
                    _idle.Set();
                    return;
                }
                batch = _pending.ToArray();
                _pending.Clear();
            }

            var failures = AtomicFile.WriteBatch(batch.Select(b => (b.Path, b.Bytes)).ToArray());
            Written?.Invoke(batch.Select(b => b.Path).ToArray());
            for (int i = 0; i < batch.Length; i++)
            {
                if (failures[i] is not { } e)
                {
                    Failures.Succeeded(batch[i].Path);
                    continue;
                }
                Failures.Failed(batch[i].Path, e, $"Could not save {batch[i].Path}: {e.Message}");
                batch[i].Failed?.Invoke(e);
            }
        }
    }

    public void Dispose()
    {
        Drain();
        _idle.Dispose();
    }
}
