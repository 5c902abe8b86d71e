namespace Numbra.Game.Rules;

/// <summary>What a typed digit did.</summary>
public enum Entry
{
    /// <summary>Not taken: the round is not asking, or the box is full.</summary>
    Ignored,

    /// <summary>Taken; a wrong verdict follows unless another digit comes first.</summary>
    Typing,

    /// <summary>The typed number is the answer: a right verdict.</summary>
    Right,
}
