using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Numbra.Board.Bench;

/// <summary>One store: start redis (if asked) and the server, fill the board, then the mixed load.</summary>
public static class LoadRun
{
    /// <summary>
    /// Upload and the board reads share this value, so the reads ask for the board that the uploads
    /// fill.
    /// </summary>
    private const int Mode = 2;

    /// <summary>
    /// A store of "redis" gets a redis-server child of its own; any other value runs the server on
    /// a SQLite file in the temporary directory.
    /// </summary>
    public static async Task Run(string store, string dll, BenchOptions o)
    {
        var dir = Directory.CreateTempSubdirectory("numbra-board-bench-").FullName;
        // Both are declared outside the try, so that finally can stop whatever had started when a
        // later step throws.
        ServerProcess? redis = null;
        ServerProcess? server = null;
        try
        {
            var args = new List<string> { dll, "--Board:Store=" + store, "--Board:UploadsPerMinute=2000000000", "--Logging:LogLevel:Default=Warning" };
            if (store == "redis")
            {
                var exe = ServerProcess.FindOnPath("redis-server") ?? throw new InvalidOperationException("redis-server is not installed");
                int rp = ServerProcess.FreePort();
                // The empty --save and --appendonly no turn off Redis's snapshots and append-only
                // file, so its figures hold no persistence work.
                redis = ServerProcess.Start(exe, rp, "--bind", "127.0.0.1", "--port", rp.ToString(CultureInfo.InvariantCulture), "--save", "", "--appendonly", "no", "--dir", dir);
                // Redis must accept connections before the server is started with its address.
                redis.WaitForPort(TimeSpan.FromSeconds(10));
                args.Add($"--Board:Redis=127.0.0.1:{rp}");
            }
            else args.Add("--Board:Sqlite=" + Path.Combine(dir, "board.db"));
            int port = ServerProcess.FreePort();
            args.AddRange(new[] { "--urls", $"http://127.0.0.1:{port}" });
            server = ServerProcess.Start("dotnet", port, args.ToArray());
            server.WaitForPort(TimeSpan.FromSeconds(30));

            // The pool has room for one connection per worker and a few spare, 132 for 112
            // uploaders and 16 readers. With fewer, requests would queue inside the client and the
            // wait would count as server latency.
            using var client = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = o.Uploaders + o.Readers + 4,
                UseProxy = false,
                PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            })
            { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(30) };

            // The ceiling of HTTP on this machine: a request the server answers with nothing (404), no store.
            var baseLat = new List<int>[o.Uploaders + o.Readers];
            var baseStop = DateTime.UtcNow.AddSeconds(3);
            var swBase = Stopwatch.StartNew();
            var cpu0 = server.Cpu();
            await Task.WhenAll(Enumerable.Range(0, baseLat.Length).Select(w => Task.Run(async () =>
            {
                // Each worker adds to its own list, so no lock is needed; the lists are joined
                // only after WhenAll.
                var lat = baseLat[w] = new List<int>(1 << 16);
                while (DateTime.UtcNow < baseStop)
                {
                    long t = Stopwatch.GetTimestamp();
                    using var reply = await client.GetAsync("/nothing");
                    lat.Add(Micros(t));
                }
            })));
            var bl = baseLat.SelectMany(l => l).ToArray();
            // The rate divides by measured time, not by 3 s, because a request begun just before
            // the deadline still runs to its end.
            Report(store, "http 404", bl.Length / swBase.Elapsed.TotalSeconds, bl, 0, $"no store: the HTTP ceiling; server {PerRequest(server.Cpu() - cpu0, bl.Length)}");

            // Fill: every player once, so the board holds o.Players rows.
            var sw = Stopwatch.StartNew();
            cpu0 = server.Cpu();
            var redisCpu0 = redis?.Cpu() ?? TimeSpan.Zero;
            var (fillLat, errors) = await Fill(client, o.Players, o.Uploaders);
            double fillSeconds = sw.Elapsed.TotalSeconds;
            // Fetched after fillSeconds is taken, so it stays out of the fill rate. Its size is
            // printed later in the reads line, and a failure status throws here and ends the run.
            var rows = await client.GetStringAsync($"/Rank/Sable417/get_rank.php?mode_id={Mode}");
            Report(store, "fill", o.Players / fillSeconds, fillLat, errors,
                $"{fillSeconds:F1} s; server {PerRequest(server.Cpu() - cpu0, o.Players)}" + (redis is null ? "" : $", redis {PerRequest(redis.Cpu() - redisCpu0, o.Players)}"));
            var (rssFill, _) = server.Memory();

