using System.Diagnostics;
using Numbra.Engine.Storage;
using Numbra.Tests.Game;
using Numbra.Tests.Text;

namespace Numbra.Tests.Storage;

/// <summary>A write killed half-way leaves a temporary file; the next start removes it, and only it.</summary>
public sealed class LeftoverTests
{
    /// <summary>The id of a process that has ended.</summary>
    private static int DeadPid()
    {
        using var p = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        p.WaitForExit();
        return p.Id;
    }

    private static string Temp(string target, int pid) => $"{target}{AtomicFile.TempMarker}{pid}-{Guid.NewGuid():N}";

    [UnixFact]
    public void The_next_start_removes_what_killed_writes_left_and_nothing_else()
    {
        using var dir = new TempDirectory();
        using var outside = new TempDirectory();
        int dead = DeadPid();
        string[] leftovers =
        [
            dir.Combine(Temp("GameData.dat", dead)),
            dir.Combine(Temp("prefs.json", dead)),
            dir.Combine("cache", Temp("icon.png", dead)),
        ];
        string[] kept =
        [
            dir.Combine(Temp("GameData.dat", Environment.ProcessId)), // a write still running
            dir.Combine("GameData.dat.tmp-notours"),
            dir.Combine("notes.tmp-1-2"),
        ];
        Directory.CreateDirectory(dir.Combine("cache"));
        foreach (var f in leftovers.Concat(kept)) File.WriteAllText(f, "half");
        // A link out of the data folder is not followed.
        string foreign = Path.Combine(outside.Path, Temp("theirs.dat", dead));
        File.WriteAllText(foreign, "not ours");
        Directory.CreateSymbolicLink(dir.Combine("elsewhere"), outside.Path);

        using (var g = new GameHost(dir.Path)) g.Launch();

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.True(File.Exists(foreign));
    }

    [UnixFact]
    public void A_leftover_whose_id_a_later_process_took_is_removed_and_a_live_writers_file_is_kept()
    {
        using var dir = new TempDirectory();
        using var later = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            // Written an hour before the process with its id started: that process is not its writer.
            string reused = dir.Combine(Temp("GameData.dat", later.Id));
            File.WriteAllText(reused, "half");
            File.SetLastWriteTimeUtc(reused, DateTime.UtcNow.AddHours(-1));
            // Written after the process started: it may still be writing it.
            string live = dir.Combine(Temp("prefs.json", later.Id));
            File.WriteAllText(live, "half");
            // The same for this process's own id.
            string ownReused = dir.Combine(Temp("settings.json", Environment.ProcessId));
            File.WriteAllText(ownReused, "half");
            File.SetLastWriteTimeUtc(ownReused, Process.GetCurrentProcess().StartTime.ToUniversalTime().AddMinutes(-10));

            // A thread's id is a process id to the system too; this process's threads all came after.
            int thread = Directory.GetDirectories("/proc/self/task").Select(d => int.Parse(Path.GetFileName(d))).First(t => t != Environment.ProcessId);
            string threadReused = dir.Combine(Temp("history.csv", thread));
            File.WriteAllText(threadReused, "half");
            File.SetLastWriteTimeUtc(threadReused, DateTime.UtcNow.AddDays(-2));

            Assert.Equal(3, AtomicFile.DeleteLeftovers(dir.Path));
            Assert.Equal([Path.GetFileName(live)], dir.FileNames());
        }
        finally
        {
            later.Kill();
        }
    }

    [UnixFact]
    public void A_process_start_is_read_to_the_second()
    {
        var before = DateTime.UtcNow;
        using var p = Process.Start(new ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        try
        {
            var started = AtomicFile.ProcessStart(p.Id);
            Assert.NotNull(started);
            Assert.InRange(started!.Value, before.AddSeconds(-1.5), DateTime.UtcNow.AddSeconds(1.5));
        }
        finally
        {
            p.Kill();
        }
        Assert.Null(AtomicFile.ProcessStart(DeadPid()));
    }

    [Fact]
    public void A_temporary_name_is_recognised_only_in_the_exact_form_the_writer_uses()
    {
        string guid = Guid.NewGuid().ToString("N");
        Assert.Equal(42, AtomicFile.WriterOf($"GameData.dat.tmp-42-{guid}"));
        Assert.Null(AtomicFile.WriterOf($"GameData.dat.tmp-42-{guid}x"));
        Assert.Null(AtomicFile.WriterOf($"GameData.dat.tmp-x-{guid}"));
        Assert.Null(AtomicFile.WriterOf($".tmp-42-{guid}"));
        Assert.Null(AtomicFile.WriterOf($"GameData.dat.tmp-42-{guid.ToUpperInvariant()}"));
    }
}
