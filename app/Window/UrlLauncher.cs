using System.ComponentModel;
using System.Diagnostics;

namespace Numbra.App.Window;

/// <summary>
/// Opens web links in the user's browser. The address goes to the opener as one argument,
/// never through a shell, and only http and https addresses are opened at all.
/// </summary>
internal static class UrlLauncher
{
    // xdg-open stays until some browsers close; one still running by then has taken the link.
    private static readonly TimeSpan Answer = TimeSpan.FromSeconds(10);

    /// <summary>
    /// True once the opener took the link; false when it could not be started or reported
    /// failure (xdg-open exits non-zero when it finds no browser). <paramref name="opener"/> replaces
    /// the desktop's own opener.
    /// </summary>
    public static Task<bool> Open(string url, Action<string> log, string? opener = null)
    {
        if (!CommandLine.IsWebAddress(url))
        {
            log($"numbra: not opening '{url}': only http and https links are opened");
            return Task.FromResult(false);
        }
        bool shell = opener is null && OperatingSystem.IsWindows();
        var start = shell
            ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open")) { UseShellExecute = false };
        if (!shell) start.ArgumentList.Add(url);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log($"numbra: could not open {url}: {e.Message}");
            return Task.FromResult(false);
        }
        if (process is null) return Task.FromResult(true);
        return Task.Run(async () =>
        {
            using (process)
            {
                using var wait = new CancellationTokenSource(Answer);
                try
                {
                    await process.WaitForExitAsync(wait.Token);
                }
                catch (OperationCanceledException)
                {
                    return true;
                }
                if (process.ExitCode == 0) return true;
                log($"numbra: could not open {url}: {start.FileName} exited with {process.ExitCode}");
                return false;
            }
        });
    }
}
