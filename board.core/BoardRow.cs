namespace Numbra.Board;

/// <summary>A player's kept score on one board.</summary>
public readonly record struct BoardRow(string Id, int Score);
