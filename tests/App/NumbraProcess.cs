using System.Diagnostics;
using System.Text;

namespace Numbra.Tests.Application;

/// <summary>
/// Runs the real game executable (the numbra.dll built next to this test assembly) and
/// collects its exit code and output. A run that outlives its limit is killed and reported.
/// </summary>
internal static class NumbraProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError, TimeSpan Elapsed);

    public static string Dll
    {
        get
        {
            string path = Path.Combine(AppContext.BaseDirectory, "numbra.dll");
            if (!File.Exists(path))
                throw new FileNotFoundException("The game was not built next to the tests.", path);
            return path;
        }
    }

    /// <summary>The dotnet host that runs these tests, so the game runs on the same runtime.</summary>
    public static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)
            ? host
            : "dotnet";

    /// <param name="program">A published game to run instead of the build beside the tests.</param>
    /// <param name="workingDirectory">Where the game starts; the test's own by default.</param>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, string? program = null,
        string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program ?? DotnetHost)
        {
            WorkingDirectory = workingDirectory ?? "",
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        if (program is null) start.ArgumentList.Add(Dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        return start;
    }

    public static Result Run(IEnumerable<string> args, TimeSpan limit, IReadOnlyDictionary<string, string?>? env = null, string? program = null,
        string? workingDirectory = null)
    {
        using var process = Start(StartInfo(args, env, program, workingDirectory), out var stdout, out var stderr);
        var clock = Stopwatch.StartNew();
        if (!process.WaitForExit(limit))
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit();
            throw new TimeoutException($"numbra did not exit within {limit.TotalSeconds:0} s.\nstderr:\n{stderr}");
        }
        process.WaitForExit(); // drains the output readers
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString(), clock.Elapsed);
    }

    /// <summary>Starts the process with its output collected into the two builders.</summary>
    public static Process Start(ProcessStartInfo start, out StringBuilder stdout, out StringBuilder stderr)
    {
        var o = new StringBuilder();
        var e = new StringBuilder();
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, a) => { if (a.Data is not null) lock (o) o.AppendLine(a.Data); };
        process.ErrorDataReceived += (_, a) => { if (a.Data is not null) lock (e) e.AppendLine(a.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        stdout = o;
        stderr = e;
        return process;
    }
}
