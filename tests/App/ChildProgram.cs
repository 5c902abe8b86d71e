using System.Diagnostics;

namespace Numbra.Tests.Application;

/// <summary>Runs a program to its end within a limit, its output and errors read together.</summary>
internal static class ChildProgram
{
    /// <param name="env">Variables to set (a null value removes one).</param>
    public static (int Code, string Output) Run(string program, string[] args, TimeSpan limit, IReadOnlyDictionary<string, string?>? env = null)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} took over {limit.TotalMinutes} minutes");
        }
        p.WaitForExit();
        // Standard output last, so a test can read what the program printed at the end.
        return (p.ExitCode, stderr.Result + stdout.Result);
    }
}
