using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>A mode button with its row of earned stars ("StartContain") and its padlock ("Lock").</summary>
public sealed record ModeButton(Button Button, Node Stars, Node Lock);
