using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>The home panel's items that slide in and out: the play button, the title and the rate button.</summary>
public sealed record HomeView(Button Play, Node Title, Node Rate);
