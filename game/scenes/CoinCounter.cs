using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>A coin counter: its container, the coin icon and the "x120" label.</summary>
public sealed record CoinCounter(Node Contain, Node Icon, Text Label);
