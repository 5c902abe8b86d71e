namespace Numbra.Game.Rules;

/// <summary>What a round needs to know of its questions.</summary>
public interface IQuestionFeed
{
    /// <summary>The answer of the question being asked.</summary>
    int Answer { get; }

    /// <summary>Whether the question being asked is the last one of the batch.</summary>
    bool OnLast { get; }
}
