using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>The parts of one question row that the question engine and the HUD change.</summary>
public sealed record QuestionRow(Node Node, Text ValueA, Text ValueB, Image Symbol, Text Answer, Node Tick, Node Cross);
