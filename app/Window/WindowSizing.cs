namespace Numbra.App.Window;

/// <summary>The window's size when the command line does not give one.</summary>
public static class WindowSizing
{
    public const int PreferredWidth = 540;
    public const int PreferredHeight = 960;

    // Leave room for panels, the title bar and the dock.
    private const float UsableHeight = 0.85f;
    private const float UsableWidth = 0.9f;

    /// <summary>
    /// The canvas is never shown below half its size: at 720 × 1280 × 0.5 the game's smallest
    /// texts are still some 8 px high, below that they blur into dots.
    /// </summary>
    public const float MinCanvasScale = 0.5f;
    public const int MinWidth = (int)(720 * MinCanvasScale), MinHeight = (int)(1280 * MinCanvasScale);

    /// <summary>The smallest window the player can make: the readable minimum, or the whole monitor when it is smaller.</summary>
    public static (int Width, int Height) Minimum(int monitorWidth, int monitorHeight) =>
        (monitorWidth > 0 ? Math.Min(MinWidth, monitorWidth) : MinWidth, monitorHeight > 0 ? Math.Min(MinHeight, monitorHeight) : MinHeight);

    /// <summary>
    /// 540 × 960 when the monitor has room for it, else the largest 9:16 window that fits.
    /// An unknown monitor (0 × 0, as some headless servers report) gets the preferred size.
    /// </summary>
    public static (int Width, int Height) Default(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (PreferredWidth, PreferredHeight);
        float height = MathF.Min(PreferredHeight, monitorHeight * UsableHeight);
        height = MathF.Min(height, monitorWidth * UsableWidth * PreferredHeight / PreferredWidth);
        int h = Math.Max(160, (int)height);
        int w = (int)MathF.Round(h * (float)PreferredWidth / PreferredHeight);
        return (w, h);
    }
}
