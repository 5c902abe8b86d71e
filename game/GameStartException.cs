/// <summary>The game cannot start; the message says why in words a player can act on.</summary>
public sealed class GameStartException(string message, Exception? inner = null) : Exception(message, inner);
