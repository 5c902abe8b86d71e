using System.Diagnostics;
using System.Globalization;

namespace Numbra.Board.Bench;

/// <summary>
/// The board against its ceiling: wrk loads the board and a bare ASP.NET Core API (same paths, same
/// form read, a read body of the board's size) in turn, on the same cores, and the ratios are printed
/// as ranges over the repeats.
/// </summary>
public static class CompareRun
{
    /// <summary>A figure: what wrk sends, and on how many connections.</summary>
    private sealed record Figure(string Name, string? Script, int Connections);

    private static readonly Figure[] AllFigures =
    {
        new("uploads, 256 connections", "upload.lua", 256),
        new("uploads, 64 connections", "upload.lua", 64),
        new("uploads of new players, 256", "upload-new.lua", 256),
        new("board reads, 64 connections", null, 64),
        new("board reads, 256 connections", null, 256),
    };

    public static async Task Run(string store, string dll, BenchOptions o)
    {
        var dir = Directory.CreateTempSubdirectory("numbra-board-compare-").FullName;
        ServerProcess? redis = null, board = null, bare = null;
        var figures = AllFigures.Where(f => o.Figures is null || o.Figures.Any(w => f.Name.Contains(w, StringComparison.Ordinal))).ToArray();
        try
        {
            var args = new List<string> { dll, "--Board:Store=" + store, "--Board:UploadsPerMinute=2000000000", "--Logging:LogLevel:Default=Warning" };
            if (store == "redis")
            {
                redis = StartRedis(o.RedisCores, dir);
                args.Add($"--Board:Redis=127.0.0.1:{redis.Port}");
            }
            else args.Add("--Board:Sqlite=" + Path.Combine(dir, "board.db"));
            board = StartBoard(o.ServerCores, args);
            using var client = Client(board.Port, o);
            var sw = Stopwatch.StartNew();
            var (_, errors) = await LoadRun.Fill(client, o.Players, o.Uploaders);
            var body = await client.GetByteArrayAsync("/Rank/Sable417/get_rank.php?mode_id=2");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {store}: filled {o.Players:N0} players in {sw.Elapsed.TotalSeconds:F1} s ({errors} errors); a board read is {body.Length:N0} bytes"));

            int barePort = ServerProcess.FreePort();
            bare = ServerProcess.Start(o.ServerCores, BareEnvironment, "dotnet", barePort,
                typeof(CompareRun).Assembly.Location, "--bare", $"http://127.0.0.1:{barePort}", body.Length.ToString(CultureInfo.InvariantCulture));
            bare.WaitForPort(TimeSpan.FromSeconds(30));

            // Both warmed alike (the board's fill warmed only the board), and not counted.
            foreach (var f in figures)
                foreach (var p in new[] { board, bare })
                    Wrk.Run(Url(p.Port, f), f.Connections, o.WrkThreads, 2, f.Script is null ? null : ScriptPath(f.Script), o.WrkCores);

            var results = figures.ToDictionary(f => f, _ => new List<(WrkResult Board, WrkResult Bare)>());
            for (int r = 0; r < o.Repeats; r++)
                foreach (var f in figures)
                {
                    // Turn about which goes first, so a drift of the machine's load falls on both.
                    // With the server's CPU per request: less swayed by the machine's other load than the rate.
                    WrkResult Load(ServerProcess p)
                    {
                        var cpu = p.Cpu();
                        var w = Wrk.Run(Url(p.Port, f), f.Connections, o.WrkThreads, o.WrkSeconds, f.Script is null ? null : ScriptPath(f.Script), o.WrkCores);
                        return w with { ServerCpuUs = (p.Cpu() - cpu).TotalMilliseconds * 1000 / Math.Max(1, w.PerSecond * o.WrkSeconds) };
                    }
                    WrkResult a, b;
                    if (r % 2 == 0) { a = Load(board); b = Load(bare); }
                    else { b = Load(bare); a = Load(board); }
                    results[f].Add((a, b));
                }
            Print(store, results.Select(kv => (kv.Key.Name, kv.Value)).ToList(), "board", "bare ASP.NET Core");
        }
        finally
        {
            bare?.Dispose();
            board?.Dispose();
            redis?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Uploads the store is sent at once when it is loaded straight, with no server in front: enough
    /// that each shard's runs are large and its master, not the round trips, is what bounds them.
    /// </summary>
    private const int StoreUploaders = 8192;

    /// <summary>
    /// One board's uploads, every one stored, with 1 and with 3 shards on a cluster of three masters
    /// (one core each), through <c>--servers</c> board servers side by side (each on its share of the
    /// server cores, loaded by a wrk of its own on its share of the wrk cores): what one server in front
    /// can send is not what bounds the board; then the same straight through the store.
    /// </summary>
    public static async Task Shards(string dll, BenchOptions o)
    {
        var dir = Directory.CreateTempSubdirectory("numbra-board-shards-").FullName;
        var nodes = new List<ServerProcess>();
        var fronts = new Dictionary<int, List<ServerProcess>> { [1] = new(), [3] = new() };
        try
        {
            var cores = Cores(o.RedisCores);
            for (int i = 0; i < 3; i++)
            {
                var d = Path.Combine(dir, i.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(d);
                nodes.Add(StartRedis(cores[i % cores.Count].ToString(CultureInfo.InvariantCulture), d, "--cluster-enabled", "yes", "--cluster-config-file", "nodes.conf"));
            }
            string[] create = ["--cluster", "create", .. nodes.Select(n => $"127.0.0.1:{n.Port}"), "--cluster-replicas", "0", "--cluster-yes"];
            var cli = Process.Start(new ProcessStartInfo("redis-cli", create)
                { RedirectStandardOutput = true, RedirectStandardError = true })!;
            cli.StandardOutput.ReadToEnd();
            cli.WaitForExit();
            if (cli.ExitCode != 0) throw new InvalidOperationException("redis-cli --cluster create failed");
            await Task.Delay(2000);
            string cluster = string.Join(",", nodes.Select(n => $"127.0.0.1:{n.Port}"));
            List<string> Args(int shards) => new() { dll, "--Board:Store=redis", "--Board:Redis=" + cluster, "--Board:Shards=" + shards, "--Board:UploadsPerMinute=2000000000", "--Logging:LogLevel:Default=Warning" };
            var serverCores = Share(o.ServerCores, o.Servers);
            var wrkCores = Share(o.WrkCores, o.Servers);
            foreach (var shards in fronts.Keys)
                foreach (var c in serverCores) fronts[shards].Add(StartBoard(c, Args(shards)));
            int connections = Math.Max(1, 256 / o.Servers), threads = Math.Max(1, o.WrkThreads / o.Servers);

            // Every front loaded at once, each by its own wrk; the rates add up.
            WrkResult Load(List<ServerProcess> servers, int seconds)
            {
                var runs = servers.Select((p, i) => Task.Run(() => Wrk.Run($"http://127.0.0.1:{p.Port}/Rank/Sable417/Sable417.php", connections, threads, seconds,
                    ScriptPath("upload-new.lua"), wrkCores[i]))).ToArray();
                Task.WaitAll(runs);
                return new WrkResult(runs.Sum(r => r.Result.PerSecond), runs.Max(r => r.Result.P50Ms), runs.Max(r => r.Result.P99Ms), runs.Sum(r => r.Result.Errors));
            }
            foreach (var servers in fronts.Values) Load(servers, 2);
            var rows = new List<(WrkResult Three, WrkResult One)>();
            // The busiest master's CPU per upload: what bounds one board's uploads once the servers
            // in front can send more than one master takes.
            var busiest = new Dictionary<int, List<double>> { [1] = new(), [3] = new() };
            // And the servers': whether the ones in front, not the masters, are what is full.
            var serverCpu = new Dictionary<int, List<double>> { [1] = new(), [3] = new() };
            for (int r = 0; r < o.Repeats; r++)
            {
                WrkResult Measure(int shards)
                {
                    var before = nodes.Select(n => n.Cpu()).ToList();
                    var serversBefore = fronts[shards].Select(p => p.Cpu()).ToList();
                    var result = Load(fronts[shards], o.WrkSeconds);
                    double most = nodes.Select((n, i) => (n.Cpu() - before[i]).TotalSeconds).Max();
                    busiest[shards].Add(most * 1e6 / (result.PerSecond * o.WrkSeconds));
                    serverCpu[shards].Add(fronts[shards].Select((p, i) => (p.Cpu() - serversBefore[i]).TotalSeconds).Sum() / o.WrkSeconds);
                    return result;
                }
                WrkResult a, b;
                if (r % 2 == 0) { a = Measure(3); b = Measure(1); }
                else { b = Measure(1); a = Measure(3); }
                rows.Add((a, b));
            }
            string name = $"one board's new uploads, 256 connections, {o.Servers} server{(o.Servers == 1 ? "" : "s")}";
            Print("cluster", new List<(string, List<(WrkResult, WrkResult)>)> { (name, rows) }, "3 shards", "1 shard");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  busiest master's CPU per upload: 3 shards {busiest[3].Min():F1}–{busiest[3].Max():F1} µs, 1 shard {busiest[1].Min():F1}–{busiest[1].Max():F1} µs"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the servers' cores busy: 3 shards {serverCpu[3].Min():F1}–{serverCpu[3].Max():F1}, 1 shard {serverCpu[1].Min():F1}–{serverCpu[1].Max():F1} (of {Cores(o.ServerCores).Count})"));

            // Straight through the store, on the server cores: with no server in front, the masters are what bounds it.
            var straight = new Dictionary<int, List<double>> { [1] = new(), [3] = new() };
            var masterCpu = new Dictionary<int, List<double>> { [1] = new(), [3] = new() };
            var driverCpu = new Dictionary<int, List<double>> { [1] = new(), [3] = new() };
            for (int r = 0; r < o.Repeats; r++)
                foreach (int shards in r % 2 == 0 ? new[] { 3, 1 } : new[] { 1, 3 })
                {
                    var before = nodes.Select(n => n.Cpu()).ToList();
                    var (rate, all, busy) = StoreDriver.Measure(o.ServerCores, cluster, shards, o.WrkSeconds, StoreUploaders);
                    straight[shards].Add(rate);
                    driverCpu[shards].Add(busy);
                    masterCpu[shards].Add(nodes.Select((n, i) => (n.Cpu() - before[i]).TotalSeconds).Max() * 1e6 / all);
                }
            var ratios = straight[3].Zip(straight[1], (a, b) => a / b).ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  one board's new uploads straight through the store ({StoreUploaders} at a time, no server in front): 3 shards {straight[3].Min() / 1000:F0}–{straight[3].Max() / 1000:F0}k/s, "
                + $"1 shard {straight[1].Min() / 1000:F0}–{straight[1].Max() / 1000:F0}k/s, ratio {ratios.Min():F2}–{ratios.Max():F2}; "
                + $"the busiest master's CPU per upload 3 shards {masterCpu[3].Min():F1}–{masterCpu[3].Max():F1} µs, 1 shard {masterCpu[1].Min():F1}–{masterCpu[1].Max():F1} µs; "
                + $"the sender's cores busy 3 shards {driverCpu[3].Min():F1}–{driverCpu[3].Max():F1}, 1 shard {driverCpu[1].Min():F1}–{driverCpu[1].Max():F1}"));
        }
        finally
        {
            foreach (var p in fronts.Values.SelectMany(f => f)) p.Dispose();
            foreach (var n in nodes) n.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A taskset list cut into <paramref name="parts"/> lists of neighbouring cores (none: unpinned).</summary>
    private static string?[] Share(string? list, int parts)
    {
        if (list is null) return new string?[parts];
        var cores = Cores(list);
        return Enumerable.Range(0, parts).Select(i =>
        {
            int from = cores.Count * i / parts, to = cores.Count * (i + 1) / parts;
            // Fewer cores than parts: neighbours share one.
            var mine = to > from ? cores.GetRange(from, to - from) : [cores[Math.Min(from, cores.Count - 1)]];
            return (string?)string.Join(",", mine);
        }).ToArray();
    }

    // The bare API gets the board's own process settings, so the ratio shows the board's work, not its tuning.
    private static readonly Dictionary<string, string> BareEnvironment = new()
    {
        ["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0",
        ["DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS"] = "1",
    };

    private static ServerProcess StartRedis(string? cores, string dir, params string[] extra)
    {
        var exe = ServerProcess.FindOnPath("redis-server") ?? throw new InvalidOperationException("redis-server is not installed");
        int port = ServerProcess.FreePort();
        var redis = ServerProcess.Start(cores, null, exe, port,
            new[] { "--bind", "127.0.0.1", "--port", port.ToString(CultureInfo.InvariantCulture), "--save", "", "--appendonly", "no", "--dir", dir }.Concat(extra).ToArray());
        redis.WaitForPort(TimeSpan.FromSeconds(10));
        return redis;
    }

    private static ServerProcess StartBoard(string? cores, List<string> args)
    {
        int port = ServerProcess.FreePort();
        var board = ServerProcess.Start(cores, null, "dotnet", port, args.Concat(new[] { "--urls", $"http://127.0.0.1:{port}" }).ToArray());
        board.WaitForPort(TimeSpan.FromSeconds(30));
        return board;
    }

    private static HttpClient Client(int port, BenchOptions o) => new(new SocketsHttpHandler { MaxConnectionsPerServer = o.Uploaders + 4, UseProxy = false })
    {
        BaseAddress = new Uri($"http://127.0.0.1:{port}"),
        Timeout = TimeSpan.FromSeconds(30),
    };

    private static string Url(int port, Figure f) =>
        f.Script is null ? $"http://127.0.0.1:{port}/Rank/Sable417/get_rank.php?mode_id=2" : $"http://127.0.0.1:{port}/Rank/Sable417/Sable417.php";

    private static string ScriptPath(string name) => Path.Combine(AppContext.BaseDirectory, "wrk", name);

    /// <summary>The cores of a taskset list such as "12-14" or "3,5".</summary>
    private static List<int> Cores(string? list)
    {
        var cores = new List<int>();
        foreach (var part in (list ?? "0").Split(','))
        {
            var ends = part.Split('-');
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            for (int c = from; c <= to; c++) cores.Add(c);
        }
        return cores;
    }

    private static void Print(string store, List<(string Name, List<(WrkResult A, WrkResult B)> Runs)> rows, string a, string b)
    {
        static string Range(IEnumerable<double> values, string format)
        {
            var v = values.ToList();
            return v.Min().ToString(format, CultureInfo.InvariantCulture) + "–" + v.Max().ToString(format, CultureInfo.InvariantCulture);
        }
        Console.WriteLine($"  {store}: {a} against {b}, {rows[0].Runs.Count} runs each (ranges are min–max)");
        bool cpu = rows.All(r => r.Runs.All(x => !double.IsNaN(x.A.ServerCpuUs) && !double.IsNaN(x.B.ServerCpuUs)));
        Console.WriteLine($"  | figure | {a} /s | {b} /s | ratio | {a} p99 ms | {b} p99 ms | p99 ratio | errors |" + (cpu ? $" {a} µs CPU a request | {b} µs CPU a request |" : ""));
        Console.WriteLine("  |---|---|---|---|---|---|---|---|" + (cpu ? "---|---|" : ""));
        foreach (var (name, runs) in rows)
            Console.WriteLine($"  | {name} | {Range(runs.Select(r => r.A.PerSecond / 1000), "F0")}k | {Range(runs.Select(r => r.B.PerSecond / 1000), "F0")}k | "
                + $"{Range(runs.Select(r => r.A.PerSecond / r.B.PerSecond), "F2")} | {Range(runs.Select(r => r.A.P99Ms), "F2")} | {Range(runs.Select(r => r.B.P99Ms), "F2")} | "
                + $"{Range(runs.Select(r => r.A.P99Ms / r.B.P99Ms), "F2")} | {runs.Sum(r => r.A.Errors)} / {runs.Sum(r => r.B.Errors)} |"
                + (cpu ? $" {Range(runs.Select(r => r.A.ServerCpuUs), "F1")} | {Range(runs.Select(r => r.B.ServerCpuUs), "F1")} |" : ""));
    }
}
