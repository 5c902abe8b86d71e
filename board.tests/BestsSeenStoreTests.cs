namespace Numbra.Board.Tests;

/// <summary>Uploads that cannot better a player's row are answered without reaching the store; every other one reaches it.</summary>
public class BestsSeenStoreTests
{
    private sealed class Recording : IBoardStore
    {
        public List<(string Id, int Score)> Seen { get; } = new();

        public Task SubmitAsync(Upload upload, CancellationToken cancel = default)
        {
            Seen.Add((upload.Id, upload.Score));
            return Task.CompletedTask;
        }

        public Task<IReadOnlyList<BoardRow>> TopAsync(BoardKey board, CancellationToken cancel = default) => Task.FromResult<IReadOnlyList<BoardRow>>(Array.Empty<BoardRow>());
        public Task<bool> PingAsync(CancellationToken cancel = default) => Task.FromResult(true);
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    public static readonly TheoryData<string, int, int[], int[]> Cases = new()
    {
        // why, mode, one player's scores in order, the scores that reach the store
        { "higher is better", 2, new[] { 10, 5, 10, 12, 11, 150 }, new[] { 10, 12, 150 } },
        { "lower is better", 1, new[] { 3000, 3100, 3000, 2500, 2600 }, new[] { 3000, 2500 } },
        { "the first of the day counts", 6, new[] { 3000, 1000, 5000 }, new[] { 3000 } },
    };

    [Theory, MemberData(nameof(Cases))]
    public async Task Only_uploads_that_can_better_the_players_row_reach_the_store(string why, int mode, int[] scores, int[] reaching)
    {
        var inner = new Recording();
        var store = new BestsSeenStore(inner);
        var board = new BoardKey(mode, mode == 6 ? "2026-12-25" : "");
        foreach (var score in scores) await store.SubmitAsync(new Upload(board, "p", score, 1, "LinuxPlayer"));
        Assert.True(reaching.SequenceEqual(inner.Seen.Select(s => s.Score)), why);
    }

    [Fact]
    public async Task Players_and_boards_are_remembered_apart_and_no_further_than_the_limit()
    {
        var inner = new Recording();
        var store = new BestsSeenStore(inner, maxPlayers: 2);
        var time = new BoardKey(2, "");
        var limit = new BoardKey(3, "");
        foreach (var (board, id, score) in new[] { (time, "a", 9), (time, "b", 9), (limit, "a", 5), (time, "a", 9), (time, "b", 8), (limit, "a", 5) })
            await store.SubmitAsync(new Upload(board, id, score, 1, "LinuxPlayer"));
        // a and b on Time are remembered; the third player (a on Limit) is past the limit and always reaches the store.
        Assert.Equal(new[] { ("a", 9), ("b", 9), ("a", 5), ("a", 5) }, inner.Seen);
    }
}
