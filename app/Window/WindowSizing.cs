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
