/*
 * Runs one redis-server child process and hands out connection strings to its numbered databases.
 * The constructor picks a port, starts the server and polls with PING until it replies; a failure
 * goes into Problem, which FreshDatabase later throws. Find and OnCi are static, so the test
 * attributes can decide on skipping without starting a server. Kill ends the process early, and
 * Dispose still has to follow to release it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Numbra.Board.Tests;

/// <summary>
/// A private redis-server on 127.0.0.1 for the test run: a free port, nothing written to disk,
/// stopped (by its own process id) when the run ends.
/// </summary>
public sealed class RedisProcess : IDisposable
{
    private readonly Process? _process;
    /// <summary>
    /// Count of databases handed out; FreshDatabase turns it into a number from 0 to 15.
    /// </summary>
    private int _database;

    public RedisProcess() : this(null, Array.Empty<string>()) { }

    /// <summary>A redis-server keeping its files in <paramref name="dir"/>, with <paramref name="settings"/> such as "--appendonly", "yes".</summary>
    public static RedisProcess InFolder(string dir, params string[] settings) => new(dir, settings);

    private RedisProcess(string? dir, string[] settings)
    {
        if (Find() is not { } exe)
        {
            Problem = "redis-server is not installed";
            return;
        }
        Port = FreePort();
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var args = new List<string> { "--bind", "127.0.0.1", "--port", Port.ToString(), "--save", "" };
        // With a folder given, append-only mode is left to the caller's settings.
        args.AddRange(dir is null ? new[] { "--appendonly", "no", "--dir", Path.GetTempPath() } : new[] { "--dir", dir });
        args.AddRange(settings);
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        // Output is read and dropped; left unread, a full pipe would in time block the server.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!Answers())
        {
            // An early exit ends the wait at once rather than after ten seconds.
            if (DateTime.UtcNow > until || _process.HasExited)
            {
                Problem = "redis-server did not start";
                return;
            }
            Thread.Sleep(20);
        }
    }

    public int Port { get; }
    public string? Problem { get; }
    public string Address => $"127.0.0.1:{Port}";

    /// <summary>
    /// When true, a missing redis-server no longer skips the Redis tests, so they fail instead.
    /// </summary>
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>A connection string to an emptied database of its own (tests of one collection run one at a time).</summary>
    public string FreshDatabase()
    {
        if (Problem is not null) throw new InvalidOperationException(Problem);
        // The first call gives 1, the fifteenth 15, the sixteenth 0, and the next 1 again. Numbers
        // come round, so the database is flushed before it is handed out.
        int db = Interlocked.Increment(ref _database) % 16;
        var cs = $"127.0.0.1:{Port},defaultDatabase={db}";
        Flush(cs);
        return cs;
    }

    /// <summary>Empties the database of <paramref name="connection"/>, one that <see cref="FreshDatabase"/> gave.</summary>
    public void Flush(string connection)
    {
        // 16 is the length of "defaultDatabase=". The rest of the string is parsed as the number,
        // so that option must stay last.
        int db = int.Parse(connection[(connection.IndexOf("defaultDatabase=", StringComparison.Ordinal) + 16)..]);
        using var c = StackExchange.Redis.ConnectionMultiplexer.Connect(connection + ",allowAdmin=true");
        c.GetServer("127.0.0.1", Port).FlushDatabase(db);
    }

    public static string? Find()
    {
        // PATH entries win over the two fixed folders, and empty entries are skipped.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin"))
        {
            var p = Path.Combine(dir, "redis-server");
            if (dir.Length > 0 && File.Exists(p)) return p;
        }
        return null;
    }

    private bool Answers()
    {
        try
        {
            using var tcp = new TcpClient();
            tcp.Connect(IPAddress.Loopback, Port);
            var s = tcp.GetStream();
            s.Write("PING\r\n"u8);
            var buf = new byte[16];
            // A ready server answers with a line starting with '+'. An error reply starts with '-'
            // and counts as not ready, as does a refused connection.
            return s.Read(buf) > 0 && buf[0] == '+';
        }
        catch (SocketException) { return false; }
        catch (IOException) { return false; }
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose; the listener is then closed so that redis-server can bind
        // the port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Ends the server at once (SIGKILL): no shutdown, no last save.</summary>
    public void Kill()
    {
        // Does nothing when no server was started or it has already ended.
        if (_process is null || _process.HasExited) return;
        _process.Kill();
        _process.WaitForExit(5000);
    }

    public void Dispose()
    {
        if (_process is null) return;
        try
        {
            // After Kill the process has already exited, so only its handle is released.
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

/// <summary>
/// Test classes naming this collection share one server and run one at a time, so a flush can't
/// empty a database under another of them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RedisCollection : ICollectionFixture<RedisProcess>
{
    public const string Name = "redis";
}
