using System.Diagnostics;

namespace Numbra.Tests.Storage;

/// <summary>
/// Hides a file of the data folder under one whose every read fails with an I/O error (a bind
/// mount of a process's memory, which is unreadable at address 0), as a failing disk would.
/// The real file is back, untouched, once disposed. Needs what <see cref="SmallDisk"/> needs.
/// </summary>
internal sealed class FailingReads : IDisposable
{
    private readonly string _path;

    public FailingReads(string path)
    {
        _path = path;
        if (!File.Exists(path)) File.WriteAllText(path, "");
        var info = new ProcessStartInfo("mount") { RedirectStandardError = true };
        foreach (var a in new[] { "--bind", $"/proc/{Environment.ProcessId}/mem", path }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("bind mount failed: " + err);
    }

    public void Dispose()
    {
        using var p = Process.Start(new ProcessStartInfo("umount", _path) { RedirectStandardError = true })!;
        p.WaitForExit();
    }
}
