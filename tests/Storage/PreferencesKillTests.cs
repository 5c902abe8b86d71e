/*
 * Runs 40 rounds, four at a time, each with its own folder and its own FlushLoop child process. A
 * round waits for the first preferences file, lets the child run a little longer, kills it, and
 * examines what is left: first the raw bytes, then through a new PreferencesStore. It returns null
 * on success or a description of the failure, and the test gathers these so that one run reports
 * all the failed rounds.
 */
using System.Diagnostics;
using System.Text.Json;
using Numbra.Engine.Storage;

namespace Numbra.Tests.Storage;

/// <summary>
/// Kills a process that flushes preferences in a tight loop and checks that what it leaves
/// behind is always a whole file. A writer that truncates and rewrites in place fails this.
/// </summary>
public sealed class PreferencesKillTests
{
    private const int Rounds = 40;
    private const int RoundsAtOnce = 4;

    // Generous: only there so a broken helper fails the test instead of stalling it.
    private static readonly TimeSpan StartupLimit = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task KilledMidFlush_LeavesAWholeFile()
    {
        string flushLoop = FindFlushLoop();
        var failures = new List<string>();

        await Parallel.ForAsync(0, Rounds, new ParallelOptions { MaxDegreeOfParallelism = RoundsAtOnce }, async (round, _) =>
        {
            string? failure = await RunRoundAsync(flushLoop, seed: round);
            if (failure is not null)
            {
                // Rounds finish on different threads, and List is not safe for concurrent adds.
                lock (failures)
                {
                    failures.Add($"round {round}: {failure}");
                }
            }
        });

        Assert.Empty(failures);
    }

    private static async Task<string?> RunRoundAsync(string flushLoop, int seed)
    {
        using var dir = new TempDirectory();
        string file = dir.Combine(PreferencesStore.FileName);
        // The host running the tests, so the child uses the same runtime.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            ArgumentList = { flushLoop, dir.Path },
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        using (Process process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"))
        {
            // Reading starts at once, so a child that writes a lot of errors cannot block on a
            // full pipe.
            Task<string> errors = process.StandardError.ReadToEndAsync();
            try
            {
                var clock = Stopwatch.StartNew();
                // Waiting for the first file keeps runtime startup out of the delay below; a kill
                // before it would leave nothing to examine.
                while (!File.Exists(file))
                {
                    if (process.HasExited)
                    {
                        return $"FlushLoop exited with {process.ExitCode}: {await errors}";
                    }

                    if (clock.Elapsed > StartupLimit)
                    {
                        return "FlushLoop never wrote a file";
                    }

                    await Task.Delay(5);
                }

                // 20 to 300 ms, as the upper bound is exclusive. Seeding with the round number
                // spreads the kills and gives a round the same delay on every run.
                await Task.Delay(new Random(seed).Next(20, 301));
            }
            finally
            {
                // Runs on the early returns too. The wait matters: the child must be gone before
                // its folder is read.
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }

        // Read before a store is opened, because opening one may move a bad file aside.
        byte[] left = File.ReadAllBytes(file);
        try
        {
            using JsonDocument document = JsonDocument.Parse(left);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "prefs.json is not a JSON object";
            }
        }
        catch (JsonException ex)
        {
            return $"prefs.json is torn ({left.Length} bytes): {ex.Message}";
        }

        var log = new List<string>();
        var store = new PreferencesStore(dir.Path, log.Add);
        if (log.Count > 0 || File.Exists(dir.Combine(PreferencesStore.BadFileName)))
        {
            return "the store rejected the file: " + string.Join("; ", log);
        }

        if (!store.TryGetInt("round", out _) || store.GetString("padding", null) is null)
        {
            return "the file lacks the keys FlushLoop writes";
        }

        // Only meaningful after the store was constructed, since loading is what clears leftover
        // temp files.
        if (dir.FileNames().Any(name => name.Contains(AtomicFile.TempMarker, StringComparison.Ordinal)))
        {
            return "the store left the killed flush's temp file behind";
        }

        return null;
    }

    private static string FindFlushLoop()
    {
        // Checked once before the rounds, so a missing helper gives one clear message instead of
        // 40 failures.
        string path = Path.Combine(AppContext.BaseDirectory, "FlushLoop.dll");
        Assert.True(File.Exists(path), $"FlushLoop.dll is not next to the tests in {AppContext.BaseDirectory}");
        return path;
    }
}
