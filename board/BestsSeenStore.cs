using System.Collections.Concurrent;

namespace Numbra.Board;

/// <summary>
/// A store behind a memory of each player's best seen by this server, so an upload that cannot
/// better it is answered without reaching the store. A player's best only ever gets better, and
/// another server's uploads only make it better still, so what is remembered is never better than
/// the truth: nothing that could change a row is dropped. Nothing may delete rows behind the
/// server's back while it runs (the memory would drop a lost player's uploads until a restart).
/// </summary>
public sealed class BestsSeenStore(IBoardStore store, int maxPlayers = 4_000_000) : IBoardStore
{
    private readonly ConcurrentDictionary<BoardKey, ConcurrentDictionary<string, int>> _boards = new();
    private int _players;

    public IBoardStore Inner => store;

    public async Task SubmitAsync(Upload upload, CancellationToken cancel = default)
    {
        var board = upload.Board;
        int key = BoardRules.OrderKey(board.ModeId, upload.Score);
        if (!_boards.TryGetValue(board, out var seen)) seen = _boards.GetOrAdd(board, _ => new ConcurrentDictionary<string, int>());
        // Equal is not better: the earlier upload keeps the place. On the daily board any row stays.
        if (seen.TryGetValue(upload.Id, out var best) && (BoardRules.FirstCounts(board.ModeId) || best <= key)) return;
        await store.SubmitAsync(upload, cancel).ConfigureAwait(false);
        // Stored or not, the player's best is now at least this good.
        while (true)
        {
            if (seen.TryGetValue(upload.Id, out best))
            {
                if (best <= key || seen.TryUpdate(upload.Id, key, best)) return;
            }
            else
            {
                if (Volatile.Read(ref _players) >= maxPlayers) return;
                if (seen.TryAdd(upload.Id, key))
                {
                    Interlocked.Increment(ref _players);
                    return;
                }
            }
        }
    }

    public Task<IReadOnlyList<BoardRow>> TopAsync(BoardKey board, CancellationToken cancel = default) => store.TopAsync(board, cancel);

    public Task<bool> PingAsync(CancellationToken cancel = default) => store.PingAsync(cancel);

    public ValueTask DisposeAsync() => store.DisposeAsync();
}
