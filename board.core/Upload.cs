namespace Numbra.Board;

/// <summary>One accepted upload.</summary>
public sealed record Upload(BoardKey Board, string Id, int Score, int PlayTime, string Platform);
