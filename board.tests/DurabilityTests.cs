/*
 * Loads a server process with uploads from 32 workers, kills it in the middle, then opens the same
 * data again and looks for each upload that was answered with 200. The workers share the answered
 * map, the count and the stop token. The check runs one way only: an upload that was stored but
 * whose answer never arrived is no failure.
 */
using System.Collections.Concurrent;

namespace Numbra.Board.Tests;

/// <summary>An upload the server answered with 200 is kept, however abruptly the processes end.</summary>
public class DurabilityTests
{
    private const int Mode = 2;

    [Theory, InlineData("sqlite"), RedisData]
    public async Task Every_answered_upload_is_kept_when_the_processes_are_killed_in_a_burst(string store)
    {
        // Holds the database or the Redis files, and is used again after the kill so the second
        // opening finds what the first left on disk.
        var dir = Path.Combine(Path.GetTempPath(), "numbra-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Redis keeps the promise only with its append-only file synced at every write.
        string[] aof = { "--appendonly", "yes", "--appendfsync", "always" };
        RedisProcess? redis = null;
        try
        {
            string[] settings;
            if (store == "redis")
            {
                redis = RedisProcess.InFolder(dir, aof);
                Assert.Null(redis.Problem);
                settings = new[] { "Board:Store=redis", "Board:Redis=" + redis.Address, "Board:UploadsPerMinute=1000000" };
            }
            else settings = new[] { "Board:Store=sqlite", "Board:Sqlite=" + Path.Combine(dir, "board.db"), "Board:UploadsPerMinute=1000000" };

            var answered = new ConcurrentDictionary<string, int>();
            int count = 0;
            using (var server = await BoardProcess.Start(settings))
            {
                using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl), Timeout = TimeSpan.FromSeconds(5) };
                using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                void kill()
                {
                    // Redis goes first, so the server cannot get further writes through to it
                    // before it is killed as well.
                    redis?.Kill();
                    server.Kill();
                    stop.Cancel();
                }
                var workers = Enumerable.Range(0, 32).Select(w => Task.Run(async () =>
                {
                    for (int i = 0; !stop.IsCancellationRequested; i++)
                    {
                        string id = $"w{w}-{i}";
                        // Stays within 0 to 150, the range a Time score may have: worker 31 starts
                        // at 217 % 151 = 66. Each id is sent once, so exactly one score is right
                        // for it.
                        int score = (w * 7 + i) % 151;
                        var body = new StringContent(ServerHost.Form(id, Mode, score), System.Text.Encoding.ASCII, "application/x-www-form-urlencoded");
                        try
                        {
                            using var reply = await client.PostAsync("/Rank/Sable417/Sable417.php", body, stop.Token);
                            if ((int)reply.StatusCode != 200) continue;
                            // Recorded before the count goes up, so the 2000th answer is itself
                            // among those checked.
                            answered[id] = score;
                            // Killed by the worker that saw the 2000th answer, the moment it saw it:
                            // the batches behind that answer are still being written.
                            if (Interlocked.Increment(ref count) == 2000) kill();
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                        {
                            return;
                        }
                    }
                })).ToArray();
                await Task.WhenAll(workers);
                // Covers a run where the time ran out before 2000 answers; otherwise it repeats a
                // kill already made.
                kill();
            }
            Assert.True(count >= 2000, $"only {count} uploads answered before the time ran out");

            redis?.Dispose();
            if (store == "redis") redis = RedisProcess.InFolder(dir, aof);
            // The row limit is far above what the burst can store, so TopAsync does not cut off
            // kept uploads and make them look lost.
            await using IBoardStore reopened = store == "redis"
                ? new RedisBoardStore(redis!.Address, rows: 1_000_000)
                : new SqliteBoardStore(Path.Combine(dir, "board.db"), rows: 1_000_000);
            var kept = (await reopened.TopAsync(new BoardKey(Mode, ""))).ToDictionary(r => r.Id, r => r.Score);
            var lost = answered.Where(a => !kept.TryGetValue(a.Key, out var s) || s != a.Value).Select(a => a.Key).ToList();
            Assert.True(lost.Count == 0, $"{lost.Count} of {answered.Count} answered uploads lost, e.g. {string.Join(", ", lost.Take(5))}");
        }
        finally
        {
            redis?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
