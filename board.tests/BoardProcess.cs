/*
 * Launches numbra-board.dll with dotnet on a free local port and hands it over only once /health
 * answers. Start is the one way to get an instance; the caller then uses BaseUrl, may call Kill in
 * the middle of traffic, and disposes it at the end.
 */
using System.Diagnostics;

namespace Numbra.Board.Tests;

/// <summary>
/// The server as a process of its own on 127.0.0.1 (the build beside the tests), so a test can
/// kill it outright; stopped by its own id.
/// </summary>
public sealed class BoardProcess : IDisposable
{
    private readonly Process _process;

    private BoardProcess(Process process, int port)
    {
        _process = process;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public string BaseUrl { get; }

    public static async Task<BoardProcess> Start(params string[] settings)
    {
        // Chosen before the launch, because the server's command line and the client both need it.
        int port = RedisProcess.FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "numbra-board.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        // A setting such as "Board:Store=sqlite" becomes the argument "--Board:Store=sqlite".
        foreach (var s in settings) start.ArgumentList.Add("--" + s);
        var process = Process.Start(start)!;
        // The output is thrown away but must still be read: a full pipe would block the server on
        // its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var board = new BoardProcess(process, port);
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        // Checked only after a failed try, so the wait can run past 30 seconds by about one
        // 2-second request.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            if (process.HasExited) throw new InvalidOperationException("the server ended with code " + process.ExitCode);
            try
            {
                using var reply = await client.GetAsync(board.BaseUrl + "/health");
                if (reply.IsSuccessStatusCode) return board;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            if (DateTime.UtcNow > until)
            {
                // Ends the child, which would otherwise outlive the failed start.
                board.Dispose();
                throw new TimeoutException("the server did not answer /health");
            }
            await Task.Delay(50);
        }
    }

    /// <summary>Ends the server at once (SIGKILL): no request finishes, nothing is flushed.</summary>
    public void Kill()
    {
        // Makes repeated calls harmless, as when Dispose follows an explicit Kill.
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        try { Kill(); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
