using System.Globalization;

namespace Numbra.Board.Bench;

/// <summary>The load generator's settings from its command line.</summary>
public sealed class BenchOptions
{
    public string[] Stores { get; init; } = { "sqlite", "redis" };
    public int Players { get; init; } = 1_000_000;
    public int Seconds { get; init; } = 10;
    public int Uploaders { get; init; } = 112;
    public int Readers { get; init; } = 16;
    public string? ServerDll { get; init; }

    /// <summary>load (this generator's own mixed load), compare (wrk, board against the bare API) or shards (wrk, 1 against 3 shards on a cluster).</summary>
    public string Mode { get; init; } = "load";
    public int Repeats { get; init; } = 3;
    public int WrkSeconds { get; init; } = 5;
    public int WrkThreads { get; init; } = 4;

    /// <summary>shards: board servers side by side in front of the cluster.</summary>
    public int Servers { get; init; } = 2;

    /// <summary>compare: only the figures whose names hold one of these words (all when null).</summary>
    public string[]? Figures { get; init; }

    /// <summary>taskset core lists: the server (and the bare API), wrk, and redis-server; null leaves them unpinned.</summary>
    public string? ServerCores { get; init; }
    public string? WrkCores { get; init; }
    public string? RedisCores { get; init; }

    /// <summary>The whole run stops after this, whatever is left.</summary>
    public TimeSpan Limit { get; init; } = TimeSpan.FromMinutes(15);

    public static BenchOptions Parse(string[] args)
    {
        string? Value(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        int Int(string name, int fallback, int max) =>
            Value(name) is { } v ? Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, max) : fallback;
        var defaults = new BenchOptions();
        var store = Value("--store") ?? "both";
        return new BenchOptions
        {
            Stores = store == "both" ? defaults.Stores : new[] { store },
            Players = Int("--players", defaults.Players, 10_000_000),
            Seconds = Int("--seconds", defaults.Seconds, 120),
            Uploaders = Int("--uploaders", defaults.Uploaders, 1024),
            Readers = Int("--readers", defaults.Readers, 1024),
            ServerDll = Value("--server"),
            Mode = Value("--mode") ?? defaults.Mode,
            Repeats = Int("--repeats", defaults.Repeats, 50),
            WrkSeconds = Int("--wrk-seconds", defaults.WrkSeconds, 120),
            WrkThreads = Int("--wrk-threads", defaults.WrkThreads, 64),
            Servers = Int("--servers", defaults.Servers, 8),
            Figures = Value("--figures")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries),
            ServerCores = Value("--server-cores"),
            WrkCores = Value("--wrk-cores"),
            RedisCores = Value("--redis-cores"),
        };
    }
}
