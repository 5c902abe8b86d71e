using System.Diagnostics;
using System.Globalization;

namespace Numbra.Board.Bench;

/// <summary>
/// One board's uploads sent straight to the Redis store, with no HTTP server in front: what the
/// masters take once nothing before them bounds the rate. Runs as a child process of its own,
/// pinned to the server cores, so it leaves the masters' cores alone.
/// </summary>
public static class StoreDriver
{
    public const string Flag = "--store-uploads";

    /// <summary>
    /// In the child: <paramref name="tasks"/> uploaders of new players for <paramref name="seconds"/> after a
    /// second's warm-up; prints the uploads a second, how many were sent in all (the warm-up's too), and
    /// the cores the process kept busy meanwhile.
    /// </summary>
    public static async Task Run(string redis, int shards, int seconds, int tasks, string tag)
    {
        await using var store = new RedisBoardStore(redis, rows: 100, shards: shards);
        var board = new BoardKey(2, "");
        long count = 0;
        using var stop = new CancellationTokenSource();
        async Task Loop(int t)
        {
            var random = new Random(t);
            for (long i = 0; !stop.IsCancellationRequested; i++)
            {
                await store.SubmitAsync(new Upload(board, $"{tag}-{t}-{i}", random.Next(151), 100, "LinuxPlayer")).ConfigureAwait(false);
                Interlocked.Increment(ref count);
            }
        }
        var loops = Enumerable.Range(0, tasks).Select(t => Task.Run(() => Loop(t))).ToArray();
        await Task.Delay(1000);
        long from = Interlocked.Read(ref count);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        double rate = (Interlocked.Read(ref count) - from) / clock.Elapsed.TotalSeconds;
        double busy = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / clock.Elapsed.TotalSeconds;
        stop.Cancel();
        await Task.WhenAll(loops);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rate:F0} {Interlocked.Read(ref count)} {busy:F2}"));
    }

    /// <summary>In the bench: one such run on <paramref name="cores"/>; its uploads a second, in all, and its cores busy.</summary>
    public static (double PerSecond, long All, double Busy) Measure(string? cores, string redis, int shards, int seconds, int tasks)
    {
        var start = new ProcessStartInfo(cores is null ? "dotnet" : "taskset") { UseShellExecute = false, RedirectStandardOutput = true };
        if (cores is not null)
            foreach (var a in new[] { "-c", cores, "dotnet" }) start.ArgumentList.Add(a);
        string[] args = [typeof(StoreDriver).Assembly.Location, Flag, redis, shards.ToString(CultureInfo.InvariantCulture),
            seconds.ToString(CultureInfo.InvariantCulture), tasks.ToString(CultureInfo.InvariantCulture), Guid.NewGuid().ToString("N")[..8]];
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var words = output.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (p.ExitCode != 0 || words.Length != 3
            || !double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var rate)
            || !long.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var all)
            || !double.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var busy))
            throw new InvalidOperationException($"the store's uploads ended with code {p.ExitCode}: {output}");
        return (rate, all, busy);
    }
}