            // Mixed: uploads by random players of the board beside board reads, for o.Seconds.
            var stop = DateTime.UtcNow.AddSeconds(o.Seconds);
            var upLat = new List<int>[o.Uploaders];
            var readLat = new List<int>[o.Readers];
            long upErrors = 0, readErrors = 0;
            var uploads = Enumerable.Range(0, o.Uploaders).Select(w => Task.Run(async () =>
            {
                // Seeding with the worker's number gives it the same sequence of players and
                // scores in every run.
                var rnd = new Random(w);
                var lat = upLat[w] = new List<int>(1 << 16);
                while (DateTime.UtcNow < stop)
                {
                    long t = Stopwatch.GetTimestamp();
                    if (!await Upload(client, "p" + rnd.Next(o.Players).ToString("D7", CultureInfo.InvariantCulture), rnd.Next(151))) Interlocked.Increment(ref upErrors);
                    // Failed uploads are timed too, so they are part of the count and the rate;
                    // upErrors tells how many there were.
                    lat.Add(Micros(t));
                }
            }));
            var reads = Enumerable.Range(0, o.Readers).Select(w => Task.Run(async () =>
            {
                var lat = readLat[w] = new List<int>(1 << 16);
                while (DateTime.UtcNow < stop)
                {
                    long t = Stopwatch.GetTimestamp();
                    using var reply = await client.GetAsync($"/Rank/Sable417/get_rank.php?mode_id={Mode}");
                    var body = await reply.Content.ReadAsByteArrayAsync();
                    // A success status is not enough: a body under 100 bytes also counts as a
                    // failed read.
                    if (!reply.IsSuccessStatusCode || body.Length < 100) Interlocked.Increment(ref readErrors);
                    lat.Add(Micros(t));
                }
            }));
            sw.Restart();
            cpu0 = server.Cpu();
            redisCpu0 = redis?.Cpu() ?? TimeSpan.Zero;
            var selfCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            await Task.WhenAll(uploads.Concat(reads));
            // The CPU totals are read before the arrays are joined and sorted, which would
            // otherwise be charged to the load generator.
            var mixedCpu = server.Cpu() - cpu0;
            var selfCpu = Process.GetCurrentProcess().TotalProcessorTime - selfCpu0;
            var mixedRedisCpu = (redis?.Cpu() ?? TimeSpan.Zero) - redisCpu0;
            double mixed = sw.Elapsed.TotalSeconds;
            var up = upLat.SelectMany(l => l).ToArray();
            var rd = readLat.SelectMany(l => l).ToArray();
            Report(store, "uploads", up.Length / mixed, up, upErrors, "beside reads");
            Report(store, "reads", rd.Length / mixed, rd, readErrors, $"{Encoding.UTF8.GetByteCount(rows)} bytes a board");
            // CPU seconds over elapsed seconds gives busy cores: 30 s of CPU in a 10 s run is 3.0.
            // The cost per request divides by uploads and reads together.
            Console.WriteLine($"  {store,-6} mixed: server {PerRequest(mixedCpu, up.Length + rd.Length)}" + (redis is null ? "" : $", redis {PerRequest(mixedRedisCpu, up.Length + rd.Length)}")
                + $", {mixedCpu.TotalSeconds / mixed:F1} cores busy in the server; this load generator {PerRequest(selfCpu, up.Length + rd.Length)}, {selfCpu.TotalSeconds / mixed:F1} cores");
            var (rss, peak) = server.Memory();
            var memory = string.Create(CultureInfo.InvariantCulture, $"  {store,-6} server memory: {rssFill:F0} MB after the fill, {rss:F0} MB now, {peak:F0} MB peak");
            if (redis is not null)
            {
                var (rr, rpk) = redis.Memory();
                memory += string.Create(CultureInfo.InvariantCulture, $"; redis-server {rr:F0} MB ({rpk:F0} MB peak)");
            }
            else memory += string.Create(CultureInfo.InvariantCulture, $"; database file {FileMb(Path.Combine(dir, "board.db")):F0} MB + WAL {FileMb(Path.Combine(dir, "board.db-wal")):F0} MB");
            Console.WriteLine(memory);
        }
        finally
        {
            // The server stops before the Redis it uses, and both before the directory is deleted,
            // since their files lie there. A directory that can't be removed is left behind
            // without failing the run.
            server?.Dispose();
            redis?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Upload failures counted over the whole process and not reset between stores, so at most
    /// three messages are printed in all.
    /// </summary>
    private static int _reported;

    /// <summary>Every player once ("p0000000" …, score n % 151): the board then holds <paramref name="players"/> rows. Latencies in µs, and the failures.</summary>
    public static async Task<(int[] Latencies, long Errors)> Fill(HttpClient client, int players, int uploaders)
    {
        var lat = new int[players];
        long next = -1, errors = 0;
        await Task.WhenAll(Enumerable.Range(0, uploaders).Select(_ => Task.Run(async () =>
        {
            long n;
            // Workers take numbers from one shared counter, starting at 0, so each player is sent
            // once and each slot of lat has one writer. With 3 players and 2 workers, 0, 1 and 2
            // are sent, then 3 and 4 end the two loops.
            while ((n = Interlocked.Increment(ref next)) < players)
            {
                long t = Stopwatch.GetTimestamp();
                if (!await Upload(client, "p" + n.ToString("D7", CultureInfo.InvariantCulture), (int)(n % 151))) Interlocked.Increment(ref errors);
                lat[n] = Micros(t);
            }
        })));
        return (lat, errors);
    }

    /// <summary>
    /// Returns false for a failure status, a connection error or a timeout, which HttpClient raises
    /// as TaskCanceledException. One lost request is thus counted by the caller and doesn't end the
    /// phase.
    /// </summary>
    private static async Task<bool> Upload(HttpClient client, string id, int score)
    {
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes($"id={id}&mode_id={Mode}&score={score}&play_time=100&platform=LinuxPlayer"));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        try
        {
            using var reply = await client.PostAsync("/Rank/Sable417/Sable417.php", content);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            if (Interlocked.Increment(ref _reported) <= 3) Console.Error.WriteLine("  upload failed: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// For example, 2 s of CPU over 40,000 requests is 50 µs; zero requests divide by 1.
    /// </summary>
    private static string PerRequest(TimeSpan cpu, int requests) =>
        string.Create(CultureInfo.InvariantCulture, $"{cpu.TotalMilliseconds * 1000 / Math.Max(1, requests):F0} µs CPU a request");

    /// <summary>
    /// A tick is 100 ns, so 12,345 ticks become 1,234 µs. The cap keeps the cast from overflowing
    /// beyond about 35 minutes.
    /// </summary>
    private static int Micros(long start) => (int)Math.Min(int.MaxValue, Stopwatch.GetElapsedTime(start).Ticks / 10);

    /// <summary>
    /// A missing file counts as 0, as the WAL may not exist.
    /// </summary>
    private static double FileMb(string path) => File.Exists(path) ? new FileInfo(path).Length / 1048576.0 : 0;

    /// <summary>One line of figures; sorts <paramref name="latencies"/> (µs) for the percentiles.</summary>
    private static void Report(string store, string what, double perSecond, int[] latencies, long errors, string note)
    {
        Array.Sort(latencies);
        var sorted = latencies;
        int count = latencies.Length;
        // Takes the sample at index q * count, in ms: of 200 samples, P(0.99) reads index 198, the
        // second largest. An empty array gives NaN instead of an index error.
        double P(double q) => count == 0 ? double.NaN : sorted[Math.Min(count - 1, (int)(q * count))] / 1000.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {store,-6} {what,-8} {perSecond,9:N0}/s   p50 {P(0.5),7:F2} ms   p99 {P(0.99),7:F2} ms   n {count,9:N0}   errors {errors}   ({note})"));
    }
}
