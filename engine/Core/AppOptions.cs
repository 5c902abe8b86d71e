using System.Numerics;

namespace Numbra.Engine;

public sealed class AppOptions
{
    /// <summary>Where the game writes: preferences, saves, caches.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The read-only assets shipped beside the program.</summary>
    public required string AssetsDirectory { get; init; }

    public Vector2 CanvasSize { get; init; } = new(720, 1280);

    /// <summary>Seed of the global random source; null picks one.</summary>
    public int? Seed { get; init; }

    /// <summary>The system language as a tag such as "zh-CN" or "en".</summary>
    public string SystemLanguage { get; init; } = "en";

    /// <summary>Named settings (server addresses and the like).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    public Action<string>? LogSink { get; init; }
    public bool KeepLogLines { get; init; }

    /// <summary>Debug lines reach the sink too, not only warnings and failures.</summary>
    public bool Verbose { get; init; }
    /// <summary>Makes the handler behind the app's HTTP client, at its first request (the HTTP stack is not loaded before).</summary>
    public Func<HttpMessageHandler>? HttpHandler { get; init; }
    public TimeSpan? HttpTimeout { get; init; }
}
