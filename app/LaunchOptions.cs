namespace Numbra.App;

/// <summary>What the command line asked for. Null members mean "not given".</summary>
public sealed record LaunchOptions
{
    public string? DataDirectory { get; init; }

    /// <summary>One of the game's language codes ("de", "ja"...); null follows the system language.</summary>
    public string? Language { get; init; }

    /// <summary>Window client size in pixels; null picks one that fits the screen.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public int? Seed { get; init; }

    /// <summary>Where to write a PNG of the window, and after how many seconds of running.</summary>
    public string? ScreenshotPath { get; init; }
    public double? ScreenshotAfter { get; init; }

    /// <summary>Seconds of running after which the game exits cleanly.</summary>
    public double? QuitAfter { get; init; }

    public string? LeaderboardUrl { get; init; }
    public string? PromoUrl { get; init; }

    /// <summary>An older menu scene to open instead of the logo: MainMenu or ModeSelector.</summary>
    public string? Scene { get; init; }

    /// <summary>A mode to start directly: aracade, time, limit, master, mission or rally.</summary>
    public string? Play { get; init; }

    /// <summary>A drill to start at once: its one-line form (checked) or a preset's name (looked up once the data folder is known).</summary>
    public string? Drill { get; init; }

    /// <summary>Open the statistics screen at once.</summary>
    public bool Stats { get; init; }

    /// <summary>Write the answer history as CSV to this file and exit, without a window.</summary>
    public string? ExportHistory { get; init; }

    /// <summary>The day to use instead of today (UTC), for the daily run and the history.</summary>
    public DateOnly? Date { get; init; }
    /// <summary>A whole-screen look to show from the start: normal, gray, yellow, dark or pencil.</summary>
    public string? Look { get; init; }

    /// <summary>Reduced motion for this run: no shakes, flashes or bursts, short fades for slides.</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>The size of running text for this run, in per cent; null keeps the setting.</summary>
    public int? TextSize { get; init; }

    /// <summary>Also print the debug lines (analytics, downloads, the share text), not only warnings and failures.</summary>
    public bool Verbose { get; init; }

    /// <summary>Where to write the gallery (a picture of every screen) instead of playing.</summary>
    public string? GalleryDirectory { get; init; }

    /// <summary>The languages the gallery pictures, in order; null for all of them.</summary>
    public IReadOnlyList<string>? GalleryLanguages { get; init; }

    /// <summary>Where to write the icon files (an icon theme's folder) instead of playing.</summary>
    public string? IconsDirectory { get; init; }
}
