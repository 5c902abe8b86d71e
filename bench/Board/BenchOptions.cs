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
        };
    }
}
