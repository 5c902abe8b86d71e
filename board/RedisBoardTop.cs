using StackExchange.Redis;

namespace Numbra.Board;

/// <summary>
/// This process's copy of one board's top in Redis: each shard's rows as of a version, when that
/// version was last confirmed, and whether a change has been heard of since; and the merged rows,
/// handed out as the same list until a shard changes.
/// </summary>
public sealed class RedisBoardTop
{
    /// <summary>One ranked member of a shard: its order key and the member (upload time, then player id).</summary>
    public readonly record struct Row(int Key, string Member);

    /// <summary>A shard's top rows as they stood at one version (0: the shard is empty).</summary>
    public sealed record ShardTop(long Version, Row[] Rows);

    /// <summary>
    /// A shard's copy, when it was last confirmed (a timestamp), how many changes have been heard of,
    /// and whether one has since the copy. Replaced whole under the lock, read without it: a read
    /// that may serve the copy takes no lock.
    /// </summary>
    private sealed record ShardState(ShardTop? Top, long Confirmed, int Epoch, bool Stale);

    private readonly object _lock = new();
    private readonly BoardKey _board;
    private readonly int _rows;
    private readonly ShardState[] _states;
    private readonly Task<ShardTop>?[] _loading;
    private volatile Task<IReadOnlyList<BoardRow>>? _merged;

    public RedisBoardTop(BoardKey board, int shards, int rows, string prefix)
    {
        _board = board;
        _rows = rows;
        _states = new ShardState[shards];
        Array.Fill(_states, new ShardState(null, 0, 0, false));
        _loading = new Task<ShardTop>?[shards];
        Tags = new string[shards];
        Keys = new RedisKey[shards][];
        for (int s = 0; s < shards; s++)
        {
            var tag = Tags[s] = RedisBoardStore.ShardTag(board, s, shards);
            Keys[s] = new RedisKey[] { $"{prefix}:{{{tag}}}:lead", $"{prefix}:{{{tag}}}:bests", $"{prefix}:{{{tag}}}:clock", $"{prefix}:{{{tag}}}:top", $"{prefix}:{{{tag}}}:rows" };
        }
    }

    public string[] Tags { get; }

    /// <summary>Per shard: its lead, bests, clock, top version, and how many rows deep its lead is whole.</summary>
    public RedisKey[][] Keys { get; }

    /// <summary>True when the copy of <paramref name="shard"/> may be served at <paramref name="now"/> without asking Redis.</summary>
    public bool Trusted(int shard, long now, long maxStaleTicks)
    {
        var st = Volatile.Read(ref _states[shard]);
        return maxStaleTicks != 0 && st.Top is not null && !st.Stale && now - st.Confirmed <= maxStaleTicks;
    }

    /// <summary>How many changes of <paramref name="shard"/> have been heard of: a check begun before one must not clear it.</summary>
    public int Epoch(int shard) => Volatile.Read(ref _states[shard]).Epoch;

    /// <summary>A change of <paramref name="shard"/>'s top was made or heard of.</summary>
    public void Invalidate(int shard)
    {
        lock (_lock)
        {
            var st = _states[shard];
            Volatile.Write(ref _states[shard], st with { Epoch = st.Epoch + 1, Stale = true });
        }
    }

    /// <summary>True when the copy of <paramref name="shard"/> is at <paramref name="version"/>, which Redis gave after <paramref name="started"/>.</summary>
    public bool Confirm(int shard, long version, long started, int epoch)
    {
        lock (_lock)
        {
            if (_states[shard].Top is not { } top || top.Version != version) return false;
            Trust(shard, _states[shard], started, epoch);
            return true;
        }
    }

    /// <summary>Puts a shard's loaded top in place unless a newer one is there already.</summary>
    public void Install(int shard, ShardTop top, long started, int epoch)
    {
        lock (_lock)
        {
            var st = _states[shard];
            // Version 0 is a shard emptied (or never filled): it replaces whatever was there.
            if (st.Top is not { } old || top.Version > old.Version || (top.Version == 0 && old.Version != 0))
            {
                // The merged rows go first: whoever sees the new copy finds them gone too.
                _merged = null;
                st = st with { Top = top };
                Volatile.Write(ref _states[shard], st);
            }
            Trust(shard, st, started, epoch);
        }
    }

    /// <summary>One load of a shard at a time; a reader who needs at least <paramref name="version"/> loads again when the shared one is older.</summary>
    public async Task<ShardTop> Load(int shard, long version, Func<Task<ShardTop>> load)
    {
        Task<ShardTop> task;
        lock (_lock) task = _loading[shard] ??= load();
        ShardTop top;
        try { top = await task.ConfigureAwait(false); }
        finally
        {
            lock (_lock)
                if (_loading[shard] == task) _loading[shard] = null;
        }
        return top.Version >= version ? top : await load().ConfigureAwait(false);
    }

    /// <summary>The board's top rows: the shards' tops merged, best first, ties by the earlier upload; the same finished task until a shard changes.</summary>
    public Task<IReadOnlyList<BoardRow>> Rows()
    {
        if (_merged is { } ready) return ready;
        lock (_lock)
        {
            if (_merged is { } done) return done;
            var all = new List<Row>();
            foreach (var st in _states)
                if (st.Top is { } t) all.AddRange(t.Rows);
            // Members start with the upload time at fixed width: their ordinal order is upload order.
            all.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : string.CompareOrdinal(a.Member, b.Member));
            var merged = new BoardRow[Math.Min(_rows, all.Count)];
            for (int i = 0; i < merged.Length; i++)
                merged[i] = new BoardRow(all[i].Member[RedisBoardStore.ClockDigits..], BoardRules.ScoreOf(_board.ModeId, all[i].Key));
            return _merged = Task.FromResult<IReadOnlyList<BoardRow>>(merged);
        }
    }

    /// <summary>Under the lock: the copy in <paramref name="st"/> is confirmed as of <paramref name="started"/>, unless a change was heard of since <paramref name="epoch"/>.</summary>
    private void Trust(int shard, ShardState st, long started, int epoch)
    {
        if (epoch != st.Epoch) return;
        Volatile.Write(ref _states[shard], st with { Stale = false, Confirmed = Math.Max(st.Confirmed, started) });
    }
}
