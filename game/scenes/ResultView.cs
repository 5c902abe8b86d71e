using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>A result container's rank number ("Rank") and its caption ("RankText").</summary>
public sealed record ResultRank(Text Number, Text Caption);

/// <summary>The result of an Aracade game: its times, brain age and rank.</summary>
public sealed record AracadeResult(Node Contain, Text Time, Text WrongTime, Text Score, Text Age, ResultRank Rank);

/// <summary>The result of a game scored by right answers (Time, Limit, Master).</summary>
public sealed record RightCountResult(Node Contain, Text Right, Text Age, ResultRank Rank);

/// <summary>The result of a ladder stage.</summary>
public sealed record MissionResult(Node Contain, Text MissionText, Text Score, ResultRank Rank);

/// <summary>
/// The parts of the result panel that its controller fills: the header, the card
/// ("ScoreBackImage") with one container per kind of game, and the restart button's label.
/// </summary>
public sealed record ResultView(
    Node Menu, Text Header, Node ScoreBack, AracadeResult Aracade,
    IReadOnlyDictionary<GameManager.Mode, RightCountResult> RightCount, MissionResult Mission, Text RestartLabel)
{
    /// <summary>Every container on the card, each shown only for its kind of game.</summary>
    public IReadOnlyList<Node> Containers { get; } =
        new[] { Aracade.Contain }.Concat(RightCount.Values.Select(r => r.Contain)).Append(Mission.Contain).ToArray();
}
