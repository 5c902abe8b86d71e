/// <summary>How a run of the game is started (from the command line or a test).</summary>
public sealed class GameOptions
{
    public required string DataDirectory { get; init; }

    /// <summary>The assets folder shipped beside the program.</summary>
    public string AssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>"zh" or "en" to override the system language; null follows the system.</summary>
    public string? Language { get; init; }

    /// <summary>The system language tag (e.g. "zh_CN.UTF-8" or "en"); read from the environment by default.</summary>
    public string SystemLanguage { get; init; } = GameOptionsDefaults.SystemLanguage();

    /// <summary>Seeds the question generator and every other random draw.</summary>
    public int? Seed { get; init; }

    public bool Mute { get; init; }
    public string? LeaderboardUrl { get; init; }
    public string? PromoUrl { get; init; }

    /// <summary>A direct start: aracade, time, limit, master, mission or rally.</summary>
    public string? Play { get; init; }

    /// <summary>A drill to start at once: its one-line form or a preset's name.</summary>
    public string? Drill { get; init; }

    /// <summary>A scene to open instead of the usual start: "MainMenu" or "ModeSelector" (the older menus).</summary>
    public string? Scene { get; init; }

    /// <summary>Whether the run starts with the logo screen (the window's start); tests go straight to the game.</summary>
    public bool ShowLogo { get; init; }

    /// <summary>Seconds after which the run throws on purpose (a check of the crash reports); null never.</summary>
    public double? CrashAfter { get; init; }

    /// <summary>Opens the statistics screen once home is reached.</summary>
    public bool OpenStats { get; init; }

    /// <summary>The day the daily run and the history use instead of today (UTC).</summary>
    public DateOnly? Date { get; init; }
    /// <summary>A whole-screen look from the start (normal, gray, yellow, dark, pencil); null for none.</summary>
    public string? Look { get; init; }

    /// <summary>Reduced motion for this run, whatever the settings say.</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>The size of running text for this run, in per cent (100, 125 or 150); null keeps the setting.</summary>
    public int? TextSize { get; init; }

    public Action<string>? LogSink { get; init; }
    public bool KeepLogLines { get; init; }

    /// <summary>Debug lines (analytics, downloads, the share text) reach the sink too.</summary>
    public bool Verbose { get; init; }
    public HttpMessageHandler? HttpHandler { get; init; }
}
