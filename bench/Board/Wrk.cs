/*
 * Runs the wrk load generator as a child process and turns its text report into numbers. Run
 * builds the command line, pins wrk to given cores through taskset when asked, and picks the
 * figures out of the output with regexes, so it depends on the wording of wrk's report. Percentile
 * brings the report's mixed units to milliseconds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Numbra.Board.Bench;

/// <summary>One run of wrk (Debian's HTTP load generator) on its own cores, and what it measured.</summary>
public sealed record WrkResult(double PerSecond, double P50Ms, double P99Ms, long Errors)
{
    /// <summary>The loaded server's CPU time per answered request (µs), when it was measured.</summary>
    public double ServerCpuUs { get; init; } = double.NaN;
}

public static partial class Wrk
{
    public static bool Installed => ServerProcess.FindOnPath("wrk") is not null;

    /// <summary>
    /// wrk against <paramref name="url"/> for <paramref name="seconds"/>; <paramref name="script"/> (Lua) makes the requests when given.
    /// </summary>
    public static WrkResult Run(string url, int connections, int threads, int seconds, string? script, string? cores)
    {
        var start = new ProcessStartInfo(cores is null ? "wrk" : "taskset") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (cores is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add("wrk");
        }
        // wrk refuses to start with more threads than connections, hence the cap: 8 threads for 4
        // connections runs as -t 4.
        foreach (var a in new[] { "-t", Math.Min(threads, connections).ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", seconds.ToString(CultureInfo.InvariantCulture) + "s", "--latency", "--timeout", "5s" })
            start.ArgumentList.Add(a);
        if (script is not null)
        {
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add(script);
        }
        start.ArgumentList.Add(url);
        using var p = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // otherwise a full error pipe could block wrk and this read with it.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit((seconds + 30) * 1000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException("wrk failed: " + errors.Result + output);
        double rps = double.Parse(PerSecond().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        // wrk prints the two error lines only when it has errors to report, so a missing line
        // counts as zero. Ten bad statuses with "connect 0, read 3, write 0, timeout 2" give 15.
        long bad = 0;
        if (NotOk().Match(output) is { Success: true } m) bad += long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        if (SocketErrors().Match(output) is { Success: true } s)
            foreach (var g in new[] { 1, 2, 3, 4 }) bad += long.Parse(s.Groups[g].Value, CultureInfo.InvariantCulture);
        return new WrkResult(rps, Percentile(output, "50"), Percentile(output, "99"), bad);
    }

    private static double Percentile(string output, string p)
    {
        var m = Regex.Match(output, @"^\s+" + p + @"%\s+([\d.]+)(us|ms|s)\s*$", RegexOptions.Multiline);
        if (!m.Success) return double.NaN;
        double v = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        // 850us becomes 0.85 and 1.20s becomes 1200. Another unit fails the regex and ends as NaN
        // above.
        return m.Groups[2].Value switch { "us" => v / 1000, "ms" => v, _ => v * 1000 };
    }

    [GeneratedRegex(@"Requests/sec:\s+([\d.]+)")]
    private static partial Regex PerSecond();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+(\d+)")]
    private static partial Regex NotOk();

    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrors();
}
