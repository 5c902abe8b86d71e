namespace Numbra.Board;

/// <summary>Where the boards live. Each player keeps one row per board: the best score, or on the daily board the first.</summary>
public interface IBoardStore : IAsyncDisposable
{
    /// <summary>Stores <paramref name="upload"/> if it betters the player's row.</summary>
    Task SubmitAsync(Upload upload, CancellationToken cancel = default);

    /// <summary>The best rows of <paramref name="board"/> (as many as the store was made for), best first, ties by the earlier upload.</summary>
    Task<IReadOnlyList<BoardRow>> TopAsync(BoardKey board, CancellationToken cancel = default);

    /// <summary>True when the store answers.</summary>
    Task<bool> PingAsync(CancellationToken cancel = default);
}
