using System.Diagnostics;

namespace Numbra.Tests.Storage;

/// <summary>
/// A tiny tmpfs of its own, mounted for one test: it can be filled to the last byte, freed again,
/// or made read-only, as a player's disk can. Needs root and a working mount.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private const string Filler = ".filler";

    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>Why a small disk cannot be made here, or null when it can.</summary>
    public static string? Unavailable => _unavailable.Value;

    private static readonly Lazy<string?> _unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux tmpfs";
        if (!Environment.IsPrivilegedProcess) return "needs root to mount a tmpfs";
        try
        {
            using var probe = Mount(64 * 1024);
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    });

    public static SmallDisk Mount(long bytes)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "numbra-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", path) is { } why)
        {
            Directory.Delete(path);
            throw new InvalidOperationException("mount failed: " + why);
        }
        return new SmallDisk(path);
    }

    /// <summary>Takes every free byte with one file; <see cref="Free"/> gives them back.</summary>
    public void Fill()
    {
        using var f = new FileStream(Combine(Filler), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
        }
        // Smaller writes take what a whole block could not.
        try
        {
            while (true) f.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    public void Free() => File.Delete(Combine(Filler));

    public void ReadOnly(bool on)
    {
        if (Run("mount", "-o", on ? "remount,ro" : "remount,rw", Path) is { } why)
            throw new InvalidOperationException("remount failed: " + why);
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static string? Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(info)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : err.Trim() + $" (exit {p.ExitCode})";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}

/// <summary>A test on a <see cref="SmallDisk"/>; skipped, saying why, where one cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public override string Skip
    {
        get => base.Skip ?? SmallDisk.Unavailable!;
        set => base.Skip = value;
    }
}

/// <summary>The theory form of <see cref="SmallDiskFactAttribute"/>.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public override string Skip
    {
        get => base.Skip ?? SmallDisk.Unavailable!;
        set => base.Skip = value;
    }
}
