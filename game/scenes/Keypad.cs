using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>The HUD keypad: its container, its digit buttons by digit, and the erase button.</summary>
public sealed record Keypad(Node Contain, IReadOnlyList<Button> Digits, Button Erase);
