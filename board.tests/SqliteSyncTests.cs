using Microsoft.Data.Sqlite;

namespace Numbra.Board.Tests;

/// <summary>
/// On SQLite an upload is answered only once a sync of the log to disk, begun after its batch was
/// committed, has returned; and once a sync has failed, nothing more is answered as kept.
/// </summary>
public sealed class SqliteSyncTests : IDisposable
{
    // Only against a hang: nothing here waits for time to pass.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(20);

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("numbra-sqlite-sync-");

    private string DatabasePath => Path.Combine(_dir.FullName, "board.db");

    private static Upload Upload(string id, int score) => new(new BoardKey(2, ""), id, score, 100, "LinuxPlayer");

    [Fact]
    public async Task An_upload_is_answered_only_after_a_sync_begun_after_its_commit()
    {
        var entered = new SemaphoreSlim(0);
        var proceed = new SemaphoreSlim(0);
        var store = new SqliteBoardStore(DatabasePath, 10, false, () =>
        {
            entered.Release();
            proceed.Wait();
        });
        try
        {
            var a = store.SubmitAsync(Upload("a", 10));
            Assert.True(await entered.WaitAsync(Guard), "no sync began after the first upload");
            Assert.False(a.IsCompleted, "answered before its sync returned");

            // While that sync is held, the writer commits the next upload, which then waits for a sync of its own.
            var b = store.SubmitAsync(Upload("b", 20));
            await CommittedAsync("b");
            Assert.False(a.IsCompleted, "answered before its sync returned");
            Assert.False(b.IsCompleted, "answered before its sync returned");

            proceed.Release();
            await a.WaitAsync(Guard);
            Assert.True(await entered.WaitAsync(Guard), "the second upload's batch got no sync of its own");
            Assert.False(b.IsCompleted, "answered by a sync that began before it was committed");
            proceed.Release();
            await b.WaitAsync(Guard);
        }
        finally
        {
            // Whatever failed, no sync is left waiting, so the store can close.
            proceed.Release(100);
            await store.DisposeAsync();
        }
    }

    [Fact]
    public async Task After_a_failed_sync_no_upload_is_answered_as_kept()
    {
        int syncs = 0;
        await using var store = new SqliteBoardStore(DatabasePath, 10, false, () =>
        {
            if (Interlocked.Increment(ref syncs) == 1) throw new IOException("the disk went away");
        });

        await Assert.ThrowsAsync<IOException>(() => store.SubmitAsync(Upload("a", 10)).WaitAsync(Guard));
        // The disk is back, yet what the kernel dropped at the failure cannot be told apart any more.
        await Assert.ThrowsAsync<IOException>(() => store.SubmitAsync(Upload("b", 20)).WaitAsync(Guard));
    }

    /// <summary>Waits until another connection sees the player's row: the writer has committed it.</summary>
    private async Task CommittedAsync(string player)
    {
        using var look = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        look.Open();
        using var cmd = look.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM best WHERE player = $p";
        cmd.Parameters.AddWithValue("$p", player);
        using var stop = new CancellationTokenSource(Guard);
        while (Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
            await Task.Delay(5, stop.Token);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { _dir.Delete(true); } catch (IOException) { }
    }
}
