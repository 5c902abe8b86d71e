using System.ComponentModel;
using System.Diagnostics;

namespace Numbra.App.Window;

/// <summary>
/// Opens web links in the user's browser. The address goes to the opener as one argument,
/// never through a shell, and only http and https addresses are opened at all.
/// </summary>
internal static class UrlLauncher
{
    public static void Open(string url, Action<string> log)
    {
        if (!CommandLine.IsWebAddress(url))
        {
            log($"numbra: not opening '{url}': only http and https links are opened");
            return;
        }
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log($"numbra: could not open {url}: {e.Message}");
        }
    }
}
