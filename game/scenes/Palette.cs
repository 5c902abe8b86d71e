using Numbra.Engine;

/// <summary>The game's colours, in one place.</summary>
public static class Palette
{
    public static readonly Color Night = Color.Hex("#1B1F3B");
    public static readonly Color NightDeep = Color.Hex("#12152B");
    public static readonly Color Glow = Color.Hex("#2C3270");
    public static readonly Color Panel = Color.Hex("#F7F4EC");
    public static readonly Color PanelShade = Color.Hex("#D9D3C3");
    public static readonly Color Ink = Color.Hex("#2A2D45");
    public static readonly Color InkSoft = Color.Hex("#6B6F8E");
    public static readonly Color Key = Color.Hex("#3C4390");
    public static readonly Color KeyShade = Color.Hex("#272C66");
    public static readonly Color KeyErase = Color.Hex("#E0656F");
    public static readonly Color KeyEraseShade = Color.Hex("#A9434C");
    public static readonly Color Gold = Color.Hex("#FFC94A");
    public static readonly Color GoldDeep = Color.Hex("#E39B1B");
    public static readonly Color Mint = Color.Hex("#3DD6A3");
    public static readonly Color Coral = Color.Hex("#FF5A6A");
    public static readonly Color Sky = Color.Hex("#5AC8FA");
    public static readonly Color Operator = Color.Hex("#FF8A3D");
    public static readonly Color StarOff = new(1, 1, 1, 0.16f);

    // Right and wrong are blue and orange, never green and red alone: the pairs stay apart for
    // the common kinds of colour blindness. The marks carry a white tick or cross; the heat
    // map's cells also differ in lightness, so they hold in the gray look too.
    public static readonly Color RightMark = Color.Hex("#1F78D1");
    public static readonly Color WrongMark = Color.Hex("#E8710A");
    public static readonly Color RightCell = Color.Hex("#8CC8FF");
    public static readonly Color WrongCell = Color.Hex("#C2410C");
}
