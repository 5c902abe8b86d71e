using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Numbra.Board.Bench;

/// <summary>A child process on 127.0.0.1 (the board server or redis-server), stopped by its own id.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }
    public int Pid => _process.Id;

    public static ServerProcess Start(string file, int port, params string[] args) => Start(null, null, file, port, args);

    /// <summary>Started on <paramref name="cores"/> (taskset's list, e.g. "0-7") when given, with <paramref name="environment"/> added.</summary>
    public static ServerProcess Start(string? cores, IReadOnlyDictionary<string, string>? environment, string file, int port, params string[] args)
    {
        var start = new ProcessStartInfo(cores is null ? file : "taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (cores is not null)
        {
            // taskset runs the program in its own process: the id stays the server's.
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add(file);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("  server: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new ServerProcess(p, port);
    }

    public void WaitForPort(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            if (_process.HasExited) throw new InvalidOperationException("the process ended with code " + _process.ExitCode);
            try
            {
                using var tcp = new TcpClient();
                tcp.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < until) { Thread.Sleep(50); }
        }
    }

    /// <summary>Resident and peak resident memory in MB, from /proc.</summary>
    public (double Rss, double Peak) Memory()
    {
        double Kb(string key) =>
            File.ReadLines($"/proc/{Pid}/status").FirstOrDefault(l => l.StartsWith(key, StringComparison.Ordinal)) is { } line
                ? double.Parse(line[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024 : double.NaN;
        return (Kb("VmRSS:"), Kb("VmHWM:"));
    }

    /// <summary>CPU time the process has used so far (user and system), from /proc.</summary>
    public TimeSpan Cpu()
    {
        var stat = File.ReadAllText($"/proc/{Pid}/stat");
        // The fields after the command name, which sits in parentheses and may hold blanks.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>The Release build of the server beside this repository.</summary>
    public static string? FindDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Numbra.sln")))
                return Path.Combine(dir.FullName, "board", "bin", "Release", "net10.0", "numbra-board.dll");
        return null;
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin")
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
